using System.Numerics;
using Engine;
using Engine.Render2D;

namespace Talonvale.Farm
{
    /// <summary>The farm's touch hub: map taps, edit-mode dragging, and the building whose panel a tap opened last.</summary>
    public class FarmTouchHandler : Component
    {
        static RunInstance<FarmTouchHandler> instance;
        public static FarmTouchHandler? Instance => instance.Get();

        public FarmViewTouch? viewTouch;
        /// <summary>Edit mode's drag component (built with edit mode).</summary>
        public Component? buildTouch;
        public FarmObject? lastTouchedObject;
        bool buildTouchEnabled;

        /// <summary>Whether edit-mode dragging is on (also while edit mode's component is not built yet).</summary>
        public bool BuildTouchEnabled => buildTouch?.Enabled ?? buildTouchEnabled;

        protected override void Awake() => FarmSceneInstance.Register(this, ref instance, "farm touch handler");

        protected override void OnDestroy() => instance.Clear(this);

        public void EnableBuildTouch(bool enable)
        {
            buildTouchEnabled = enable;
            if (buildTouch != null) buildTouch.Enabled = enable;
        }

        public void SetTouched(FarmObject? farmObject) => lastTouchedObject = farmObject;
    }

    /// <summary>The map's own touch component; taps arrive through the farm camera's event component instead.</summary>
    public class FarmViewTouch : Component
    {
        public float _deadZone = 8f;
        public bool _allowTouch;
        public PolygonCollider2D? _hitData, _blockHit;
        public Vector3 _touchStartPosition;
        public FarmObject? _selectedObject;

        public void EnableTouch(bool allow) => _allowTouch = allow;
    }

    /// <summary>What a tap on a building does: focus the camera on it, then open its panel by changing the farm state.</summary>
    public static class FarmTap
    {
        /// <summary>
        /// From the map view (or, with <paramref name="anyState"/>, from any state but its own) the focus ends by
        /// recording the building and entering <paramref name="state"/>; in its own state the building only refocuses;
        /// in any other state the tap is ignored.
        /// </summary>
        public static void Tap(FarmObject building, FarmState state, float zoom, Vector2 offset, bool anyState = false, bool ownState = true)
        {
            var handler = FarmStateHandler.Instance;
            var current = handler?.currentState ?? FarmState.View;
            var cam = FarmCamera.Main;
            if (current == state && ownState)
            {
                cam?.FocusBuilding(building.Transform.Position, zoom, offset, null);
                return;
            }
            if (current != FarmState.View && !anyState) return;
            void Open()
            {
                if (FarmTouchHandler.Instance is { } touch) touch.lastTouchedObject = building;
                FarmStateHandler.Instance?.ChangeState(state);
            }
            if (cam != null) cam.FocusBuilding(building.Transform.Position, zoom, offset, Open);
            else Open();
        }

        /// <summary>The width and height of the building picture's world bounds.</summary>
        public static Vector2 SpriteSize(FarmObject building)
        {
            var (min, max) = building.GetSpriteBounds();
            return max - min;
        }
    }
}
