/*
 * Shows one hatchery in the farm panel and hands the player's taps to the controller. Build makes
 * the widgets, Initialize stores the controller and fills them from its hatchery, and
 * SubscribeToEvents then ties the view to that hatchery's events and to the buttons. Initialize
 * has to run first, because everything else reaches the hatchery through the controller. From then
 * on, cooldown and booster events redraw the parts they touch, and a tap on the breed button sends
 * the selected choice to the controller, which calls back once the server has accepted it.
 * UnsubscribeToEvents also empties the choices' handlers, which only another fill puts back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Rooster.Breed;
using Hatch = Talonvale.Farm.Base.Constants.Hatchery;
using Yield = Talonvale.Farm.Base.Constants.Hatchery.Yield;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The hatchery's own part of its panel: the bloodline it breeds, the five breeding choices with the estimate of
    /// the chosen one, the booster, and the breed button whose text is the cooldown while one runs.
    /// </summary>
    public class FarmViewHatchery : FarmView
    {
        public const string BreedText = "Breed", NoBooster = "No Booster", EstimateCaption = "Hatchlings";
        /// <summary>
        /// Compared exactly, case included, with the booster's Type: "Standard" changes the times
        /// in YieldOptions, "Special" changes the estimate in UpdateMinMax.
        /// </summary>
        public const string StandardBooster = "Standard", SpecialBooster = "Special";
        /// <summary>The toggle group of the five choices; no other toggles of the farm share it.</summary>
        public const int OptionGroup = 1031;

        /// <summary>
        /// Build sets these widgets, but each may be null, so every use tests for that first.
        /// </summary>
        public Sprite? sprPortrait, sprBooster, sprState;
        public Label? lblBreed, lblEstimate, lblCooldown, lblBooster;
        public Button? btnBreed, btnSelectBloodline, btnEquipBooster, btnBack;
        public Label? title, level;
        public FarmHatcheryOptionWidget? _option0, _option1, _option2, _option3, _option4;

        FarmControllerHatchery? controller;
        /// <summary>
        /// The hatchery that holds this view's handlers. It is kept apart from Hatchery, which
        /// follows the controller to another building; detaching through Hatchery after such a move
        /// would leave the handlers on the old one.
        /// </summary>
        FarmHatchery? subscribed;

        /// <summary>
        /// Read afresh on each use. It is null before Initialize and when the controller's building
        /// is not a hatchery.
        /// </summary>
        FarmHatchery? Hatchery => controller?.HatcheryModel?.Info;
        /// <summary>
        /// A new array on each read. The position in it is the id the choice is given, and that id
        /// goes to the server as the option, so the order must stay.
        /// </summary>
        FarmHatcheryOptionWidget?[] Options => [_option0, _option1, _option2, _option3, _option4];

        public override void Initialize(IFarmController c)
        {
            // Stored before InitializeWidgets, which reads the hatchery through it. Another kind
            // of controller gives null here, and then nothing is filled.
            controller = c as FarmControllerHatchery;
            InitializeWidgets();
            base.Initialize(c);
        }

        // ---------------------------------------------------------------- what the view shows

        public void InitializeWidgets()
        {
            var h = Hatchery;
            // Without a hatchery the widgets keep whatever they showed before.
            if (h == null) return;
            if (title != null) title.Text = h.name is { Length: > 0 } n ? n : Hatch.Name;
            if (level != null) level.Text = string.Format(CultureInfo.InvariantCulture, FarmViewHeader.LevelFormat, h.level);
            string? breed = h.bloodline?.breedName;
            if (sprPortrait != null) sprPortrait.SpriteName = FarmRoosterUI.Portrait(breed);
            if (lblBreed != null) lblBreed.Text = breed ?? "";
            ShowBooster(h.HasBooster ? h.booster : null);
            UpdateYieldOptions();
            ShowCooldown(h.currentTime);
            // Only time left above zero turns the button off: 12 seconds disables it, 0 or a
            // negative value leaves it on.
            if (btnBreed != null) btnBreed.IsEnabled = !(h.currentTime > 0);
            RefreshState();
        }

        void ShowBooster(PlayerInventory? booster)
        {
            // Text and icon are decided separately: a booster with an empty name reads "No
            // Booster" but still gets the icon looked up by its code.
            if (lblBooster != null) lblBooster.Text = booster?.Name is { Length: > 0 } name ? name : NoBooster;
            if (sprBooster != null)
                sprBooster.SpriteName = booster == null ? GameIcons.Equip : GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(booster.Code ?? ""));
        }

        void ShowCooldown(float seconds)
        {
            if (lblCooldown != null) lblCooldown.Text = CooldownText(seconds);
        }

        /// <summary>The seconds left with hours while the countdown is at 0 or more; a hatchery that is not cooling reads "Breed".</summary>
        public static string CooldownText(float seconds) => seconds >= 0 ? FUtility.SecondsToTimeSpan(seconds, true) : BreedText;

        public void RefreshState()
        {
            if (sprState != null && Hatchery is { } h) sprState.SpriteName = h.OnCooldown ? FarmPanelSprites.NoState : FarmPanelSprites.HatcheryCooldown;
        }

        /// <summary>
        /// The five choices as the booster makes them: a "Standard" booster's list of minutes replaces each choice's
        /// cooldown, anything else leaves the choices as they are. A list that does not give five usable numbers
        /// boosts nothing, so the panel never shows a time the server would not apply.
        /// </summary>
        public static Yield[] YieldOptions(PlayerInventory? booster)
        {
            // The order matters: position i takes number i of the booster's list and fills choice
            // i.
            Yield[] plain = [Hatch.Yield0, Hatch.Yield1, Hatch.Yield2, Hatch.Yield3, Hatch.Yield4];
            // The type is tested first, so the list of any other booster is not parsed and logs no
            // warning.
            if (booster?.Type != StandardBooster || !TryMinutes(booster.FarmValue, plain.Length, out var minutes)) return plain;
            // The list is in minutes and the choices count in seconds: 30 is passed on as 1800,
            // which a card shows as 30 Min, and 90 as 5400, which it shows as 1 Hrs because the
            // card drops the remainder.
            return plain.Select((y, i) => y.BoostCooldown(minutes[i] * 60)).ToArray();
        }

        static bool TryMinutes(string? text, int count, out int[] minutes)
        {
            // Gives the out parameter a value for the path where parsing throws before anything is
            // assigned.
            minutes = [];
            try { minutes = FParser.GetValuesFromString(text ?? ""); }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Warning($"hatchery booster times \"{text}\" are not whole numbers; the plain times apply");
                return false;
            }
            // The upper limit keeps the later multiplication by 60 inside an int: 35791394 minutes
            // make 2147483640 seconds, and one minute more would overflow. Zero is accepted, and
            // numbers after the first five are neither checked nor used.
            if (minutes.Length >= count && minutes.Take(count).All(m => m >= 0 && m <= int.MaxValue / 60)) return true;
            Log.Warning($"hatchery booster times \"{text}\" do not give {count} usable times; the plain times apply");
            return false;
        }

        /// <summary>Fills the five choices for the booster and selects the first again.</summary>
        public void UpdateYieldOptions()
        {
            var h = Hatchery;
            // With no hatchery or no booster, null is passed and the plain choices come back.
            var yields = YieldOptions(h is { HasBooster: true } ? h.booster : null);
            var options = Options;
            for (int i = 0; i < options.Length; i++) options[i]?.Initialize(yields[i], i, UpdateMinMax, i == 0);
            // Worked out again after the loop, when all five choices hold their new yield and
            // toggle state; a call made during the loop could still see a mix of old and new.
            UpdateMinMax();
        }

        /// <summary>The first of choices 1 to 4 that is on; choice 0 when none of them is.</summary>
        public FarmHatcheryOptionWidget? GetSelected()
        {
            // Choice 0 needs no test because it is the answer when the loop finds nothing. The
            // result is therefore null only when _option0 itself is missing.
            var options = Options;
            for (int i = 1; i < options.Length; i++) if (options[i] is { isToggled: true } o) return o;
            return _option0;
        }

        public void UpdateMinMax()
        {
            if (lblEstimate == null || GetSelected() is not { } selected) return;
            var y = selected.GetYield();
            // The "Special" booster is applied here, at display time. The result goes only into
            // the label and is not handed back to the choice, so it is worked out anew at each
            // change of selection.
            if (Hatchery is { HasBooster: true, booster.Type: SpecialBooster }) y = y.BoostMin();
            lblEstimate.Text = y.GetEstimate();
        }

        // ---------------------------------------------------------------- reactions

        public override void SubscribeToEvents()
        {
            // Subscribing twice must not double the reactions; the choices keep the handlers they were filled with.
            DetachModel();
            // Empties the back button as well, so BackToHeader has to come after it.
            ClearButtons();
            var h = Hatchery;
            if (h != null)
            {
                // These are named methods because -= in DetachModel only finds a handler by an
                // equal delegate; separately written lambdas would stay attached.
                h.OnCooldownTick += OnCooldownTick;
                h.OnCooldownEnd += OnCooldownEnd;
                h.OnEquipBooster += OnEquipBooster;
                h.OnUnequipBooster += OnUnequipBooster;
                subscribed = h;
            }
            // The buttons are wired even without a hatchery; the controller's Breed then returns
            // without doing anything.
            btnBreed?.OnClick.Add(Breed);
            btnSelectBloodline?.OnClick.Add(SelectBloodline);
            btnEquipBooster?.OnClick.Add(() => controller?.OpenInventory());
            FarmPanelLayout.BackToHeader(btnBack);
        }

        public override void UnsubscribeToEvents()
        {
            DetachModel();
            ClearButtons();
            // The choices get their handlers back from UpdateYieldOptions, not from
            // SubscribeToEvents, so a view that is used again must be filled again or the estimate
            // stops following the toggles.
            foreach (var o in Options) o?.ClearHandlers();
        }

        void DetachModel()
        {
            // Makes a repeated call harmless, which SubscribeToEvents relies on when it detaches
            // before the first subscription.
            if (subscribed == null) return;
            subscribed.OnCooldownTick -= OnCooldownTick;
            subscribed.OnCooldownEnd -= OnCooldownEnd;
            subscribed.OnEquipBooster -= OnEquipBooster;
            subscribed.OnUnequipBooster -= OnUnequipBooster;
            subscribed = null;
        }

        void ClearButtons()
        {
            btnBreed?.OnClick.Clear();
            btnSelectBloodline?.OnClick.Clear();
            btnEquipBooster?.OnClick.Clear();
            btnBack?.OnClick.Clear();
        }

        void OnCooldownTick(object? sender, float seconds) => ShowCooldown(seconds);

        void OnCooldownEnd(object? sender, EventArgs e)
        {
            // Written directly, since CooldownText turns 0 into a time and gives "Breed" only
            // below zero.
            if (lblCooldown != null) lblCooldown.Text = BreedText;
            if (btnBreed != null) btnBreed.IsEnabled = true;
            RefreshState();
        }

        void OnEquipBooster(object? sender, PlayerInventory? stack)
        {
            Log.Info("boosted!");
            // A stack without a name is shown as no booster at all, icon included.
            ShowBooster(stack is { Name.Length: > 0 } ? stack : null);
            // Reads the booster from the hatchery, not from the stack, so the hatchery must
            // already hold the new one when it raises the event. The selection goes back to choice
            // 0.
            UpdateYieldOptions();
        }

        void OnUnequipBooster(object? sender, EventArgs e)
        {
            ShowBooster(null);
            // Gives the plain times again, provided the hatchery has dropped its booster before
            // raising the event.
            UpdateYieldOptions();
        }

        void Breed()
        {
            if (controller == null || GetSelected() is not { } o) return;
            // The callback runs only after the server has accepted the breeding and the controller
            // has taken over the new cooldown. A refusal, a full brooder or missing feed leaves
            // the button as it was. OnCooldownEnd or the next fill enables it again.
            controller.Breed(o.GetId(), o.GetCost(), o.GetMax(), () =>
            {
                if (btnBreed != null) btnBreed.IsEnabled = false;
                RefreshState();
            });
        }

        void SelectBloodline()
        {
            // The old bloodline is dropped before the player picks another. If the hatchery still
            // has none when the controller next starts, SetHatcheryBloodline gives it the player's
            // first.
            Hatchery?.RemoveBloodline();
            controller?.OpenBloodlineManager();
        }

        // ---------------------------------------------------------------- layout

        /// <summary>The hatchery's card of the panel layout, hidden, with the view's widgets in its content region.</summary>
        public static FarmViewHatchery Build(Component ui)
        {
            var (card, view) = FarmPanelLayout.Open<FarmViewHatchery>(() => FarmPanelLayout.Build(ui, "HatcheryView"));
            view.title = card.title;
            view.level = card.level;
            view.btnBack = card.back;
            var region = card.content;
            Vector2 size = card.contentSize;
            // Positions count from the centre of the region with y growing downwards, so left and
            // top are negative. The portrait frame, 72 wide and centred at left + 36, starts
            // exactly at the left edge.
            float left = -size.X / 2, top = -size.Y / 2, right = size.X / 2;

            // The bloodline: its portrait, its breed and the way to another.
            var frame = region.Box("PortraitFrame", new(left + 36, top + 40), new(72, 72), Palette.Deep, Theme.PanelCorner, depth: 2,
                outline: Palette.PanelBorder);
            view.sprPortrait = frame.Sprite("spr_Portrait", Breeds.DefaultPortrait, Vector2.Zero, new(64, 64), depth: 3);
            // Sits on the upper right corner of the frame, with a higher depth than the portrait
            // so that it is drawn over it.
            view.sprState = frame.Sprite("spr_State", FarmPanelSprites.NoState, new(28, -28), new(26, 26), depth: 5);
            region.Label("lbl_BloodlineCaption", "Bloodline", new(left + 84, top + 14), Theme.FontFine, Palette.TextSecondary,
                TextAlign.Left, depth: 2);
            view.lblBreed = region.Label("lbl_Breed", "", new(left + 84, top + 38), Theme.FontButton, Palette.Text, TextAlign.Left,
                bold: true, depth: 2);
            view.btnSelectBloodline = region.Button("btn_SelectBloodline", "Change", new(left + 132, top + 64), new(96, 28), null,
                ButtonStyle.Secondary, Theme.FontFine, depth: 2);

            // The booster: the whole card opens the picker.
            var booster = region.Box("Booster", new(right - 66, top + 40), new(132, 72), Palette.Deep, Theme.PanelCorner, depth: 2,
                outline: Palette.PanelBorder);
            view.sprBooster = booster.Sprite("spr_Booster", GameIcons.Equip, new(0, -11), new(36, 36), depth: 3);
            view.lblBooster = booster.Label("lbl_Booster", NoBooster, new(0, 22), Theme.FontFine, Palette.Text, depth: 3);
            view.btnEquipBooster = booster.AddComponent<Button>();
            view.btnEquipBooster.NormalColor = Palette.Deep;

            // The five choices, then the estimate of the chosen one beside the breed button.
            var row = region.Row("Options", new(0, top + 126), spacing: 8, align: StackAlign.Center, pivot: new(0.5f, 0.5f));
            var options = new FarmHatcheryOptionWidget[5];
            // The shared group makes the toggles exclude one another. The cards are all made at
            // zero, and Reposition spreads them once the row holds all five.
            for (int i = 0; i < options.Length; i++)
                options[i] = FarmHatcheryOptionWidget.Build(row.GameObject, "Option" + i, Vector2.Zero, OptionGroup);
            row.Reposition();
            (view._option0, view._option1, view._option2, view._option3, view._option4) = (options[0], options[1], options[2], options[3], options[4]);

            region.Label("lbl_EstimateCaption", EstimateCaption, new(left + 4, top + 186), Theme.FontFine, Palette.TextSecondary,
                TextAlign.Left, depth: 2);
            view.lblEstimate = region.Label("lbl_Estimate", "", new(left + 4, top + 210), Theme.FontButton, Palette.Yellow, TextAlign.Left,
                bold: true, depth: 2);
            view.btnBreed = region.Button("btn_Breed", BreedText, new(right - 120, top + 200), new(240, 48), null, ButtonStyle.Primary, depth: 2);
            // The cooldown has no label of its own: it is the breed button's text, so ShowCooldown
            // and OnCooldownEnd write straight onto the button.
            view.lblCooldown = view.btnBreed.Label;
            return view;
        }
    }
}
