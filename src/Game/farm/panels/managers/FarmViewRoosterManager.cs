using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Rooster;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The rooster manager's view: the roosters the filter lets through as thumbnails in a scroll view (the farm
    /// table, then the totebox table), the tapped rooster's card, and Select for a pick. Sell has no action.
    /// </summary>
    public class FarmViewRoosterManager : FarmView
    {
        public const string Title = "Rooster Manager", SelectText = "Select", SellText = "Sell";
        public const string ConditionLine = "Choose a rooster to condition", ListLine = "Your roosters", EmptyText = "No roosters here yet.";
        public const int PerLine = 3;
        public const float Spacing = 6;

        public ScrollView? scrollView;
        public FarmRoosterManagerCustomSort? tbl_roosters;
        public Grid? tbl_farmRoosters, tbl_toteboxRoosters;
        /// <summary>Makes one thumbnail under a table (<see cref="FarmRoosterManagerItemUI.Build"/>).</summary>
        public Func<GameObject, FarmRoosterManagerItemUI>? roosterThumbnail;
        public FarmRoosterUI? selectedRoosterUi;
        public Button? btnSelect, btnSell, btnBack;
        public Label? title, subtitle, lblEmpty, lblHint;

        FarmControllerRoosterManager? controller;
        readonly List<FarmRoosterManagerItemUI> farmThumbnails = new(), toteboxThumbnails = new();

        public IReadOnlyList<FarmRoosterManagerItemUI> FarmThumbnails => farmThumbnails;
        public IReadOnlyList<FarmRoosterManagerItemUI> ToteboxThumbnails => toteboxThumbnails;

        SOPlayerRoosters? Roosters => controller?.RoostersModel;

        public override void Initialize(IFarmController c)
        {
            controller = c as FarmControllerRoosterManager;
            scrollView?.ResetPosition();
            ShowRooster(null);
            CreateRoosterThumbnails();
            base.Initialize(c);
        }

        public override void Deinitialize()
        {
            DestroyThumbnails();
            base.Deinitialize();
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            btnSelect?.OnClick.Add(() => controller?.Select());
            FarmPanelLayout.BackToHeader(btnBack);
        }

        public override void UnsubscribeToEvents()
        {
            btnSelect?.OnClick.Clear();
            btnSell?.OnClick.Clear();
            btnBack?.OnClick.Clear();
        }

        /// <summary>Hides the view (deactivating it first) or shows it.</summary>
        public void Toggle(bool display)
        {
            if (!display) Activate(false);
            GameObject.SetActive(display);
        }

        // ---------------------------------------------------------------- the thumbnails

        /// <summary>The thumbnails the view parameter asks for; only the conditioning pick shows Select.</summary>
        public void CreateRoosterThumbnails()
        {
            var filter = controller?.Filter;
            switch (filter)
            {
                case null:
                    NoFilter();
                    ShowSelect(false);
                    if (subtitle != null) subtitle.Text = ListLine;
                    break;
                case FarmRoosterManagerFilter.Farm:
                    FilterByOrigin(FarmRoosterManagerFilter.Farm);
                    ShowSelect(false);
                    if (subtitle != null) subtitle.Text = ListLine;
                    break;
                case FarmRoosterManagerFilter.Unconditioned:
                    FilterByConditioningEligibility();
                    ShowSelect(true);
                    if (subtitle != null) subtitle.Text = ConditionLine;
                    break;
                default:
                    DestroyThumbnails();
                    ShowSelect(false);
                    if (subtitle != null) subtitle.Text = "";
                    break;
            }
            Reposition();
        }

        void ShowSelect(bool shown) => btnSelect?.GameObject.SetActive(shown);

        /// <summary>Every farm rooster, then every totebox rooster, all in the farm table.</summary>
        public void NoFilter()
        {
            if (!BeginFilter(out var r)) return;
            foreach (var rooster in r.XfarmRoosters) Add(tbl_farmRoosters, farmThumbnails, r.GetFarmRooster(rooster?.id));
            foreach (var rooster in r.XtoteBoxRoosters) Add(tbl_farmRoosters, farmThumbnails, r.GetToteboxRooster(rooster?.id));
        }

        /// <summary>The farm's roosters into the farm table, or the totebox's into the totebox table.</summary>
        public void FilterByOrigin(FarmRoosterManagerFilter origin)
        {
            if (!BeginFilter(out var r)) return;
            if (origin == FarmRoosterManagerFilter.Totebox)
                foreach (var rooster in r.XtoteBoxRoosters) Add(tbl_toteboxRoosters, toteboxThumbnails, r.GetToteboxRooster(rooster?.id));
            else
                foreach (var rooster in r.XfarmRoosters) Add(tbl_farmRoosters, farmThumbnails, r.GetFarmRooster(rooster?.id));
        }

        /// <summary>The living farm roosters not conditioned yet: the ones a regimen can be applied to.</summary>
        public void FilterByConditioningEligibility()
        {
            if (!BeginFilter(out var r)) return;
            foreach (var rooster in r.XfarmRoosters)
                if (rooster != null && string.IsNullOrEmpty(rooster.conditioning) && rooster.status != FarmRoosterStatus.Deceased)
                    Add(tbl_farmRoosters, farmThumbnails, r.GetFarmRooster(rooster.id));
        }

        /// <summary>The farm roosters of one status.</summary>
        public void FilterByRoosterStatus(FarmRoosterStatus status)
        {
            if (!BeginFilter(out var r)) return;
            foreach (var rooster in r.XfarmRoosters)
                if (rooster != null && rooster.status == status) Add(tbl_farmRoosters, farmThumbnails, r.GetFarmRooster(rooster.id));
        }

        // Every filter starts from empty tables, and with no rooster at all there is nothing more to do.
        bool BeginFilter(out SOPlayerRoosters roosters)
        {
            DestroyThumbnails();
            roosters = Roosters!;
            return roosters != null && (roosters.XfarmRoosters.Count > 0 || roosters.XtoteBoxRoosters.Count > 0);
        }

        void Add(Grid? table, List<FarmRoosterManagerItemUI> into, FarmRooster? rooster)
        {
            if (table == null || roosterThumbnail == null || rooster == null) return;
            var thumb = roosterThumbnail(table.GameObject);
            thumb.Initialize(rooster, UpdateRoosterInfo);
            into.Add(thumb);
        }

        void DestroyThumbnails()
        {
            foreach (var t in farmThumbnails.Concat(toteboxThumbnails)) if (t.IsAlive()) EngineObject.Destroy(t.GameObject);
            farmThumbnails.Clear();
            toteboxThumbnails.Clear();
        }

        /// <summary>The tables laid out now, not at the end of the frame, so the scroll view measures them at once.</summary>
        void Reposition()
        {
            tbl_roosters?.Reposition();
            lblEmpty?.GameObject.SetActive(farmThumbnails.Count + toteboxThumbnails.Count == 0);
            ShowHint();
            scrollView?.ResetPosition();
        }

        // ---------------------------------------------------------------- the tapped rooster

        /// <summary>
        /// The tapped rooster becomes the pick. A teepee's rooster shows at once; another one's stats come from the
        /// server first and stay on its record. A reply that comes after another rooster was tapped only keeps its stats.
        /// </summary>
        public void UpdateRoosterInfo(FarmRooster rooster)
        {
            if (Roosters is { } r) r.lastSelected = rooster;
            if (!string.IsNullOrEmpty(rooster.teepee))
            {
                ShowRooster(rooster);
                return;
            }
            if (controller == null || string.IsNullOrEmpty(rooster.id)) return;
            controller.GetToteboxRoosterStats(rooster.id, record =>
            {
                rooster.ResetStats(new FarmRoosterPrimaryStats(record.A, record.S, record.T, record.I, record.G));
                if (Roosters is not { } now || ReferenceEquals(now.lastSelected, rooster)) ShowRooster(rooster);
            });
        }

        /// <summary>The rooster's card, or the hint while none is shown.</summary>
        void ShowRooster(FarmRooster? rooster)
        {
            if (rooster == null) selectedRoosterUi?.Deinitialize();
            else selectedRoosterUi?.Initialize(rooster);
            ShowHint();
        }

        // The hint asks for a tap only while there is a rooster to tap and no card shown.
        void ShowHint() => lblHint?.GameObject.SetActive(selectedRoosterUi is not { GameObject.ActiveSelf: true }
            && farmThumbnails.Count + toteboxThumbnails.Count > 0);

        // ---------------------------------------------------------------- layout

        /// <summary>The manager's card, hidden: the thumbnails at the left, the rooster's card at the right, Select and Sell in the button row.</summary>
        public static FarmViewRoosterManager Build(Component ui)
        {
            var (card, view) = FarmPanelLayout.Open<FarmViewRoosterManager>(() => FarmManagerLayout.Build(ui, "RoosterManagerView", Title));
            view.title = card.title;
            view.subtitle = card.level;
            view.btnBack = card.back;
            var region = card.content;
            Vector2 size = card.contentSize;
            float left = -size.X / 2, top = -size.Y / 2;

            var step = FarmRoosterManagerItemUI.Size + new Vector2(Spacing, Spacing);
            float listWidth = PerLine * step.X - Spacing + 16;
            var scroll = FarmManagerLayout.ThumbnailWell(region, size, listWidth);
            view.scrollView = scroll;
            var tables = scroll.Content.GameObject.Child("tbl_roosters", new(8 - 4, 4));
            view.tbl_roosters = tables.AddComponent<FarmRoosterManagerCustomSort>();
            Grid Table(string name)
            {
                var g = tables.Child(name).AddComponent<Grid>();
                g.CellSize = FarmRoosterManagerItemUI.Size;
                g.Spacing = new(Spacing, Spacing);
                g.MaxPerLine = PerLine;
                return g;
            }
            view.tbl_farmRoosters = Table("tbl_farmRoosters");
            view.tbl_toteboxRoosters = Table("tbl_toteboxRoosters");
            view.roosterThumbnail = FarmRoosterManagerItemUI.Build;
            view.lblEmpty = scroll.Label("lbl_Empty", EmptyText, Vector2.Zero, Theme.FontBody, Palette.TextSecondary, depth: 3);

            // The card of the tapped rooster fills the rest of the region; a hint stands under it until one is tapped.
            float right = size.X / 2, cardLeft = left + listWidth + 16;
            var cardSize = FarmRoosterUI.DesignSize * ((right - cardLeft) / FarmRoosterUI.DesignSize.X);
            var at = new Vector2((cardLeft + right) / 2, top + cardSize.Y / 2);
            view.lblHint = region.Label("lbl_Hint", "Tap a rooster to see its card.", at, Theme.FontBody, Palette.TextSecondary, depth: 1);
            view.selectedRoosterUi = FarmRoosterUI.Build(region, at, cardSize);
            view.selectedRoosterUi.Deinitialize();

            view.btnSelect = card.card.Button("btn_Select", SelectText, FarmManagerLayout.At(FarmManagerLayout.ActionCentre(0)),
                FarmManagerLayout.ButtonSize, null, ButtonStyle.Primary, depth: 2);
            view.btnSell = card.card.Button("btn_Sell", SellText, FarmManagerLayout.At(FarmManagerLayout.ActionCentre(1)),
                FarmManagerLayout.ButtonSize, null, ButtonStyle.Secondary, depth: 2);
            return view;
        }
    }
}
