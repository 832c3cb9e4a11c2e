using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Events;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The brooder's growth block, in the view's growth region (<see cref="FarmViewBrooder.GrowthCentre"/>,
    /// <see cref="FarmViewBrooder.GrowthSize"/>): how full the brooders are, the ready hatchlings and their share of all,
    /// the growth rate and the time to the next hatchling. It follows each growth second, each ready hatchling and an
    /// upgrade of the brooder.
    /// </summary>
    public class FarmBrooderGrowthUI : FarmBrooderScreen
    {
        public const string NoPending = "No Pending Hatchlings", RateFormat = "{0} Pts/Sec";
        public const string SpaceColour = "[2EC0F9]", RestColour = "[ffffff]";

        public Label? _readyHatchlings, _rate, _brooderSpace, _timeToComplete;
        /// <summary>The fill of the brooders, and the share of their hatchlings that are ready.</summary>
        public ProgressBar? _totalHatchlings, _hatchlingGrowth;

        FarmBuildingData? upgradeSource;

        public void Initialize(FarmViewBrooder view)
        {
            _brooder = view;
            InitializeWidgets();
            Subscribe();
            GameObject.SetActive(true);
        }

        public void Deinitialize()
        {
            Unsubscribe();
            GameObject.SetActive(false);
        }

        void InitializeWidgets()
        {
            var model = Model;
            if (model == null) return;
            ShowSpace();
            if (_rate != null) _rate.Text = string.Format(CultureInfo.InvariantCulture, RateFormat, model.yieldData.rate);
            ShowTotal();
            ShowGrowth();
        }

        void Subscribe()
        {
            Unsubscribe();
            FollowGrowth();
            upgradeSource = Controller?.BrooderModel?.Info;
            if (upgradeSource != null) upgradeSource.OnUpgrade += OnUpgrade;
        }

        void Unsubscribe()
        {
            StopFollowingGrowth();
            if (upgradeSource != null) upgradeSource.OnUpgrade -= OnUpgrade;
            upgradeSource = null;
        }

        protected override void OnGrowingHatchlings(object? sender, FarmCustomEventArgs e) => ShowGrowth();

        protected override void OnHatchlingReady(object? sender, EventArgs e)
        {
            ShowTotal();
            ShowGrowth();
        }

        // An upgrade grows the brooder: its room is counted again before it is shown.
        void OnUpgrade(object? sender, int level)
        {
            Controller?.SetCapacity();
            ShowSpace();
            ShowTotal();
        }

        void ShowSpace()
        {
            if (_brooderSpace != null && Model is { } m) _brooderSpace.Text = SpaceText(m.yieldData.TotalHatchlings, m.capacity);
        }

        void ShowTotal()
        {
            if (_totalHatchlings != null && Model is { } m) _totalHatchlings.Value = m.FillShare;
        }

        void ShowGrowth()
        {
            if (Model is not { } m) return;
            if (_timeToComplete != null)
                _timeToComplete.Text = m.yieldData.totalQueued != 0 ? TimeText(m.currentTime) : NoPending;
            if (_readyHatchlings != null) _readyHatchlings.Text = m.yieldData.totalReady.ToString(CultureInfo.InvariantCulture);
            if (_hatchlingGrowth != null) _hatchlingGrowth.Value = m.yieldData.ReadyShare;
        }

        /// <summary>The seconds to the next hatchling as a plain whole number.</summary>
        public static string TimeText(float seconds)
            => (float.IsFinite(seconds) ? MathF.Ceiling(Math.Max(0, seconds)) : 0f).ToString("0", CultureInfo.InvariantCulture);

        /// <summary>The hatchlings held in the space colour, then "/" and the capacity in white.</summary>
        public static string SpaceText(int hatchlings, int capacity)
            => SpaceColour + hatchlings.ToString(CultureInfo.InvariantCulture) + RestColour + "/" + capacity.ToString(CultureInfo.InvariantCulture);

        // ---------------------------------------------------------------- layout

        public static FarmBrooderGrowthUI Build(GameObject card, FarmViewBrooder view)
        {
            var size = FarmViewBrooder.GrowthSize;
            var box = card.Box("BrooderGrowth", FarmViewBrooder.GrowthCentre, size, Palette.Deep.WithAlpha(0.5f), Theme.PanelCorner, depth: 2);
            var ui = box.AddComponent<FarmBrooderGrowthUI>();
            float left = -size.X / 2 + 8, top = -size.Y / 2, right = size.X / 2 - 8, barW = size.X - 16;

            box.Label("lbl_SpaceCaption", "Space", new(left, top + 11), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            ui._brooderSpace = box.Label("lbl_Space", SpaceText(0, 0), new(right, top + 11), Theme.FontFine, Palette.Text, TextAlign.Right,
                bold: true, depth: 3);
            ui._brooderSpace.SupportMarkup = true;
            ui._totalHatchlings = box.ProgressBar("bar_Total", new(0, top + 27), new(barW, 10), 0, Palette.Blue);

            box.Label("lbl_ReadyCaption", "Ready", new(left, top + 44), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            ui._readyHatchlings = box.Label("lbl_Ready", "0", new(left + 50, top + 44), Theme.FontFine, Palette.Green, TextAlign.Left,
                bold: true, depth: 3);
            ui._rate = box.Label("lbl_Rate", "", new(right, top + 44), Theme.FontFine, Palette.TextSecondary, TextAlign.Right, depth: 3);
            ui._hatchlingGrowth = box.ProgressBar("bar_Growth", new(0, top + 60), new(barW, 10), 0, Palette.Green);

            box.Label("lbl_TimeCaption", "Next", new(left, top + 77), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            ui._timeToComplete = box.Label("lbl_Time", NoPending, new(right, top + 77), Theme.FontFine, Palette.Yellow, TextAlign.Right,
                bold: true, depth: 3);
            // "No Pending Hatchlings" shrinks to the room right of its caption.
            ui._timeToComplete.Overflow = Overflow.ShrinkContent;
            ui._timeToComplete.Size = new(barW - 44, 18);
            box.GameObject.SetActive(false);
            return ui;
        }
    }
}
