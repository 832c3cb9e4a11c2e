using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Rooster.Breed;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// One bloodline of the brooder's list: its portrait, drawn larger while it is the one the player looks at, and,
    /// while it is the bloodline that grows, a countdown to its next ready hatchling as a pie over the portrait with
    /// the time under it and a gold border. A bloodline with hatchlings still queued offers to grow instead.
    /// </summary>
    public class FarmBrooderBloodlineThumbnail : Component
    {
        public const float SelectedScale = 1.2f;
        public const string ReadyText = "Ready", SetText = "Grow";
        public static readonly Vector2 Size = new(60, 60);

        public FarmBrooderBloodlineUI? _bloodlineUI;
        public string? _bloodlineId;
        public bool _selected, _set;
        public Sprite? bloodlineImage, bloodlineRadialTimer;
        public Box? thumbnailBorder;
        public Label? bloodlineTimer;
        public Button? setButton;
        public TouchArea? touch;

        bool growing;
        Box? timerBack;

        /// <summary>Takes its bloodline; the marks come from <see cref="SetInitial"/>.</summary>
        public void Initialize(FarmBrooderBloodlineUI list, FarmBrooderYieldBloodline bloodline, bool isGrowing)
        {
            _bloodlineUI = list;
            _bloodlineId = bloodline.bloodlineId;
            growing = isGrowing;
            if (bloodlineImage != null) bloodlineImage.SpriteName = FarmRoosterUI.Portrait(list.GetBreed(_bloodlineId));
            if (touch != null)
            {
                touch.Clicked -= OnClick;
                touch.Clicked += OnClick;
            }
            if (setButton != null)
            {
                setButton.OnClick.Clear();
                setButton.OnClick.Add(() => list.SetBloodline(this));
            }
            SetInitial();
        }

        /// <summary>An empty countdown; the growing bloodline takes the set mark and is selected.</summary>
        public void SetInitial()
        {
            if (bloodlineRadialTimer != null) bloodlineRadialTimer.FillAmount = 0;
            if (bloodlineTimer != null) bloodlineTimer.Text = "";
            UnselectThis();
            UnsetThis();
            if (!growing) return;
            SetThis();
            _bloodlineUI?.ChangeSelected(this, _bloodlineId);
        }

        /// <summary>A tap: the list selects this bloodline unless it already is the selected one.</summary>
        public void OnClick()
        {
            if (_selected || _bloodlineUI == null) return;
            _bloodlineUI.ChangeSelected(this, _bloodlineId);
        }

        public void SelectThis()
        {
            _selected = true;
            Transform.LocalScale = new Vector3(SelectedScale, SelectedScale, 1);
            ShowSetButton(!_set && _bloodlineUI != null && _bloodlineUI.IsSetAllowed(_bloodlineId));
        }

        public void UnselectThis()
        {
            _selected = false;
            Transform.LocalScale = Vector3.One;
            ShowSetButton(false);
        }

        /// <summary>The set mark: this bloodline grows.</summary>
        public void SetThis()
        {
            _set = true;
            ShowCountdown(true);
            ShowSetButton(false);
        }

        public void UnsetThis()
        {
            _set = false;
            ShowCountdown(false);
        }

        /// <summary>Seconds left to the next ready hatchling, and the pie of them against one hatchling's time.</summary>
        public void UpdateTime(float secondsLeft, float secondsPerHatchling)
        {
            if (bloodlineTimer != null) bloodlineTimer.Text = TimerText(secondsLeft);
            if (bloodlineRadialTimer != null) bloodlineRadialTimer.FillAmount = SOFarmAppraisal.CountdownShare(secondsLeft, secondsPerHatchling);
        }

        /// <summary>"Ready" at 0 or below; otherwise the minutes and seconds parts of the time, "mm:ss" (the hours are not shown).</summary>
        public static string TimerText(float secondsLeft)
        {
            if (!(secondsLeft > 0)) return ReadyText;
            long whole = (long)Math.Min(secondsLeft, long.MaxValue / 2);
            long minutes = whole / 60 % 60, seconds = whole % 60;
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes.ToString("00", CultureInfo.InvariantCulture),
                seconds.ToString("00", CultureInfo.InvariantCulture));
        }

        void ShowCountdown(bool on)
        {
            bloodlineRadialTimer?.GameObject.SetActive(on);
            (timerBack?.GameObject ?? bloodlineTimer?.GameObject)?.SetActive(on);
            thumbnailBorder?.GameObject.SetActive(on);
        }

        void ShowSetButton(bool on) => setButton?.GameObject.SetActive(on);

        // ---------------------------------------------------------------- layout

        /// <summary>A thumbnail under <paramref name="parent"/>: frame, portrait, countdown pie, border, time and the set button.</summary>
        public static FarmBrooderBloodlineThumbnail Build(Component parent, string name)
        {
            var frame = parent.Box(name, Vector2.Zero, Size, Palette.Deep, Theme.PanelCorner, depth: 2, outline: Palette.PanelBorder);
            var t = frame.AddComponent<FarmBrooderBloodlineThumbnail>();
            t.touch = frame.AddComponent<TouchArea>();
            t.bloodlineImage = frame.Sprite("spr_Bloodline", Breeds.DefaultPortrait, Vector2.Zero, new(52, 52), depth: 3);
            // The pie shades what is still to grow, clockwise from the top.
            var pie = frame.Sprite("spr_RadialTimer", BuiltinAtlas.White, Vector2.Zero, new(50, 50), Rgba.Black.WithAlpha(0.5f),
                SpriteType.Filled, depth: 4);
            pie.FillDirection = FillDirection.Radial360;
            pie.FillAmount = 0;
            t.bloodlineRadialTimer = pie;
            // A gold ring: a gold plate just larger than the frame, beneath it.
            t.thumbnailBorder = frame.Box("Border", Vector2.Zero, Size + new Vector2(8, 8), Palette.Yellow, Theme.PanelCorner + 3, depth: 1);
            var time = frame.Box("lbl_Timer", new(0, Size.Y / 2 - 6), new(54, 18), Palette.Deep.WithAlpha(0.9f), 8, depth: 6);
            t.bloodlineTimer = time.Label("Text", "", Vector2.Zero, Theme.FontFine, Palette.Yellow, bold: true, depth: 7);
            t.timerBack = time;
            // In the time's place: a bloodline that grows has no set button, one that waits has no time.
            t.setButton = frame.Button("btn_Set", SetText, new(0, Size.Y / 2 - 6), new(54, 22), null, ButtonStyle.Accent, Theme.FontFine, depth: 8);
            t.setButton.GameObject.SetActive(false);
            t.ShowCountdown(false);
            return t;
        }
    }
}
