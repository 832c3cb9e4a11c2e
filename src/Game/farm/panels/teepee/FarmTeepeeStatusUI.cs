/*
 * Draws the enhancement side of the teepee panel and passes the player's clicks on to the panel's
 * controller. Build lays out the controls without handlers; Initialize then binds them to the
 * view's current teepee, and Deinitialize takes the handlers off again. GetStatus picks the screen
 * from the rooster's state and, on the normal one, fills in charges, gains, chance and supplement.
 * After that the teepee's events refresh single parts. Button results come back through callbacks,
 * some by way of the view, which calls GetStatus and AfterEnhanceResult once a roll is applied.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Events;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.Tables;
using TeepeeConstants = Talonvale.Farm.Base.Constants.Teepee;

namespace Talonvale.Farm.View
{
    /// <summary>The teepee's charges as a row of cells: green for each charge held, grey for the rest.</summary>
    public class FarmTeepeeChargeUI : Component
    {
        /// <summary>
        /// Held is the same green that ChanceText writes into its markup as plain text. The two are
        /// separate literals, so a change of colour has to be made in both places.
        /// </summary>
        public static readonly Rgba Held = Rgba.Hex("#81EB11"), Empty = Rgba.Hex("#444444");

        public Sprite[] _charges = [];

        /// <summary>Cell i (from 0) is green when i is below <paramref name="charge"/>; each keeps its alpha.</summary>
        public void UpdateCharge(int charge)
        {
            // The charge needs no clamp: zero or less leaves the whole row grey, and a number
            // above the cell count turns the whole row green.
            for (int i = 0; i < _charges.Length; i++)
            {
                var s = _charges[i];
                if (s == null) continue;
                s.Color = (i < charge ? Held : Empty).WithAlpha(s.Color.A);
            }
        }

        public static FarmTeepeeChargeUI Build(GameObject parent, Vector2 at, int cells)
        {
            FarmTeepeeEnhanceArt.Register();
            var row = parent.Child("Charges", at);
            var ui = row.AddComponent<FarmTeepeeChargeUI>();
            const float step = 40;
            // Select is lazy; ToArray runs it once, so the sprites are created here, in order, and
            // the array keeps those same objects.
            ui._charges = Enumerable.Range(0, cells).Select(i =>
            {
                // Centres the row on its origin: 5 cells stand at -80, -40, 0, 40 and 80, and 4
                // cells at -60, -20, 20 and 60. The 2f matters for even counts, as integer
                // division would push 4 cells 20 to the right.
                var s = row.Sprite("Charge" + i, FarmTeepeeEnhanceArt.ChargeCell, new((i - (cells - 1) / 2f) * step, 0), new(32, 38), Empty, depth: 3);
                s.Atlas = FarmTeepeeEnhanceArt.AtlasName;
                return s;
            }).ToArray();
            return ui;
        }
    }

    /// <summary>
    /// The teepee panel's status block: one of five status screens by the rooster's state, and for a rooster that can
    /// still be enhanced the attempts left, the charges with the countdown to the next, the next enhancement's gains,
    /// its chance with the equipped supplement, the supplement slot and the enhance button; a dead rooster's screen
    /// offers its removal.
    /// </summary>
    public class FarmTeepeeStatusUI : Component
    {
        /// <summary>
        /// StandardSupplement is compared with an item's Type exactly, case included; any other
        /// type has its bonus worked out by the teepee in ChanceText.
        /// </summary>
        public const string NoSupplement = "No Supplement Equipped", FullCharge = "--:--:--", StandardSupplement = "Standard";

        public FarmViewTeepee? _teepeeUI;
        /// <summary>
        /// The teepee whose events this block has subscribed to. It is held apart from the view's
        /// Teepee, which follows the controller and may already be another object when the handlers
        /// have to come off.
        /// </summary>
        public FarmTeepee? _teepee;
        public Label? _attemptsLeft, _countdown, _chance, _supplementName, _agility, _strength, _toughness, _intellect, _gameness;
        public Button? _btnRemove, _btnSupplement, _btnEnhance, _btnCondition;
        public Sprite? _supplementSprite;
        public FarmTeepeeChargeUI? _charges;
        public GameObject? _statusNormal, _statusMaxGrade, _statusConditioned, _statusDeceased, _statusEmpty;

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
        /// <summary>
        /// Looked up at each use, so a table that arrives later shows at the next redraw. While the
        /// repository or its local data is null this is null, and the gains read "-" and the base
        /// chance 0.
        /// </summary>
        static EnhanceTable? Table => FarmRepository.Instance?.local?.table.roosterEnhancement.table;

        public void Initialize(FarmViewTeepee view)
        {
            // Must come before _teepee is replaced, or the previous teepee would go on calling
            // this block. It also empties the buttons, so a second Initialize does not make one
            // click act twice.
            Deinitialize();
            _teepeeUI = view;
            _teepee = view.Teepee;
            // A used-up supplement turned the button off for the teepee shown then; this one's checks say what is missing.
            if (_btnEnhance != null) _btnEnhance.IsEnabled = true;
            // Comes before the null check so that a view without a teepee still gets the empty
            // screen, and after _teepee is set because the numbers are read from it.
            GetStatus(_teepee?.rooster);
            if (_teepee == null) return;
            _teepee.OnChargeUse += OnChargeUse;
            _teepee.OnSupplementEquipped += OnSupplementEquipped;
            _teepee.OnChargeTimerUpdate += OnChargeTimerUpdate;
            _btnSupplement?.OnClick.Add(PickSupplement);
            _btnRemove?.OnClick.Add(Remove);
            _btnEnhance?.OnClick.Add(Enhance);
        }

        /// <summary>Removes the three model handlers and clears the four buttons.</summary>
        public void Deinitialize()
        {
            // _teepee stays set afterwards. Removing a handler that is no longer attached does
            // nothing, so repeated calls are harmless.
            if (_teepee != null)
            {
                _teepee.OnChargeUse -= OnChargeUse;
                _teepee.OnSupplementEquipped -= OnSupplementEquipped;
                _teepee.OnChargeTimerUpdate -= OnChargeTimerUpdate;
            }
            _btnRemove?.OnClick.Clear();
            _btnSupplement?.OnClick.Clear();
            _btnEnhance?.OnClick.Clear();
            _btnCondition?.OnClick.Clear();
        }

        /// <summary>
        /// The teepee can outlive this component, and its events would otherwise still reach the
        /// destroyed block.
        /// </summary>
        protected override void OnDestroy() => Deinitialize();

        /// <summary>The status screen of the rooster; for one that can be enhanced, its numbers too.</summary>
        public void GetStatus(FarmRooster? rooster)
        {
            foreach (var s in new[] { _statusNormal, _statusMaxGrade, _statusConditioned, _statusDeceased, _statusEmpty }) s?.SetActive(false);
            // A rooster object without an id counts as no rooster, whatever its status says. A
            // status not listed here falls through to the normal screen.
            var screen = rooster == null || string.IsNullOrEmpty(rooster.id) ? _statusEmpty
                : rooster.status switch
                {
                    FarmRoosterStatus.MaxGrade => _statusMaxGrade,
                    FarmRoosterStatus.Conditioned => _statusConditioned,
                    FarmRoosterStatus.Deceased => _statusDeceased,
                    _ => _statusNormal,
                };
            screen?.SetActive(true);
            // The numbers come from _teepee, not from the argument, so callers must pass that
            // teepee's own rooster.
            if (screen == _statusNormal && _teepee is { HasRooster: true } t) ShowNumbers(t);
            _teepeeUI?.SetBuildingBuffState();
        }

        void ShowNumbers(FarmTeepee t)
        {
            ShowCharge(t.charge, t.rooster!.enhanceAttempts, t.charge == t.maxCharge);
            // ShowCharge writes the countdown only when the charges are full. The running time is
            // set here so that the label does not stay blank or stale until the next timer event.
            if (_countdown != null && t.charge != t.maxCharge) _countdown.Text = FUtility.SecondsToTimeSpan(t.currentTime, true);
            ShowSupplement(t.HasSupplement ? t.supplement : null);
        }

        /// <summary>
        /// Takes the charge and attempts as arguments because OnChargeUse brings its own figures;
        /// the gains and the chance are still read from _teepee. When not full, the countdown is
        /// left as it is for the timer event to write.
        /// </summary>
        void ShowCharge(int charge, int attempts, bool full)
        {
            _charges?.UpdateCharge(charge);
            if (_attemptsLeft != null) _attemptsLeft.Text = AttemptsLeft(attempts).ToString(Inv);
            if (full && _countdown != null) _countdown.Text = FullCharge;
            ShowGains();
            ShowChance();
        }

        /// <summary>The enhancements a rooster has left of the twenty it may try.</summary>
        public static int AttemptsLeft(int attempts) => Math.Clamp(TeepeeConstants.MaxUpgradeAttempt - attempts, 0, TeepeeConstants.MaxUpgradeAttempt);

        void ShowGains()
        {
            var e = Table?.EntryFor(_teepee?.rooster?.grade ?? -1);
            // A missing table or entry gives null and shows "-", while a real gain of zero shows
            // "+0".
            void G(Label? l, int? v) { if (l != null) l.Text = v is { } n ? string.Format(Inv, "+{0}", n) : "-"; }
            G(_agility, e?.agility);
            G(_strength, e?.strength);
            G(_toughness, e?.toughness);
            G(_intellect, e?.intellect);
            G(_gameness, e?.gameness);
        }

        void ShowChance()
        {
            // HasSupplement decides whether a bonus counts, whatever the teepee's supplement field
            // holds.
            if (_chance == null || _teepee is not { } t) return;
            _chance.Text = ChanceText(Table?.EntryFor(t.rooster?.grade ?? -1), t.rooster?.potential ?? 0, t.HasSupplement ? t.supplement : null, t);
        }

        /// <summary>
        /// The chance of the next enhancement: the table's chance for the rooster's potential, and the supplement's
        /// bonus beside it in green; a bonus of exactly 100 shows alone. A table without a chance for the potential
        /// reads 0; a potential beyond the table's chances takes the nearest, as the server rolls it.
        /// </summary>
        public static string ChanceText(EnhanceAddedStats? entry, int potential, PlayerInventory? supplement, FarmTeepee teepee)
        {
            var chances = entry?.chance;
            // Potential counts from 1 and the array from 0. With chances 50, 40 and 30, potential
            // 2 gives 40, potential 0 gives 50 and potential 7 gives 30. The length check has to
            // come first, since Math.Clamp throws when its upper bound is below 1.
            int baseChance = chances is { Length: > 0 } ? chances[Math.Clamp(potential, 1, chances.Length) - 1] : 0;
            if (supplement == null) return string.Format(Inv, "{0}%", baseChance);
            string bonusText;
            int bonus;
            if (supplement.Type == StandardSupplement)
            {
                // The stored text itself is shown; the number parsed from it serves only the
                // comparison with 100. Text that is no integer counts as 0 there.
                bonusText = supplement.FarmValue ?? "";
                bonus = int.TryParse(bonusText.Trim(), NumberStyles.Integer, Inv, out var b) ? b : 0;
            }
            else
            {
                int[] values;
                // A malformed or too large number in the item's value becomes an empty list, so
                // the panel still draws; other exceptions pass through.
                try { values = FParser.GetValuesFromString(supplement.FarmValue ?? ""); }
                catch (Exception ex) when (ex is FormatException or OverflowException) { values = []; }
                bonus = teepee.GetSpecialSupplementValue(values);
                bonusText = bonus.ToString(Inv);
            }
            // A base chance of 40 with a bonus of 15 reads "40% +15%", the second part in green.
            // Only exactly 100 drops the base chance.
            return bonus == 100 ? string.Format(Inv, "[81EB11]{0}%[-]", 100) : string.Format(Inv, "{0}% [81EB11]+{1}%[-]", baseChance, bonusText);
        }

        void ShowSupplement(PlayerInventory? item)
        {
            // An item with a null or empty name also reads as no supplement, though its icon is
            // still shown.
            if (_supplementName != null) _supplementName.Text = item?.Name is { Length: > 0 } n ? n : NoSupplement;
            if (_supplementSprite != null)
                _supplementSprite.SpriteName = item == null ? FarmPanelSprites.Equip : GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(item.Code ?? ""));
            // Atlas and sprite name must change together: the Equip picture belongs to the panel
            // art's atlas, while item icons are set with no atlas of their own.
            if (_supplementSprite != null) _supplementSprite.Atlas = item == null ? FarmPanelArt.AtlasName : null;
        }

        /// <summary>The slot shows no supplement again.</summary>
        public void ResetSupplement() => ShowSupplement(null);

        // ---------------------------------------------------------------- model events

        void OnChargeUse(object? sender, FarmCustomEventArgs e)
        {
            // The event's arguments go by position: the charge first, then the attempts already
            // made, which ShowCharge turns into attempts left. Anything of another shape is
            // ignored and the old numbers stay.
            if (e.Args.Length < 2 || e.Args[0] is not int charge || e.Args[1] is not int attempts || _teepee == null) return;
            ShowCharge(charge, attempts, charge == _teepee.maxCharge);
            _teepeeUI?.SetBuildingBuffState();
        }

        void OnSupplementEquipped(object? sender, PlayerInventory item)
        {
            ShowSupplement(_teepee is { HasSupplement: true } ? item : null);
            ShowChance();
            // Undoes the switch-off made by AfterEnhanceResult.
            if (_btnEnhance != null) _btnEnhance.IsEnabled = true;
        }

        void OnChargeTimerUpdate(object? sender, float seconds)
        {
            if (_countdown == null || _teepee == null) return;
            // A tick that arrives while the charges are full shows the placeholder instead of a
            // time.
            _countdown.Text = _teepee.charge >= _teepee.maxCharge ? FullCharge : FUtility.SecondsToTimeSpan(seconds, true);
        }

        // ---------------------------------------------------------------- buttons

        void PickSupplement() => _teepeeUI?.Controller?.EquipSupplement(_ => ShowChance());

        void Remove()
        {
            var c = _teepeeUI?.Controller;
            // Nothing is redrawn until the controller calls back. The callback reads the teepee's
            // rooster afresh, so it shows the state after the removal, not the rooster that was
            // clicked.
            c?.RemoveRooster(_teepee?.rooster?.id, () =>
            {
                _teepeeUI?.SetTeepeeStatus();
                GetStatus(_teepee?.rooster);
            });
        }

        /// <summary>
        /// The first callback plays the enhance screen; the second takes the success flag and leads
        /// back here, to GetStatus and then AfterEnhanceResult.
        /// </summary>
        void Enhance() => _teepeeUI?.Controller?.AttemptEnhanceRooster(_teepeeUI.AnimateEnhance, _teepeeUI.AnimateEnhanceResult);

        /// <summary>After a rolled enhancement: once the supplement is used up, the slot is empty and enhancing waits for another.</summary>
        public void AfterEnhanceResult()
        {
            // A null teepee fails this pattern too and returns. GetStatus leaves IsEnabled alone,
            // so the button stays off until a supplement event or the next Initialize.
            if (_teepee is not { HasSupplement: false }) return;
            ResetSupplement();
            if (_btnEnhance != null) _btnEnhance.IsEnabled = false;
        }

        // ---------------------------------------------------------------- layout

        /// <summary>The block in a content region of <paramref name="size"/>, centred at its origin.</summary>
        public static FarmTeepeeStatusUI Build(GameObject region, Vector2 size)
        {
            var root = region.Child("RoosterStatus");
            var ui = root.AddComponent<FarmTeepeeStatusUI>();
            // Positions count from the region's centre with Y growing downwards: a width of 400
            // gives left -200 and right 200, and top is negative.
            float left = -size.X / 2, top = -size.Y / 2, right = size.X / 2;

            var normal = root.Child("StatusNormal");
            ui._statusNormal = normal;
            normal.Label("lbl_AttemptsCaption", "Attempts left", new(left, top + 14), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
            ui._attemptsLeft = normal.Label("lbl_Attempts", "", new(left + 118, top + 14), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 2);
            normal.Label("lbl_CountdownCaption", "Next charge", new(right - 96, top + 14), Theme.FontFine, Palette.TextSecondary, TextAlign.Right, depth: 2);
            ui._countdown = normal.Label("lbl_Countdown", "", new(right, top + 14), Theme.FontBody, Palette.Text, TextAlign.Right, bold: true, depth: 2);
            // The row always has MaxCharge cells, while the full check uses the teepee's own
            // maxCharge; a teepee with a lower limit keeps its last cells grey even when full.
            ui._charges = FarmTeepeeChargeUI.Build(normal, new(0, top + 54), TeepeeConstants.MaxCharge);

            normal.Label("lbl_GainsCaption", "Next enhancement", new(left, top + 92), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
            (string Caption, Rgba Ink)[] stats = [("AGI", Palette.Green), ("STR", Palette.Red), ("TGH", Palette.Platinum), ("INT", Palette.Blue), ("GAM", Palette.Yellow)];
            // Filled in the order of stats, and the tuple assignment after the loop relies on that
            // order. Moving an entry in one place only would put a gain under the wrong caption.
            var gains = new Label[stats.Length];
            for (int i = 0; i < stats.Length; i++)
            {
                float x = left + 24 + i * 58;
                normal.Label("lbl_" + stats[i].Caption + "Caption", stats[i].Caption, new(x, top + 114), Theme.FontFine * 0.85f, Palette.TextSecondary, depth: 2);
                gains[i] = normal.Label("lbl_" + stats[i].Caption, "", new(x, top + 136), Theme.FontBody, stats[i].Ink, bold: true, depth: 2);
            }
            (ui._agility, ui._strength, ui._toughness, ui._intellect, ui._gameness) = (gains[0], gains[1], gains[2], gains[3], gains[4]);
            normal.Label("lbl_ChanceCaption", "Chance", new(left, top + 176), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
            ui._chance = normal.Label("lbl_Chance", "", new(left, top + 204), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
            // Without this the colour codes from ChanceText would not be read as markup.
            ui._chance.SupportMarkup = true;

            // The supplement slot: the whole box opens the picker.
            var slot = normal.Box("Supplement", new(right - 56, top + 118), new(112, 92), Palette.Deep, Theme.PanelCorner, depth: 2, outline: Palette.PanelBorder);
            ui._supplementSprite = FarmPanelArt.Sprite(slot, "spr_Supplement", FarmPanelSprites.Equip, new(0, -12), new(48, 48), depth: 3);
            ui._supplementName = slot.Label("lbl_Supplement", NoSupplement, new(0, 30), Theme.FontFine * 0.8f, Palette.Text, width: 104, depth: 3);
            ui._btnSupplement = slot.AddComponent<Button>();
            ui._btnSupplement.NormalColor = Palette.Deep;
            ui._btnEnhance = normal.Button("btn_Enhance", "Enhance", new(right - 80, top + 198), new(160, 46), null, ButtonStyle.Primary, depth: 2);

            // Message screens start hidden, as the normal one does at the end, so nothing shows
            // until GetStatus chooses.
            GameObject Message(string name, string text, Rgba ink)
            {
                var go = root.Child(name);
                go.Label("lbl_Message", text, new(0, top + 60), Theme.FontBody, ink, width: size.X - 40, depth: 2);
                go.SetActive(false);
                return go;
            }
            ui._statusEmpty = Message("StatusEmpty", "This teepee is empty. Keep a rooster from an appraisal to house it here.", Palette.TextSecondary);
            ui._statusMaxGrade = Message("StatusMaxGrade", "Grade 10 reached: this rooster is at its best.", Palette.Yellow);
            ui._statusConditioned = Message("StatusConditioned", "Conditioned and ready for derbies; it is enhanced no more.", Palette.Text);
            ui._statusDeceased = Message("StatusDeceased", "This rooster has died of hunger.", Palette.Red);
            // A child of the deceased screen, so it appears and disappears with it.
            ui._btnRemove = ui._statusDeceased.Button("btn_Remove", "Remove Rooster", new(0, top + 170), new(220, 48), null, ButtonStyle.Danger, depth: 2);
            normal.SetActive(false);
            return ui;
        }
    }
}
