using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Base;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// What one breeding pen shows: its stored points, the countdown and bar to the next point, the rate, the booster's
    /// name, duration and picture, the pen's state and buff badges, and the claim, equip and use buttons.
    /// </summary>
    public class FarmViewBreedingPen : FarmView
    {
        public const string PointsFormat = "{0} / {1}";
        public const string Full = "Full";
        public const string NoBooster = "No Booster", BoostedName = "Breeding Booster", NoDuration = "--:--:--";
        public const string HoursFormat = "{0} Hrs";
        public const string Standard = "Standard";
        /// <summary>The picture of a running boost, whatever booster started it.</summary>
        public const string BoostedPictureCode = "PEN_NORMAL_BOOSTER_1";
        public const string RateBoosted = "5", RateNormal = "10";

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public Label? lbl_Points, lbl_Countdown, lbl_Rate, lbl_BoosterName, lbl_BoosterDuration;
        public ProgressBar? bar_Countdown, bar_Points;
        public Sprite? spr_Booster, spr_BuildingState, spr_BuffState;
        public Button? btn_Claim, btn_EquipBooster, btn_UseBooster;
        /// <summary>The card's title (the pen's name), level line and Back.</summary>
        public Label? lbl_Title, lbl_Level;
        public Button? btn_Back;

        FarmControllerBreedingPen? controller;
        /// <summary>The pen whose events this view listens to; kept so a move to another pen unsubscribes from this one.</summary>
        FarmBreedingPen? pen;

        public FarmBreedingPen? Pen => pen;

        public override void Initialize(IFarmController controller)
        {
            this.controller = controller as FarmControllerBreedingPen;
            UnsubscribeToEvents();
            pen = this.controller?.Pen;
            InitializeWidgets();
            base.Initialize(controller);
        }

        public void InitializeWidgets()
        {
            if (pen == null) return;
            bool full = pen.energy == pen.maxEnergy;
            bool boosted = pen.IsBoosted;
            Set(lbl_Title, pen.name.Length > 0 ? pen.name : Constants.BreedingPen.Name);
            WriteLevel(pen.level);
            WritePoints();
            Set(lbl_Countdown, full ? Full : FUtility.SecondsToTimeSpan(pen.currentTime, false));
            if (bar_Countdown != null) bar_Countdown.Value = full ? 1 : 1 - Fraction(pen.currentTime, pen.interval);
            Set(lbl_BoosterName, boosted ? BoostedName : NoBooster);
            Set(lbl_BoosterDuration, NoDuration);
            SetPicture(boosted ? BoostedPicture() : FarmPanelSprites.Equip);
            WriteRate();
            if (btn_UseBooster != null) btn_UseBooster.IsEnabled = pen.HasBooster;
            if (btn_Claim != null) btn_Claim.IsEnabled = pen.energy > 0;
            WriteStates();
        }

        public override void SubscribeToEvents()
        {
            if (pen != null)
            {
                pen.OnUpgrade += OnUpgrade;
                pen.OnEnergyTimeUpdate += OnEnergyTimeUpdate;
                pen.OnGenerateEnergy += OnGenerateEnergy;
                pen.OnBoostTimeUpdate += OnBoostTimeUpdate;
                pen.OnBoosterExpired += OnBoosterExpired;
                pen.OnBoosterEquipped += OnBoosterEquipped;
                // A claim from the pen's badge, or one whose reply came in while the burst flew, changes the points too.
                pen.OnClaimEnergy += OnClaimEnergy;
            }
            Bind(btn_Back, () => FarmAppController.Instance?.HeaderBackButton());
            Bind(btn_Claim, () => controller?.ListenerOnClickAddPoints(OnClaimComplete, btn_Claim?.Transform));
            Bind(btn_EquipBooster, () => controller?.OpenInventory(OnBoosterChosen));
            Bind(btn_UseBooster, () => controller?.BoostBreedingPen(OnBoostComplete));
        }

        public override void UnsubscribeToEvents()
        {
            if (pen != null)
            {
                pen.OnUpgrade -= OnUpgrade;
                pen.OnEnergyTimeUpdate -= OnEnergyTimeUpdate;
                pen.OnGenerateEnergy -= OnGenerateEnergy;
                pen.OnBoostTimeUpdate -= OnBoostTimeUpdate;
                pen.OnBoosterExpired -= OnBoosterExpired;
                pen.OnBoosterEquipped -= OnBoosterEquipped;
                pen.OnClaimEnergy -= OnClaimEnergy;
            }
            btn_Back?.OnClick.Clear();
            btn_Claim?.OnClick.Clear();
            btn_EquipBooster?.OnClick.Clear();
            btn_UseBooster?.OnClick.Clear();
        }

        static void Bind(Button? button, Action action)
        {
            if (button == null) return;
            button.OnClick.Clear();
            button.OnClick.Add(action);
        }

        // ---------------------------------------------------------------- completions

        void OnClaimComplete()
        {
            if (pen == null) return;
            WritePoints();
            bool full = pen.energy == pen.maxEnergy;
            Set(lbl_Countdown, full ? Full : FUtility.SecondsToTimeSpan(pen.currentTime, false));
            if (btn_Claim != null) btn_Claim.IsEnabled = pen.energy > 0;
            WriteStates();
        }

        /// <summary>The picker's chosen stack goes onto the pen; the use button wakes when the pen now has a booster.</summary>
        void OnBoosterChosen(PlayerInventory item)
        {
            if (pen == null) return;
            pen.SetBooster(item);
            if (btn_UseBooster != null && pen.HasBooster) btn_UseBooster.IsEnabled = true;
        }

        void OnBoostComplete()
        {
            if (pen == null) return;
            if (!pen.HasBooster)
            {
                SetPicture(FarmPanelSprites.Equip);
                Set(lbl_BoosterName, NoBooster);
            }
            if (btn_UseBooster != null) btn_UseBooster.IsEnabled = false;
            WriteRate();
            WriteStates();
        }

        // ---------------------------------------------------------------- model events

        void OnUpgrade(object? sender, int level)
        {
            WritePoints();
            WriteLevel(level);
        }

        void OnEnergyTimeUpdate(object? sender, float seconds)
        {
            if (pen == null) return;
            bool full = pen.energy == pen.maxEnergy;
            if (bar_Countdown != null) bar_Countdown.Value = full ? 1 : 1 - Fraction(seconds, pen.interval);
            Set(lbl_Countdown, full ? Full : FUtility.SecondsToTimeSpan(seconds, false));
        }

        void OnGenerateEnergy(object? sender, int energy)
        {
            if (pen == null) return;
            WritePoints();
            // The point that fills the pen ends its countdown: no further tick would say so.
            if (pen.energy == pen.maxEnergy)
            {
                Set(lbl_Countdown, Full);
                if (bar_Countdown != null) bar_Countdown.Value = 1;
            }
            if (btn_Claim != null) btn_Claim.IsEnabled = pen.energy > 0;
            WriteStates();
            controller?.BuildingListView?.Redraw();
        }

        void OnClaimEnergy(object? sender, int claimed) => OnClaimComplete();

        void OnBoostTimeUpdate(object? sender, float seconds)
            => Set(lbl_BoosterDuration, pen is { IsBoosted: true } ? FUtility.SecondsToTimeSpan(seconds, true) : NoDuration);

        void OnBoosterExpired(object? sender, EventArgs e)
        {
            Set(lbl_BoosterName, NoBooster);
            Set(lbl_BoosterDuration, NoDuration);
            SetPicture(FarmPanelSprites.Equip);
            WriteRate();
            WriteStates();
        }

        void OnBoosterEquipped(object? sender, PlayerInventory stack)
        {
            if (!int.TryParse(stack.FarmValue, NumberStyles.Integer, Inv, out int minutes))
            {
                FDebug.Log("CANT PARSE FARM VALUE!");
                return;
            }
            Set(lbl_BoosterName, stack.Name ?? "");
            Set(lbl_BoosterDuration, stack.Type == Standard ? string.Format(Inv, HoursFormat, minutes / 60) : "-");
            SetPicture(ItemPicture(stack.Code));
        }

        // ---------------------------------------------------------------- widgets

        void WritePoints()
        {
            if (pen == null) return;
            Set(lbl_Points, string.Format(Inv, PointsFormat, pen.energy, pen.maxEnergy));
            if (bar_Points != null) bar_Points.Value = Fraction(pen.energy, pen.maxEnergy);
        }

        void WriteLevel(int level) => Set(lbl_Level, string.Format(Inv, FarmViewHeader.LevelFormat, level));

        void WriteRate() => Set(lbl_Rate, pen is { IsBoosted: true } ? RateBoosted : RateNormal);

        void WriteStates()
        {
            if (pen == null) return;
            if (spr_BuildingState != null) spr_BuildingState.SpriteName = pen.energy == pen.maxEnergy ? FarmPanelSprites.BreedingPenReady : FarmPanelSprites.NoState;
            if (spr_BuffState != null) spr_BuffState.SpriteName = pen.IsBoosted ? FarmPanelSprites.Boost : FarmPanelSprites.NoState;
        }

        void SetPicture(string sprite)
        {
            if (spr_Booster != null) spr_Booster.SpriteName = sprite;
        }

        /// <summary>
        /// The running boost's picture: that of its item code, or, where the catalogue paints no picture for that code,
        /// the pen boosters' own.
        /// </summary>
        static string BoostedPicture()
        {
            string sprite = ItemPicture(BoostedPictureCode);
            return sprite == GameIcons.Unknown ? ItemTables.SpriteOfGroup(FarmControllerBreedingPen.PickerGroup) ?? sprite : sprite;
        }

        /// <summary>An item's picture by its code, as the inventory shows it.</summary>
        static string ItemPicture(string? code) => GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(code ?? "") ?? "Unknown");

        /// <summary>A bar above its tile (the kit's bar sits at the depth of the widgets it is built among).</summary>
        static ProgressBar Bar(Box tile, string name, Vector2 at, Vector2 size, Rgba fill)
        {
            var bar = tile.ProgressBar(name, at, size, 0, fill);
            bar.GetComponent<Box>()!.Depth = tile.Depth + 1;
            if (bar.Foreground != null) bar.Foreground.Depth = tile.Depth + 2;
            return bar;
        }

        static float Fraction(float part, float whole) => whole > 0 && float.IsFinite(part) ? Math.Clamp(part / whole, 0, 1) : 0;

        static void Set(Label? label, string text)
        {
            if (label != null) label.Text = text;
        }

        // ---------------------------------------------------------------- layout

        public const string PointsCaption = "Stored points", CountdownCaption = "Next point", RateUnit = "min / pt",
            BoosterCaption = "Booster", ClaimLabel = "Claim", EquipLabel = "Choose", UseLabel = "Use Booster";

        /// <summary>
        /// The pen's card on the panel layer, hidden: two tiles (stored points with the stock bar; the countdown with its
        /// bar and the rate), the booster slot with its picture, name, duration and Choose, and Claim and Use Booster.
        /// </summary>
        public static FarmViewBreedingPen Build(Component ui)
        {
            var (card, view) = FarmPanelLayout.Open<FarmViewBreedingPen>(() =>
            {
                FarmArt.Register();
                return FarmPanelLayout.Build(ui, "BreedingPenView");
            });
            view.lbl_Title = card.title;
            view.lbl_Level = card.level;
            view.btn_Back = card.back;
            var c = card.content;
            float w = card.contentSize.X, h = card.contentSize.Y, top = -h / 2;
            float tileW = (w - 12) / 2, tileH = 96;

            // The two tiles side by side, the booster row under them.
            var body = c.Column("Body", new(0, top), spacing: 12, align: StackAlign.Center, pivot: new(0.5f, 0));
            var tiles = body.Row("Tiles", Vector2.Zero, spacing: 12);

            // stored points
            var points = tiles.Box("PointsTile", Vector2.Zero, new(tileW, tileH), Palette.PanelRaised, 12, depth: 2,
                outline: Palette.Blue.WithAlpha(0.45f));
            float pl = -tileW / 2 + 14;
            points.Label("lbl_PointsCaption", PointsCaption, new(pl, -28), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            points.Sprite("Icon", FarmArt.IconBreedingPoints, new(pl + 14, 4), new(30, 30), depth: 3);
            view.lbl_Points = points.Label("lbl_Points", "", new(pl + 36, 4), Theme.FontTitle - 4, Palette.Text, TextAlign.Left, bold: true, depth: 3);
            view.bar_Points = Bar(points, "bar_Points", new(0, 32), new(tileW - 28, 12), Palette.Blue);
            view.spr_BuildingState = points.Sprite("spr_BuildingState", FarmPanelSprites.NoState, new(tileW / 2 - 20, -26), new(28, 28), depth: 4);

            // countdown and rate
            var timer = tiles.Box("TimerTile", Vector2.Zero, new(tileW, tileH), Palette.PanelRaised, 12, depth: 2,
                outline: Palette.Green.WithAlpha(0.45f));
            timer.Label("lbl_CountdownCaption", CountdownCaption, new(pl, -28), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            timer.Sprite("Clock", GameIcons.Clock, new(pl + 12, 4), new(24, 24), Palette.TextSecondary, depth: 3);
            view.lbl_Countdown = timer.Label("lbl_Countdown", "", new(pl + 30, 4), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
            view.lbl_Rate = timer.Label("lbl_Rate", "", new(tileW / 2 - 68, -28), Theme.FontBody, Palette.Yellow, TextAlign.Right, bold: true, depth: 3);
            timer.Label("lbl_RateUnit", RateUnit, new(tileW / 2 - 64, -27), Theme.FontFine - 3, Palette.TextSecondary, TextAlign.Left, depth: 3);
            view.bar_Countdown = Bar(timer, "bar_Countdown", new(0, 32), new(tileW - 28, 12), Palette.Green);

            // booster slot
            var booster = body.Box("BoosterRow", Vector2.Zero, new(w, 80), Palette.PanelRaised, 12, depth: 2, outline: Palette.PanelBorder);
            var slot = booster.Box("Slot", new(-w / 2 + 44, 0), new(64, 64), Palette.Deep, 12, depth: 3, outline: Palette.Yellow.WithAlpha(0.5f));
            view.spr_Booster = slot.Sprite("spr_Booster", FarmPanelSprites.Equip, Vector2.Zero, new(50, 50), depth: 4);
            view.spr_BuffState = slot.Sprite("spr_BuffState", FarmPanelSprites.NoState, new(26, -26), new(26, 26), depth: 5);
            float bl = -w / 2 + 90;
            booster.Label("lbl_BoosterCaption", BoosterCaption, new(bl, -22), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            view.lbl_BoosterName = booster.Label("lbl_BoosterName", "", new(bl, 0), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 3);
            booster.Sprite("Clock", GameIcons.Clock, new(bl + 8, 23), new(16, 16), Palette.Yellow, depth: 3);
            view.lbl_BoosterDuration = booster.Label("lbl_BoosterDuration", "", new(bl + 20, 23), Theme.FontFine, Palette.Yellow, TextAlign.Left,
                bold: true, depth: 3);
            view.btn_EquipBooster = booster.Button("btn_EquipBooster", EquipLabel, new(w / 2 - 64, 0), new(104, Theme.SecondaryButtonHeight), null,
                ButtonStyle.Secondary, Theme.FontBody, depth: 3);

            // actions
            var actions = c.Row("Actions", new(0, h / 2), spacing: 12, pivot: new(0.5f, 1));
            view.btn_Claim = actions.Button("btn_Claim", ClaimLabel, Vector2.Zero, new(tileW, Theme.SecondaryButtonHeight), null,
                ButtonStyle.Success, depth: 2);
            view.btn_UseBooster = actions.Button("btn_UseBooster", UseLabel, Vector2.Zero, new(tileW, Theme.SecondaryButtonHeight), null,
                ButtonStyle.Accent, depth: 2);
            tiles.Reposition();
            body.Reposition();
            actions.Reposition();
            return view;
        }
    }
}
