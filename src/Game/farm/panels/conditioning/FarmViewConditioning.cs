using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The conditioning panel: the points stored in each pen kind, the picked rooster's card with the way to pick
    /// another, the regimens to choose from with the chosen one's cost, and the condition button.
    /// </summary>
    public class FarmViewConditioning : FarmView
    {
        public const string Title = "Conditioning", NoRegimenCost = "-", SelectRoosterText = "Select Rooster", ConditionText = "Condition";
        public const string NoRoosterText = "No rooster selected";

        public FarmControllerConditioning? Controller;
        public Label? _flyPenPoints, _roundPenPoints, _scratchPenPoints, _squarePenPoints, _selectedRegimenCost;
        public Button? _btnSelectRooster, _btnCondition, _btnBack;
        public FarmRoosterUI? _selectedRooster;
        public Table? _regimensParent;
        public ScrollView? _regimensScroll;
        /// <summary>Makes one regimen row under the table; every row of the panel comes from it.</summary>
        public Func<GameObject, string, FarmRegimenUI>? _regimenTemplate;
        /// <summary>The trainers' table, its row template and the no-rooster label: held, never filled or shown.</summary>
        public Table? _trainersParent;
        public Func<GameObject, string, FarmSelectedTrainerUI>? _trainerTemplate;
        public Label? _noRoosterLabel;
        /// <summary>The empty slot's line, under the card; it goes while the card shows.</summary>
        public Label? _slotLine;

        public readonly List<FarmRegimenUI> regimenRows = [];

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public override void Initialize(IFarmController controller)
        {
            Controller = controller as FarmControllerConditioning;
            InitializeWidgets();
            base.Initialize(controller);
        }

        public override void Deinitialize()
        {
            base.Deinitialize();
            DestroyRegimenRows();
        }

        public void InitializeWidgets()
        {
            CreateRegimenList();
            if (Controller?.HasRooster() == true) _selectedRooster?.Initialize(Controller.GetRooster());
            else _selectedRooster?.Deinitialize();
            ShowSlot();
            ShowCost(Controller?.GetRegimen());
            SetTrainingPoints();
        }

        /// <summary>One row per regimen, in the server's order; the chosen regimen's row is lit, the others not.</summary>
        public void CreateRegimenList()
        {
            DestroyRegimenRows();
            if (_regimensParent == null || _regimenTemplate == null || Controller == null) return;
            var chosen = Controller.GetRegimen();
            int i = 0;
            foreach (var regimen in Controller.GetRegimens())
            {
                var row = _regimenTemplate(_regimensParent.GameObject, "Regimen" + (i++).ToString(Inv));
                row.Initialize(regimen, this);
                row._toggle?.Set(ReferenceEquals(regimen, chosen), notify: false);
                regimenRows.Add(row);
            }
            _regimensParent.Reposition();
            _regimensScroll?.ResetPosition();
        }

        void DestroyRegimenRows()
        {
            foreach (var row in regimenRows)
            {
                row.Clear();
                if (row.IsAlive()) EngineObject.Destroy(row.GameObject);
            }
            regimenRows.Clear();
        }

        /// <summary>The stored points of each pen kind, under its own kind's label.</summary>
        public void SetTrainingPoints()
        {
            var points = Controller?.GetPoints() ?? default;
            SetNumber(_flyPenPoints, points.flyPen);
            SetNumber(_roundPenPoints, points.roundPen);
            SetNumber(_scratchPenPoints, points.scratchPen);
            SetNumber(_squarePenPoints, points.squarePen);
        }

        /// <summary>A row's toggle came on: its regimen is the chosen one.</summary>
        public void SelectRegimen(FarmRegimen regimen)
        {
            Controller?.SetRegimen(regimen);
            ShowCost(regimen);
        }

        void ShowCost(FarmRegimen? regimen)
        {
            if (_selectedRegimenCost != null) _selectedRegimenCost.Text = regimen?.price.ToString(Inv) ?? NoRegimenCost;
        }

        void ShowSlot() => _slotLine?.GameObject.SetActive(_selectedRooster is not { IsShown: true });

        static void SetNumber(Label? label, int value)
        {
            if (label != null) label.Text = value.ToString(Inv);
        }

        // ---------------------------------------------------------------- reactions

        public override void SubscribeToEvents()
        {
            ClearButtons();
            _btnSelectRooster?.OnClick.Add(() => Controller?.OpenRoosterManager());
            _btnCondition?.OnClick.Add(() => Controller?.ConditionRooster(() =>
            {
                _selectedRooster?.Deinitialize();
                ShowSlot();
                SetTrainingPoints();
            }));
            FarmPanelLayout.BackToHeader(_btnBack);
        }

        public override void UnsubscribeToEvents() => ClearButtons();

        void ClearButtons()
        {
            _btnSelectRooster?.OnClick.Clear();
            _btnCondition?.OnClick.Clear();
            _btnBack?.OnClick.Clear();
        }

        // ---------------------------------------------------------------- layout

        /// <summary>
        /// The panel's card in the place of the building panels' card, hidden: the title band with the cost of the
        /// chosen regimen and the select-rooster button, then the pens' points, the rooster card and the regimens,
        /// and Back and Condition in the button row.
        /// </summary>
        public static FarmViewConditioning Build(Component ui)
        {
            FarmTrainingPenArt.Register();
            var card = FarmConditioningCard.Build(ui, "ConditioningView");
            var view = card.panel.AddComponent<FarmViewConditioning>();
            card.title.Text = Title;
            view._btnBack = card.back;
            view._btnCondition = card.action;
            if (card.action.Label != null) card.action.Label.Text = ConditionText;

            // The title band: the chosen regimen's cost under the title, the way to the rooster manager at its right.
            var box = card.card;
            float cardLeft = -FarmPanelLayout.CardSize.X / 2 + FarmPanelLayout.Inset + 8, cardTop = -FarmPanelLayout.CardSize.Y / 2;
            box.Label("lbl_CostCaption", "Cost", new(cardLeft, cardTop + 76), Theme.FontBody, Palette.TextSecondary, TextAlign.Left, depth: 2);
            box.Sprite("spr_Crowns", GameIcons.GoldenCrowns, new(cardLeft + 66, cardTop + 76), new(24, 24), depth: 2);
            view._selectedRegimenCost = box.Label("lbl_Cost", NoRegimenCost, new(cardLeft + 84, cardTop + 76), Theme.FontBody, Palette.Yellow,
                TextAlign.Left, bold: true, depth: 2);
            view._btnSelectRooster = box.Button("btn_SelectRooster", SelectRoosterText,
                new(FarmPanelLayout.CardSize.X / 2 - FarmPanelLayout.Inset - 84, cardTop + 50), new(168, Theme.SecondaryButtonHeight), null,
                ButtonStyle.Secondary, Theme.FontFine + 1, depth: 2);

            var c = card.content;
            float w = card.contentSize.X, h = card.contentSize.Y, top = -h / 2, left = -w / 2;

            // The points every pen kind holds, one tile each, the glyph in the kind's colour.
            c.Label("lbl_PointsCaption", "Training points", new(left + 4, top + 10), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
            (FarmObjectType Kind, string Caption)[] kinds =
                [(FarmObjectType.FlyPen, "Fly"), (FarmObjectType.RoundPen, "Round"), (FarmObjectType.ScratchPen, "Scratch"), (FarmObjectType.SquarePen, "Square")];
            float tileW = (w - 3 * 8) / 4, tileH = 54;
            var tiles = c.Row("PointTiles", new(left, top + 24), spacing: 8);
            foreach (var (kind, caption) in kinds)
            {
                var accent = FarmViewTrainingFacility.EnergyColor(kind) ?? Palette.Text;
                var tile = tiles.Box("Points_" + kind, Vector2.Zero, new(tileW, tileH), Palette.PanelRaised, 10, depth: 2, outline: accent.WithAlpha(0.45f));
                var glyph = tile.Sprite("Glyph", kind.ToString(), new(-tileW / 2 + 22, -8), new(26, 26), accent, depth: 3);
                glyph.Atlas = FarmTrainingPenArt.AtlasName;
                var value = tile.Label("lbl_Points", "0", new(tileW / 2 - 12, -8), Theme.FontButton, Palette.Text, TextAlign.Right, bold: true, depth: 3);
                tile.Label("lbl_Kind", caption, new(0, 16), Theme.FontFine - 2, Palette.TextSecondary, depth: 3);
                switch (kind)
                {
                    case FarmObjectType.FlyPen: view._flyPenPoints = value; break;
                    case FarmObjectType.RoundPen: view._roundPenPoints = value; break;
                    case FarmObjectType.ScratchPen: view._scratchPenPoints = value; break;
                    default: view._squarePenPoints = value; break;
                }
            }
            tiles.Reposition();

            // The rooster: an empty slot until one is picked, the card over it once one is.
            float roosterTop = top + 88, roosterH = 136;
            var slot = c.Box("RoosterSlot", new(0, roosterTop + roosterH / 2), new(w, roosterH), Palette.Deep.WithAlpha(0.35f), Theme.PanelCorner,
                depth: 2, outline: Palette.PanelBorder);
            view._slotLine = slot.Label("lbl_Slot", NoRoosterText, Vector2.Zero, Theme.FontBody, Palette.TextDisabled, depth: 3);
            view._selectedRooster = FarmRoosterUI.Build(c, new(0, roosterTop + roosterH / 2), new(w, roosterH), withSecondary: false, depth: 4);

            // The trainers and their label have a place in the card but stay hidden.
            var trainers = c.Child("tbl_Trainers", new(0, roosterTop + roosterH / 2));
            view._trainersParent = trainers.AddComponent<Table>();
            trainers.SetActive(false);
            view._trainerTemplate = (parent, name) =>
            {
                var row = parent.Box(name, Vector2.Zero, new(64, 64), Palette.PanelRaised, 32, depth: 5);
                var t = row.AddComponent<FarmSelectedTrainerUI>();
                t._portrait = row.Sprite("spr_Portrait", GameIcons.RoosterHead, Vector2.Zero, new(52, 52), depth: 6);
                t._toggle = row.AddComponent<Toggle>();
                t._toggle.Group = FarmSelectedTrainerUI.TrainerGroup;
                return t;
            };
            view._noRoosterLabel = c.Label("lbl_NoRooster", NoRoosterText, new(0, roosterTop + roosterH / 2), Theme.FontBody, Palette.TextSecondary, depth: 5);
            view._noRoosterLabel.GameObject.SetActive(false);

            // The regimens, in a list that scrolls when the server offers more than fit.
            float listTop = roosterTop + roosterH + 12;
            c.Label("lbl_RegimensCaption", "Regimens", new(left + 4, listTop), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
            float listH = h / 2 - (listTop + 14);
            var scroll = card.card.ScrollView("sv_Regimens", new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y) + new Vector2(0, listTop + 14 + listH / 2), new(w, listH), depth: 3);
            var table = scroll.Content.GameObject.Child("tbl_Regimens", new(w / 2, 0)).AddComponent<Table>();
            table.Columns = 1;
            table.Padding = new(0, 2);
            table.Pivot = new(0.5f, 0);
            view._regimensParent = table;
            view._regimensScroll = scroll;
            view._regimenTemplate = (parent, name) => FarmRegimenUI.Build(parent, name, Vector2.Zero);
            return view;
        }
    }

    /// <summary>
    /// The conditioning panel's card: where the building panels' card stands and as large, with its title band and
    /// button row, but the building list and inspect bands given to the content, since no building is inspected.
    /// </summary>
    public static class FarmConditioningCard
    {
        public sealed record Parts(Panel panel, Box card, Label title, Button back, Button action, GameObject content, Vector2 contentSize);

        public static Parts Build(Component ui, string name)
        {
            Vector2 size = FarmPanelLayout.CardSize, centre = FarmPanelLayout.CardCentre;
            var panel = ui.Panel(name, Vector2.Zero, depth: 5);
            var card = panel.Box("Card", centre, size, Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
            card.AddComponent<TouchArea>();    // a tap on the card is not a tap on the map beneath it
            card.Box("Accent", new(0, -size.Y / 2 + 3), new(size.X - 24, 4), Palette.Yellow, 2, depth: 1);
            float left = -size.X / 2 + FarmPanelLayout.Inset + 8, top = -size.Y / 2;
            var title = card.Label("lbl_Title", "", new(left, top + 40), Theme.FontTitle, Palette.Text, TextAlign.Left, bold: true, depth: 2);
            float contentTop = FarmPanelLayout.TitleBand + FarmPanelLayout.Gap / 2;
            float contentBottom = size.Y - FarmPanelLayout.ButtonBand - FarmPanelLayout.Gap / 2;
            card.Box("Rule", new(0, top + FarmPanelLayout.TitleBand), new(size.X - 2 * FarmPanelLayout.Inset, 2), Palette.PanelBorder, depth: 1);
            card.Box("Rule", new(0, top + contentBottom + FarmPanelLayout.Gap / 4), new(size.X - 2 * FarmPanelLayout.Inset, 2), Palette.PanelBorder, depth: 1);
            var back = card.Button("btn_Back", "Back", FarmPanelLayout.BackCentre - centre, FarmPanelLayout.ButtonSize, null, ButtonStyle.Secondary, depth: 2);
            var action = card.Button("btn_Condition", "", FarmPanelLayout.UpgradeCentre - centre, FarmPanelLayout.ButtonSize, null, ButtonStyle.Primary, depth: 2);
            var contentSize = new Vector2(FarmPanelLayout.ContentWidth, contentBottom - contentTop - FarmPanelLayout.Gap);
            var content = card.Child("Content", new(0, top + contentTop + FarmPanelLayout.Gap / 2 + contentSize.Y / 2));
            panel.GameObject.SetActive(false);
            return new Parts(panel, card, title, back, action, content, contentSize);
        }
    }
}
