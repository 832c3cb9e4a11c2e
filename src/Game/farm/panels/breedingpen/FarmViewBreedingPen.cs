using System.Globalization;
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
            WritePoints();
            Set(lbl_Countdown, full ? Full : FUtility.SecondsToTimeSpan(pen.currentTime, false));
            if (bar_Countdown != null) bar_Countdown.Value = full ? 1 : 1 - Fraction(pen.currentTime, pen.interval);
            Set(lbl_BoosterName, boosted ? BoostedName : NoBooster);
            Set(lbl_BoosterDuration, NoDuration);
            SetPicture(boosted ? ItemPicture(BoostedPictureCode) : FarmPanelArt.Equip);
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
                SetPicture(FarmPanelArt.Equip);
                Set(lbl_BoosterName, NoBooster);
            }
            if (btn_UseBooster != null) btn_UseBooster.IsEnabled = false;
            WriteRate();
            WriteStates();
        }

        // ---------------------------------------------------------------- model events

        void OnUpgrade(object? sender, int level) => WritePoints();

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
            SetPicture(FarmPanelArt.Equip);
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

        void WriteRate() => Set(lbl_Rate, pen is { IsBoosted: true } ? RateBoosted : RateNormal);

        void WriteStates()
        {
            if (pen == null) return;
            if (spr_BuildingState != null) spr_BuildingState.SpriteName = pen.energy == pen.maxEnergy ? FarmPanelArt.BreedingPenReady : FarmPanelArt.NoState;
            if (spr_BuffState != null) spr_BuffState.SpriteName = pen.IsBoosted ? FarmPanelArt.Boost : FarmPanelArt.NoState;
        }

        void SetPicture(string sprite)
        {
            if (spr_Booster != null) spr_Booster.SpriteName = sprite;
        }

        /// <summary>An item's picture by its code, as the inventory shows it.</summary>
        static string ItemPicture(string? code) => GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(code ?? "") ?? "Unknown");

        static float Fraction(float part, float whole) => whole > 0 && float.IsFinite(part) ? Math.Clamp(part / whole, 0, 1) : 0;

        static void Set(Label? label, string text)
        {
            if (label != null) label.Text = text;
        }
    }
}
