/*
 * Lists the building kinds on sale and starts construction of the one the player picks. The static
 * Build lays out a hidden panel; Initialize ties it to a view, asks that view's controller about
 * each kind and has rowTemplate make a row for those sold. A row works out from the player and its
 * upgrade tree whether it can be built, and passes its taps to the shop, which remembers the last
 * row tapped. A build tap closes the shop before the controller takes over. Deinitialize empties
 * the table, so it belongs between two openings.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>
    /// The build shop: a card of rows, one per kind the shop sells, over a backdrop that goes back to edit mode when
    /// tapped. A row's build button shows once its picture is tapped, one row at a time.
    /// </summary>
    public class FarmBuildMenuShop : Component
    {
        public const string Title = "Build Shop", Hint = "Tap a building, then Build";

        public Table? buildings;
        public ScrollView? scr;
        public Button? background;
        /// <summary>Makes one row under the table.</summary>
        public Func<Transform, FarmNewBuildingInfo>? rowTemplate;
        /// <summary>
        /// The row tapped last, whose build button is showing; null before the first tap and again
        /// after Deinitialize.
        /// </summary>
        FarmNewBuildingInfo? _previous;
        FarmViewBuild? _buildMenu;
        public bool hasNewBuilding;

        /// <summary>
        /// Read from the table's children on each enumeration, so it needs no list kept in step.
        /// Rows already marked for destruction can still hang under the table and are left out;
        /// without a table the result is empty.
        /// </summary>
        public IEnumerable<FarmNewBuildingInfo> Rows
            => buildings == null ? [] : buildings.Transform.Children.Select(c => c.GameObject)
                .Where(g => !g.DestroyPending).Select(g => g.GetComponent<FarmNewBuildingInfo>()).OfType<FarmNewBuildingInfo>();

        public FarmControllerBuild? Controller => _buildMenu?.Controller;

        /// <summary>
        /// The view must be stored first, because the list reaches the controller through it.
        /// Clearing the backdrop's handlers before adding one keeps a repeated call from opening
        /// edit mode twice per tap.
        /// </summary>
        public void Initialize(FarmViewBuild view)
        {
            _buildMenu = view;
            CreateBuildingList();
            background?.OnClick.Clear();
            background?.OnClick.Add(view.OpenEditMode);
            GameObject.SetActive(true);
        }

        /// <summary>
        /// Appends rows in the order of the enum's values and removes none, so the table should be
        /// empty beforehand. Without a table, row template or controller it leaves the list as it
        /// is.
        /// </summary>
        public void CreateBuildingList()
        {
            var controller = Controller;
            if (buildings == null || rowTemplate == null || controller == null) return;
            scr?.ResetPosition();
            foreach (FarmObjectType kind in Enum.GetValues<FarmObjectType>())
            {
                var assets = controller.GetBuildingInfo(kind);
                if (!assets.shop) continue;
                var row = rowTemplate(buildings.Transform);
                row.GameObject.Name = kind.ToString();
                row.Initialize(this, kind, assets.tileSize, controller.GetBuildingCount(kind), controller.GetUpgradeTree(kind));
            }
            buildings.Reposition();
            scr?.ResetPosition();
        }

        public void InitializeWidgets() => CreateBuildingList();

        /// <summary>
        /// Leaves _buildMenu set, which Build relies on to reach the controller after closing.
        /// </summary>
        public void Deinitialize()
        {
            background?.OnClick.Clear();
            GameObject.SetActive(false);
            _previous = null;
            if (buildings == null) return;
            // Iterates over a copy, so that destroying rows cannot disturb the collection being
            // walked.
            foreach (var child in buildings.Transform.Children.ToArray()) Destroy(child.GameObject);
        }

        public SOFarmPlayer? PlayerData => Controller?.GetPlayerData();

        /// <summary>
        /// Called by a row as it is tapped. Tapping the same row again leaves its button showing,
        /// and a remembered row that has since been destroyed is not touched.
        /// </summary>
        public void ResetPrevious(FarmNewBuildingInfo row)
        {
            if (_previous != null && !ReferenceEquals(_previous, row) && _previous.IsAlive()) _previous.ResetThumbnail();
            _previous = row;
        }

        /// <summary>
        /// Closes first, which destroys the row that made this call; the kind and tree arrive as
        /// arguments, so nothing is read back from that row. The view's OpenEditMode is handed to
        /// the controller as a callback.
        /// </summary>
        public void Build(FarmObjectType kind, XFarmUpgradeTree? upgradeTree, int size)
        {
            var view = _buildMenu;
            Deinitialize();
            Controller?.BuildNewBuilding("", kind, upgradeTree, view == null ? null : view.OpenEditMode);
        }

        public void Toggle(bool show) => GameObject.SetActive(show);

        // ---------------------------------------------------------------- layout

        const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;
        /// <summary>
        /// The height left under the header with one margin above and one below; the centre
        /// computed in Build puts the card's right edge one margin from the screen's.
        /// </summary>
        public static readonly Vector2 CardSize = new(480, H - FarmRouterBuilder.HeaderHeight - 2 * M);
        public const float RowWidth = 440, RowHeight = 96;

        public static FarmBuildMenuShop Build(Component parent)
        {
            var panel = parent.Panel("BuildShop", Vector2.Zero, depth: 4);
            var shop = panel.AddComponent<FarmBuildMenuShop>();
            // A tap anywhere off the card closes the shop.
            var dim = panel.Box("Background", new(W / 2, H / 2), new(W, H), new Rgba(0, 0, 0, 0.35f));
            shop.background = dim.AddComponent<Button>();
            shop.background.NudgeOnPress = false;

            var centre = new Vector2(W - M - CardSize.X / 2, FarmRouterBuilder.HeaderHeight + M + CardSize.Y / 2);
            var card = panel.Box("Card", centre, CardSize, Palette.Panel, Theme.PanelCorner, depth: 1, shadow: true, outline: Palette.PanelBorder);
            // Takes the taps that land on the card, so they don't reach the backdrop and leave the
            // shop.
            card.AddComponent<TouchArea>();
            card.Box("Accent", new(0, -CardSize.Y / 2 + 3), new(CardSize.X - 24, 4), Palette.Yellow, 2, depth: 2);
            float left = -CardSize.X / 2 + 24, top = -CardSize.Y / 2;
            card.Label("lbl_Title", Title, new(left, top + 36), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 3);
            card.Label("lbl_Hint", Hint, new(left, top + 70), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);

            // The list starts 96 below the card's top and is 108 shorter than the card, which
            // leaves 12 free at the bottom.
            var viewSize = new Vector2(RowWidth + 8, CardSize.Y - 108);
            shop.scr = card.ScrollView("Rows", new(0, top + 96 + viewSize.Y / 2), viewSize, depth: 3);
            var table = shop.scr.Content.GameObject.Child("Table", new(viewSize.X / 2, 0)).AddComponent<Table>();
            table.Columns = 1;
            table.Padding = new(0, 5);
            table.Pivot = new(0.5f, 0);
            shop.buildings = table;
            shop.rowTemplate = FarmNewBuildingInfo.Build;
            panel.GameObject.SetActive(false);
            return shop;
        }
    }

    /// <summary>One row of the build shop: the kind's picture, name, count against its limit, cost and build button.</summary>
    public class FarmNewBuildingInfo : Component
    {
        public const string TemplateName = "Training Pen";

        public Button? btnThumbnail, btnBuild;
        public Label? buildingName, buildingsCurrentCount, buildingCost;
        public Sprite? buildingImage, costIcon;
        FarmBuildMenuShop? _nb;
        XFarmUpgradeTree? _upTree;
        int _buildingCount, _buildSize, playerLevel;
        FarmObjectType _farmObjectType;

        public FarmObjectType Kind => _farmObjectType;
        public XFarmUpgradeTree? UpgradeTree => _upTree;

        public void Initialize(FarmBuildMenuShop shop, FarmObjectType kind, int size, int buildingCount, XFarmUpgradeTree? upgradeTree)
        {
            _nb = shop;
            _farmObjectType = kind;
            _buildSize = size;
            _buildingCount = buildingCount;
            _upTree = upgradeTree;
            Fill(shop.PlayerData);
            btnThumbnail?.OnClick.Clear();
            btnThumbnail?.OnClick.Add(ThumbnailOnClick);
            btnBuild?.OnClick.Clear();
            btnBuild?.OnClick.Add(Build);
        }

        /// <summary>
        /// Figures are taken once, when the row is initialized; later changes to gold or level
        /// don't reach them. Without a player the level counts as 1, which keeps the build button
        /// disabled.
        /// </summary>
        void Fill(SOFarmPlayer? player)
        {
            playerLevel = player?.playerLevel ?? 1;
            int gold = _upTree?.GetReq(XFarmRequirements.HAS_GOLD) ?? 0;
            // The pattern itself matches any tuple, so the name decides: a kind that Counted
            // doesn't list has a null name and keeps the template's texts and picture.
            if (Counted(_farmObjectType) is var (code, name, constantLimit) && name != null)
            {
                // The shown limit prefers the tree's figure for this level and falls back to the
                // constant one when that is missing or 0.
                int limit = _upTree?.GetReq(code, playerLevel) ?? 0;
                if (limit == 0) limit = constantLimit(playerLevel);
                if (buildingsCurrentCount != null) buildingsCurrentCount.Text = _buildingCount + "/" + limit;
                if (buildingName != null) buildingName.Text = name;
                if (buildingImage != null) buildingImage.SpriteName = _farmObjectType + "1";
                if (buildingCost != null) buildingCost.Text = gold.ToString("n0", CultureInfo.InvariantCulture);
            }
            // Goes by the text, not the price: a cost of 0 reads "0" and keeps its icon, while an
            // unlisted kind has an empty cost and loses it.
            costIcon?.GameObject.SetActive(buildingCost is { Text.Length: > 0 });
            // The limit that decides is the tree's alone: a tree without it builds nothing, whatever the count shows.
            int allowed = _upTree?.GetReq(XFarmUpgradeTree.GetBuildingRequirement(_farmObjectType), playerLevel) ?? 0;
            // With 1 built, 2 allowed, level 2 and crowns equal to the cost, the button is
            // enabled; with 2 built it is not, since the count must stay below the limit.
            bool can = _upTree != null && _buildingCount < allowed && playerLevel >= 2 && (player?.Crowns ?? 0) >= gold;
            if (btnBuild != null) btnBuild.IsEnabled = can;
        }

        /// <summary>
        /// Pairs a kind with the requirement code that holds its limit in the tree, its display
        /// name and its fallback limit by player level.
        /// </summary>
        static (XFarmRequirements Code, string? Name, Func<int, int> Limit) Counted(FarmObjectType kind) => kind switch
        {
            FarmObjectType.BreedingPen => (XFarmRequirements.PEN_LESS_THAN, Constants.BreedingPen.Name, Constants.BreedingPen.GetLimit),
            FarmObjectType.Hatchery => (XFarmRequirements.BREEDING_FACILITY_LESS_THAN, Constants.Hatchery.Name, Constants.Hatchery.GetLimit),
            FarmObjectType.Brooder => (XFarmRequirements.BROODER_LESS_THAN, Constants.Brooder.Name, Constants.Brooder.GetLimit),
            FarmObjectType.Teepee => (XFarmRequirements.TEEPEE_LESS_THAN, Constants.Teepee.Name, Constants.Teepee.GetLimit),
            _ => (XFarmRequirements.PEN_LESS_THAN, null, _ => 0),
        };

        /// <summary>
        /// The shop hides the other row's button before this one appears. Showing it doesn't enable
        /// it: a kind that can't be built shows a disabled button.
        /// </summary>
        public void ThumbnailOnClick()
        {
            _nb?.ResetPrevious(this);
            btnBuild?.GameObject.SetActive(true);
        }

        public void ResetThumbnail() => btnBuild?.GameObject.SetActive(false);

        public void Build() => _nb?.Build(_farmObjectType, _upTree, 2);

        // ---------------------------------------------------------------- the row template

        public static FarmNewBuildingInfo Build(Transform parent)
        {
            float w = FarmBuildMenuShop.RowWidth, h = FarmBuildMenuShop.RowHeight;
            var card = parent.GameObject.Box("Row", Vector2.Zero, new(w, h), Palette.PanelRaised, Theme.PanelCorner, outline: Palette.PanelBorder);
            var row = card.AddComponent<FarmNewBuildingInfo>();
            // The picture and name take the tap that shows the row's build button.
            var thumb = card.Box("btn_Thumbnail", new(-w / 2 + 150, 0), new(290, h - 8), Rgba.Clear, Theme.PanelCorner, depth: 1);
            row.btnThumbnail = thumb.AddComponent<Button>();
            row.btnThumbnail.NudgeOnPress = false;
            var frame = card.Box("Frame", new(-w / 2 + 50, 0), new(80, 80), Palette.Deep, 10, depth: 2);
            row.buildingImage = frame.Sprite("img_Building", FarmArt.IconBuild, Vector2.Zero, new(76, 76), depth: 3);
            float x = -w / 2 + 104;
            row.buildingName = card.Label("lbl_Name", TemplateName, new(x, -18), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 3);
            row.costIcon = card.Sprite("img_Crown", GameIcons.GoldenCrowns, new(x + 12, 18), new(24, 24), depth: 3);
            row.buildingCost = card.Label("lbl_Cost", "", new(x + 30, 18), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
            row.buildingsCurrentCount = card.Label("lbl_Count", "", new(w / 2 - 16, -24), Theme.FontBody, Palette.TextSecondary,
                TextAlign.Right, bold: true, depth: 3);
            // Spans 92 to 204 from the row's centre, clear of the thumbnail's tap area, which ends
            // at 75, so the two buttons don't compete for a tap.
            row.btnBuild = card.Button("btn_Build", "Build", new(w / 2 - 72, 16), new(112, 40), null, ButtonStyle.Primary, Theme.FontBody, depth: 3);
            row.btnBuild.GameObject.SetActive(false);
            return row;
        }
    }
}
