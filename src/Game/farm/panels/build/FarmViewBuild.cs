using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// Edit mode's bar: the way into the build shop and Back. Leaving edit mode with buildings moved asks whether to
    /// send their new places to the server or put them back where they stood.
    /// </summary>
    public class FarmViewBuild : FarmView
    {
        public const string LeaveHeader = "Leave Edit Mode", LeaveMessage = "Save changes?", LeaveSave = "Save", LeaveDiscard = "Discard";

        public Button? _buildButton, back;
        public FarmBuildMenuShop? _newBuildingUI;
        public FarmControllerBuild? Controller;
        public bool hasNewBuilding;

        public override void Initialize(IFarmController controller)
        {
            Controller = controller as FarmControllerBuild;
            base.Initialize(controller);
            _buildButton?.GameObject.SetActive(true);
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            _buildButton?.OnClick.Add(OpenBuildShop);
            FarmPanelLayout.BackToHeader(back);
        }

        public override void UnsubscribeToEvents()
        {
            _buildButton?.OnClick.Clear();
            back?.OnClick.Clear();
        }

        public void OpenBuildShop()
        {
            Controller?.ToggleGameEventSystem(false);
            Controller?.AllowCameraMovement(false);
            _buildButton?.GameObject.SetActive(false);
            _newBuildingUI?.Initialize(this);
        }

        public void OpenEditMode()
        {
            Controller?.ToggleGameEventSystem(true);
            Controller?.AllowCameraMovement(true);
            _newBuildingUI?.Deinitialize();
            _buildButton?.GameObject.SetActive(true);
        }

        /// <summary>Leaving edit mode: a building still held goes home first; moves, if any, are saved or discarded.</summary>
        public override void Deinitialize()
        {
            var touch = Controller?.GetBuildTouch();
            if (touch is { IsPlacing: true }) touch.CancelPlacement(false);
            // A shop left open would keep its rows into the next visit.
            if (_newBuildingUI is { } shop && shop.GameObject.ActiveSelf) shop.Deinitialize();
            if (touch == null || touch.MovedObjects.Count == 0)
            {
                base.Deinitialize();
                return;
            }
            DialogBox.CreateConfirm(LeaveHeader, LeaveMessage, LeaveSave, LeaveDiscard,
                OnConfirm: () =>
                {
                    base.Deinitialize();
                    SaveBuildingPositions();
                },
                OnCancel: () =>
                {
                    base.Deinitialize();
                    ReturnToPrevious();
                });
        }

        /// <summary>One move request per moved building, in the order they were first moved.</summary>
        public void SaveBuildingPositions()
        {
            var touch = Controller?.GetBuildTouch();
            if (touch == null) return;
            var moves = new List<(string, int, int)>();
            foreach (var m in touch.MovedObjects)
                if (m.farmObject.Data?.id is { } id && m.farmObject.OccupiedTile is { } main)
                    moves.Add((id, main.gridPositionX, main.gridPositionY));
            touch.ClearMovedObjects();
            Controller!.MoveBuildings(moves);
        }

        /// <summary>
        /// Every moved building back where it stood when edit mode was entered. All are lifted before any is set down:
        /// one put back first onto tiles another still held would lose them when that other one is lifted.
        /// </summary>
        public void ReturnToPrevious()
        {
            var touch = Controller?.GetBuildTouch();
            if (touch == null) return;
            var moved = touch.MovedObjects.ToList();
            touch.ClearMovedObjects();
            foreach (var m in moved) m.farmObject.RemoveOccupiedTiles();
            foreach (var m in moved)
                if (m.previousTiles.Count > 0) m.farmObject.SetTile(m.previousTiles);
        }

        public void AddBuilding() => _buildButton?.GameObject.SetActive(false);
        public void CloseAddBuildingUI() => _buildButton?.GameObject.SetActive(true);
        public void Toggle(bool show) => GameObject.SetActive(show);

        // ---------------------------------------------------------------- layout

        const float W = Theme.ScreenWidth, H = Theme.ScreenHeight, M = Theme.SafeMargin;
        public const string BuildButtonText = "Build", BackText = "Back", Title = "Edit Mode", Hint = "Drag a building to move it";

        /// <summary>The bar along the bottom of the map, so that the whole farm stays free to drag on, and the shop over it.</summary>
        public static FarmViewBuild Build(Component ui)
        {
            var panel = ui.Panel("BuildView", Vector2.Zero, depth: 5);
            var view = panel.AddComponent<FarmViewBuild>();
            float y = H - M - 36, width = 640, x0 = W / 2 - width / 2;
            var bar = panel.Box("Bar", new(W / 2, y), new(width, 72), Palette.Panel.WithAlpha(0.94f), 36, shadow: true, outline: Palette.PanelBorder);
            bar.AddComponent<TouchArea>();
            panel.Label("lbl_Title", Title, new(x0 + 40, y - 12), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
            panel.Label("lbl_Hint", Hint, new(x0 + 40, y + 16), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
            view._buildButton = panel.Button("btn_Build", BuildButtonText, new(x0 + width - 250, y), new(148, Theme.SecondaryButtonHeight),
                null, ButtonStyle.Primary, depth: 2);
            var box = view._buildButton.GetComponent<Box>()!;
            view._buildButton.GameObject.Sprite("Icon", FarmArt.IconBuild, new(-box.Size.X / 2 + 22, 0), new(30, 30), depth: box.Depth + 2);
            view._buildButton.Label!.Transform.LocalPosition = new(17, 0, 0);
            view.back = panel.Button("btn_Back", BackText, new(x0 + width - 92, y), new(132, Theme.SecondaryButtonHeight), null,
                ButtonStyle.Secondary, depth: 2);
            view._newBuildingUI = FarmBuildMenuShop.Build(panel);
            panel.GameObject.SetActive(false);
            return view;
        }
    }
}
