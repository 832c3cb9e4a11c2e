namespace Engine.Audio;

/// <summary>
/// A named buffer of mono PCM at a sample rate, made from floats in -1..1 and held as 16-bit samples: the music's
/// thirteen looping stems alone would take 18 MB as floats, and 16 bits is what the sound card is given anyway.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The stored value of a full-scale sample (1.0).</summary>
    public const float FullScale = short.MaxValue;
    readonly short[] pcm;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        Name = name ?? "";
        SampleRate = sampleRate;
        pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = Quantise(samples[i]);
    }

    static short Quantise(float s) => float.IsFinite(s) ? (short)MathF.Round(Math.Clamp(s, -1f, 1f) * FullScale) : (short)0;

    public string Name { get; }
    /// <summary>The samples as stored, <see cref="FullScale"/> for 1.0.</summary>
    public ReadOnlySpan<short> Pcm => pcm;
    public int SampleRate { get; }
    public int Frames => pcm.Length;
    /// <summary>Length in seconds.</summary>
    public double Length => (double)pcm.Length / SampleRate;

    /// <summary>A float copy of the samples, for analysing a clip; playing reads <see cref="Pcm"/>.</summary>
    public float[] ReadSamples()
    {
        var o = new float[pcm.Length];
        for (int i = 0; i < o.Length; i++) o[i] = pcm[i] / FullScale;
        return o;
    }

    /// <summary>Writes the clip as a 16-bit mono WAV file (for listening to generated sounds outside the game).</summary>
    public void WriteWav(Stream output)
    {
        using var w = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (short s in pcm) w.Write(s);
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
