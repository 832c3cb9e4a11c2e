using Engine;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's feedback form. The desktop has no embedded browser, so the form opens in the system browser once the
    /// player agrees; while that question is up the form counts as open, and the back key closes it. The address is a
    /// setting: only an absolute https address is handed to the browser (the game's browser opener takes no other),
    /// so a setting can never start a program or open a file.
    /// </summary>
    public class FarmWebView : Component
    {
        public const string FeedbackHeader = "Feedback";
        public const string BrowserText = NavigationView.BrowserText;
        public const string Unavailable = "The feedback form is not available right now.";

        /// <summary>The feedback form's address (setting "farm.feedbackUrl").</summary>
        public string URL_Feedback = "";
        public bool isOpenWebView;

        /// <summary>The address handed to the browser last, after blanks were written as "%20".</summary>
        public string LoadedUrl { get; private set; } = "";

        static PlaySFX? Sfx => GameData.Instance?.SFX;

        public void OpenFeedbackForm()
        {
            if (isOpenWebView) return;
            string url = (URL_Feedback ?? "").Trim().Replace(" ", "%20");
            if (!DesktopBrowser.IsAllowed(url, out _))
            {
                Log.Warning("the farm's feedback address is not an https address; not opened: " + url);
                DialogBox.CreateInfo(FeedbackHeader, Unavailable, "Ok");
                return;
            }
            isOpenWebView = true;
            LoadedUrl = url;
            Sfx?.GeneralSFX();
            DialogBox.CreateConfirm(FeedbackHeader, BrowserText, "Yes", "No",
                OnConfirm: () => { if (isOpenWebView) DesktopBrowser.Open(LoadedUrl); },
                // The dialog's exit action: it runs after a confirm too, and after the back key closed the dialog.
                OnCancel: () => { if (isOpenWebView) CloseFeedbackForm(); });
        }

        /// <summary>Closes the form; the question goes with it when it is still up.</summary>
        public void CloseFeedbackForm()
        {
            if (!isOpenWebView) return;
            isOpenWebView = false;
            if (DialogBox.IsOpen()) DialogBox.Close();
            Sfx?.CloseSFX();
        }
    }
}
