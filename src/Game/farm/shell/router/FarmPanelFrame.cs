/*
 * Shows a short read-only summary of one farm building or manager and keeps it current while it is
 * open. Once StartController runs, the frame is initialized and painted, and Update repeats
 * Refresh on a timer until Deinitialize closes the panel. Refresh asks FarmPanelFacts for a title
 * and name-value rows and hands them to the view, which fills the row labels it has and hides the
 * rest. The facts come from the building's own data and the farm server's models; the panel kind
 * decides them when there is no building data.
 */
using System.Globalization;
using Engine;
using Talonvale.Farm.Base;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// A building or manager panel as far as the farm shows it so far: a titled frame with the building's name and
    /// level and what its model knows (points, charge, cooldowns, counts), read-only, and Back. The full panels take
    /// the same place in the router, with the same views and models.
    /// </summary>
    public class FarmControllerPanelFrame : FarmBuildingPanelController
    {
        /// <summary>How often the facts are read again (they follow the farm's timers).</summary>
        public const double RefreshSeconds = 0.5;

        /// <summary>
        /// Variant, LiftsBuilding, the title and the manager facts all branch on this, so it has to
        /// be set before the panel starts.
        /// </summary>
        public FarmAppController.FarmDataController panel;
        public FarmViewPanelFrame? frame;
        bool open;
        /// <summary>
        /// The real time from which Update may read the facts again; each Refresh moves it on.
        /// </summary>
        double nextRefresh;

        /// <summary>
        /// The four pens have no arm of their own and end in the default, and so do the manager
        /// panels. A new kind of building needs an arm here, or it is treated as a training pen.
        /// </summary>
        protected override FarmUpgradeVariant Variant => panel switch
        {
            FarmAppController.FarmDataController.FarmHouse => FarmUpgradeVariant.FarmHouse,
            FarmAppController.FarmDataController.BreedingPen => FarmUpgradeVariant.BreedingPen,
            FarmAppController.FarmDataController.Hatchery => FarmUpgradeVariant.Hatchery,
            FarmAppController.FarmDataController.Appraisal => FarmUpgradeVariant.Brooder,
            FarmAppController.FarmDataController.Teepee => FarmUpgradeVariant.Teepee,
            _ => FarmUpgradeVariant.TrainingPen,
        };

        protected override bool LiftsBuilding => panel is FarmAppController.FarmDataController.FarmHouse
            or FarmAppController.FarmDataController.BreedingPen or FarmAppController.FarmDataController.Hatchery;

        public FarmObject? Building => building;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            // Looked up before the base runs, so that the frame is already set if the base goes on
            // to start the controller.
            frame = views.OfType<FarmViewPanelFrame>().FirstOrDefault();
            base.Initialize(views, models, viewParams);
        }

        /// <summary>
        /// The closing Refresh fills the frame at once and starts the timer, so the panel does not
        /// wait for Update to get its first text.
        /// </summary>
        protected override void StartController()
        {
            open = true;
            frame?.Initialize(this);
            base.StartController();
            Refresh();
        }

        public override void Deinitialize()
        {
            // Cleared first, so Update stops writing to a frame that is being taken down.
            open = false;
            frame?.Deinitialize();
            base.Deinitialize();
        }

        protected override void Update()
        {
            // A refresh at 10.0 seconds sets the next to 10.5: a frame at 10.4 returns here, and
            // the first one at or after 10.5 reads the facts again.
            if (!open || Time.RealTime < nextRefresh) return;
            Refresh();
        }

        public void Refresh()
        {
            // Moved on even when there is no frame, so Update comes back after half a second and
            // not on the next tick.
            nextRefresh = Time.RealTime + RefreshSeconds;
            if (frame == null) return;
            var data = building?.Data;
            // Without building data the level text is empty, which makes Show hide the level line;
            // manager panels look like this.
            frame.Show(FarmPanelFacts.Title(panel, data), data != null ? string.Format(CultureInfo.InvariantCulture, FarmViewHeader.LevelFormat, data.level) : "",
                FarmPanelFacts.Of(panel, data, FarmRepository.Instance?.server));
        }
    }

    /// <summary>The frame's widgets: title, level line, up to <see cref="MaxRows"/> fact rows and the Back button.</summary>
    public class FarmViewPanelFrame : FarmView
    {
        /// <summary>
        /// Matches the longest lists FarmPanelFacts.Of gives: a brooder with yield and capacity, or
        /// a charging teepee with a living rooster and its feed row. A fifth fact would need a
        /// fifth row.
        /// </summary>
        public const int MaxRows = 4;

        public Label? title, level;
        public readonly List<(Label Name, Label Value)> rows = new();
        public Button? back;

        public override void SubscribeToEvents()
        {
            // Cleared before adding, so subscribing twice still leaves one Back action on the
            // button.
            back?.OnClick.Clear();
            back?.OnClick.Add(() => FarmAppController.Instance?.HeaderBackButton());
        }

        public override void UnsubscribeToEvents() => back?.OnClick.Clear();

        /// <summary>
        /// The number of rows built sets the limit: with four rows and two facts the last two rows
        /// are hidden, while facts beyond the last row are dropped without notice.
        /// </summary>
        public void Show(string titleText, string levelText, IReadOnlyList<(string Name, string Value)> facts)
        {
            if (title != null) title.Text = titleText;
            if (level != null)
            {
                level.Text = levelText;
                level.GameObject.SetActive(levelText.Length > 0);
            }
            for (int i = 0; i < rows.Count; i++)
            {
                bool shown = i < facts.Count;
                // The parent of the name label is switched, not the label itself, so each row
                // needs a parent object that holds both labels. A row hidden earlier comes back
                // here when its fact returns.
                rows[i].Name.Transform.Parent!.GameObject.SetActive(shown);
                if (!shown) continue;
                rows[i].Name.Text = facts[i].Name;
                rows[i].Value.Text = facts[i].Value;
            }
        }
    }

    /// <summary>What a panel's frame says of its building or manager, from the farm's models alone.</summary>
    public static class FarmPanelFacts
    {
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        /// <summary>
        /// Managers have fixed titles. A building shows its own name, and falls back to the name of
        /// its kind when the data is missing or the name is null or empty.
        /// </summary>
        public static string Title(FarmAppController.FarmDataController panel, FarmBuildingData? data) => panel switch
        {
            FarmAppController.FarmDataController.BloodlineManager => "Bloodline Manager",
            FarmAppController.FarmDataController.Conditioning => "Conditioning",
            FarmAppController.FarmDataController.RoosterManager => "Rooster Manager",
            FarmAppController.FarmDataController.Build => "Edit Mode",
            _ => data is { name.Length: > 0 } ? data.name : KindName(panel),
        };

        static string KindName(FarmAppController.FarmDataController panel) => panel switch
        {
            FarmAppController.FarmDataController.BreedingPen => Constants.BreedingPen.Name,
            FarmAppController.FarmDataController.Hatchery => Constants.Hatchery.Name,
            FarmAppController.FarmDataController.Appraisal => "Brooder",
            FarmAppController.FarmDataController.FarmHouse => Constants.FarmHouse.Name,
            FarmAppController.FarmDataController.Teepee => "Teepee",
            FarmAppController.FarmDataController.FlyPen => "Fly Pen",
            FarmAppController.FarmDataController.RoundPen => "Round Pen",
            FarmAppController.FarmDataController.ScratchPen => "Scratch Pen",
            FarmAppController.FarmDataController.SquarePen => "Square Pen",
            _ => "",
        };

        /// <summary>Seconds as "m:ss", or "h:mm:ss" from an hour on.</summary>
        public static string Clock(float seconds)
        {
            // NaN and infinity would make TimeSpan.FromSeconds throw; they and negative times read
            // as "0:00".
            if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
            // Rounded up, so a countdown shows zero only when nothing is left: 0.3 gives "0:01",
            // and 59.2 becomes 60 and gives "1:00".
            var t = TimeSpan.FromSeconds(Math.Ceiling(seconds));
            // The hours come from TotalHours because the Hours property starts over after a day:
            // 90000 seconds reads "25:00:00", not "1:00:00".
            return t.TotalHours >= 1
                ? string.Format(Inv, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
                : string.Format(Inv, "{0}:{1:00}", t.Minutes, t.Seconds);
        }

        /// <summary>
        /// Groups thousands the same way in any system language: 12500 becomes "12,500".
        /// </summary>
        static string N(int v) => v.ToString("n0", Inv);

        /// <summary>
        /// Works in two stages: the type of the data picks the rows, and the panel kind counts only
        /// when data is null. A building panel without data therefore gets an empty list, as does a
        /// manager panel without a server. The order of adding is the order on screen.
        /// </summary>
        public static IReadOnlyList<(string Name, string Value)> Of(FarmAppController.FarmDataController panel, FarmBuildingData? data,
            SOFarmRepositoryServer? server)
        {
            var facts = new List<(string, string)>();
            switch (data)
            {
                case FarmHouse house:
                    var player = server?.player;
                    facts.Add(("Farm level", N(house.level)));
                    // The point cap is looked up by the player's level, while the bloodline
                    // allowance below uses the house's level.
                    if (player != null)
                        facts.Add(("Breeding points", N(player.breedingPoints) + " / " + N(Constants.FarmHouse.GetMaxBreedingPoints(player.playerLevel))));
                    facts.Add(("Bloodlines allowed", N(Constants.FarmHouse.GetMaxBloodline(house.level))));
                    break;
                case FarmBreedingPen pen:
                    facts.Add(("Stored points", N(pen.energy) + " / " + N(pen.maxEnergy)));
                    // A full store has no next point to wait for, so the countdown gives way to
                    // "Full"; the training pens below do the same.
                    facts.Add(("Next point", pen.energy >= pen.maxEnergy ? "Full" : "in " + Clock(pen.currentTime)));
                    facts.Add(("Booster", pen.IsBoosted ? "Active" : "None"));
                    break;
                case FarmHatchery hatchery:
                    // Needs both the flag and time left, so a cooldown whose time has reached zero
                    // already reads as ready.
                    facts.Add(("Cooldown", hatchery.OnCooldown && hatchery.currentTime > 0 ? Clock(hatchery.currentTime) : "Ready to breed"));
                    // A bloodline that is set but has no name still shows as "Chosen", to tell it
                    // from none.
                    facts.Add(("Bloodline", hatchery.HasBloodline ? hatchery.bloodline!.breedName is { Length: > 0 } bn ? bn : "Chosen" : "None"));
                    facts.Add(("Booster", hatchery.HasBooster ? hatchery.booster!.Name ?? "" : "None"));
                    break;
                case FarmBrooder:
                    // The brooder's rows come from the server's appraisal model, not from the
                    // building data; without yield data these three are left out.
                    var yield = server?.appraisal.yieldData;
                    if (yield != null)
                    {
                        facts.Add(("Hatchlings", N(yield.TotalHatchlings)));
                        facts.Add(("Ready", N(yield.totalReady)));
                        facts.Add(("Growing", N(yield.totalQueued)));
                    }
                    if (server?.appraisal is { capacity: > 0 } a) facts.Add(("Capacity", N(a.capacity)));
                    break;
                case FarmTeepee teepee:
                    facts.Add(("Rooster", teepee.HasRooster ? (teepee.isDead ? "Dead" : teepee.rooster!.breed ?? "Housed") : "Empty"));
                    facts.Add(("Charge", N(teepee.charge) + " / " + N(teepee.maxCharge)));
                    // Left out at full charge or when the interval is not positive, as there is
                    // then no recharge to count down.
                    if (teepee.charge < teepee.maxCharge && teepee.interval > 0) facts.Add(("Next charge", "in " + Clock(teepee.currentTime)));
                    if (teepee.HasRooster && !teepee.isDead) facts.Add(("Feed", teepee.HasFeed ? teepee.hunger.Feeds.ToString("0.#", Inv) : "None"));
                    break;
                case FarmTrainingPen training:
                    facts.Add(("Training points", N(training.energy) + " / " + N(training.maxEnergy)));
                    facts.Add(("Next point", training.energy >= training.maxEnergy ? "Full" : "in " + Clock(training.currentTime)));
                    break;
            }
            // Keeps building panels out of the manager rows, also when no case above matched their
            // data.
            if (data != null) return facts;
            switch (panel)
            {
                case FarmAppController.FarmDataController.BloodlineManager when server != null:
                    facts.Add(("Bloodlines", N(server.breeds.bloodlines.Count) + " / " + N(Constants.FarmHouse.GetMaxBloodline(server.player.playerLevel))));
                    facts.Add(("Starting breeds", N(server.breeds.b.Count)));
                    break;
                case FarmAppController.FarmDataController.RoosterManager when server != null:
                    facts.Add(("Roosters in teepees", N(server.roosters.XfarmRoosters.Count)));
                    facts.Add(("Roosters in the totebox", N(server.roosters.XtoteBoxRoosters.Count)));
                    break;
                case FarmAppController.FarmDataController.Conditioning when server != null:
                    facts.Add(("Regimens", N(server.regimens.regimens.Count)));
                    break;
                case FarmAppController.FarmDataController.Build when server != null:
                    // Eight collections are summed and one is added on top, so two teepees and one
                    // hatchery read 4, and eight empty collections read 1. A new kind of building
                    // has to be added here to be counted.
                    int count = server.breedingPens.Buildings.Count + server.hatcheries.Buildings.Count + server.brooders.Buildings.Count
                        + server.teepees.Buildings.Count + server.flyPens.Buildings.Count + server.roundPens.Buildings.Count
                        + server.scratchPens.Buildings.Count + server.squarePens.Buildings.Count + 1;
                    facts.Add(("Buildings on the farm", N(count)));
                    break;
            }
            return facts;
        }
    }
}
