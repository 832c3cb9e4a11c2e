using System.Globalization;
using System.Numerics;
using Engine;
using Talonvale.Farm.Events;
using Engine.Render2D;
using Engine.UI;

// Floating name plates over buildings and the drawer that makes them. The farm builds both but calls neither, so the
// map shows no plates; they are kept working for a farm that wants them.

namespace Talonvale.Farm
{
    /// <summary>
    /// A plate over a building: a label and an icon that stand over the top of the building's picture and follow it.
    /// The training pens' plates show their points as the pen changes; the brooder's its ready hatchlings.
    /// </summary>
    public class FarmPlateUI : Component
    {
        public const string NoHatchlings = "No Hatchlings";

        public Label? _info;
        public Sprite? _icon;
        public bool _isInitialized;
        public Vector3 _target, _targetOffset;
        public Camera2D? _worldCamera;
        public FarmObject? _foTarget;

        // One stored handler per model event kind, so each can be let go again.
        EventHandler<TrainingFacilityEventArgs>? onFlyPen, onRoundPen, onScratchPen, onSquarePen;
        FarmObjectTrainingFacility? facility;

        public void Initialize(FarmComponentManager? components, FarmObject building)
        {
            GameObject.SetActive(true);
            if (_isInitialized) return;
            _isInitialized = true;
            switch (building.Data?.type)
            {
                case FarmObjectType.FarmHouse:
                    Destroy(GameObject);
                    return;
                case FarmObjectType.BreedingPen:
                    _targetOffset = new Vector3(0, 0.5f, 0);
                    break;
                case FarmObjectType.Brooder:
                    _targetOffset = new Vector3(0, 0.8f, 0);
                    if (FarmRepository.Instance?.server?.appraisal is { } a)
                    {
                        // The brooder panel's countdown, which reads 0 when nothing grows; the model's own without the panel.
                        float left = components?.appraisal is { } panel ? panel.GetCurrentTime() : a.currentTime;
                        string growing = a.yieldData.totalQueued > 0 ? FUtility.SecondsToTimeSpan(left, true) : NoHatchlings;
                        UpdatePlateValues("", string.Format(CultureInfo.InvariantCulture, "{0} | {1}", a.yieldData.totalReady, growing));
                    }
                    break;
                case FarmObjectType.FlyPen:
                    Follow(building, ref onFlyPen, FarmArt.IconFlyPen);
                    break;
                case FarmObjectType.RoundPen:
                    Follow(building, ref onRoundPen, FarmArt.IconRoundPen);
                    break;
                case FarmObjectType.ScratchPen:
                    Follow(building, ref onScratchPen, FarmArt.IconScratchPen);
                    break;
                case FarmObjectType.SquarePen:
                    Follow(building, ref onSquarePen, FarmArt.IconSquarePen);
                    break;
            }
            _foTarget = building;
        }

        /// <summary>A training pen's plate shows its glyph, tinted by kind, and its points over its maximum on every change.</summary>
        void Follow(FarmObject building, ref EventHandler<TrainingFacilityEventArgs>? handler, string glyph)
        {
            _targetOffset = new Vector3(0.1f, 0.5f, 0);
            if (building is not FarmObjectTrainingFacility pen)
            {
                Log.Warning($"the name plate of {building.Data?.type} {building.Data?.id} needs a training facility; it shows no points");
                return;
            }
            string colour = "#" + FarmArt.PlateTint(glyph).ToHex();
            handler = (_, e) =>
            {
                if (e.updatedBreedingPen is FarmObjectTrainingFacility f)
                    UpdatePlateValues(glyph, colour, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", f.Energy, f.MaxEnergy));
            };
            pen.OnPropertyChange += handler;
            facility = pen;
        }

        protected override void OnDisable()
        {
            if (facility == null) return;
            foreach (var h in new[] { onFlyPen, onRoundPen, onScratchPen, onSquarePen })
                if (h != null) facility.OnPropertyChange -= h;
        }

        protected override void LateUpdate()
        {
            if (!_isInitialized || _foTarget == null || !_foTarget.IsAlive()) return;
            var (min, max) = _foTarget.GetSpriteBounds();
            var p = _foTarget.Transform.Position;
            _target = new Vector3(p.X, p.Y + (max.Y - min.Y) / 2, p.Z);
            var cam = _worldCamera ?? FarmCamera.Main?.thisCamera;
            if (cam == null) return;
            var screen = cam.WorldToScreen(_target + _targetOffset);
            Transform.Position = new Vector3(screen.X, screen.Y, 0);
        }

        /// <summary>The text, and the icon by name: none hides it.</summary>
        public void UpdatePlateValues(string? spriteName, string text)
        {
            if (_info != null) _info.Text = text ?? "";
            if (_icon == null) return;
            if (string.IsNullOrEmpty(spriteName)) _icon.Transform.LocalScale = Vector3.Zero;
            else
            {
                _icon.SpriteName = spriteName;
                _icon.Transform.LocalScale = Vector3.One;
            }
        }

        /// <summary>As above, the icon tinted with a colour written "#RRGGBB"; a colour that does not read leaves the tint.</summary>
        public void UpdatePlateValues(string? spriteName, string hexColour, string text)
        {
            UpdatePlateValues(spriteName, text);
            if (_icon != null && ServerSettings.TryParseHtmlColour(hexColour, out var c)) _icon.Color = c;
        }
    }

    /// <summary>Makes name plates and badges under one parent; nothing in the farm calls it.</summary>
    public class FarmPlateDrawerUI : Component
    {
        public Func<GameObject, FarmPlateUI>? plateTemplate;
        public Func<GameObject, FarmNotification>? notificationTemplate;
        public GameObject? plateParent;
        /// <summary>Kept; not read.</summary>
        public int _teepeePlateCount;

        GameObject Parent => plateParent ?? GameObject;

        /// <summary>A badge for the building, made its badge.</summary>
        public void DrawNotif(FarmObject building)
        {
            var badge = DrawNotification(building);
            if (badge != null) building.SetNotification(badge);
        }

        /// <summary>A badge for the building, answered and not assigned.</summary>
        public FarmNotification? DrawNotification(FarmObject building) => notificationTemplate?.Invoke(Parent);

        /// <summary>A plate for every kind but the hatchery, brooder and teepee.</summary>
        public FarmPlateUI? DrawNewPlate(FarmObject building)
        {
            if (building.Data?.type is FarmObjectType.Hatchery or FarmObjectType.Brooder or FarmObjectType.Teepee || plateTemplate == null) return null;
            var plate = plateTemplate(Parent);
            plate.Initialize(FarmComponentManager.Instance, building);
            if (plate.IsAlive()) building.SetNamePlate(plate);
            return plate;
        }

        public void ToggleElements(bool show)
        {
            var t = Parent.Transform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(show);
        }

        public void Toggle(bool show) => GameObject.SetActive(show);

        /// <summary>The plate as the farm would make it: a label with an icon before it.</summary>
        public static FarmPlateUI Plate(GameObject parent)
        {
            var root = parent.Child("NamePlate", Vector2.Zero);
            var plate = root.AddComponent<FarmPlateUI>();
            plate._icon = root.Sprite("Icon", FarmArt.IconFlyPen, new Vector2(-40, 0), new Vector2(28, 28));
            plate._info = root.Label("Info", "", new Vector2(10, 0), Theme.FontFine, Rgba.White, bold: true);
            return plate;
        }
    }
}
