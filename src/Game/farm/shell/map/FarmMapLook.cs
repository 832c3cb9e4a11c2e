using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

// The map's scene values in one place (what an editor would hold): tile size, map size, sorting layers, tap layers,
// the sprite names the map draws, and the templates its objects are made from.

namespace Talonvale.Farm
{
    public static class FarmMapLook
    {
        /// <summary>
        /// Tiles are painted 128 x 64 pixels and drawn at 192 pixels a world unit, so a three-tile building is about two
        /// world units wide: the scale the tap focus sizes and offsets frame a building at, left of its panel.
        /// </summary>
        public const float PixelsPerUnit = 192f;
        public const float TileWidth = 128f / PixelsPerUnit, TileHeight = 64f / PixelsPerUnit;
        /// <summary>The ground picture's size in pixels; the map stretches it over the whole farm.</summary>
        public const int GroundPixelsWide = 256, GroundPixelsHigh = 128;
        /// <summary>The map has one column and one row more (31 x 31), so footprints reach the farm server's 30 x 30.</summary>
        public const int MapLength = 30;

        // Sorting layers, bottom to top: the ground and grid, the buildings, the badges, the inspected building.
        public const int LayerGround = -10, LayerDefault = 0, LayerBadge = 5, LayerSelected = 10;

        // Tap layers (bits of the farm camera's event mask).
        public const int HitDefault = 0, HitUI = 5, HitFarmObject = 8, HitTile = 9;

        public const string TileSprite = "Tile_Grass1";
        public const string GroundSprite = "farm.ground";

        /// <summary>The grass of tile (x, y): the painted variants scattered by a fixed hash, so the ground does not repeat.</summary>
        public static string GrassAt(int x, int y)
        {
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            var grass = FarmArt.GrassTiles;
            return grass[(int)(h % (uint)grass.Length)];
        }
        public static string BadgeSprite(string state) => "Badge_" + state;

        /// <summary>The badge states the kinds play (their pictures), "ClearNotification" and "Clear" show none.</summary>
        public static readonly string[] BadgeStates = ["BreedingPen", "HatcheryIdle", "FarmHouseUpgrade", "Hungry1", "Hungry2", "Dead"];

        public static readonly Rgba GridLine = new(1, 1, 1, 0.35f);

        // Every picture of the map stands on its foot at the map's scale; a layer left out keeps the renderer's own.
        static SpriteRenderer2D Standing(GameObject go, int? layer = null)
        {
            var s = go.AddComponent<SpriteRenderer2D>();
            s.Pivot = new Vector2(0.5f, 0);
            s.PixelsPerUnit = PixelsPerUnit;
            if (layer is { } l) s.SortingLayer = l;
            return s;
        }

        /// <summary>A grass tile: picture, tap diamond (set by the map) and grid position.</summary>
        public static GameObject Tile(Transform parent)
        {
            var go = new GameObject("Tile", parent);
            var s = Standing(go, LayerGround);
            s.SpriteName = TileSprite;
            go.AddComponent<PolygonCollider2D>().Layer = HitTile;
            go.AddComponent<FarmObjectTile>();
            return go;
        }

        public static GameObject GridLineTemplate(Transform parent)
        {
            var go = new GameObject("GridLine", parent);
            var l = go.AddComponent<LineRenderer2D>();
            l.Color = GridLine;
            l.Width = 0.01f;
            l.SortingLayer = LayerGround;
            return go;
        }

        /// <summary>
        /// A building of a kind: its kind component, picture (bottom centre on the main tile), tap shape, an animated
        /// first child, and its badge above it.
        /// </summary>
        public static GameObject Building(FarmObjectType kind, Transform parent)
        {
            var go = new GameObject(kind.ToString(), parent);
            Standing(go, LayerDefault);
            go.AddComponent<PolygonCollider2D>().Layer = HitFarmObject;

            var anim = new GameObject("Animation", go);
            var animSprite = Standing(anim);
            animSprite.Enabled = false;
            anim.AddComponent<FarmAnimator>().sprite = animSprite;

            var badge = new GameObject("Notification", go);
            var bs = Standing(badge, LayerBadge);
            bs.Enabled = false;
            var badgeAnim = badge.AddComponent<FarmAnimator>();
            badgeAnim.sprite = bs;
            foreach (var state in BadgeStates) badgeAnim.stateSprites[state] = FarmArt.BadgeFor(state) ?? BadgeSprite(state);
            badgeAnim.stateSprites["ClearNotification"] = null;
            badgeAnim.stateSprites["Clear"] = null;
            var hit = badge.AddComponent<PolygonCollider2D>();
            hit.Layer = HitDefault;
            // The press area is the painted badge's whole picture, pin to head.
            float bw = FarmArt.BadgeWidth / PixelsPerUnit / 2, bh = FarmArt.BadgeHeight / PixelsPerUnit;
            hit.SetPath(0, [new(-bw, 0), new(bw, 0), new(bw, bh), new(-bw, bh)]);
            var note = badge.AddComponent<FarmNotification>();
            note.notification = badgeAnim;
            note.sprite = bs;

            FarmObject o = kind switch
            {
                FarmObjectType.FarmHouse => go.AddComponent<FarmObjectFarmHouse>(),
                FarmObjectType.BreedingPen => go.AddComponent<FarmObjectBreedingPen>(),
                FarmObjectType.Hatchery => go.AddComponent<FarmObjectHatchery>(),
                FarmObjectType.Brooder => go.AddComponent<FarmObjectBrooder>(),
                FarmObjectType.Teepee => go.AddComponent<FarmObjectTeepee>(),
                FarmObjectType.FlyPen => go.AddComponent<FarmObjectFlyPen>(),
                FarmObjectType.RoundPen => go.AddComponent<FarmObjectRoundPen>(),
                FarmObjectType.ScratchPen => go.AddComponent<FarmObjectScratchPen>(),
                FarmObjectType.SquarePen => go.AddComponent<FarmObjectSquarePen>(),
                _ => go.AddComponent<FarmObjectDefault>(),
            };
            o.SetNotification(note);
            return go;
        }

        /// <summary>Plain pictures under the map's names for any the farm's painted atlas does not hold (yet).</summary>
        public static void EnsurePictures()
        {
            FarmArt.Register();
            lock (gate)
            {
                var missing = new List<(string Name, int W, int H, Action<Canvas> Paint)>();
                void Need(string name, int w, int h, Action<Canvas> paint) { if (Atlases.Find(name) == null) missing.Add((name, w, h, paint)); }
                Need(TileSprite, 128, 64, c => Diamond(c, 128, 64, Rgba.Hex("#6DB34A"), Rgba.Hex("#5A9B3C")));
                Need(GroundSprite, GroundPixelsWide, GroundPixelsHigh, c => Diamond(c, GroundPixelsWide, GroundPixelsHigh, Rgba.Hex("#4E8A35"), Rgba.Hex("#3F7229")));
                var info = new SOFarmObjectInfo();
                for (var kind = FarmObjectType.FarmHouse; kind <= FarmObjectType.SquarePen; kind++)
                {
                    var assets = info.GetAssets(kind);
                    int tiles = FootprintOf(kind);
                    for (int level = 1; level <= assets.sprites.Length; level++)
                    {
                        int w = 128 * tiles, h = 64 * tiles + 40 + 16 * level;
                        var roof = KindColour(kind);
                        Need(assets.sprites[level - 1], w, h, c => Block(c, w, h, tiles, roof));
                    }
                }
                foreach (var state in BadgeStates)
                    Need(BadgeSprite(state), 48, 56, c =>
                    {
                        c.Circle(new Vector2(24, 22), 20, Palette.Yellow);
                        c.Polygon(Palette.Yellow, new Vector2(16, 36), new Vector2(32, 36), new Vector2(24, 54));
                        c.Circle(new Vector2(24, 22), 8, Rgba.White);
                    });
                if (missing.Count == 0) return;
                var atlas = new Atlas("farm-map-plain-" + (++plainAtlases));
                foreach (var (name, w, h, paint) in missing) atlas.Add(name, w, h, paint);
                Atlases.Register(atlas);
            }
        }

        static readonly object gate = new();
        static int plainAtlases;

        /// <summary>The footprint edge of a kind as the farm server places it.</summary>
        public static int FootprintOf(FarmObjectType kind) => new SOFarmObjectInfo().GetAssets(kind).tileSize;

        static Rgba KindColour(FarmObjectType kind) => kind switch
        {
            FarmObjectType.FarmHouse => Rgba.Hex("#C8553D"),
            FarmObjectType.BreedingPen => Rgba.Hex("#B08A5A"),
            FarmObjectType.Hatchery => Rgba.Hex("#E0B04A"),
            FarmObjectType.Brooder => Rgba.Hex("#E07B39"),
            FarmObjectType.Teepee => Rgba.Hex("#E8DCC0"),
            FarmObjectType.FlyPen => Rgba.Hex("#A2FA1F"),
            FarmObjectType.RoundPen => Rgba.Hex("#FF2FC9"),
            FarmObjectType.ScratchPen => Rgba.Hex("#FF5A47"),
            _ => Rgba.Hex("#FF8700"),
        };

        static void Diamond(Canvas c, int w, int h, Rgba fill, Rgba edge)
        {
            c.Polygon(edge, new Vector2(w / 2f, 0), new Vector2(w, h / 2f), new Vector2(w / 2f, h), new Vector2(0, h / 2f));
            c.Polygon(fill, new Vector2(w / 2f, 3), new Vector2(w - 6, h / 2f), new Vector2(w / 2f, h - 3), new Vector2(6, h / 2f));
        }

        // A plain isometric block standing on its footprint's diamond (the canvas is y down; the footprint at the bottom).
        static void Block(Canvas c, int w, int h, int tiles, Rgba roof)
        {
            float fh = 64 * tiles, baseY = h - fh / 2, wall = h - fh - 8;
            var left = new Vector2(8, baseY);
            var right = new Vector2(w - 8, baseY);
            var front = new Vector2(w / 2f, h - 4);
            var up = new Vector2(0, -wall);
            c.Polygon(new Rgba(0, 0, 0, 0.25f), new Vector2(w / 2f, h - fh), new Vector2(w, baseY), new Vector2(w / 2f, h), new Vector2(0, baseY));
            c.Polygon(roof.Darken(0.35f), left, front, front + up, left + up);
            c.Polygon(roof.Darken(0.2f), front, right, right + up, front + up);
            c.Polygon(roof, left + up, front + up, right + up, new Vector2(w / 2f, baseY - fh / 2 + 4) + up);
        }
    }
}
