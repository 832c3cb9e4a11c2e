using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The appraisal's result: the graded hatchlings of rows 1 to 5, each moved one at a time between the sold side
    /// and the kept side (a kept one needs a free teepee), the crowns the sale brings, the price of a reappraisal,
    /// and the claim. Hens and unfit hatchlings are always sold.
    /// </summary>
    public class FarmBrooderAppraisalResultUI : Component
    {
        public const string Caption = "Appraisal Result", ReappraiseText = "Reappraise", ClaimText = "Keep & Sell";
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public Label? _bloodlineName, _total, _unfit, _hens, _teepee, _sellPrice, _reappraiseCost;
        public Sprite? _portrait;
        public Button? _reappraise, _claim;
        public FarmClaimRoosterUI? _claimRoosterS1, _claimRoosterS2, _claimRoosterS3, _claimRoosterS4, _claimRoosterS5;

        public int _totalHatchlings, _freeTeepee;
        static float RowTop => -FarmViewBrooder.ScreenSize.Y / 2 + 160;
        const float RowStep = 36;
        FarmViewBrooder? _brooder;

        FarmControllerAppraisal? Controller => _brooder?.Controller;
        FarmBrooderSession Session => Controller?.AppraisalModel?.sessionData ?? new FarmBrooderSession();
        FarmClaimRoosterUI?[] Rows => [_claimRoosterS1, _claimRoosterS2, _claimRoosterS3, _claimRoosterS4, _claimRoosterS5];

        public bool IsShowing => GameObject.ActiveSelf;

        /// <summary>The kept hatchlings of rows 1 to 5 together.</summary>
        public int KeptTotal => Rows.Sum(r => r?.toClaimValue ?? 0);

        public void Initialize(FarmViewBrooder view)
        {
            _brooder = view;
            GameObject.SetActive(true);
            var s = Session;
            _freeTeepee = Controller?.GetEmptyTeepee() ?? 0;
            _totalHatchlings = s.GetTotal();
            string name = Controller?.GetBloodlineBreed() ?? "";
            if (_bloodlineName != null) _bloodlineName.Text = name;
            if (_portrait != null)
            {
                _portrait.SpriteName = FarmRoosterUI.Portrait(name);
                _portrait.GameObject.SetActive(name.Length > 0);
            }
            Set(_total, _totalHatchlings);
            Set(_unfit, s.s0);
            Set(_hens, s.hen);
            int[] grades = [s.s1, s.s2, s.s3, s.s4, s.s5];
            var rows = Rows;
            // The grades shown stack from the top; a grade with none is hidden and leaves no gap.
            int shown = 0;
            for (int i = 0; i < rows.Length; i++)
            {
                rows[i]?.Initialize(this, grades[i]);
                if (rows[i] is { } row && grades[i] > 0) row.Transform.LocalPosition = new Vector3(0, RowTop + shown++ * RowStep, 0);
            }
            if (_teepee != null) _teepee.Text = string.Format(Inv, "{0} / {1}", KeptTotal, _freeTeepee);
            ShowSellPrice();
            if (_reappraiseCost != null)
                _reappraiseCost.Text = FarmControllerAppraisal.ReappraisalCost(Controller?.AppraisalModel?.appraisalCount ?? 0, _totalHatchlings).ToString(Inv);
            RefreshRows();
            _reappraise?.OnClick.Clear();
            _reappraise?.OnClick.Add(Reappraise);
            _claim?.OnClick.Clear();
            _claim?.OnClick.Add(Claim);
        }

        /// <summary>The button lists are cleared and the screen hides.</summary>
        public void Deinitialize()
        {
            _reappraise?.OnClick.Clear();
            _claim?.OnClick.Clear();
            foreach (var r in Rows) r?.ClearButtons();
            GameObject.SetActive(false);
        }

        static void Set(Label? l, int n)
        {
            if (l != null) l.Text = n.ToString(Inv);
        }

        /// <summary>The sale's crowns as they stand: every hen and unfit hatchling, and the grades still on the sold side.</summary>
        public float SellValue()
        {
            var s = Session;
            var r = Rows;
            int Sold(int i) => r[i]?.appraisedValue ?? 0;
            return FarmControllerAppraisal.CalculateSellValue(s.s0, s.hen, Sold(0), Sold(1), Sold(2), Sold(3), Sold(4));
        }

        void ShowSellPrice()
        {
            if (_sellPrice != null) _sellPrice.Text = "+" + SellValue().ToString(Inv);
        }

        /// <summary>After a keep (one teepee fewer) or a sell-back (one more): the teepee line, the sale and every row's buttons.</summary>
        public void UpdateClaims(bool kept)
        {
            int empty = Controller?.GetEmptyTeepee() ?? 0;
            _freeTeepee = Math.Clamp(_freeTeepee + (kept ? -1 : 1), 0, empty);
            if (_teepee != null) _teepee.Text = string.Format(Inv, "{0} / {1}", KeptTotal, empty);
            ShowSellPrice();
            RefreshRows();
        }

        void RefreshRows()
        {
            var rows = Rows;
            for (int i = rows.Length - 1; i >= 0; i--) rows[i]?.Refresh(_freeTeepee);
        }

        void Reappraise()
        {
            var c = Controller;
            if (c == null) return;
            int cost = FarmControllerAppraisal.ReappraisalCost(c.AppraisalModel?.appraisalCount ?? 0, _totalHatchlings);
            var view = _brooder;
            c.Appraise(cost, () => view?.OpenSelectionResult());
            Deinitialize();
        }

        void Claim()
        {
            var c = Controller;
            if (c == null) return;
            var r = Rows;
            int Keep(int i) => r[i]?.toClaimValue ?? 0;
            int Sell(int i) => r[i]?.appraisedValue ?? 0;
            c.SetRoostersToClaim(Keep(0), Keep(1), Keep(2), Keep(3), Keep(4));
            c.SetRoostersToSell(Sell(0), Sell(1), Sell(2), Sell(3), Sell(4));
            var view = _brooder;
            c.ClaimRoosters([0, Keep(0), Keep(1), Keep(2), Keep(3), Keep(4)], () => view?.OpenReceipt());
            Deinitialize();
        }

        // ---------------------------------------------------------------- layout

        public static FarmBrooderAppraisalResultUI Build(GameObject card)
        {
            var (ui, go, size) = FarmViewBrooder.Screen<FarmBrooderAppraisalResultUI>(card, "SelectionResult", 10);
            float left = -size.X / 2, top = -size.Y / 2, right = size.X / 2;
            (ui._portrait, ui._bloodlineName) = FarmViewBrooder.Heading(go, size, Caption, new(left + 40, top + 78), 64, new(left + 82, top + 62), Theme.FontBody);
            Label Fact(string caption, float x)
            {
                go.Label("lbl_" + caption + "Caption", caption, new(x, top + 92), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 1);
                return go.Label("lbl_" + caption, "0", new(x + 46, top + 92), Theme.FontFine, Palette.Text, TextAlign.Left, bold: true, depth: 1);
            }
            ui._total = Fact("Total", left + 82);
            ui._unfit = Fact("Unfit", left + 182);
            ui._hens = Fact("Hens", left + 282);

            go.Label("lbl_SoldCaption", "Sell", new(right - 162, top + 126), Theme.FontFine, Palette.TextSecondary, depth: 1);
            go.Label("lbl_KeptCaption", "Keep", new(right - 22, top + 126), Theme.FontFine, Palette.TextSecondary, depth: 1);
            var rows = new FarmClaimRoosterUI[5];
            for (int g = 1; g <= 5; g++)
                rows[g - 1] = FarmClaimRoosterUI.Build(go, g, new(0, RowTop + (g - 1) * RowStep), size.X - 16);
            (ui._claimRoosterS1, ui._claimRoosterS2, ui._claimRoosterS3, ui._claimRoosterS4, ui._claimRoosterS5) = (rows[0], rows[1], rows[2], rows[3], rows[4]);

            go.Label("lbl_TeepeeCaption", "Teepees", new(left + 12, top + 338), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 1);
            ui._teepee = go.Label("lbl_Teepee", "0 / 0", new(left + 80, top + 338), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 1);
            go.Sprite("spr_Crown", GameIcons.GoldenCrowns, new(right - 110, top + 338), new(26, 26), depth: 1);
            ui._sellPrice = go.Label("lbl_SellPrice", "+0", new(right - 92, top + 338), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 1);

            (ui._reappraise, ui._claim) = FarmViewBrooder.Footer(go, size, ("btn_Reappraise", ReappraiseText), ("btn_Claim", ClaimText), Theme.FontBody);
            // The price rides on the button: its caption moves left for the crown and the figure.
            if (ui._reappraise.Label != null) ui._reappraise.Label.Transform.LocalPosition = new Vector3(-24, 0, 0);
            ui._reappraise.GameObject.Sprite("spr_Crown", GameIcons.GoldenCrowns, new(46, 0), new(20, 20), depth: 3);
            ui._reappraiseCost = ui._reappraise.GameObject.Label("lbl_ReappraiseCost", "0", new(60, 0), Theme.FontFine, Palette.Yellow, TextAlign.Left,
                bold: true, depth: 3);
            go.SetActive(false);
            return ui;
        }
    }

    /// <summary>
    /// One grade's row of the result: of its hatchlings, how many are sold (<see cref="appraisedValue"/>) and how many
    /// kept (<see cref="toClaimValue"/>); the two always add up to the grade's count.
    /// </summary>
    public class FarmClaimRoosterUI : Component
    {
        public Label? _sold, _kept;
        public Button? _keep, _sellBack;
        public int _total, appraisedValue, toClaimValue;
        FarmBrooderAppraisalResultUI? _result;

        public void Initialize(FarmBrooderAppraisalResultUI result, int count)
        {
            _result = result;
            _total = Math.Max(0, count);
            appraisedValue = _total;
            toClaimValue = 0;
            GameObject.SetActive(_total > 0);
            Relabel();
            ClearButtons();
            _keep?.OnClick.Add(Keep);
            _sellBack?.OnClick.Add(SellBack);
        }

        public void ClearButtons()
        {
            _keep?.OnClick.Clear();
            _sellBack?.OnClick.Clear();
        }

        /// <summary>Keeping needs a hatchling on the sold side and a free teepee; selling back needs one kept.</summary>
        public void Refresh(int freeTeepee)
        {
            if (_keep != null) _keep.IsEnabled = appraisedValue > 0 && freeTeepee > 0;
            if (_sellBack != null) _sellBack.IsEnabled = toClaimValue > 0;
        }

        void Keep() => Move(+1);

        void SellBack() => Move(-1);

        void Move(int toKeep)
        {
            if (toKeep > 0 ? appraisedValue <= 0 : toClaimValue <= 0) return;
            toClaimValue = Math.Clamp(toClaimValue + toKeep, 0, _total);
            appraisedValue = Math.Clamp(appraisedValue - toKeep, 0, _total);
            Relabel();
            _result?.UpdateClaims(toKeep > 0);
        }

        void Relabel()
        {
            if (_sold != null) _sold.Text = appraisedValue.ToString(CultureInfo.InvariantCulture);
            if (_kept != null) _kept.Text = toClaimValue.ToString(CultureInfo.InvariantCulture);
        }

        public static FarmClaimRoosterUI Build(GameObject parent, int grade, Vector2 at, float width)
        {
            var row = parent.Box("ClaimRoosterS" + grade, at, new(width, 34), Palette.PanelRaised, 8, depth: 1);
            var ui = row.AddComponent<FarmClaimRoosterUI>();
            float left = -width / 2, right = width / 2;
            var grade_ = row.Label("lbl_Grade", grade.ToString(CultureInfo.InvariantCulture) + "[FFFF00]★[-]", new(left + 14, 0), Theme.FontBody,
                Palette.Text, TextAlign.Left, bold: true, depth: 2);
            grade_.SupportMarkup = true;
            ui._sold = row.Label("lbl_Sold", "0", new(right - 154, 0), Theme.FontBody, Palette.Text, bold: true, depth: 2);
            ui._sellBack = row.Button("btn_SellBack", "<", new(right - 100, 0), new(34, 28), null, ButtonStyle.Secondary, Theme.FontFine, depth: 2);
            ui._keep = row.Button("btn_Keep", ">", new(right - 76 + 10, 0), new(34, 28), null, ButtonStyle.Primary, Theme.FontFine, depth: 2);
            ui._kept = row.Label("lbl_Kept", "0", new(right - 42 + 14, 0), Theme.FontBody, Palette.Green, bold: true, depth: 2);
            return ui;
        }
    }
}
