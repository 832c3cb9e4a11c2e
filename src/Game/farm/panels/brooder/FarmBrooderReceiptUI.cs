/*
 * Shows what a finished claim kept and sold, as two marked-up text lists built from the
 * controller's claim data. Build lays the screen out once and leaves it hidden; Initialize fills
 * the labels, attaches the confirm handler and shows it. ClaimedText and SoldText are static and
 * work only from their arguments. Confirming has the controller read the teepees again, and its
 * completion opens the brooder info and hides the receipt.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Base;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The receipt of a claim: the roosters kept by grade and the hatchlings sold with their crowns. The prices are the
    /// ones the sale was reckoned with (the hatchling table, the hen price), so the lines add up to the crowns credited.
    /// </summary>
    public class FarmBrooderReceiptUI : Component
    {
        public const string ClaimedHeader = "YOU CLAIMED:", NothingClaimed = "NO ROOSTERS CLAIMED", SoldHeader = "YOU SOLD:",
            ConfirmText = "Confirm";
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        /// <summary>
        /// Build assigns these; Initialize skips any that is still null.
        /// </summary>
        public Label? _claimedHeader, _claimedList, _soldHeader, _soldList;
        public Button? _confirm;
        FarmViewBrooder? _brooder;

        public bool IsShowing => GameObject.ActiveSelf;

        public void Initialize(FarmViewBrooder view)
        {
            _brooder = view;
            GameObject.SetActive(true);
            // Without a controller or model an empty result stands in, so the receipt still opens,
            // with nothing claimed.
            var claim = view.Controller?.AppraisalModel?.claimData ?? new FarmBrooderClaimResult();
            var (header, list) = ClaimedText(claim.claimed);
            if (_claimedHeader != null) _claimedHeader.Text = header;
            if (_claimedList != null) _claimedList.Text = list;
            if (_soldHeader != null) _soldHeader.Text = SoldHeader;
            if (_soldList != null) _soldList.Text = SoldText(claim.sold, FarmRepository.Instance?.local?.table.hatchlingTable.table);
            // Clearing first keeps a second Initialize without a Deinitialize from running Confirm
            // twice per click.
            _confirm?.OnClick.Clear();
            _confirm?.OnClick.Add(Confirm);
        }

        public void Deinitialize()
        {
            _confirm?.OnClick.Clear();
            GameObject.SetActive(false);
        }

        void Confirm()
        {
            // The completion can run after a server reply, so it holds the view that was current
            // at the click, not whatever the field holds by then.
            var view = _brooder;
            view?.Controller?.UpdateTeepees(() =>
            {
                view.OpenBrooderInfo();
                Deinitialize();
            });
        }

        /// <summary>
        /// The colour tags rely on SupportMarkup, which List switches on for both list labels.
        /// </summary>
        static string Star(int grade) => grade.ToString(Inv) + "[FFFF00]★[-] x";

        /// <summary>The kept part's header and list.</summary>
        public static (string header, string list) ClaimedText(FarmBrooderClaimResult.Claimed c)
        {
            // Grade g sits at index g - 1. Counts of 0, 2, 0, 1, 0 give one line for grade 2 with
            // x2 and one for grade 4 with x1; grades at zero leave no gap.
            int[] kept = [c.s1, c.s2, c.s3, c.s4, c.s5];
            if (kept.All(n => n == 0)) return (NothingClaimed, "");
            string Item(int g) => kept[g - 1] == 0 ? "" : " " + Star(g) + kept[g - 1].ToString(Inv) + "\n";
            return (ClaimedHeader, string.Format(Inv, "\n{0}{1}{2}{3}{4}\n", Item(1), Item(2), Item(3), Item(4), Item(5)));
        }

        /// <summary>The sold part's list: unfit, hens, then grades 1 to 5, each at the price the sale used.</summary>
        public static string SoldText(FarmBrooderClaimResult.Sold s, HatchlingTable[]? table)
        {
            // Row 0 prices the unfit and rows 1 to 5 the grades. A missing table or row prices at
            // 0, so the line still appears, for 0 crowns.
            int T(int row) => table != null && row < table.Length && table[row] != null ? table[row].sellValue : 0;
            string Crowns(long n) => n.ToString(Inv);
            // Widening to long before multiplying keeps a large count from overflowing int. Three
            // unfit at a price of 2 read as x3 for 6 crowns.
            string unfit = s.unfit == 0 ? "" : "Unfit x" + s.unfit.ToString(Inv) + " for [FFFF00]" + Crowns((long)s.unfit * T(0)) + "[-] Crowns\n";
            // Hens are multiplied in float, as CalculateSellValue does, so a fractional total
            // would print with its decimals.
            string hens = s.hen == 0 ? "" : "Hens x" + s.hen.ToString(Inv) + " for [FFFF00]"
                + (s.hen * (float)Constants.Selection.HenSellValue).ToString(Inv) + "[-] Crowns\n";
            int[] sold = [s.s1, s.s2, s.s3, s.s4, s.s5];
            string Grade(int g) => sold[g - 1] == 0 ? "" : Star(g) + sold[g - 1].ToString(Inv) + " roosters for [FFFF00]"
                + Crowns((long)sold[g - 1] * T(g)) + "[-] Crowns\n";
            return string.Format(Inv, "\n{0}{1}{2}{3}{4}{5}{6}\n", unfit, hens, Grade(1), Grade(2), Grade(3), Grade(4), Grade(5));
        }

        // ---------------------------------------------------------------- layout

        public static FarmBrooderReceiptUI Build(GameObject card)
        {
            var (ui, go, size) = FarmViewBrooder.Screen<FarmBrooderReceiptUI>(card, "Receipt", 10);
            // Positions are measured from the screen's centre with y growing downwards, so left
            // and top are negative offsets to its edges.
            float left = -size.X / 2, top = -size.Y / 2;
            go.Label("lbl_Caption", "Receipt", new(0, top + 22), Theme.FontButton, Palette.Text, bold: true, depth: 1);
            // Each list opens with an empty line: it starts on its header's line, so its first item sits under the header.
            ui._claimedHeader = go.Label("lbl_ClaimedHeader", ClaimedHeader, new(left + 16, top + 60), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 1);
            ui._claimedList = List(go, "lbl_ClaimedList", new(left + 16, top + 50), new(size.X - 32, 128));
            ui._soldHeader = go.Label("lbl_SoldHeader", SoldHeader, new(left + 16, top + 196), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 1);
            // Taller than the claimed list because it can hold seven lines (unfit, hens, five
            // grades) against five.
            ui._soldList = List(go, "lbl_SoldList", new(left + 16, top + 184), new(size.X - 32, 170));
            ui._confirm = go.Button("btn_Confirm", ConfirmText, new(0, size.Y / 2 - 34), new(200, Theme.SecondaryButtonHeight), null, ButtonStyle.Primary, depth: 1);
            go.SetActive(false);
            return ui;
        }

        static Label List(GameObject parent, string name, Vector2 topLeft, Vector2 size)
        {
            // The zero pivot makes the position the label's top left corner, so text grows down
            // from there.
            var l = parent.Label(name, "", topLeft, Theme.FontFine, Palette.Text, TextAlign.Left, width: size.X, depth: 1, pivot: new Vector2(0, 0));
            l.Size = size;
            l.SupportMarkup = true;
            l.VerticalAlign = VerticalAlign.Top;
            return l;
        }
    }
}
