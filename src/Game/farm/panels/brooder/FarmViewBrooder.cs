using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Rooster.Breed;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The brooder's panel in the shared card: the info screen (status sprites, bloodline list, feed and growth
    /// blocks) while the shared inspect and list views show, and the three appraisal screens (selection, result,
    /// receipt), which take the whole card below the title while the shared views are hidden.
    /// <para>
    /// Regions, in the card's coordinates (origin at the card's centre, the card 460 x 600):
    /// the info screen <see cref="brooderInfo"/> fills the content region (<see cref="InfoCentre"/>,
    /// <see cref="InfoSize"/>, 420 x 232): its bloodline list in the upper <see cref="BloodlineSize"/> (420 x 136) at
    /// <see cref="BloodlineCentre"/>, its feed block in the lower left <see cref="FeedSize"/> (206 x 88) at
    /// <see cref="FeedCentre"/>; the growth block <see cref="growth"/> in the lower right (<see cref="GrowthCentre"/>,
    /// <see cref="GrowthSize"/>, 206 x 88). The two status sprites sit in the title band's right end
    /// (<see cref="BuildingStateCentre"/>, <see cref="BuffStateCentre"/>, <see cref="StateSize"/>). The appraisal
    /// screens take <see cref="ScreenCentre"/> and <see cref="ScreenSize"/> (420 x 420: from under the title band to
    /// above the button row, over the list and inspect bands).
    /// </para>
    /// </summary>
    public partial class FarmViewBrooder : FarmView
    {
        public FarmControllerAppraisal? Controller;
        public Label? title, level;
        public Button? btnBack;

        /// <summary>The brooder's state and its feed state, the two status sprites of the info screen.</summary>
        public Sprite? _buildingState, _buffState;

        public FarmBrooderInfoUI? brooderInfo;
        public FarmBrooderGrowthUI? growth;
        public FarmBrooderSelectionUI? selection;
        public FarmBrooderAppraisalResultUI? selectionResult;
        public FarmBrooderReceiptUI? _brooderReceipt;

        /// <summary>The card the screens are built under (their parent object).</summary>
        public GameObject? cardRoot;

        static readonly Vector2 Content = FarmPanelLayout.ContentCentre(true) - FarmPanelLayout.CardCentre;
        public static Vector2 InfoCentre => Content;
        public static readonly Vector2 InfoSize = new(FarmPanelLayout.ContentWidth, FarmPanelLayout.ContentHeight);
        public static readonly Vector2 BloodlineSize = new(FarmPanelLayout.ContentWidth, 136);
        public static Vector2 BloodlineCentre => Content + new Vector2(0, -InfoSize.Y / 2 + BloodlineSize.Y / 2);
        public static readonly Vector2 FeedSize = new(206, 88), GrowthSize = new(206, 88);
        public static Vector2 FeedCentre => Content + new Vector2(-InfoSize.X / 2 + FeedSize.X / 2, InfoSize.Y / 2 - FeedSize.Y / 2);
        public static Vector2 GrowthCentre => Content + new Vector2(InfoSize.X / 2 - GrowthSize.X / 2, InfoSize.Y / 2 - GrowthSize.Y / 2);
        public static readonly Vector2 StateSize = new(40, 40);
        public static readonly Vector2 BuildingStateCentre = new(FarmPanelLayout.CardSize.X / 2 - 84, -FarmPanelLayout.CardSize.Y / 2 + 52);
        public static readonly Vector2 BuffStateCentre = new(FarmPanelLayout.CardSize.X / 2 - 38, -FarmPanelLayout.CardSize.Y / 2 + 52);
        public static readonly Vector2 ScreenSize = new(FarmPanelLayout.ContentWidth,
            FarmPanelLayout.CardSize.Y - FarmPanelLayout.TitleBand - FarmPanelLayout.ButtonBand - 2 * FarmPanelLayout.Gap);
        public static readonly Vector2 ScreenCentre = new(0, -FarmPanelLayout.CardSize.Y / 2 + FarmPanelLayout.TitleBand + FarmPanelLayout.Gap + ScreenSize.Y / 2);

        SOFarmAppraisal? Model => Controller?.AppraisalModel;

        public override void Initialize(IFarmController controller)
        {
            Controller = controller as FarmControllerAppraisal;
            var info = Controller?.BrooderModel?.Info;
            if (title != null) title.Text = info?.name is { Length: > 0 } n ? n : "Brooder";
            if (level != null) level.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, FarmViewHeader.LevelFormat, info?.level ?? 1);
            base.Initialize(controller);
            OpenBrooderInfo();
            if (Model is { HasSession: true }) OpenSelectionResult();
        }

        public override void Deinitialize()
        {
            brooderInfo?.Deinitialize();
            growth?.Deinitialize();
            selection?.Deinitialize();
            _brooderReceipt?.Deinitialize();
            // The result screen keeps its rows: it is rebuilt each time it opens.
            base.Deinitialize();
        }

        public override void SubscribeToEvents()
        {
            btnBack?.OnClick.Clear();
            FarmPanelLayout.BackToHeader(btnBack);
        }

        public override void UnsubscribeToEvents() => btnBack?.OnClick.Clear();

        // ---------------------------------------------------------------- screens

        /// <summary>The info screen: status sprites, the shared views, the bloodline list with the feed block, and the growth block.</summary>
        public void OpenBrooderInfo()
        {
            SetBuildingBuffState();
            ShowSharedViews(true);
            brooderInfo?.Initialize(this);
            growth?.Initialize(this);
        }

        /// <summary>Hides the shared views; the info screen and its growth block close when they show.</summary>
        public void CloseBrooderInfo()
        {
            ShowSharedViews(false);
            if (brooderInfo is { IsShowing: true })
            {
                brooderInfo.Deinitialize();
                growth?.Deinitialize();
            }
        }

        /// <summary>
        /// The appraisal selection of the selected bloodline's ready hatchlings. It takes the whole card, so the shared
        /// views step aside while it shows and come back when it closes over the info screen.
        /// </summary>
        public void OpenSelection()
        {
            ShowSharedViews(false);
            selection?.Initialize(this);
        }

        /// <summary>The selection closed without an appraisal: the info screen's shared views show again.</summary>
        public void OnSelectionClosed()
        {
            if (brooderInfo is { IsShowing: true }) ShowSharedViews(true);
        }

        void ShowSharedViews(bool show)
        {
            Controller?.InspectUpgradeView?.Activate(show);
            Controller?.BuildingListView?.Activate(show);
        }

        /// <summary>The open appraisal's result in place of the info screen.</summary>
        public void OpenSelectionResult()
        {
            CloseBrooderInfo();
            selectionResult?.Initialize(this);
        }

        /// <summary>The receipt of the claim in place of the info screen.</summary>
        public void OpenReceipt()
        {
            CloseBrooderInfo();
            _brooderReceipt?.Initialize(this);
        }

        // ---------------------------------------------------------------- layout

        /// <summary>
        /// An appraisal screen's root: a panel over the card's widgets (so over the list and inspect bands) with an
        /// opaque background that takes the taps meant for what lies beneath.
        /// </summary>
        public static (Panel panel, Vector2 size) Screen(GameObject card, string name, int depth)
        {
            var panel = card.Panel(name, ScreenCentre, depth);
            var bg = panel.Box("Background", Vector2.Zero, ScreenSize, Palette.Panel, Theme.PanelCorner);
            bg.AddComponent<TouchArea>();
            return (panel, ScreenSize);
        }

        /// <summary>A screen of the brooder's card with its widget attached.</summary>
        public static (T Ui, GameObject Go, Vector2 Size) Screen<T>(GameObject card, string name, int depth) where T : Component, new()
        {
            var (panel, size) = Screen(card, name, depth);
            return (panel.AddComponent<T>(), panel.GameObject, size);
        }

        /// <summary>
        /// The head of the selection and result screens: their caption, then the bloodline's portrait in its frame and
        /// its name beside it.
        /// </summary>
        public static (Sprite Portrait, Label Name) Heading(GameObject go, Vector2 size, string caption, Vector2 frameAt, float frame,
            Vector2 nameAt, float nameFont)
        {
            go.Label("lbl_Caption", caption, new(0, -size.Y / 2 + 22), Theme.FontButton, Palette.Text, bold: true, depth: 1);
            var box = go.Box("PortraitFrame", frameAt, new(frame, frame), Palette.Deep, Theme.PanelCorner, depth: 1, outline: Palette.PanelBorder);
            var portrait = box.Sprite("spr_Portrait", Breeds.DefaultPortrait, Vector2.Zero, new(frame - 8, frame - 8), depth: 2);
            var name = go.Label("lbl_Bloodline", "", nameAt, nameFont, Palette.Text, TextAlign.Left, bold: true, depth: 1);
            return (portrait, name);
        }

        /// <summary>The foot of the selection and result screens: the way back on the left, the action on the right.</summary>
        public static (Button Back, Button Go) Footer(GameObject go, Vector2 size, (string Name, string Text) back, (string Name, string Text) action,
            float backFont = Theme.FontButton)
        {
            float y = size.Y / 2 - 34;
            var left = go.Button(back.Name, back.Text, new(-size.X / 2 + 100, y), new(184, Theme.SecondaryButtonHeight), null, ButtonStyle.Secondary, backFont, depth: 1);
            var right = go.Button(action.Name, action.Text, new(size.X / 2 - 100, y), new(184, Theme.SecondaryButtonHeight), null, ButtonStyle.Primary, depth: 1);
            return (left, right);
        }

        /// <summary>The brooder's card of the panel layout, hidden, with its screens.</summary>
        public static FarmViewBrooder Build(Component ui)
        {
            var (card, view) = FarmPanelLayout.Open<FarmViewBrooder>(() => FarmPanelLayout.Build(ui, "AppraisalView"));
            view.title = card.title;
            view.level = card.level;
            view.btnBack = card.back;
            var root = card.card.GameObject;
            view.cardRoot = root;
            view._buildingState = root.Sprite("spr_BuildingState", FarmPanelSprites.NoState, BuildingStateCentre, StateSize, depth: 3);
            view._buffState = root.Sprite("spr_BuffState", FarmPanelSprites.NoState, BuffStateCentre, StateSize, depth: 3);
            view.brooderInfo = FarmBrooderInfoUI.Build(root, view);
            view.growth = FarmBrooderGrowthUI.Build(root, view);
            view.selection = FarmBrooderSelectionUI.Build(root);
            view.selectionResult = FarmBrooderAppraisalResultUI.Build(root);
            view._brooderReceipt = FarmBrooderReceiptUI.Build(root);
            return view;
        }
    }
}
