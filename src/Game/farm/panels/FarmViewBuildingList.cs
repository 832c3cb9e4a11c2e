/*
 * Fills a building panel's strip with one thumbnail per living building of the inspected kind and
 * picks each thumbnail's badges. Initialize reads the inspected building from the controller, then
 * CreateChild makes the thumbnails and passes each to Init, which fills its widgets and listens
 * for upgrades and, unless it is the shown one, for clicks. A click returns through the list's
 * ChangeTarget, which tears the strip down before the controller hears of the new building. Redraw
 * repeats the filling alone, so badges follow changed data without a rebuild. FarmThumbnailStates
 * derives the badges from the building's data and, for brooders, from the server's appraisal.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Base;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// The building list every building panel but the farm house shares: one thumbnail per placed building of the shown
    /// kind, in the farm's list order, the shown one highlighted; tapping another moves the panel to it.
    /// </summary>
    public class FarmViewBuildingList : FarmView
    {
        /// <summary>
        /// Sizes both the card and the grid's cell, and the label and badge offsets in the
        /// thumbnail's Build are derived from it, so a change here moves them together.
        /// </summary>
        public static readonly Vector2 ThumbnailSize = new(96, 86);
        public const float ThumbnailSpacing = 8;

        /// <summary>
        /// Both are set by Build. Without a table no thumbnails are made; without a scroll view
        /// they are made but nothing scrolls.
        /// </summary>
        public Grid? table;
        public ScrollView? scrollView;
        /// <summary>The hidden thumbnail every thumbnail is copied from (built by <see cref="FarmSelectedBuildingUI.Build"/>).</summary>
        public Func<GameObject, FarmSelectedBuildingUI>? template;
        /// <summary>
        /// Read from the controller in Initialize and left in place by Deinitialize, so it names
        /// the last inspected building until the next Initialize.
        /// </summary>
        FarmObject? _farmObject;
        FarmObjectType _currentType;
        /// <summary>
        /// Stays null when no living building of the kind has the inspected building's id;
        /// CreateChild then leaves the strip at its reset position.
        /// </summary>
        FarmSelectedBuildingUI? _cur;
        /// <summary>
        /// Null when the controller given to Initialize does not implement the inspect interface;
        /// the strip is then empty.
        /// </summary>
        IFarmControllerInspect? controller;
        /// <summary>
        /// The list owns these objects: CreateChild adds them and Deinitialize destroys them.
        /// </summary>
        readonly List<FarmSelectedBuildingUI> thumbnails = new();

        public IReadOnlyList<FarmSelectedBuildingUI> Thumbnails => thumbnails;
        /// <summary>The shown building's thumbnail.</summary>
        public FarmSelectedBuildingUI? Current => _cur;
        public FarmObject? Inspected => _farmObject;

        /// <summary>
        /// The fields are set before CreateChild because it reads all of them. CreateChild appends
        /// to the list, so a second Initialize needs a Deinitialize first, or the strip holds both
        /// sets.
        /// </summary>
        public override void Initialize(IFarmController controller)
        {
            this.controller = controller as IFarmControllerInspect;
            _farmObject = this.controller?.GetObject();
            // Without a building the kind falls back to FarmHouse, for which BuildingsOfKind
            // yields nothing, so the strip stays empty.
            _currentType = _farmObject?.Data?.type ?? FarmObjectType.FarmHouse;
            CreateChild();
            base.Initialize(controller);
        }

        /// <summary>
        /// Skips thumbnails already destroyed elsewhere, then drops the references so that Redraw
        /// and Current cannot reach dead objects.
        /// </summary>
        public override void Deinitialize()
        {
            foreach (var t in thumbnails) if (t.IsAlive()) EngineObject.Destroy(t.GameObject);
            thumbnails.Clear();
            _cur = null;
            base.Deinitialize();
        }

        /// <summary>
        /// The table can still be null here, since Build adds this component before it assigns the
        /// grid.
        /// </summary>
        protected override void OnEnable() => table?.Reposition();

        /// <summary>Refreshes every thumbnail's widgets (after claims, boosts, breeding).</summary>
        public void Redraw()
        {
            // Refills existing thumbnails only: a building placed or removed since Initialize does
            // not change the strip.
            foreach (var t in thumbnails) if (t.IsAlive()) t.InitializeWidgets();
        }

        /// <summary>Moves the panel to another building of the kind.</summary>
        public void ChangeTarget(FarmObject target)
        {
            // The controller is taken into a local first, so the call below does not depend on
            // what Deinitialize leaves behind. The old thumbnails, including the tapped one, are
            // given up before the controller moves, so the next Initialize starts from an empty
            // list.
            var c = controller;
            Deinitialize();
            c?.ChangeTarget(target);
        }

        /// <summary>The placed buildings of the shown kind; none for the farm house (and any other kind).</summary>
        public static IEnumerable<FarmObject> BuildingsOfKind(FarmObjectData? buildings, FarmObjectType kind) => buildings == null ? [] : kind switch
        {
            FarmObjectType.BreedingPen => buildings.breedingPens,
            FarmObjectType.Hatchery => buildings.hatcheries,
            FarmObjectType.Brooder => buildings.brooders,
            FarmObjectType.Teepee => buildings.teepees,
            FarmObjectType.FlyPen => buildings.flyPens,
            FarmObjectType.RoundPen => buildings.roundPens,
            FarmObjectType.ScratchPen => buildings.scratchPens,
            FarmObjectType.SquarePen => buildings.squarePens,
            _ => [],
        };

        /// <summary>
        /// Makes the thumbnails in the order BuildingsOfKind yields them and marks the one whose id
        /// matches the inspected building.
        /// </summary>
        void CreateChild()
        {
            if (table == null || template == null) return;
            var assets = controller?.BuildingAssets();
            string? shownId = _farmObject?.Data?.id;
            foreach (var building in BuildingsOfKind(controller?.Buildings(), _currentType))
            {
                // A building destroyed in the scene can still be in the farm's list; it gets no
                // thumbnail.
                if (!building.IsAlive()) continue;
                var thumb = template(table.GameObject);
                bool active = building.Data?.id == shownId;
                if (active) _cur = thumb;
                thumbnails.Add(thumb);
                thumb.Init(this, building, assets, active);
            }
            // Positions are laid out once all thumbnails exist, and before scrolling, because
            // ScrollTo needs the shown thumbnail's final place.
            table.Reposition();
            if (scrollView != null)
            {
                // The reset comes first so that a strip without a shown thumbnail starts from its
                // beginning rather than from the last scroll position.
                scrollView.ResetPosition();
                if (_cur != null) scrollView.ScrollTo(_cur.Transform);
            }
        }

        /// <summary>The list strip on the panel layer, over the cards, at the layout's list band.</summary>
        public static FarmViewBuildingList Build(Component ui)
        {
            FarmPanelArt.Register();
            var panel = ui.Panel("BuildingListView", Vector2.Zero, depth: 7);
            var view = panel.AddComponent<FarmViewBuildingList>();
            var size = FarmPanelLayout.ListSize;
            var scroll = panel.ScrollView("Scroll", FarmPanelLayout.ListCentre, size, ScrollMovement.Horizontal, depth: 1);
            view.scrollView = scroll;
            // The vertical offset is half the height left over by a thumbnail: a strip 100 high
            // would give (100 - 86) / 2 = 7.
            var grid = scroll.Content.GameObject.Child("Table", new(0, (size.Y - ThumbnailSize.Y) / 2)).AddComponent<Grid>();
            grid.CellSize = ThumbnailSize;
            grid.Spacing = new(ThumbnailSpacing, 0);
            grid.Arrangement = Arrangement.Horizontal;
            view.table = grid;
            // The template is a builder function, so each call makes a new thumbnail under the
            // given parent and no hidden instance is kept.
            view.template = FarmSelectedBuildingUI.Build;
            panel.GameObject.SetActive(false);
            return view;
        }
    }

    /// <summary>
    /// One thumbnail of the building list: the building's picture at its level, the level in its colour, the teepee's
    /// number, a building-state and a buff-state badge, and a highlight on the shown building's one.
    /// </summary>
    public class FarmSelectedBuildingUI : Component
    {
        public Button? button;
        public Widget? highlight;
        public Sprite? picture;
        /// <summary>Where the picture sits from its place in the thumbnail; applied once, at the first filling.</summary>
        public Vector2 _spriteOffset = new(0, -6);
        public Label? level;
        public GameObject? teepeeNumber;
        public Label? teepeeNumberLabel;
        /// <summary>
        /// Their current sprite names also serve as state: they are passed to FarmThumbnailStates,
        /// which returns them unchanged when it has no new answer.
        /// </summary>
        public Sprite? buildingState, buffState;

        FarmObject? _target;
        FarmViewBuildingList? _buildingList;
        FarmBuildingAssets? assets;
        /// <summary>
        /// offsetApplied keeps the picture's offset from being added again at each refresh.
        /// </summary>
        bool _isActive, offsetApplied;
        /// <summary>
        /// The data object the upgrade handler was added to. It is kept apart from _target because
        /// the handler must be removed from that same object even if the target has changed since.
        /// </summary>
        FarmBuildingData? listenedTo;

        public FarmObject? Target => _target;
        public bool IsActive => _isActive;

        /// <summary>
        /// The target and the active flag must be set before the widgets are filled and the events
        /// subscribed, as both steps read them. It may run again on the same thumbnail:
        /// SubscribeToEvents first drops the former building's handler.
        /// </summary>
        public void Init(FarmViewBuildingList list, FarmObject building, FarmBuildingAssets? assets, bool active)
        {
            button?.OnClick.Clear();
            _buildingList = list;
            _target = building;
            this.assets = assets;
            _isActive = active;
            InitializeWidgets();
            highlight?.GameObject.SetActive(active);
            SubscribeToEvents();
        }

        /// <summary>
        /// Does nothing without building data, so the widgets keep what they showed last.
        /// </summary>
        public void InitializeWidgets()
        {
            var data = _target?.Data;
            if (data == null) return;
            if (!offsetApplied && picture != null)
            {
                // The offset is added to the current position, so a second pass would move the
                // picture from -6 to -12.
                picture.Transform.LocalPosition += new Vector3(_spriteOffset, 0);
                offsetApplied = true;
            }
            bool teepee = data.type == FarmObjectType.Teepee;
            teepeeNumber?.SetActive(teepee);
            // The index counts from 0 and the label from 1: index 2 reads "3". Without a server
            // the label reads "1".
            if (teepee && teepeeNumberLabel != null)
                teepeeNumberLabel.Text = ((FarmRepository.Instance?.server?.teepees.GetTeepeeIndex(data.id) ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            ShowLevel(data.type, data.level);
            // The present name goes in as the fallback, so a badge whose state cannot be told yet
            // keeps its picture.
            if (buildingState != null) buildingState.SpriteName = FarmThumbnailStates.BuildingState(data, buildingState.SpriteName);
            if (buffState != null) buffState.SpriteName = FarmThumbnailStates.BuffState(data, buffState.SpriteName);
        }

        /// <summary>
        /// Takes the level as a parameter so that OnUpgrade can show the level its event carries.
        /// The picture's name is the kind followed by the level, such as "Hatchery3".
        /// </summary>
        void ShowLevel(FarmObjectType kind, int lvl)
        {
            if (level != null)
            {
                level.Text = "Lv " + lvl.ToString(CultureInfo.InvariantCulture);
                level.Color = Constants.BuildingList.GetBuildingColor(lvl);
            }
            if (picture != null) FitPicture(picture, kind.ToString() + lvl.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>The building picture, scaled to the thumbnail's picture box with its shape kept.</summary>
        static void FitPicture(Sprite s, string name)
        {
            // The name is set even when the atlas lookup fails; only the size then stays as it
            // was, which also avoids dividing by zero.
            s.SpriteName = name;
            var def = Atlases.Find(name);
            if (def == null || def.Width == 0 || def.Height == 0) return;
            // The smaller ratio makes both sides fit: a 168 x 56 picture gives min(0.5, 1) = 0.5
            // and is drawn at 84 x 28. Pictures smaller than the box are enlarged.
            float k = MathF.Min(PictureBox.X / def.Width, PictureBox.Y / def.Height);
            s.Size = new(def.Width * k, def.Height * k);
        }

        static readonly Vector2 PictureBox = new(84, 56);

        /// <summary>
        /// Unsubscribes first, so repeated calls leave one upgrade handler and one click handler at
        /// most.
        /// </summary>
        void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            if (_target?.Data is { } data)
            {
                data.OnUpgrade += OnUpgrade;
                listenedTo = data;
            }
            // The shown building's thumbnail gets no click handler, so tapping it does not rebuild
            // the panel. The others capture their target in a local, so the click keeps the
            // building it was subscribed for.
            if (!_isActive && button != null)
            {
                var target = _target;
                button.OnClick.Add(() => { if (target != null) _buildingList?.ChangeTarget(target); });
            }
        }

        void UnsubscribeToEvents()
        {
            if (listenedTo != null) listenedTo.OnUpgrade -= OnUpgrade;
            listenedTo = null;
            button?.OnClick.Clear();
        }

        /// <summary>
        /// Updates the level and the picture only; the badges wait for the next InitializeWidgets.
        /// </summary>
        void OnUpgrade(object? sender, int newLevel)
        {
            if (_target?.Data is { } data) ShowLevel(data.type, newLevel);
        }

        /// <summary>
        /// Drops the handler from the building's data, which would otherwise keep a reference to
        /// this thumbnail. Only Init subscribes again.
        /// </summary>
        protected override void OnDisable() => UnsubscribeToEvents();

        /// <summary>A thumbnail under <paramref name="parent"/>, its origin at its centre.</summary>
        public static FarmSelectedBuildingUI Build(GameObject parent)
        {
            // All places are offsets from the card's centre: with a 96 x 86 card the teepee number
            // sits at (-34, -29) and the building state at (34, -29).
            var size = FarmViewBuildingList.ThumbnailSize;
            var root = parent.Child("Thumbnail");
            // The highlight is a golden frame: a box a little larger than the card, drawn under it.
            var hl = root.Box("Highlight", Vector2.Zero, size + new Vector2(6, 6), Palette.Yellow, 12, depth: 0);
            hl.GameObject.SetActive(false);
            var bg = root.Box("Card", Vector2.Zero, size, Palette.PanelRaised, 10, depth: 1, outline: Palette.PanelBorder);
            var ui = root.AddComponent<FarmSelectedBuildingUI>();
            ui.button = bg.AddComponent<Button>();
            ui.highlight = hl;
            // The 1 x 1 size is provisional; FitPicture sets the real one once Init knows the
            // building.
            ui.picture = bg.Sprite("Picture", FarmPanelSprites.NoState, new(0, 0), new(1, 1), depth: 3);
            ui.level = bg.Label("lbl_Level", "", new(0, size.Y / 2 - 12), Theme.FontFine, Palette.Text, bold: true, depth: 5);
            var badge = bg.Box("TeepeeNumber", new(-size.X / 2 + 14, -size.Y / 2 + 14), new(24, 24), Palette.Deep, 12, depth: 5,
                outline: Palette.Yellow);
            ui.teepeeNumber = badge.GameObject;
            ui.teepeeNumberLabel = badge.Label("lbl_Number", "", Vector2.Zero, Theme.FontFine - 2, Palette.Yellow, bold: true, depth: 6);
            ui.buildingState = FarmPanelArt.Sprite(bg, "BuildingState", FarmPanelSprites.NoState, new(size.X / 2 - 14, -size.Y / 2 + 14), new(26, 26), depth: 6);
            ui.buffState = FarmPanelArt.Sprite(bg, "BuffState", FarmPanelSprites.NoState, new(size.X / 2 - 14, size.Y / 2 - 30), new(22, 22), depth: 6);
            return ui;
        }
    }

    /// <summary>The thumbnails' badges by kind and state; a null answer leaves the badge as it was.</summary>
    public static class FarmThumbnailStates
    {
        /// <summary>
        /// The case follows the data's runtime class, not its type field, and a class without a
        /// case shows no badge.
        /// </summary>
        public static string? BuildingState(FarmBuildingData data, string? current)
        {
            switch (data)
            {
                case FarmBreedingPen pen:
                    return pen.energy == pen.maxEnergy ? FarmPanelSprites.BreedingPenReady : FarmPanelSprites.NoState;
                case FarmHatchery hatchery:
                    return hatchery.OnCooldown ? FarmPanelSprites.NoState : FarmPanelSprites.HatcheryCooldown;
                // Reads the server's appraisal rather than this brooder's data, so every brooder
                // gets the same answer. Ready hatchlings win over the rest: 2 ready shows ready,
                // and none ready with none in total shows empty.
                case FarmBrooder:
                    var yield = FarmRepository.Instance?.server?.appraisal.yieldData;
                    if (yield == null) return current;
                    if (yield.totalReady > 0) return FarmPanelSprites.BrooderReady;
                    if (yield.TotalHatchlings == 0) return FarmPanelSprites.BrooderEmpty;
                    return current;    // hatchlings still growing
                case FarmTeepee teepee:
                    // The order decides: an empty teepee is settled first, which lets the later
                    // lines read the rooster, then a dead one shows nothing here, and conditioning
                    // hides the energy badge even when charge is above 0.
                    if (!teepee.HasRooster) return FarmPanelSprites.TeepeeEmpty;
                    if (teepee.isDead) return FarmPanelSprites.NoState;
                    if (!string.IsNullOrEmpty(teepee.rooster!.conditioning)) return FarmPanelSprites.TeepeeConditioned;
                    return teepee.charge > 0 ? FarmPanelSprites.TeepeeEnergy : FarmPanelSprites.NoState;
                default:
                    return FarmPanelSprites.NoState;
            }
        }

        public static string? BuffState(FarmBuildingData data, string? current)
        {
            switch (data)
            {
                case FarmTeepee teepee:
                    // Death is tested before the rooster's presence, so the dead badge does not
                    // depend on HasRooster.
                    if (teepee.isDead) return FarmPanelSprites.Dead;
                    if (!teepee.HasRooster || teepee.HasFeed) return FarmPanelSprites.NoState;
                    int stack = teepee.rooster!.hungerStack;
                    // With no feed, a stack of 0 gives caution and 1 or more gives critical; a
                    // negative stack keeps the present badge.
                    return stack == 0 ? FarmPanelSprites.CautionHungry : stack > 0 ? FarmPanelSprites.CriticalHungry : current;
                case FarmBrooder:
                    var appraisal = FarmRepository.Instance?.server?.appraisal;
                    if (appraisal == null) return current;
                    // Deaths count as a dead brooder only when no hatchlings are left; with
                    // survivors the feed decides.
                    if (appraisal.yieldData.TotalHatchlings == 0 && appraisal.yieldData.totalDeath > 0) return FarmPanelSprites.Dead;
                    var feed = appraisal.feedData.feed;
                    if (feed.Feeds > 0) return FarmPanelSprites.NoState;
                    // Without feeds the badge turns critical 12 hours after the estimated hunger
                    // time: for 06:00 it is caution until 18:00 and critical once that has passed.
                    // The sum is formatted back to text, the form TimeHasPassed is given.
                    var critical = FUtility.FormatGeneral(FUtility.ParseGeneral(feed.EstimatedHungerTime).AddHours(12));
                    return FUtility.TimeHasPassed(critical) ? FarmPanelSprites.CriticalHungry : FarmPanelSprites.CautionHungry;
                case FarmBreedingPen pen:
                    return pen.IsBoosted ? FarmPanelSprites.Boost : FarmPanelSprites.NoState;
                default:
                    return FarmPanelSprites.NoState;
            }
        }
    }
}
