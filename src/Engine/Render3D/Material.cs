using Engine.UI;

namespace Engine.Render3D;

/// <summary>How a surface looks: a colour laid over the vertex colours, an optional generated texture, lit or not.</summary>
public sealed class Material
{
    /// <summary>What the material is called (skins are found by their materials' names).</summary>
    public string Name { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public TextureImage? Texture { get; set; }
    /// <summary>Lit by the scene's key, fill and ambient light; unlit surfaces show their colour as it is.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>Drawn from both sides (thin strips such as feathers).</summary>
    public bool DoubleSided { get; set; }

    public static Material Colored(Rgba color, bool lit = true) => new() { Color = color, Lit = lit };
}

/// <summary>
/// An RGBA image made in code, uploaded once per <see cref="Version"/> by the window host; it repeats across
/// texture coordinates outside 0..1.
/// </summary>
public sealed class TextureImage
{
    public TextureImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        Pixels = new uint[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Packed R, G, B, A bytes, red in the lowest byte.</summary>
    public uint[] Pixels { get; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public void Set(int x, int y, Rgba c) => Pixels[y * Width + x] = Pack(c);
    public Rgba Get(int x, int y) => Unpack(Pixels[y * Width + x]);

    public static uint Pack(Rgba c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    public static Rgba Unpack(uint p) => new((p & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, ((p >> 16) & 0xFF) / 255f, (p >> 24) / 255f);

    public static TextureImage Fill(int width, int height, Func<int, int, Rgba> paint)
    {
        var t = new TextureImage(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.Set(x, y, paint(x, y));
        return t;
    }

    /// <summary>
    /// Tileable value noise in 0..1 at (x, y) of a size-by-size tile with <paramref name="cells"/> cells per side,
    /// summed over octaves: the grain of sand, dirt and wood.
    /// </summary>
    public static float Noise(int x, int y, int size, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            int c = cells << o;
            float fx = (float)x * c / size, fy = (float)y * c / size;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
            float a = Hash(x0 % c, y0 % c, seed + o), b = Hash((x0 + 1) % c, y0 % c, seed + o);
            float d = Hash(x0 % c, (y0 + 1) % c, seed + o), e = Hash((x0 + 1) % c, (y0 + 1) % c, seed + o);
            sum += amp * (a + (b - a) * tx + (d - a) * ty + (a - b - d + e) * tx * ty);
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
