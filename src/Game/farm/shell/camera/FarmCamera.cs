using System.Collections;
using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

// The farm's orthographic camera: drag to pan, wheel (or pinch) to zoom inside limits with a spring band near them,
// pan bounds from the farm's artwork, the zoom at which badges show, and the animated focus on a building.

namespace Talonvale.Farm
{
    /// <summary>One finger on a touch screen, as the camera reads it each frame.</summary>
    public readonly record struct FarmTouch(int fingerId, Vector2 position, Vector2 deltaPosition, FarmTouchPhase phase);

    public enum FarmTouchPhase { Began, Moved, Stationary, Ended, Canceled }

    public class FarmCamera : Component
    {
        /// <summary>The farm camera of the running farm (the badges scale with its zoom).</summary>
        public static FarmCamera? Main { get; private set; }

        public SpriteRenderer2D? farmArea;
        public GameObject? sortingBG;
        public float _farmBoundsMinX, _farmBoundsMaxX, _farmBoundsMinY, _farmBoundsMaxY;
        public Vector2 _cameraWidthHeight;
        public Camera2D? thisCamera;
        public PointerEvents2D? uiCam;
        public bool allowPanning, isFocusing, _isZooming, _isPanning, _wasZooming, _zoomedToMid;
        public Vector2 _panBounds;
        public float _panBoundsOffset = 0.4f;
        public Vector3 _panTouchStart, _newTouchStart, _touchMidPoint, _cameraStartPosition, _currPosition;
        public int _panfingerId;
        public float _zoomSpeed = 0.01f, _zoomOutMin = 2.5f, _zoomOutMax = 12f, _zoomSpringBounds = 2f;
        public Vector3 _lastPosition;
        public float _lastZoom;
        public bool displayDebug;

        /// <summary>Whether the device has touch input; the desktop has none and pans and zooms with the mouse.</summary>
        public bool touchSupported;
        /// <summary>The fingers on the screen this frame (touch devices; tests).</summary>
        public List<FarmTouch> touches = new();
        /// <summary>The wheel's axis value for one notch of the desktop's wheel.</summary>
        public float scrollAxisPerNotch = 0.2f;
        /// <summary>Whether the farm is in its map view (the badges' zoom threshold runs only there).</summary>
        public Func<bool> inViewState = () => FarmStateHandler.Instance is not { } h || h.currentState == FarmState.View;

        /// <summary>The release glide's state; no glide runs after a release, <see cref="StopInertia"/> keeps it reset.</summary>
        public bool _inertia;
        public float _inertiaTime;
        public Vector2 _inertiaVelocity;

        public float Size
        {
            get => thisCamera?.OrthographicSize ?? 0;
            set { if (thisCamera != null) thisCamera.OrthographicSize = value; }
        }

        public Vector3 Position
        {
            get => Transform.Position;
            set => Transform.Position = value;
        }

        protected override void Awake() => Main = this;

        protected override void OnDestroy()
        {
            if (Main == this) Main = null;
        }

        protected override void Start()
        {
            thisCamera ??= GetComponent<Camera2D>();
            uiCam ??= GetComponent<PointerEvents2D>();
            if (farmArea != null)
            {
                var (min, max) = farmArea.WorldBounds;
                (_farmBoundsMinX, _farmBoundsMaxX, _farmBoundsMinY, _farmBoundsMaxY) = (min.X, max.X, min.Y, max.Y);
            }
            CalculateBounds();
            allowPanning = true;
        }

        Runtime Rt => Runtime.Current;
        float Dt => (float)Rt.Time.DeltaTime;

        /// <summary>The world point under a screen point, through this camera as it stands.</summary>
        public Vector3 WorldPoint(Vector2 screen)
        {
            var w = thisCamera?.ScreenToWorld(screen) ?? Vector2.Zero;
            return new Vector3(w, 0);
        }

        protected override void Update()
        {
            if (uiCam == null || !uiCam.IsActiveAndEnabled) return;
            if (_cameraWidthHeight.X >= 2 * (_farmBoundsMaxX - 1)) _zoomOutMax = Size;
            if (allowPanning && EventsOnFarm()) PanStep();
            ZoomStep();
            if (inViewState())
            {
                if (_zoomedToMid && Size > 7)
                {
                    ToggleElements(false);
                    _zoomedToMid = false;
                }
                else if (!_zoomedToMid && Size <= 7)
                {
                    ToggleElements(true);
                    _zoomedToMid = true;
                }
            }
        }

        // The farm camera handles the pointer only when the press went down on the farm, not on the interface.
        bool EventsOnFarm()
        {
            if (touchSupported) return touches.Count == 0 || uiCam!.PointerOverWorld || uiCam.PressInWorld;
            var input = Rt.Input;
            return input.PointerPressed ? uiCam!.PointerOverWorld : uiCam!.PressInWorld;
        }

        // ------------------------------------------------------------ pan

        void PanStep()
        {
            if (touchSupported) { TouchPan(); return; }
            var input = Rt.Input;
            if (input.PointerPressed)
            {
                _panTouchStart = WorldPoint(input.PointerPosition);
                _cameraStartPosition = Position;
                StopInertia();
                return;
            }
            if (!input.PointerHeld) return;
            Position = ClampToBounds(AddDir(Position, _panTouchStart, input.PointerPosition), _panBounds.X, _panBounds.Y);
        }

        void TouchPan()
        {
            if (touches.Count == 1)
            {
                var t = touches[0];
                switch (t.phase)
                {
                    case FarmTouchPhase.Began:
                        StopAllCoroutines();
                        CalculateBounds();
                        _wasZooming = false;
                        _panTouchStart = WorldPoint(t.position);
                        _panfingerId = t.fingerId;
                        _cameraStartPosition = Position;
                        StopInertia();
                        break;
                    case FarmTouchPhase.Moved:
                        if (_wasZooming) Reanchor(t);
                        else
                        {
                            _currPosition = WorldPoint(t.position);
                            Position = ClampToBounds(AddDir(Position, _panTouchStart, t.position), _panBounds.X, _panBounds.Y);
                        }
                        break;
                    case FarmTouchPhase.Stationary:
                        if (_wasZooming) Reanchor(t);
                        break;
                }
            }
            Position = ClampToBounds(Position, _panBounds.X, _panBounds.Y);
        }

        void Reanchor(FarmTouch t)
        {
            _panTouchStart = _newTouchStart;
            _wasZooming = false;
            _panfingerId = t.fingerId;
        }

        // ------------------------------------------------------------ zoom

        void ZoomStep()
        {
            if (!touchSupported)
            {
                float axis = Rt.Input.ScrollDelta * scrollAxisPerNotch;
                if (axis == 0) return;
                Size = Math.Clamp(Size - axis, _zoomOutMin, _zoomOutMax);
                CalculateBounds();
                Position = ClampToBounds(Position, _panBounds.X, _panBounds.Y);
                return;
            }
            if (touches.Count == 0)
            {
                if (OutsideSpringBand(Size)) ZoomSpring();
                return;
            }
            if (touches.Count != 2) return;
            _wasZooming = true;
            var t0 = touches[0];
            var t1 = touches[1];
            if (t1.phase == FarmTouchPhase.Began) _touchMidPoint = WorldPoint(t0.position + (t1.position - t0.position) / 2);
            float previous = Vector2.Distance(t0.position - t0.deltaPosition, t1.position - t1.deltaPosition);
            float current = Vector2.Distance(t0.position, t1.position);
            var d0 = t0.deltaPosition;
            var d1 = t1.deltaPosition;
            bool sameWay = (d0.X > 0 && d1.X > 0) || (d0.X < 0 && d1.X < 0) || (d0.Y > 0 && d1.Y > 0) || (d0.Y < 0 && d1.Y < 0);
            if (sameWay)
            {
                var now = WorldPoint(t0.position + (t1.position - t0.position) / 2);
                Position += _touchMidPoint - now;
            }
            else
            {
                _touchMidPoint = WorldPoint(t0.position + (t1.position - t0.position) / 2);
                Size = Math.Clamp(Size - (current - previous) * _zoomSpeed, _zoomOutMin, _zoomOutMax);
                CalculateBounds();
                if (OutsideSpringBand(Size)) _zoomSpeed = 0.005f;
            }
            Position = ClampToBounds(Position, _panBounds.X, _panBounds.Y);
            if (t0.phase == FarmTouchPhase.Ended) _newTouchStart = WorldPoint(t1.position);
            if (t1.phase == FarmTouchPhase.Ended) _newTouchStart = WorldPoint(t0.position);
        }

        bool OutsideSpringBand(float size) => size < _zoomOutMin + _zoomSpringBounds || size > _zoomOutMax - _zoomSpringBounds;

        /// <summary>Eases a size left outside the band toward its lower inner edge (both sides: see the band's tests).</summary>
        public void ZoomSpring()
        {
            _zoomSpeed = 0.01f;
            if (OutsideSpringBand(Size)) Size = Lerp(Size, _zoomOutMin + _zoomSpringBounds, Dt * 3);
            CalculateBounds();
            Position = ClampToBounds(Position, _panBounds.X, _panBounds.Y);
        }

        static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

        // ------------------------------------------------------------ bounds and helpers

        public void CalculateBounds()
        {
            _cameraWidthHeight = FCamera.GetOrthographicWidthHeight(Size, ScreenSize);
            var min = farmArea != null ? farmArea.WorldBounds.Min : new Vector2(_farmBoundsMinX, _farmBoundsMinY);
            _panBounds = FCamera.CalculatePanBounds(min, _cameraWidthHeight.X, _cameraWidthHeight.Y) + new Vector2(_panBoundsOffset, _panBoundsOffset);
        }

        Vector2 ScreenSize => thisCamera?.ScreenSize ?? new Vector2(1280, 720);

        public static Vector3 ClampToBounds(Vector3 position, float boundX, float boundY)
            => new(Math.Clamp(position.X, -boundX, boundX), Math.Clamp(position.Y, -boundY, boundY), position.Z);

        /// <summary>Where the camera goes so that the world point first touched stays under the pointer.</summary>
        public Vector3 AddDir(Vector3 cameraPosition, Vector3 startWorldPoint, Vector2 screenPoint)
        {
            var r = cameraPosition + (startWorldPoint - WorldPoint(screenPoint));
            r.Z = -10;
            return r;
        }

        /// <summary>The scene's building registry, whose badges the zoom threshold shows and hides.</summary>
        public FarmObjectData? farmObjects;

        public void ToggleElements(bool display) => farmObjects?.ToggleBuildingBubble(display);

        public void EnableSortingBG(bool enable) => sortingBG?.SetActive(enable);

        public void StopInertia()
        {
            _inertia = false;
            _inertiaTime = 0;
            _inertiaVelocity = Vector2.Zero;
        }

        public void AllowCameraMovement(bool allow)
        {
            if (uiCam != null) uiCam.Enabled = allow;
        }

        public Vector2 GetWidthHeight(float size) => FCamera.GetOrthographicWidthHeight(size, ScreenSize);

        // ------------------------------------------------------------ focus

        /// <summary>The tap focus: input stops moving the camera; a second focus restarts from where the first got to.</summary>
        public void FocusBuilding(Vector3 position, float zoom, Vector2 offset, Action? onComplete)
        {
            if (uiCam != null) uiCam.Enabled = false;
            if (isFocusing) StopAllCoroutines();
            else isFocusing = true;
            StartCoroutine(ZoomAndPan(new Vector3(position.X + offset.X, position.Y + offset.Y, position.Z), zoom, onComplete));
        }

        public void FocusBuilding(Vector3 position, float zoom, Action? onComplete)
        {
            if (isFocusing) StopAllCoroutines();
            else
            {
                if (uiCam != null) uiCam.Enabled = false;
                isFocusing = true;
            }
            StartCoroutine(ZoomAndPan(position, zoom, onComplete));
        }

        IEnumerator ZoomAndPan(Vector3 point, float zoom, Action? onComplete)
        {
            _lastPosition = Position;
            _lastZoom = Size;
            StartCoroutine(ZoomTo(zoom));
            StartCoroutine(PanTo(point));
            while (_isZooming || _isPanning) yield return null;
            isFocusing = false;
            onComplete?.Invoke();
        }

        /// <summary>s(t) = t³ (t (6t − 15) + 10), clamped to 0..1.</summary>
        public static float Smootherstep(float t) => Math.Clamp(t * t * t * (t * (6 * t - 15) + 10), 0, 1);

        IEnumerator ZoomTo(float target)
        {
            _isZooming = true;
            float t = 0, start = Size;
            while (true)
            {
                if (Size == target) break;
                CalculateBounds();
                t += Dt;
                // At the end the size is the target itself: the eased value may miss it by a rounding step and never stop.
                Size = t >= 1 ? target : start + (target - start) * Smootherstep(t);
                yield return null;
            }
            _isZooming = false;
        }

        IEnumerator PanTo(Vector3 point)
        {
            _isPanning = true;
            float t = 0;
            var start = Position;
            var target = new Vector3(point.X, point.Y, start.Z);
            while (!(t > 1 || start == target))
            {
                CalculateBounds();
                t += Dt;
                Position = start + (target - start) * Smootherstep(t);
                yield return null;
            }
            _isPanning = false;
        }
    }

    /// <summary>Camera sums the farm's camera uses.</summary>
    public static class FCamera
    {
        public static Vector2 GetOrthographicWidthHeight(float size, Vector2 screen) => new(2 * size * screen.X / screen.Y, 2 * size);
        public static Vector2 GetOrthographicWidthHeight(float size) => GetOrthographicWidthHeight(size, new Vector2(1280, 720));

        public static Vector2 CalculatePanBounds(Vector2 boundsMin, float width, float height)
            => new(MathF.Abs(width / 2 + boundsMin.X), MathF.Abs(height / 2 + boundsMin.Y));

        public static bool IsZoomingOutOfBounds(float zoom, float min, float max) => zoom > max || zoom < min;

        public static bool IsPanningOutOfBounds(Vector3 position, float boundX, float boundY)
            => position.X <= -boundX || position.X >= boundX || position.Y <= -boundY || position.Y >= boundY;
    }

    /// <summary>Pointer sums of the farm's touch input.</summary>
    public static class FTouch
    {
        /// <summary>
        /// What is under the pointer on the target layer, through the farm camera; the interface over it blocks (false).
        /// </summary>
        public static bool GetHitObjectMouse(int targetLayer, out PolygonCollider2D? hit)
        {
            hit = null;
            var rt = Runtime.Current;
            var cam = FarmCamera.Main;
            var p = rt.Input.PointerPosition;
            if (cam?.thisCamera == null || p.X < 0) return false;
            var ui = UISystem.For(rt);
            if (ui.TopModal != null || ui.Raycast(p, ui.EventMask) != null) return false;
            hit = World2D.For(rt).OverlapPoint(cam.thisCamera.ScreenToWorld(p), 1 << targetLayer);
            return hit != null;
        }

        public static bool InsideDeadZone(Vector2 start, Vector2 current, float deadZone) => Vector2.Distance(current, start) < deadZone;
    }
}
