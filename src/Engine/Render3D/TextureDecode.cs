using Raylib_cs;

namespace Engine.Render3D;

/// <summary>Turns downloaded picture bytes (PNG or JPEG) into a texture the 3D world can show.</summary>
public static unsafe class TextureDecode
{
    /// <summary>Pictures larger than this on a side are no ad or screen picture; they are refused rather than kept in memory.</summary>
    public const int MaxSide = PictureHeader.MaxSide;

    /// <summary>The picture, or null when the bytes are not a PNG or JPEG that decodes.</summary>
    public static TextureImage? Decode(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < 8) return null;
        string? ext = bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G' ? ".png"
            : bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF ? ".jpg" : null;
        if (ext == null) return null;
        // Refused by its header, before the decoder spends what the header states.
        if (!PictureHeader.IsSane(bytes, MaxSide)) return null;
        Image img;
        try { img = Raylib.LoadImageFromMemory(ext, bytes); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        try
        {
            if (!Raylib.IsImageValid(img) || img.Width <= 0 || img.Height <= 0 || img.Width > MaxSide || img.Height > MaxSide) return null;
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var tex = new TextureImage(img.Width, img.Height);
            var src = (uint*)img.Data;
            // Image rows run top to bottom; texture coordinate v = 0 is the top row, as the meshes expect.
            for (int i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = src[i];
            tex.MarkChanged();
            return tex;
        }
        finally
        {
            if (img.Data != null) Raylib.UnloadImage(img);
        }
    }
}
