using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The announcement and report pages. The desktop has no embedded browser, so the page is fetched and shown in the
/// menu's own page panel when it is plain text or an image; any other page goes to the system browser after the
/// player agrees. While a page is open <see cref="isOpenWebView"/> holds, and most menu buttons stand still.
/// </summary>
public class SampleWebView : Component
{
    public const string WebViewObjectName = "WebViewObject";
    public const string BrowserText = NavigationView.BrowserText;
    public const string LoadingText = "Loading...";
    public const string FailedText = "This page could not be loaded.";

    public string announcementUrl = "";
    public string reportViewUrl = "";
    /// <summary>The frame under the announcement page: its close button and the check box.</summary>
    public GameObject? announcementObject;
    /// <summary>Where a page window is made (the menu's UI root).</summary>
    public GameObject? pageParent;

    public bool isOpenWebView { get; internal set; }
    public WebPagePanel? webViewObject;
    public bool showButton;

    /// <summary>The address of the last page asked for, after the blanks were written as "%20".</summary>
    public string LoadedUrl { get; private set; } = "";

    /// <summary>The bottom margin that leaves the menu's bottom bar free, in pixels of the given screen height.</summary>
    public static int AnnouncementBottomMargin(int screenHeight) => screenHeight * 125 / 1080;

    public void AnnouncementWebViewOpen()
    {
        announcementObject?.SetActive(true);
        if (webViewObject != null) DestroyWebViewWindow();
        announcementObject?.SetActive(true);
        Open(announcementUrl, new(0, 0, 0, AnnouncementBottomMargin((int)Theme.ScreenHeight)), AnnouncementTitle);
    }

    public void ReportWebViewOpen()
    {
        var nav = NavigationElement.Nav?.view;
        if (nav != null && nav.IsSettingsShowing) nav.CloseSettings();
        if (webViewObject != null) DestroyWebViewWindow();
        Open(reportViewUrl, Vector4.Zero, ReportTitle);
    }

    /// <summary>What the page's header names: the player reads what the page is, not where it comes from.</summary>
    public const string AnnouncementTitle = "News", ReportTitle = "Report";

    void Open(string url, Vector4 margins, string title)
    {
        showButton = true;
        isOpenWebView = true;
        LoadedUrl = (url ?? "").Replace(" ", "%20");
        var parent = pageParent ?? GameObject;
        webViewObject = WebPagePanel.Create(parent, WebViewObjectName, margins, title);
        webViewObject.Load(LoadedUrl, OfferBrowser);
    }

    /// <summary>A page the game cannot draw: the system browser, if the player agrees; the window closes either way.</summary>
    void OfferBrowser(string url)
    {
        DestroyWebViewWindow();
        GlobalUIManager.Instance?.DisplayPopUp("", BrowserText, () => DesktopBrowser.Open(url), null, "Yes", "No");
    }

    public void DestroyWebViewWindow()
    {
        var found = FindPanel();
        if (found != null) Destroy(found.GameObject);
        webViewObject = null;
        isOpenWebView = false;
        announcementObject?.SetActive(false);
        GameData.Instance?.SFX?.CloseSFX();
    }

    WebPagePanel? FindPanel()
    {
        var parent = pageParent ?? GameObject;
        foreach (var child in parent.Transform.Children)
            if (child.GameObject.Name == WebViewObjectName && child.GameObject.GetComponent<WebPagePanel>() is { Destroyed: false } p) return p;
        return webViewObject is { Destroyed: false } w ? w : null;
    }

    public void RefreshButton()
    {
        GameData.Instance?.SFX?.GeneralSFX();
        webViewObject?.Reload();
    }

    public void BackWardClick() => webViewObject?.GoBack();
    public void ForwardClick() => webViewObject?.GoForward();
}

/// <summary>
/// The in-game page window: fetches the address and shows a plain-text page as text and an image page as a
/// picture. Only https pages load (and the local stand-in server's own http pages on this machine), so no other
/// scheme reaches the network or the file system.
/// </summary>
public class WebPagePanel : Component
{
    public Label? lbl_Text, lbl_Title;
    public TextureWidget? tex_Image;
    public string Url { get; private set; } = "";
    /// <summary>What the page turned out to be: "text", "image", "browser" (handed on) or "failed".</summary>
    public string Kind { get; private set; } = "";

    Action<string>? otherPage;

    /// <summary>Above the menu's pages and its bar, under the windows that must answer first (name, bonus, settings).</summary>
    public const int PageDepth = 19;

    public static bool MayLoad(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    public static WebPagePanel Create(GameObject parent, string name, Vector4 margins, string title = "")
    {
        // Margins (left, top, right, bottom) are in the UI's units; the window scales them with the screen.
        float W = Theme.ScreenWidth, H = Theme.ScreenHeight;
        var panel = parent.Panel(name, Vector2.Zero, depth: PageDepth);
        float left = margins.X, top = margins.Y, right = margins.Z, bottom = margins.W;
        var size = new Vector2(W - left - right, H - top - bottom);
        var centre = new Vector2(left + size.X / 2, top + size.Y / 2);
        var bg = panel.Box("Page", centre, size, Palette.Deep);
        bg.AddComponent<TouchArea>();
        bg.AddComponent<Cover>();
        var card = bg.GameObject.Box("Card", new(0, 10), new(size.X - 2 * Theme.SafeMargin, size.Y - 120), Palette.Panel, Theme.PanelCorner,
            depth: 1, outline: Palette.PanelBorder);
        var p = panel.AddComponent<WebPagePanel>();
        p.lbl_Text = card.Label("lbl_Text", SampleWebView.LoadingText, new(-card.Size.X / 2 + 28, -card.Size.Y / 2 + 24), Theme.FontBody,
            Palette.Text, TextAlign.Left, width: card.Size.X - 56, depth: 2, pivot: Vector2.Zero);
        var tex = card.GameObject.Child("tex_Image").AddComponent<TextureWidget>();
        tex.Size = card.Size - new Vector2(40, 40);
        tex.PreserveAspect = true;
        tex.Depth = 2;
        tex.GameObject.SetActive(false);
        p.tex_Image = tex;
        bg.Button("btn_Close", "Close", new(size.X / 2 - 110, -size.Y / 2 + 40), new(180, Theme.SecondaryButtonHeight),
            () => MenuManager.Instance?.WebMng?.DestroyWebViewWindow(), ButtonStyle.Secondary, depth: 3);
        bg.Button("btn_Refresh", "Refresh", new(size.X / 2 - 300, -size.Y / 2 + 40), new(160, Theme.SecondaryButtonHeight),
            () => MenuManager.Instance?.WebMng?.RefreshButton(), ButtonStyle.Secondary, depth: 3);
        p.lbl_Title = bg.Label("lbl_Title", title, new(-size.X / 2 + Theme.SafeMargin, -size.Y / 2 + 40), Theme.FontTitle, Palette.Text,
            TextAlign.Left, bold: true, depth: 3);
        return p;
    }

    public void Load(string url, Action<string> onOtherPage)
    {
        otherPage = onOtherPage;
        // A new page drops the pages ahead of the current one, as a browser's history does.
        if (at < history.Count - 1) history.RemoveRange(at + 1, history.Count - at - 1);
        history.Add(url);
        at = history.Count - 1;
        Url = url;
        Reload();
    }

    readonly List<string> history = new();
    int at = -1;

    public bool CanGoBack => at > 0;
    public bool CanGoForward => at >= 0 && at < history.Count - 1;

    public void GoBack()
    {
        if (!CanGoBack) return;
        Url = history[--at];
        Reload();
    }

    public void GoForward()
    {
        if (!CanGoForward) return;
        Url = history[++at];
        Reload();
    }

    public void Reload()
    {
        if (!MayLoad(Url))
        {
            Log.Warning("page not opened, not an https address: " + Url);
            Show("failed", SampleWebView.FailedText);
            return;
        }
        Show("", SampleWebView.LoadingText);
        var request = WebRequest.Get(Url);
        request.Completed += OnLoaded;
        request.Send();
    }

    void OnLoaded(WebRequest r)
    {
        if (Destroyed) return;
        if (!r.Succeeded)
        {
            Show("failed", SampleWebView.FailedText);
            return;
        }
        string type = (r.GetResponseHeader("Content-Type") ?? "").ToLowerInvariant();
        if (type.StartsWith("text/plain", StringComparison.Ordinal)) Show("text", r.Text ?? "");
        else if (type.StartsWith("image/", StringComparison.Ordinal) && tex_Image != null)
        {
            Kind = "image";
            lbl_Text?.GameObject.SetActive(false);
            tex_Image.GameObject.SetActive(true);
            tex_Image.ImageBytes = r.Bytes;
        }
        else
        {
            Kind = "browser";
            otherPage?.Invoke(Url);
        }
    }

    void Show(string kind, string text)
    {
        Kind = kind;
        tex_Image?.GameObject.SetActive(false);
        if (lbl_Text == null) return;
        lbl_Text.GameObject.SetActive(true);
        lbl_Text.SupportMarkup = false;
        lbl_Text.Text = text;
    }
}
