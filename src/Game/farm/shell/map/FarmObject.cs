using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

// The base of every building placed on the map: its model, footprint, picture, badge and the tap that reaches it.

namespace Talonvale.Farm
{
    /// <summary>
    /// A building on the map. Kinds derive from it; the map spawns one per building model and sets it on its tiles.
    /// The building's picture stands with its bottom centre on the lowest vertex of its main tile.
    /// </summary>
    public class FarmObject : Component, IPointerHandler2D, Talonvale.Farm.Model.IFarmModel
    {
        protected FarmBuildingData? _data;
        protected int _size;
        protected FarmTile? _occupiedTileMain;
        protected List<FarmTile> _occupiedTiles = new();
        protected FarmPlateUI? _nameplate;
        protected FarmNotification? _notification;
        protected bool _isJobRunning;

        public SpriteRenderer2D? spriteRenderer;
        public FarmAnimator? _animator;
        public PolygonCollider2D? objectCollider;

        public FarmBuildingData? Data => _data;
        /// <summary>The model as the game's inventory reads it (the level of the building an item is for); an empty level-0 model while there is none.</summary>
        public FarmBuildingData data => _data ?? new FarmBuildingData { level = 0 };
        public int Size => _size;
        public FarmTile? OccupiedTile => _occupiedTileMain;
        public List<FarmTile> OccupiedTiles => _occupiedTiles;
        public FarmPlateUI? NamePlate => _nameplate;
        public FarmNotification? Notification => _notification;
        public bool IsJobRunning => _isJobRunning;

        /// <summary>Test seam for the flip and speed draws of <see cref="PlayAnim"/>; the game's shared random source otherwise.</summary>
        public static Random Draws = Random.Shared;

        protected override void Awake()
        {
            spriteRenderer = GetComponent<SpriteRenderer2D>();
            objectCollider = GetComponent<PolygonCollider2D>();
            _animator = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<FarmAnimator>() : null;
        }

        protected override void OnDisable() => UnsubscribeToEvents();

        // ------------------------------------------------------------ virtual operations, in slot order

        public virtual void Initialize(object? data) { }

        /// <summary>The model as its kind's type; none without a model. A model of another kind fails as a cast does.</summary>
        public virtual T? GetData<T>() where T : FarmBuildingData => _data == null ? null : (T)_data;

        public virtual void Initialize(FarmBuildingData data)
        {
            _data = data;
            SubscribeToEvents();
        }

        public virtual void SubscribeToEvents() { }
        public virtual void UnsubscribeToEvents() { }
        public virtual void StartJob() => _isJobRunning = true;
        public virtual void EndJob() => _isJobRunning = false;

        public virtual void Upgrade(string? sprite)
        {
            if (spriteRenderer != null) spriteRenderer.SpriteName = sprite;
            PlaceBadge();
        }

        /// <summary>The tap on the map (the kinds answer as the camera's tap table says).</summary>
        public virtual void OnClick() { }

        void IPointerHandler2D.OnPointerClick() => OnClick();

        // ------------------------------------------------------------ animation

        public void PlayAnim(string state, bool random)
        {
            if (_animator == null) return;
            _animator.Play(state);
            if (random)
            {
                _animator.FlipX = Draws.Next(0, 2) == 1;
                _animator.speed = 0.5f + (float)Draws.NextDouble();
            }
        }

        public void StopAnim() => _animator?.Play("Empty");

        public void PlayActiveAnimation(bool play)
        {
            if (_animator == null) return;
            _animator.GameObject.SetActive(play);
            _animator.Enabled = play;
        }

        public void PlayActiveAnimation(bool play, string state)
        {
            PlayActiveAnimation(play);
            _animator?.Play(state);
        }

        public void PlayActiveAnimationRandom(bool play) => PlayActiveAnimationRandom(play, null);

        public void PlayActiveAnimationRandom(bool play, string? state)
        {
            PlayActiveAnimation(play);
            if (_animator == null) return;
            _animator.Play(state ?? _animator.defaultState, (float)(Draws.NextDouble() * 0.5));
            _animator.speed = 1f + (float)(Draws.NextDouble() * 0.2);
        }

        // ------------------------------------------------------------ set-up

        public FarmObject SetInfo(string id, string name, FarmObjectType type, int level)
        {
            _data ??= new FarmBuildingData();
            Log.Info(_data.id);
            _data.id = id;
            _data.name = name;
            _data.type = type;
            _data.level = level;
            return this;
        }

        public FarmObject SetProperties(int size)
        {
            _size = size;
            return this;
        }

        public FarmObject SetTile(FarmTile tile)
        {
            _occupiedTileMain = tile;
            PlaceOn(tile);
            tile.SetOccupant(this);
            return this;
        }

        /// <summary>Stands on the whole footprint; the first tile is the main one. An empty list fails as an index does.</summary>
        public FarmObject SetTile(List<FarmTile> tiles)
        {
            var main = tiles[0];
            _occupiedTileMain = main;
            PlaceOn(main);
            _occupiedTiles = new List<FarmTile>(tiles);
            foreach (var t in tiles) t.SetOccupant(this);
            return this;
        }

        void PlaceOn(FarmTile tile)
        {
            if (spriteRenderer != null && tile.sprite != null) spriteRenderer.SortingOrder = tile.sprite.SortingOrder;
            Transform.Position = tile.worldPosition;
        }

        public FarmObject SetSprite(string? sprite)
        {
            if (spriteRenderer != null) spriteRenderer.SpriteName = sprite;
            PlaceBadge();
            return this;
        }

        /// <summary>The badge stands on the picture's top, in the middle.</summary>
        void PlaceBadge()
        {
            if (_notification == null || !_notification.IsAlive()) return;
            var (min, max) = GetSpriteBounds();
            float top = max.Y - Transform.Position.Y;
            _notification.Transform.LocalPosition = new Vector3((min.X + max.X) / 2 - Transform.Position.X, top * 0.9f, 0);
        }

        public void SetAlpha(float a)
        {
            if (spriteRenderer != null) spriteRenderer.Color = spriteRenderer.Color.WithAlpha(a);
        }

        /// <summary>The picture's world rectangle (empty at the building's place while the picture is unknown).</summary>
        public (Vector2 Min, Vector2 Max) GetSpriteBounds()
        {
            if (spriteRenderer != null) return spriteRenderer.WorldBounds;
            var p = Transform.Position;
            return (new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
        }

        public void SetSortingOrder(int order)
        {
            if (spriteRenderer != null) spriteRenderer.SortingOrder = order;
        }

        public void SetInspectSortingLayer(bool inspect)
        {
            int layer = inspect ? FarmMapLook.LayerSelected : FarmMapLook.LayerDefault;
            if (spriteRenderer != null) spriteRenderer.SortingLayer = layer;
            if (_animator?.sprite is { } animated) animated.SortingLayer = layer;
            _notification?.SetSortingLayer(inspect);
        }

        /// <summary>
        /// The tap shape follows the picture: the silhouette of a box standing on the footprint's diamond and reaching the
        /// picture's top (the painted art holds no shapes of its own, and its whole rectangle would take taps meant for
        /// the building behind). Without a picture the footprint's diamond takes the taps.
        /// </summary>
        public FarmObject SetColliderShape()
        {
            if (objectCollider == null) return this;
            objectCollider.ClearPaths();
            float w = FarmMapLook.TileWidth * Math.Max(1, _size), d = FarmMapLook.TileHeight * Math.Max(1, _size);
            var p = Transform.Position;
            var (min, max) = GetSpriteBounds();
            float top = max.Y - p.Y;
            if (max.X > min.X && top > d)
                objectCollider.SetPath(0, [new(0, 0), new(w / 2, d / 2), new(w / 2, top - d / 2), new(0, top), new(-w / 2, top - d / 2), new(-w / 2, d / 2)]);
            else
                objectCollider.SetPath(0, [new(0, d), new(w / 2, d / 2), new(0, 0), new(-w / 2, d / 2)]);
            return this;
        }

        public FarmObject SetNamePlate(FarmPlateUI? plate)
        {
            _nameplate = plate;
            return this;
        }

        public FarmObject SetNotification(FarmNotification? badge)
        {
            _notification = badge;
            return this;
        }

        /// <summary>Frees the main tile and the footprint; the footprint list itself is kept.</summary>
        public void RemoveOccupiedTiles()
        {
            _occupiedTileMain?.RemoveOccupant();
            foreach (var t in _occupiedTiles) t.RemoveOccupant();
        }
    }

    /// <summary>A building that adds nothing to the base.</summary>
    public class FarmObjectDefault : FarmObject { }


    /// <summary>
    /// A small state player for a picture: each named state shows its own sprite (or the default one), at a speed. The
    /// farm's building and badge animations are pictures per state.
    /// </summary>
    public class FarmAnimator : Component
    {
        public SpriteRenderer2D? sprite;
        public readonly Dictionary<string, string?> stateSprites = new(StringComparer.Ordinal);
        public string defaultState = "Empty";
        public float speed = 1f;
        public string State { get; private set; } = "";
        public float NormalizedTime { get; private set; }

        public bool FlipX
        {
            get => sprite?.FlipX ?? false;
            set { if (sprite != null) sprite.FlipX = value; }
        }

        protected override void Awake() => sprite ??= GetComponent<SpriteRenderer2D>();

        public void Play(string state, float normalizedTime = 0)
        {
            State = state;
            NormalizedTime = normalizedTime;
            if (sprite == null) return;
            if (stateSprites.TryGetValue(state, out var name)) sprite.SpriteName = name;
            sprite.Enabled = sprite.SpriteName != null;
        }
    }
}
