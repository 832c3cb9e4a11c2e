using System.Numerics;
using Engine;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's one message dialog: confirm (two buttons), info and error (one button) and info-with-link. Whatever
    /// closes it (a button or the back key) runs its exit action first: the cancel action of a confirm, the confirm
    /// action of the others.
    /// </summary>
    public static class DialogBox
    {
        public static FarmDialogBoxUI? dialogBox;

        static FarmDialogBoxUI? Widget() => FarmModalWidgets.Obtain(ref dialogBox, t => t.dialogBox);

        // The caller's extra step runs only when there is a dialog to show; false when there is none.
        static bool Show(Action? before, Action<FarmDialogBoxUI> show)
        {
            var w = Widget();
            if (w == null) return false;
            before?.Invoke();
            show(w);
            return true;
        }

        /// <summary>Confirm and cancel. Confirming runs <paramref name="OnConfirm"/> and then closes, which runs <paramref name="OnCancel"/>.</summary>
        public static bool CreateConfirm(string header, string message, string confirmLabel, string cancelLabel,
            Action? OnConfirm = null, Action? OnCancel = null, Action? SomeStuff = null)
            => Show(SomeStuff, w => w.ShowConfirm(header, message, confirmLabel, cancelLabel, OnConfirm, OnCancel));

        /// <summary>One button; closing it in any way runs <paramref name="OnConfirm"/>.</summary>
        public static bool CreateInfo(string header, string message, string confirmLabel, Action? OnConfirm = null, Action? SomeStuff = null)
            => Show(SomeStuff, w => w.ShowSingle(header, message, confirmLabel, OnConfirm, error: false));

        /// <summary>As <see cref="CreateInfo"/>, with the header in the error colour.</summary>
        public static bool CreateError(string header, string message, string confirmLabel, Action? OnConfirm = null, Action? SomeStuff = null)
            => Show(SomeStuff, w => w.ShowSingle(header, message, confirmLabel, OnConfirm, error: true));

        /// <summary>A link button and a confirm button; the link runs <paramref name="OnLink"/> and then closes, which runs <paramref name="OnConfirm"/>.</summary>
        public static bool CreateInfoLink(string header, string message, string linkLabel, string confirmLabel,
            Action? OnLink = null, Action? OnConfirm = null, Action? SomeStuff = null)
            => Show(SomeStuff, w => w.ShowLink(header, message, linkLabel, confirmLabel, OnLink, OnConfirm));

        public static bool IsOpen => FarmModalWidgets.Live(dialogBox) && dialogBox!.IsShown;
    }

    /// <summary>The dialog widget behind <see cref="DialogBox"/>.</summary>
    public class FarmDialogBoxUI : FarmDialogUI
    {
        public Label? header, message, linkBtnLabel, confirmBtnLabel, cancelBtnLabel;
        public Button? btnLink, btnConfirm, btnCancel;
        protected override Button? Front => btnConfirm;

        public static FarmDialogBoxUI Build(GameObject parent)
        {
            var (ui, card, title) = Open<FarmDialogBoxUI>(parent, "FarmDialogBox", FarmModalWidgets.DialogDepth, new(620, 310));
            ui.header = title;
            var text = card.Label("Message", "", new(0, -14), Theme.FontBody, Palette.Text, width: 540, depth: 2);
            text.Overflow = Overflow.ShrinkContent;
            text.Size = new(540, 120);
            ui.message = text;
            ui.btnLink = card.Button("Link", "", new(-135, 100), new(230, Theme.PrimaryButtonHeight), style: ButtonStyle.Accent);
            ui.btnCancel = card.Button("Cancel", "", new(-135, 100), new(230, Theme.SecondaryButtonHeight), style: ButtonStyle.Secondary);
            ui.btnConfirm = card.Button("Confirm", "", new(135, 100), new(230, Theme.PrimaryButtonHeight));
            ui.linkBtnLabel = ui.btnLink.Label;
            ui.cancelBtnLabel = ui.btnCancel.Label;
            ui.confirmBtnLabel = ui.btnConfirm.Label;
            return ui;
        }

        public void ShowConfirm(string header, string message, string confirmLabel, string cancelLabel, Action? onConfirm, Action? onCancel)
        {
            int mine = Begin(header, message, error: false);
            Place(link: false, cancel: true);
            SetText(confirmBtnLabel, confirmLabel);
            SetText(cancelBtnLabel, cancelLabel);
            exitMethod = onCancel;
            btnConfirm?.OnClick.Add(() => { if (mine != showing) return; onConfirm?.Invoke(); Close(mine); });
            btnCancel?.OnClick.Add(() => Close(mine));
        }

        public void ShowSingle(string header, string message, string confirmLabel, Action? onConfirm, bool error)
        {
            int mine = Begin(header, message, error);
            Place(link: false, cancel: false);
            SetText(confirmBtnLabel, confirmLabel);
            exitMethod = onConfirm;
            btnConfirm?.OnClick.Add(() => Close(mine));
        }

        public void ShowLink(string header, string message, string linkLabel, string confirmLabel, Action? onLink, Action? onConfirm)
        {
            int mine = Begin(header, message, error: false);
            Place(link: true, cancel: false);
            SetText(linkBtnLabel, linkLabel);
            SetText(confirmBtnLabel, confirmLabel);
            exitMethod = onConfirm;
            btnLink?.OnClick.Add(() => { if (mine != showing) return; onLink?.Invoke(); Close(mine); });
            btnConfirm?.OnClick.Add(() => Close(mine));
        }

        int Begin(string header, string message, bool error)
        {
            int mine = BeginShowing();
            SetText(this.header, header);
            if (this.header != null) this.header.Color = error ? Palette.Red : Palette.Text;
            SetText(this.message, message);
            return mine;
        }

        /// <summary>The buttons of a mode: confirm always, on the right when it has a partner, else in the middle.</summary>
        void Place(bool link, bool cancel)
        {
            btnLink?.GameObject.SetActive(link);
            btnCancel?.GameObject.SetActive(cancel);
            btnConfirm?.GameObject.SetActive(true);
            if (btnConfirm != null) btnConfirm.Transform.LocalPosition = new Vector3(link || cancel ? 135 : 0, 100, 0);
        }

        protected override void ClearButtons()
        {
            btnLink?.OnClick.Clear();
            btnConfirm?.OnClick.Clear();
            btnCancel?.OnClick.Clear();
        }
    }

    /// <summary>
    /// What the farm's two dialogs share: a showing on screen whose exit action runs on every close (a button or
    /// the back key), after which the dialog hides and its buttons hold nothing.
    /// </summary>
    public abstract class FarmDialogUI : Component
    {
        /// <summary>Runs whenever the dialog closes.</summary>
        public Action? exitMethod;
        public ShellPopup? popup;

        /// <summary>
        /// Counts the showings. A button belongs to the showing it was set up for: an action that puts up the next
        /// dialog has replaced this one, so the old showing neither runs more of its actions nor hides the new one.
        /// </summary>
        protected int showing;
        bool backArmed;

        public bool IsShown => popup?.Shown == true;

        /// <summary>A dialog's widget on a modal layer of its own: the window of <paramref name="size"/>, its popup held by the widget.</summary>
        protected static (T Ui, Box Card, Label Title) Open<T>(GameObject parent, string name, int depth, Vector2 size) where T : FarmDialogUI, new()
        {
            var layer = FarmModalWidgets.Layer(parent, name, depth);
            var (popup, card, title) = FarmModalWidgets.Window(layer, size);
            var ui = layer.AddComponent<T>();
            ui.popup = popup;
            return (ui, card, title);
        }

        /// <summary>The button whose taking of input says the dialog is the popup on top.</summary>
        protected abstract Button? Front { get; }
        protected abstract void ClearButtons();

        /// <summary>A new showing on screen, over the last one if that is still up; its number.</summary>
        protected int BeginShowing()
        {
            ClearButtons();
            showing++;
            backArmed = false;
            bool wasShown = IsShown;
            popup?.Show();
            if (wasShown) FarmModalWidgets.TakeInput(GameObject);
            return showing;
        }

        /// <summary>Closes the showing on screen: its exit action, then hidden, its buttons cleared.</summary>
        public void Close() => Close(showing);

        protected void Close(int which)
        {
            if (which != showing || !IsShown) return;
            exitMethod?.Invoke();
            // The exit action put up the next dialog: that one stays.
            if (which != showing) return;
            popup?.Hide();
            ClearButtons();
        }

        protected static void SetText(Label? label, string? text) { if (label != null) label.Text = text ?? ""; }

        protected override void Update()
        {
            if (!IsShown || Front == null || !UISystem.Current.TakesInput(Front)) { backArmed = false; return; }
            if (FarmModalWidgets.BackReleased(ref backArmed)) Close();
        }
    }
}
