using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The appraisal selection: how many ready hatchlings of the selected bloodline go to the appraisal (a slider
    /// with a step per hatchling and a number field that agree), its price in golden crowns, and an optional vitamin
    /// from the inventory that improves the grades of as many hatchlings as it has items.
    /// </summary>
    public class FarmBrooderSelectionUI : Component
    {
        public const string Caption = "Appraise Hatchlings", NoVitamin = "No Vitamin", AppraiseText = "Appraise", CloseText = "Close";
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
        const float StepTolerance = 1e-3f;

        public Label? _bloodlineName, _cost, _count, _ready, _vitaminName, _vitaminCountText, _vitaminBonus;
        public Sprite? _portrait, _vitaminImage;
        public Box? _vitaminCountBackground;
        public Slider? _slider;
        public TextInput? _input;
        public Button? _addVitamin, _close, _appraise;

        public FarmBrooderYieldBloodline? _selectedBloodline;
        public int _hatchlingsToAppraise, _vitaminCount;
        FarmViewBrooder? _brooder;
        bool writing;

        FarmControllerAppraisal? Controller => _brooder?.Controller;
        int TotalReady => Math.Max(0, _selectedBloodline?.totalReady ?? 0);

        public bool IsShowing => GameObject.ActiveSelf;

        public void Initialize(FarmViewBrooder view)
        {
            _brooder = view;
            GameObject.SetActive(true);
            _selectedBloodline = Controller?.SelectedBloodline;
            _hatchlingsToAppraise = 0;
            string name = Controller?.GetBloodlineBreed() ?? "";
            if (_bloodlineName != null) _bloodlineName.Text = name;
            if (_portrait != null)
            {
                _portrait.SpriteName = FarmRoosterUI.Portrait(name);
                _portrait.GameObject.SetActive(name.Length > 0);
            }
            if (_cost != null) _cost.Text = "0";
            ResetSlider();
            if (_count != null) _count.Text = "0";
            WriteInput("0");
            if (_ready != null) _ready.Text = TotalReady.ToString(Inv);
            // A vitamin chosen before the screen last closed is still equipped and goes with the appraisal, so it shows.
            ShowVitamin();
            if (_appraise != null) _appraise.IsEnabled = false;
            Subscribe();
        }

        public void Deinitialize()
        {
            Unsubscribe();
            GameObject.SetActive(false);
        }

        void Subscribe()
        {
            Unsubscribe();
            _slider?.OnChange.Add(OnSliderChange);
            _input?.OnChange.Add(OnInputChange);
            _input?.OnSubmit.Add(OnInputChange);
            _addVitamin?.OnClick.Add(AddVitamin);
            _close?.OnClick.Add(Close);
            _appraise?.OnClick.Add(Appraise);
        }

        void Unsubscribe()
        {
            _slider?.OnChange.Clear();
            _input?.OnChange.Clear();
            _input?.OnSubmit.Clear();
            _addVitamin?.OnClick.Clear();
            _close?.OnClick.Clear();
            _appraise?.OnClick.Clear();
        }

        void ResetSlider()
        {
            if (_slider == null) return;
            writing = true;
            _slider.Steps = TotalReady + 1;
            _slider.Value = 0;
            writing = false;
        }

        void WriteInput(string text)
        {
            if (_input == null) return;
            writing = true;
            _input.Value = text;
            writing = false;
        }

        // ---------------------------------------------------------------- the count

        /// <summary>The slider's share of the ready hatchlings, rounded up to whole hatchlings.</summary>
        public void OnSliderChange(float value)
        {
            if (writing) return;
            float n = value * TotalReady;
            // The slider snaps to whole hatchlings, but k/N × N in single precision can land a hair above k: rounding
            // up must not turn that hair into one more hatchling.
            _hatchlingsToAppraise = Math.Clamp((int)MathF.Ceiling(n - StepTolerance), 0, TotalReady);
            if (_count != null) _count.Text = n.ToString("N0", Inv);
            // The number field follows the slider, so the two never show different counts.
            WriteInput(_hatchlingsToAppraise.ToString("N0", Inv));
            ShowCost();
            UpdateVitaminCount();
            if (_appraise != null) _appraise.IsEnabled = _hatchlingsToAppraise > 0;
            Controller?.SetAppraisedHatchlings(_hatchlingsToAppraise);
        }

        /// <summary>The typed count, held to the ready hatchlings; text that is no number appraises none.</summary>
        public void OnInputChange(string text)
        {
            if (writing) return;
            string t = string.IsNullOrWhiteSpace(text) ? "0" : text.Trim();
            // The field is written back with thousands separators, so a count of a thousand or more must read back as itself.
            bool parsed = long.TryParse(t, NumberStyles.Integer | NumberStyles.AllowThousands, Inv, out long typed);
            int n = parsed ? (int)Math.Clamp(typed, 0, TotalReady) : 0;
            if (parsed) WriteInput(n.ToString("N0", Inv));
            _hatchlingsToAppraise = parsed ? n : 0;
            UpdateVitaminCount();
            if (_appraise != null) _appraise.IsEnabled = _hatchlingsToAppraise > 0 && _hatchlingsToAppraise <= TotalReady;
            if (_slider != null)
            {
                // No ready hatchling leaves the slider at its start rather than dividing by 0.
                writing = true;
                _slider.Value = TotalReady > 0 ? (float)n / TotalReady : 0f;
                writing = false;
            }
            ShowCost();
            Controller?.SetAppraisedHatchlings(_hatchlingsToAppraise);
        }

        void ShowCost()
        {
            if (_cost != null) _cost.Text = FarmControllerAppraisal.AppraisalCost(_hatchlingsToAppraise).ToString("N0", Inv);
        }

        // ---------------------------------------------------------------- vitamin

        /// <summary>A vitamin covers as many hatchlings as it has items; without one the count stays as it was.</summary>
        public void UpdateVitaminCount()
        {
            if (Controller?.Vitamin is { } v) _vitaminCount = Math.Max(0, Math.Min(_hatchlingsToAppraise, v.Qty));
            if (_vitaminCountText != null) _vitaminCountText.Text = "x" + _vitaminCount.ToString(Inv);
        }

        /// <summary>The vitamin block for the controller's equipped vitamin (its count worked out first), or "No Vitamin".</summary>
        void ShowVitamin()
        {
            var v = Controller?.Vitamin;
            if (v != null) UpdateVitaminCount();
            if (_vitaminCountBackground != null) _vitaminCountBackground.GameObject.SetActive(v != null);
            if (_vitaminImage != null)
                _vitaminImage.SpriteName = v == null ? GameIcons.Equip : GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(v.Code ?? ""));
            if (_vitaminName != null) _vitaminName.Text = v?.Name is { Length: > 0 } n ? n : NoVitamin;
            if (_vitaminCountText != null) _vitaminCountText.Text = v == null ? "" : "x" + _vitaminCount.ToString(Inv);
            if (_vitaminBonus != null) _vitaminBonus.Text = (v?.FarmValue is { Length: > 0 } b ? b : "0") + "%";
        }

        void AddVitamin() => Controller?.OpenBoosterInventory(ShowVitamin);

        void Close()
        {
            Deinitialize();
            _brooder?.OnSelectionClosed();
        }

        // ---------------------------------------------------------------- appraise

        void Appraise()
        {
            var c = Controller;
            if (c == null || _hatchlingsToAppraise <= 0) return;
            int cost = FarmControllerAppraisal.AppraisalCost(_hatchlingsToAppraise);
            if ((FarmUpgradeFlow.Player?.crowns ?? 0) < cost)
            {
                DialogBox.CreateError(FarmControllerAppraisal.FailedHeader, FarmControllerAppraisal.NoCrowns, FarmControllerAppraisal.Ok);
                return;
            }
            int appraised = _hatchlingsToAppraise;
            bool vitamin = c.Vitamin != null;
            c.Appraise(cost, () => AfterShow(appraised, vitamin), vitamin ? _vitaminCount : 0);
        }

        /// <summary>After the show of a first appraisal: the appraised hatchlings leave the ready count and the result opens.</summary>
        void AfterShow(int appraised, bool vitamin)
        {
            GameObject.SetActive(false);
            Controller?.MoveHatchlingsFromSelectedBloodline(appraised);
            if (vitamin) FarmComponentManager.Instance?.inventory?.UseVitamins(appraised);
            _hatchlingsToAppraise = 0;
            ResetSlider();
            _brooder?.OpenSelectionResult();
            Deinitialize();
        }

        // ---------------------------------------------------------------- layout

        public static FarmBrooderSelectionUI Build(GameObject card)
        {
            var (ui, go, size) = FarmViewBrooder.Screen<FarmBrooderSelectionUI>(card, "Selection", 12);
            float left = -size.X / 2, top = -size.Y / 2, right = size.X / 2;
            (ui._portrait, ui._bloodlineName) = FarmViewBrooder.Heading(go, size, Caption, new(left + 44, top + 86), 76, new(left + 94, top + 66), Theme.FontButton);
            go.Label("lbl_ReadyCaption", "Ready", new(left + 94, top + 98), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 1);
            ui._ready = go.Label("lbl_Ready", "0", new(left + 160, top + 98), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 1);

            go.Label("lbl_CountCaption", "Hatchlings", new(left + 12, top + 148), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 1);
            ui._count = go.Label("lbl_Count", "0", new(right - 12, top + 148), Theme.FontBody, Palette.Text, TextAlign.Right, bold: true, depth: 1);
            ui._slider = ui.Slider("sld_Count", new(0, top + 182), size.X - 48);

            ui._input = go.Input("inp_Count", new(left + 80, top + 234), new(140, 44), "0", limit: 6);
            go.Sprite("spr_Crown", GameIcons.GoldenCrowns, new(right - 130, top + 234), new(30, 30), depth: 1);
            ui._cost = go.Label("lbl_Cost", "0", new(right - 108, top + 234), Theme.FontButton, Palette.Yellow, TextAlign.Left, bold: true, depth: 1);

            var vitamin = go.Box("Vitamin", new(0, top + 310), new(size.X - 24, 76), Palette.Deep, Theme.PanelCorner, depth: 1, outline: Palette.PanelBorder);
            ui._vitaminImage = vitamin.Sprite("spr_Vitamin", GameIcons.Equip, new(-vitamin.Size.X / 2 + 40, 0), new(48, 48), depth: 2);
            // The count sits on its background and hides with it while no vitamin is chosen.
            ui._vitaminCountBackground = vitamin.Box("VitaminCountBackground", new(-vitamin.Size.X / 2 + 60, 22), new(36, 20), Palette.Blue, 10, depth: 3);
            ui._vitaminCountText = ui._vitaminCountBackground.Label("lbl_VitaminCount", "", Vector2.Zero, Theme.FontFine, Palette.Text, bold: true, depth: 4);
            ui._vitaminName = vitamin.Label("lbl_Vitamin", NoVitamin, new(-vitamin.Size.X / 2 + 80, -12), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 2);
            ui._vitaminBonus = vitamin.Label("lbl_VitaminBonus", "0%", new(-vitamin.Size.X / 2 + 80, 16), Theme.FontFine, Palette.Green, TextAlign.Left, depth: 2);
            ui._addVitamin = vitamin.Button("btn_AddVitamin", "Add", new(vitamin.Size.X / 2 - 56, 0), new(92, 36), null, ButtonStyle.Secondary, Theme.FontFine, depth: 2);

            (ui._close, ui._appraise) = FarmViewBrooder.Footer(go, size, ("btn_Close", CloseText), ("btn_Appraise", AppraiseText));
            go.SetActive(false);
            return ui;
        }
    }
}
