/*
 * Audits sprite use in the active scene and writes the result as a CSV file. Start runs Check,
 * which gathers the sprite widgets under the scene's root objects and resolves each one's atlas
 * through AtlasOf. From these it builds a list of unshown names per atlas and a count per shown
 * name. Both go into checkerList as rows, which are then written out and the path logged.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace SpriteChecker;

/// <summary>
/// A development tool: for every atlas the active scene's sprite widgets use, which of its sprites no widget shows,
/// and for every sprite shown how many widgets show it, written as a CSV file under the data folder's "Checker/CSV".
/// </summary>
public class AtlasSpriteChecker_CSV : Component
{
    public sealed class UnusedSprite { public string atlasname = ""; public List<string> unused = new(); }
    public sealed class SpriteCounter { public string spriteName = ""; public int count; }
    public sealed class VORNAtlas { public string atlasName = ""; public List<SpriteCounter> allSprites = new(); }

    public string fileName = "Scene.csv";
    public readonly List<GameObject> SpriteCheckerHolder = new();
    public readonly List<Sprite> uisprites = new();
    public readonly List<UnusedSprite> UnusedSprites = new();
    public readonly List<VORNAtlas> UsedSprites = new();
    public readonly List<string[]> checkerList = new();
    public string WrittenPath { get; private set; } = "";

    /// <summary>The atlas's text form: the object's name and type.</summary>
    public static string AtlasText(Atlas? atlas) => atlas == null ? "None" : $"{atlas.Name} ({atlas.GetType().FullName})";

    /// <summary>
    /// An atlas name set on the widget wins; without one the atlas is looked up from the sprite
    /// name, and a widget with neither gives null, which AtlasText prints as "None".
    /// </summary>
    static Atlas? AtlasOf(Sprite s) => s.Atlas is { Length: > 0 } name ? Atlases.Get(name) : s.SpriteName is { } n ? Atlases.AtlasOf(n) : null;

    protected override void Start() => Check();

    public void Check()
    {
        SpriteCheckerHolder.Clear();
        var scene = SceneManager.GetActiveScene();
        if (scene != null) SpriteCheckerHolder.AddRange(scene.RootObjects);
        var seen = new HashSet<Atlas?>();
        foreach (var root in SpriteCheckerHolder)
            foreach (var s in root.GetComponentsInChildren<Sprite>(true))
            {
                uisprites.Add(s);
                var atlas = AtlasOf(s);
                Log.Info($"{s.GameObject.Name} {AtlasText(atlas)} {s.SpriteName}");
                // Add returns false for an atlas already seen, so each atlas is listed once. Its
                // list starts with every sprite name it holds; the shown ones are struck out after
                // the loop.
                if (atlas != null && seen.Add(atlas))
                    UnusedSprites.Add(new UnusedSprite { atlasname = AtlasText(atlas), unused = atlas.Sprites.Select(d => d.Name).ToList() });
            }
        // A widget without a sprite name counts under the empty name, here and in the comparisons
        // below.
        var tempUISprites = uisprites.Select(s => s.SpriteName ?? "").Distinct().ToList();
        // Names alone are compared, whichever atlas the widget resolved to.
        foreach (var u in UnusedSprites) u.unused.RemoveAll(tempUISprites.Contains);
        tempUISprites.Sort(StringComparer.Ordinal);
        foreach (var name in tempUISprites)
        {
            var counter = new SpriteCounter { spriteName = name, count = uisprites.Count(s => (s.SpriteName ?? "") == name) };
            // The first widget with the name decides the atlas: three widgets showing "coin" give
            // one row with count 3 under the first one's atlas.
            string atlas = AtlasText(AtlasOf(uisprites.First(s => (s.SpriteName ?? "") == name)));
            var group = UsedSprites.FirstOrDefault(a => a.atlasName == atlas);
            if (group == null) UsedSprites.Add(group = new VORNAtlas { atlasName = atlas });
            group.allSprites.Add(counter);
        }
        UsedSprites.Sort((a, b) => string.CompareOrdinal(a.atlasName, b.atlasName));

        // Two tables share the file; the blank third column keeps this one as wide as the counts
        // table below.
        checkerList.Add(["Atlas Name", "Sprite Name", " "]);
        foreach (var u in UnusedSprites)
            foreach (var n in u.unused) checkerList.Add([u.atlasname, n, " "]);
        checkerList.Add(["Atlas Name", "Sprite Name", "Counts"]);
        foreach (var a in UsedSprites)
            foreach (var c in a.allSprites) checkerList.Add([a.atlasName, c.spriteName, c.count.ToString(CultureInfo.InvariantCulture)]);

        string folder = Path.Combine(Runtime.Current.Folders.DataPath, "Checker", "CSV");
        Directory.CreateDirectory(folder);
        // Only the file's own name is taken from the tool's setting, so it cannot point outside the folder.
        WrittenPath = Path.Combine(folder, "Spr_" + Path.GetFileName(fileName));
        File.WriteAllLines(WrittenPath, checkerList.Select(r => string.Join(",", r)));
        Log.Info(WrittenPath);
    }
}
