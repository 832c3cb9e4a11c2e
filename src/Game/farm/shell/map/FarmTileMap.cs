using System.Collections;
using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

// The farm's isometric grid: diamond tiles stored column by column, the footprints buildings stand on, and the grid
// lines edit mode shows.

namespace Talonvale.Farm
{
    /// <summary>Makes one object from a template under a parent: the scene's stand-in for copying an authored object.</summary>
    public delegate GameObject FarmTemplate(Transform parent);

    /// <summary>One grid cell.</summary>
    public class FarmTile
    {
        public int gridPositionX, gridPositionY;
        public Vector3 worldPosition;
        public bool isOccupied;
        public FarmObject? occupant;
        public SpriteRenderer2D? sprite;

        public FarmTile(int x, int y, Vector3 worldPosition, SpriteRenderer2D? sprite)
        {
            gridPositionX = x; gridPositionY = y; this.worldPosition = worldPosition; this.sprite = sprite;
        }

        public void SetOccupant(FarmObject farmObject)
        {
            isOccupied = true;
            occupant = farmObject;
        }

        public void RemoveOccupant()
        {
            isOccupied = false;
            occupant = null;
        }

        public void SetColor(Rgba colour)
        {
            if (sprite != null) sprite.Color = colour;
        }

        public override string ToString() => $"({gridPositionX}, {gridPositionY})";
    }

    /// <summary>The grid: <see cref="tiles"/> column by column, tile (x, y) at index x × <see cref="tileMapSizeY"/> + y.</summary>
    public class FarmTileMap
    {
        public int tileMapSizeX, tileMapSizeY;
        public Vector2 tileSize;
        public List<FarmTile> tiles = new();
        public GameObject? _tilemap;
        public GameObject? _grid;

        public FarmTileMap(int sizeX, int sizeY, Vector2 tileSize)
        {
            tileMapSizeX = sizeX; tileMapSizeY = sizeY; this.tileSize = tileSize;
        }

        /// <summary>Where tile (i, j)'s lowest vertex sits, relative to the map's origin.</summary>
        public static Vector3 TileOffset(int i, int j, Vector2 tileSize)
            => new(tileSize.X / 2 * (i - j), tileSize.Y / 2 * (i + j), 0);

        /// <summary>Tile (0, 0) is nearest the viewer and drawn on top; the far corner lowest (2).</summary>
        public static int SortingOrderOf(int i, int j, int sizeX, int sizeY) => sizeX + sizeY - i - j;

        public void CreateTileMap(FarmTemplate template, Transform parent)
        {
            _tilemap = parent.GameObject;
            float w = tileSize.X, h = tileSize.Y;
            var diamond = new[] { new Vector2(0, h), new Vector2(w / 2, h / 2), new Vector2(0, 0), new Vector2(-w / 2, h / 2) };
            tiles = new List<FarmTile>(tileMapSizeX * tileMapSizeY);
            for (int i = 0; i < tileMapSizeX; i++)
                for (int j = 0; j < tileMapSizeY; j++)
                {
                    var go = template(parent);
                    go.Name = "(" + i + ", " + j + ")";
                    var position = parent.Position + TileOffset(i, j, tileSize);
                    go.Transform.Position = position;
                    var sprite = go.GetComponent<SpriteRenderer2D>();
                    if (sprite != null) sprite.SortingOrder = SortingOrderOf(i, j, tileMapSizeX, tileMapSizeY);
                    var marker = go.GetComponent<FarmObjectTile>() ?? go.AddComponent<FarmObjectTile>();
                    marker.x = i;
                    marker.y = j;
                    tiles.Add(new FarmTile(i, j, position, sprite));
                    var collider = go.GetComponent<PolygonCollider2D>();
                    if (collider != null)
                    {
                        collider.ClearPaths();
                        collider.SetPath(0, diamond);
                    }
                }
        }

        public void CreateTileGrid(FarmTemplate template, Transform parent)
        {
            _grid = parent.GameObject;
            for (int i = 0; i < tileMapSizeX; i++) Line(template, parent, GetTile(i, 0), GetTile(i, tileMapSizeY - 1));
            for (int j = 0; j < tileMapSizeY; j++) Line(template, parent, GetTile(0, j), GetTile(tileMapSizeX - 1, j));
            _grid.SetActive(false);
        }

        static void Line(FarmTemplate template, Transform parent, FarmTile from, FarmTile to)
        {
            var go = template(parent);
            go.Transform.Position = Vector3.Zero;
            var line = go.GetComponent<LineRenderer2D>() ?? go.AddComponent<LineRenderer2D>();
            line.Points = [new Vector2(from.worldPosition.X, from.worldPosition.Y), new Vector2(to.worldPosition.X, to.worldPosition.Y)];
        }

        /// <summary>
        /// The tile at (x, y). A position off the grid fails as an index out of range, also one whose list index would
        /// still land inside the list (a row past the last would otherwise answer a tile of the next column).
        /// </summary>
        public FarmTile GetTile(int x, int y)
        {
            if ((uint)y >= (uint)tileMapSizeY || (uint)x >= (uint)tileMapSizeX)
                throw new ArgumentOutOfRangeException(nameof(y), $"({x}, {y}) is off the {tileMapSizeX} x {tileMapSizeY} map");
            return tiles[x * tileMapSizeY + y];
        }

        /// <summary>
        /// The footprint of <paramref name="size"/> from the main tile up. The last column and row never belong to one, so a
        /// footprint that reaches them comes back short.
        /// </summary>
        public List<FarmTile> GetTiles(FarmTile mainTile, int size)
        {
            var list = new List<FarmTile>(Math.Max(0, size * size));
            for (int x = mainTile.gridPositionX; x < mainTile.gridPositionX + size; x++)
                for (int y = mainTile.gridPositionY; y < mainTile.gridPositionY + size; y++)
                    if (x < tileMapSizeX - 1 && y < tileMapSizeY - 1) list.Add(GetTile(x, y));
            return list;
        }

        public static bool ObjectFit(int count, int size) => count >= size * size;

        public static bool TilesValid(IEnumerable<FarmTile> tiles)
        {
            foreach (var t in tiles) if (t.isOccupied) return false;
            return true;
        }

        /// <summary>The first free tile whose footprint is free too; whether the footprint is whole is not asked.</summary>
        public FarmTile? GetFreeTile(int size)
        {
            foreach (var t in tiles)
                if (!t.isOccupied && TilesValid(GetTiles(t, size))) return t;
            return null;
        }

        /// <summary>The first free and whole footprint in list order; empty when the map has none.</summary>
        public List<FarmTile> GetFreeTiles(int size)
        {
            foreach (var t in tiles)
            {
                if (t.isOccupied) continue;
                var footprint = GetTiles(t, size);
                if (TilesValid(footprint) && footprint.Count == size * size) return footprint;
            }
            return new List<FarmTile>();
        }

        public static void SetTilesColor(IEnumerable<FarmTile> tiles, Rgba colour)
        {
            foreach (var t in tiles) t.SetColor(colour);
        }

        public void ToggleGrid(bool show) => _grid?.SetActive(show);

        /// <summary>The tile whose diamond holds a point of the world, given the map's origin; none off the map.</summary>
        public FarmTile? TileAt(Vector2 world, Vector3 origin)
        {
            // Inverse of the tile offset: the diamond of (i, j) has its lowest vertex at the offset, so a point inside
            // it lies between i and i + 1 on the first axis and j and j + 1 on the second.
            float u = (world.X - origin.X) / (tileSize.X / 2), v = (world.Y - origin.Y) / (tileSize.Y / 2);
            int i = (int)MathF.Floor((v + u) / 2), j = (int)MathF.Floor((v - u) / 2);
            if (i < 0 || j < 0 || i >= tileMapSizeX || j >= tileMapSizeY) return null;
            return GetTile(i, j);
        }
    }

    /// <summary>The grid position of a tile object.</summary>
    public class FarmObjectTile : Component
    {
        public int x, y;
    }

    /// <summary>The scene's hold on the grid, and the placement colours edit mode tints tiles with.</summary>
    public class FarmTileMapData : Component
    {
        public FarmTileMap? data;
        public Rgba validPlacement, invalidPlacement;
        /// <summary>The farm's ground picture, whose bounds are the farm's extent.</summary>
        public SpriteRenderer2D? farmArea;

        protected override void OnEnable()
        {
            validPlacement = Rgba.Hex("#54FF00");
            invalidPlacement = Rgba.Hex("#FF1300");
        }
    }

    /// <summary>Builds the grid from the values set with the scene: one column and one row more than the lengths.</summary>
    public class FarmTileMapper : Component
    {
        public float tileWidth = FarmMapLook.TileWidth, tileHeight = FarmMapLook.TileHeight;
        public FarmTemplate? pref;
        public Transform? gridParent;
        public int xLength = FarmMapLook.MapLength, yLength = FarmMapLook.MapLength;
        public FarmTemplate? gridLineTemplate;
        public Transform? gridLineParent;
        public FarmTileMapData? mapData;
        /// <summary>The picture of tile (x, y), when the ground varies (none keeps the template's).</summary>
        public Func<int, int, string>? tileSprite;
        public string _logPrefix = "Farm_TileMap";
        public bool displayLogs;

        /// <summary>Where the map's tile (0, 0) goes so that the grid's middle is the world's origin.</summary>
        public static Vector3 CentredOrigin(int sizeX, int sizeY, Vector2 tileSize)
        {
            // The diamond runs from the lowest vertex of (0, 0) to the top vertex of the far corner.
            float top = tileSize.Y / 2 * (sizeX - 1 + sizeY - 1) + tileSize.Y;
            float middleX = tileSize.X / 2 * ((sizeX - 1) - (sizeY - 1)) / 2;
            return new Vector3(-middleX, -top / 2, 0);
        }

        public IEnumerator CreateTileMap()
        {
            FDebug.Log(string.Format("Tilemap: {0}x{1}\n Tile: {2}x{3}", xLength, yLength, tileWidth, tileHeight), _logPrefix, displayLogs);
            var map = new FarmTileMap(xLength + 1, yLength + 1, new Vector2(tileWidth, tileHeight));
            if (mapData != null) mapData.data = map;
            if (pref != null && gridParent != null) map.CreateTileMap(pref, gridParent);
            if (tileSprite != null)
                foreach (var t in map.tiles)
                    if (t.sprite != null) t.sprite.SpriteName = tileSprite(t.gridPositionX, t.gridPositionY);
            yield return null;
            if (gridLineTemplate != null && gridLineParent != null && map.tiles.Count > 0) map.CreateTileGrid(gridLineTemplate, gridLineParent);
        }
    }
}
