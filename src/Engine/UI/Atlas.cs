namespace Engine.UI;

/// <summary>Slice borders of a sprite in pixels: these edges keep their size when a sliced sprite stretches.</summary>
public readonly record struct Borders(int Left, int Top, int Right, int Bottom)
{
    public Borders(int all) : this(all, all, all, all) { }
    public static readonly Borders None = new(0);
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>One named image in an atlas, painted in code.</summary>
public sealed class SpriteDef
{
    public SpriteDef(string name, int width, int height, Borders borders, Action<Canvas> paint)
    {
        Name = name; Width = width; Height = height; Borders = borders; Paint = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Borders Borders { get; }
    public Action<Canvas> Paint { get; }
    /// <summary>Where the image sits in its atlas after packing.</summary>
    public int X { get; internal set; }
    public int Y { get; internal set; }
    public Atlas? Atlas { get; internal set; }
}

/// <summary>
/// A set of sprites painted in code and packed into one RGBA image. The pixels are made headless;
/// the window host uploads them to a texture once they are painted, or the first time the atlas is drawn.
/// </summary>
public sealed class Atlas
{
    readonly Dictionary<string, SpriteDef> sprites = new(StringComparer.Ordinal);
    byte[]? pixels;

    public Atlas(string name) { Name = name; }

    /// <summary>
    /// An atlas packed in rows of <paramref name="width"/> pixels whose height is only rounded up to
    /// <paramref name="heightStep"/>: for a few large pictures, where a power-of-two height would leave most of the
    /// texture empty.
    /// </summary>
    public Atlas(string name, int width, int heightStep)
    {
        Name = name; packWidth = width; this.heightStep = Math.Max(1, heightStep);
    }

    readonly int packWidth = 1024;
    readonly int heightStep;

    /// <summary>
    /// Paints the sprites on several threads at once. Only for atlases whose paint actions share no state: each one
    /// writes its own region of the pixels.
    /// </summary>
    public bool PaintInParallel { get; init; }

    public string Name { get; }
    public IReadOnlyCollection<SpriteDef> Sprites => sprites.Values;
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Bumped each time the pixels are rebuilt.</summary>
    public int Version { get; private set; }

    /// <summary>Empty pixels around every sprite.</summary>
    public const int Padding = 8;

    public SpriteDef Add(string name, int width, int height, Borders borders, Action<Canvas> paint)
    {
        var d = new SpriteDef(name, width, height, borders, paint) { Atlas = this };
        lock (paintGate)
        {
            sprites[name] = d;
            pixels = null;
            Stale = true;
        }
        return d;
    }

    public SpriteDef Add(string name, int width, int height, Action<Canvas> paint) => Add(name, width, height, Borders.None, paint);

    public SpriteDef? Get(string name) => sprites.GetValueOrDefault(name);
    public bool Has(string name) => sprites.ContainsKey(name);

    /// <summary>The packed RGBA pixels (straight alpha, rows top to bottom), painted on first use.</summary>
    public byte[] Pixels
    {
        get
        {
            var p = pixels;
            if (p != null) return p;
            // Painting may already run on a worker (see Atlases.PaintInBackground): wait for it rather than paint twice.
            lock (paintGate) return pixels ??= Build();
        }
    }

    /// <summary>Whether the pixels are painted already, so reading <see cref="Pixels"/> will not wait or paint.</summary>
    public bool IsPainted => pixels != null;

    /// <summary>A sprite was added since the pixels of <see cref="Version"/> were painted.</summary>
    public bool Stale { get; private set; } = true;

    /// <summary>
    /// Lets the painted pixels go once a texture holds them (the game's icons alone are megabytes). The layout and
    /// <see cref="Version"/> stay; asking for <see cref="Pixels"/> again paints them again, as a new version.
    /// </summary>
    public void ReleasePixels()
    {
        lock (paintGate) pixels = null;
    }

    readonly object paintGate = new();

    byte[] Build()
    {
        // Shelf packing: tallest first, rows of a fixed width. The padding keeps neighbours apart down to the
        // eighth-size mipmap that small icons are drawn from.
        const int pad = Padding;
        var order = sprites.Values.OrderByDescending(s => s.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        int width = packWidth;
        foreach (var s in order) width = Math.Max(width, s.Width + 2 * pad);
        int x = pad, y = pad, shelf = 0;
        foreach (var s in order)
        {
            if (x + s.Width + pad > width) { x = pad; y += shelf + pad; shelf = 0; }
            s.X = x; s.Y = y;
            x += s.Width + pad;
            shelf = Math.Max(shelf, s.Height);
        }
        int height = 1;
        if (heightStep > 0) height = (y + shelf + pad + heightStep - 1) / heightStep * heightStep;
        else while (height < y + shelf + pad) height *= 2;
        Width = width; Height = height;
        var data = new byte[width * height * 4];
        void PaintOne(SpriteDef s)
        {
            var canvas = new Canvas(s.Width, s.Height);
            try { s.Paint(canvas); }
            catch (Exception ex) { Log.Exception(ex, $"painting sprite {s.Name}"); }
            canvas.CopyTo(data, width, s.X, s.Y);
        }
        // Half the cores at most: the rest of the pool stays free for the requests and tasks running meanwhile.
        if (PaintInParallel) Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, PaintOne);
        else foreach (var s in order) PaintOne(s);
        Version++;
        Stale = false;
        return data;
    }
}

/// <summary>The registered atlases, and which one holds a sprite name.</summary>
public static class Atlases
{
    static readonly Dictionary<string, Atlas> byName = new(StringComparer.Ordinal);
    static readonly List<Atlas> ordered = new();
    static readonly object gate = new();

    public static void Register(Atlas atlas)
    {
        lock (gate)
        {
            if (byName.TryGetValue(atlas.Name, out var old)) ordered.Remove(old);
            byName[atlas.Name] = atlas;
            ordered.Add(atlas);
            snapshot = null;
        }
    }

    public static Atlas? Get(string name) { lock (gate) return byName.GetValueOrDefault(name); }

    /// <summary>
    /// Paints every registered atlas on a worker thread, so the first screen that draws them finds them painted
    /// instead of painting them between two frames (tens of milliseconds for the game's icons).
    /// </summary>
    public static void PaintInBackground()
    {
        var all = All;
        Task.Run(() =>
        {
            foreach (var a in all)
            {
                try { _ = a.Pixels; }
                catch (Exception ex) { Log.Exception(ex, $"painting atlas {a.Name}"); }
            }
        });
    }

    // Read every frame by the window host: one array, made again only when the registrations change.
    static Atlas[]? snapshot;

    public static IReadOnlyList<Atlas> All { get { lock (gate) return snapshot ??= ordered.ToArray(); } }

    /// <summary>The atlas that holds a sprite name (the first registered one when several do).</summary>
    public static Atlas? AtlasOf(string spriteName)
    {
        lock (gate)
        {
            foreach (var a in ordered) if (a.Has(spriteName)) return a;
            return null;
        }
    }

    public static SpriteDef? Find(string spriteName, string? atlasName = null)
    {
        if (atlasName != null) return Get(atlasName)?.Get(spriteName);
        return AtlasOf(spriteName)?.Get(spriteName);
    }
}
