using System.Numerics;
using Engine;
using Engine.UI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's feedback form. The desktop has no embedded browser: the form's window says where the form is and
    /// hands it to the system browser only when the player presses "Open in browser". Only an absolute https address
    /// goes to the browser (the game's browser opener takes no other), so an address from the settings can never
    /// start a program or open a file; any other address leaves the window saying the form is not available.
    /// </summary>
    public class FarmWebView : Component
    {
        public const string WindowName = "FarmFeedbackForm";
        public const string Title = "Feedback";
        public const string Prompt = "Tell us what you think of your farm. The feedback form opens in your browser.";
        public const string Unavailable = "The feedback form is not available right now.";
        public const string OpenLabel = "Open in browser", CloseLabel = "Close";

        /// <summary>The feedback form's address (setting "net.farmFeedbackUrl").</summary>
        public string URL_Feedback = "";
        public bool isOpenWebView;
        /// <summary>Where the window is made (the farm's dialog layer).</summary>
        public Component? windowParent;

        /// <summary>The open window; none while the form is closed.</summary>
        public GameObject? window;
        public Label? lbl_Message;
        public Button? btn_Open;

        /// <summary>The address as handed to the browser, blanks written as "%20".</summary>
        public string LoadedUrl { get; private set; } = "";

        static PlaySFX? Sfx => GameData.Instance?.SFX;

        public void OpenFeedbackForm()
        {
            if (isOpenWebView) return;
            isOpenWebView = true;
            Sfx?.GeneralSFX();
            LoadedUrl = (URL_Feedback ?? "").Trim().Replace(" ", "%20");
            bool allowed = DesktopBrowser.IsAllowed(LoadedUrl, out _);
            if (!allowed) Log.Warning("the farm's feedback address is not an absolute https address; not offered: " + LoadedUrl);
            BuildWindow(allowed);
        }

        public void CloseFeedbackForm()
        {
            if (!isOpenWebView) return;
            if (window.IsAlive()) Destroy(window!);
            window = null;
            lbl_Message = null;
            btn_Open = null;
            isOpenWebView = false;
            Sfx?.CloseSFX();
        }

        /// <summary>The player's go-ahead: the form in the system browser, and the window closes.</summary>
        public void OpenInBrowser()
        {
            if (!isOpenWebView) return;
            if (DesktopBrowser.IsAllowed(LoadedUrl, out _)) DesktopBrowser.Open(LoadedUrl);
            CloseFeedbackForm();
        }

        void BuildWindow(bool allowed)
        {
            var parent = windowParent ?? (Component)this;
            var card = parent.Window(WindowName, new Vector2(560, 300), Title, depth: 20);
            window = card.Transform.Parent!.GameObject;
            lbl_Message = card.Label("lbl_Message", allowed ? Prompt : Unavailable, new(0, -10), Theme.FontBody, Palette.Text,
                width: 480, depth: 2);
            if (allowed)
            {
                btn_Open = card.Button("btn_Open", OpenLabel, new(110, 96), new(220, Theme.PrimaryButtonHeight), OpenInBrowser, depth: 2);
                card.Button("btn_Close", CloseLabel, new(-130, 96), new(180, Theme.SecondaryButtonHeight), CloseFeedbackForm,
                    ButtonStyle.Secondary, depth: 2);
            }
            else card.Button("btn_Close", CloseLabel, new(0, 96), new(180, Theme.SecondaryButtonHeight), CloseFeedbackForm,
                ButtonStyle.Secondary, depth: 2);
            window.AddComponent<Modal>();
        }
    }

    public partial class FarmComponentManager
    {
        public FarmWebView? webview;
    }
}
