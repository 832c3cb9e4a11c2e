/*
 * Keeps one reusable widget for showing a rooster's card and refills it on each call. Display
 * obtains the widget, building it if none is live, and Show starts a new numbered showing on it.
 * The button and the back key both end in the inherited Close, which runs the exit action before
 * hiding.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Rooster;

namespace Talonvale.Farm
{
    /// <summary>A dialog with one farm rooster's card and one button; closing it in any way runs its confirm action.</summary>
    public static class DialogBoxRoosterInfo
    {
        public static FarmDialogBoxRoosterInfoUI? dialogBox;

        /// <summary>
        /// Returns false when no widget can be obtained; then neither SomeStuff nor OnConfirm runs.
        /// </summary>
        public static bool Display(FarmRooster? rooster, string header, string confirmLabel, Action? OnConfirm = null, Action? SomeStuff = null)
        {
            var w = FarmModalWidgets.Obtain(ref dialogBox, t => t.dialogBoxRoosterInfo);
            if (w == null) return false;
            SomeStuff?.Invoke();
            w.Show(rooster, header, confirmLabel, OnConfirm);
            return true;
        }

        public static bool IsOpen => FarmModalWidgets.Live(dialogBox) && dialogBox!.IsShown;
    }

    /// <summary>The rooster info dialog's widget.</summary>
    public class FarmDialogBoxRoosterInfoUI : FarmDialogUI
    {
        public Label? header, confirmBtnLabel;
        public Button? btnConfirm;
        public FarmRoosterUI? roosterInfo;

        /// <summary>
        /// The inherited Update heeds the back key only while this button takes input.
        /// </summary>
        protected override Button? Front => btnConfirm;

        public static FarmDialogBoxRoosterInfoUI Build(GameObject parent)
        {
            var (ui, card, title) = Open<FarmDialogBoxRoosterInfoUI>(parent, "FarmDialogBoxRoosterInfo", FarmModalWidgets.RoosterInfoDepth, new(720, 450));
            ui.header = title;
            ui.roosterInfo = FarmRoosterUI.Build(card.GameObject, new(0, -10), FarmRoosterUI.DesignSize);
            ui.btnConfirm = card.Button("Confirm", "", new(0, 178), new(240, Theme.PrimaryButtonHeight));
            ui.confirmBtnLabel = ui.btnConfirm.Label;
            return ui;
        }

        public void Show(FarmRooster? rooster, string header, string confirmLabel, Action? onConfirm)
        {
            // Must come first: it clears the button's old handlers, so a handler added earlier
            // would be lost.
            int mine = BeginShowing();
            btnConfirm?.GameObject.SetActive(true);
            roosterInfo?.Initialize(rooster);
            SetText(this.header, header);
            SetText(confirmBtnLabel, confirmLabel);
            exitMethod = onConfirm;
            // If the exit action displays another rooster, showing goes from 1 to 2, and Close(1)
            // stops before hiding the new one.
            btnConfirm?.OnClick.Add(() => Close(mine));
        }

        protected override void ClearButtons() => btnConfirm?.OnClick.Clear();
    }
}
