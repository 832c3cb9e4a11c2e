using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>The scale of a world-anchored element at a zoom: largest at size 2 and closer, smallest from the cap on.</summary>
    public static class FarmZoomScale
    {
        public static float At(float zoom, float maxZoomScale, float minZoomScale, float minZoomCap)
        {
            float t = minZoomCap == 2 ? (zoom <= 2 ? 0 : 1) : Math.Clamp((zoom - 2) / (minZoomCap - 2), 0, 1);
            return maxZoomScale + (minZoomScale - maxZoomScale) * t;
        }
    }

    /// <summary>The badge above a building: an animated picture that remembers its state and answers a press.</summary>
    public class FarmNotification : Component, IPointerHandler2D
    {
        public GameObject? buildingIndex;
        public Label? buildingIndexLabel;
        public FarmAnimator? notification;
        public SpriteRenderer2D? sprite;
        public float _maxZoomScale = 0.55f, _minZoomScale = 1f, _minZoomCap = 2.9f;
        public string _state = "";
        public Action? OnNotificationPress;

        protected override void OnEnable()
        {
            if (!string.IsNullOrEmpty(_state)) notification?.Play(_state);
            DisplayIndex(false, "");
        }

        public void DisplayIndex(bool display, string id)
        {
            if (buildingIndex == null) return;
            buildingIndex.SetActive(display);
            if (display && buildingIndexLabel != null) buildingIndexLabel.Text = id;
        }

        protected override void Update()
        {
            if (FarmCamera.Main is { } cam) ScaleBasedOnZoom(cam.Size);
        }

        public void ScaleBasedOnZoom(float zoom)
        {
            float s = FarmZoomScale.At(zoom, _maxZoomScale, _minZoomScale, _minZoomCap);
            var now = Transform.LocalScale;
            if (now.X != s || now.Y != s) Transform.LocalScale = new Vector3(s, s, 1);
        }

        public void SetSortingLayer(bool inspect)
        {
            if (sprite != null) sprite.SortingLayer = inspect ? FarmMapLook.LayerSelected : FarmMapLook.LayerBadge;
        }

        public void Toggle(bool display) => GameObject.SetActive(display);

        public void Play(string state)
        {
            notification?.Play(state);
            _state = state;
            // A badge that shows no picture takes no press: the tap goes to the building beneath it instead.
            if (sprite != null && GetComponent<PolygonCollider2D>() is { } hit) hit.Enabled = sprite.Enabled;
        }

        public void SetPressAction(Action? action) => OnNotificationPress = action;

        /// <summary>Called on press and on release; the release runs the press action.</summary>
        public void OnPress(bool isPressed)
        {
            if (!isPressed) OnNotificationPress?.Invoke();
        }

        void IPointerHandler2D.OnPointerPress(bool pressed) => OnPress(pressed);
    }

    /// <summary>
    /// An interface picture that stands over a point of the world (a building's label): placed through the camera every
    /// frame, scaled with the zoom as the badges are, and clear once the camera is farther out than size 7.
    /// </summary>
    public class FarmWorldUIFollow : Component
    {
        public Transform? _target;
        public Vector3 _offset;
        public FarmCamera? _uiCamera;
        public float _maxZoomScale = 0.55f, _minZoomScale = 1f, _minZoomCap = 2.9f;
        public Sprite? _sprite;

        public void Initialize(Transform target, Vector3 offset, FarmCamera? uiCamera)
        {
            _target = target;
            _offset = offset;
            _uiCamera = uiCamera;
            _sprite = GetComponent<Sprite>();
        }

        protected override void LateUpdate()
        {
            if (_target == null || !_target.GameObject.IsAlive() || _uiCamera?.thisCamera is not { } cam) return;
            var screen = cam.WorldToScreen(_target.Position + _offset);
            Transform.Position = new Vector3(screen.X, screen.Y, 0);
            float size = cam.OrthographicSize;
            float s = FarmZoomScale.At(size, _maxZoomScale, _minZoomScale, _minZoomCap);
            Transform.LocalScale = new Vector3(s, s, 1);
            if (_sprite != null) _sprite.Color = AlphaAt(size);
        }

        /// <summary>White up to size 7, fully clear beyond.</summary>
        public static Rgba AlphaAt(float size) => size > 7 ? Rgba.White.WithAlpha(0) : Rgba.White;
    }

    /// <summary>The farm's list texts: "10, 20,30" reads as 10, 20, 30.</summary>
    public static class FParser
    {
        static readonly string[] Separators = [", ", ","];

        /// <summary>A part that is not a whole number fails as the number parser does.</summary>
        public static int[] GetValuesFromString(string text)
            => text.Split(Separators, StringSplitOptions.RemoveEmptyEntries)
                .Select(p => int.Parse(p, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }
}
