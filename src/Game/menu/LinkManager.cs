using System.Text.Json;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>One featured link: where it jumps and the icon it shows.</summary>
public class FeaturedLinking
{
    public FeaturedPage Page { get; set; }
    public FeatureLink Link { get; set; }
    public string ID { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>The icon's sprite name.</summary>
    public string Image { get; set; } = "";
    public bool isShown;
    public bool isOff { get; set; }
    public bool nonExistent;
}

/// <summary>
/// The main page's featured links: shown one at a time during the visit after sign-in, each once, in list order;
/// tapping one jumps to its event, calendar, leaderboard or shop page. Links whose target is gone are dropped.
/// </summary>
public class LinkManager : Component
{
    public const int None = 1000;
    public const string EventGone = "Event no longer exist", CalendarGone = "Calendar no longer exist",
        MenuGone = "The requesting menu doesn't exist";

    public List<FeaturedLinking> features = new();
    public bool fromLinking;
    public string linkingID = "", linkingName = "";
    public GameObject? Window;
    public LinkInfo? FeaturedLink;
    public int currentIndex = None;


    static bool AfterSignIn => GameData.Instance is not { } d || d.scene == SceneState.Login;

    protected override void Start()
    {
        // The list is the server's; it is fetched on the visit that shows links, and pruned when it arrives.
        if (!AfterSignIn) return;
        NetManager.Instance?.ApiHandler?.GetFeaturedLinks((ok, reply) =>
        {
            if (!this.IsAlive() || !ok || reply is not { Success: true } || reply.DataText() is not { Length: > 0 } text) return;
            try { features = (JsonSerializer.Deserialize<List<FeaturedLinking>>(text, ServerJson.Options) ?? new()).Where(f => f != null).ToList(); }
            catch (Exception ex) when (ex is JsonException or NotSupportedException)
            {
                Log.Warning("featured links unreadable: " + ex.Message);
                return;
            }
            StartCoroutine(WhenTargetsKnown());
        });
    }

    public const double TargetsWaitSeconds = 5;

    // The events arrive on their own request; links wait for them a few seconds so a live event's link is not pruned.
    System.Collections.IEnumerator WhenTargetsKnown()
    {
        double until = Time.RealTime + TargetsWaitSeconds;
        yield return new WaitUntil(() => EventElement.EventArena?.model?.EventCard.Count > 0 || Time.RealTime >= until);
        linksKnown = true;
        if (calendarsDone) InitializeFeature();
    }

    // The links show once the calendar walk after sign-in is over and the list has arrived, whichever comes last.
    bool linksKnown, calendarsDone;

    internal static bool CalendarFound(string id)
    {
        return GameData.Instance?.LoginReward.Any(c => c.CalendarID == id) == true;
    }

    static bool LeaderboardFound(string name)
        => LeaderboardElement.Leaderboard?.model.LeaderboardSelection.Any(b => b.Name == name) == true;

    static bool EventFound(string name)
        => EventElement.EventArena?.model?.EventCard.Any(c => c.EventName == name) == true;

    public void InitializeFeature()
    {
        calendarsDone = true;
        FeaturesShown = true;
        if (!linksKnown) return;
        var kept = new List<FeaturedLinking>();
        foreach (var f in features)
        {
            bool keep = f.Page switch
            {
                FeaturedPage.Calendar => CalendarFound(f.ID),
                FeaturedPage.Leaderboard => LeaderboardFound(f.Name),
                FeaturedPage.Event => EventFound(f.Name),
                _ => true,
            };
            if (keep) kept.Add(f);
            else f.nonExistent = true;
        }
        features = kept;
        DisplayFeatures();
    }

    /// <summary>A display of the next link was asked for in this visit (the main page's transition asks).</summary>
    public bool FeaturesShown { get; private set; }

    public void DisplayFeatures()
    {
        FeaturesShown = true;
        if (!AfterSignIn) return;
        int index = features.FindIndex(f => !f.isShown);
        if (index < 0 || FeaturedLink == null) return;
        Window?.SetActive(true);
        FeaturedLink.feature = features[index];
        FeaturedLink.Setup();
        currentIndex = index;
    }

    public void CloseLinking()
    {
        if (currentIndex != None)
        {
            if (currentIndex < features.Count) features[currentIndex].isShown = true;
            currentIndex = None;
            if (FeaturedLink != null)
            {
                FeaturedLink.feature = null;
                if (FeaturedLink.isActive)
                {
                    FeaturedLink.isActive = false;
                    FeaturedLink.anim?.Play("HideWindow");
                }
            }
        }
        Window?.SetActive(false);
        if (PageElement.Page?.model?.mState == MenuState.MainMenu) DisplayFeatures();
    }

    public void CloseFeaturedLink()
    {
        ClearJumped();
        CloseLinking();
    }

    public void ClearJumped()
    {
        fromLinking = false;
        linkingID = "";
        linkingName = "";
    }

    public void Jumping(FeaturedLinking link)
    {
        fromLinking = true;
        linkingID = link.ID;
        linkingName = link.Name;
    }

    /// <summary>
    /// The event page opens the linked event's card and ends the jump; the page draws its cards as it opens, so the
    /// card is picked once it exists (or the jump ends without one after a couple of seconds).
    /// </summary>
    internal void OpenLinkedEvent() => StartCoroutine(SelectLinkedEvent());

    System.Collections.IEnumerator SelectLinkedEvent()
    {
        string name = linkingName;
        double until = Time.RealTime + 2;
        EventInfo? Card() => EventElement.EventArena?.view?.go_Events.FirstOrDefault(i => i.IsAlive() && i.es?.EventName == name);
        // The page selects its own first card as it opens; the linked card is chosen after that.
        yield return new WaitUntil(() => (Card() != null && EventElement.EventArena?.model?.currentEvent != null) || Time.RealTime >= until);
        yield return null;
        Card()?.OnClick();
        ClearJumped();
    }
}

/// <summary>The link window's content: the icon button that jumps and the close button.</summary>
public class LinkInfo : Component
{
    public FeaturedLinking? feature;
    public Button? spr_Icon;
    public Sprite? spr_IconImage;
    public Label? lbl_Title;
    public UIAnimation? anim;
    public bool isActive;

    static LinkManager? Links => MenuManager.Instance?.LinkMng;
    static void Toast(string text) => AndroidToast.Instance?.ShowToast(text);

    public void Setup()
    {
        if (spr_Icon != null && feature != null)
        {
            spr_Icon.NormalSprite = feature.Image;
            spr_Icon.HoverSprite = feature.Image;
            if (spr_IconImage != null) spr_IconImage.SpriteName = feature.Image;
        }
        isActive = true;
        anim?.Play("ShowWindow");
    }

    public void Jump()
    {
        var link = feature;
        var links = Links;
        if (link == null || links == null) return;
        if (link.isOff) { Close(); return; }
        links.Jumping(link);
        switch (link.Page)
        {
            case FeaturedPage.Event:
                if (EventElement.EventArena?.model?.EventCard.Any(c => c.EventName == link.Name) == true)
                {
                    PageElement.Page?.controller?.EventMenu();
                    links.OpenLinkedEvent();
                }
                else
                {
                    links.ClearJumped();
                    Toast(LinkManager.EventGone);
                }
                break;
            case FeaturedPage.Calendar:
                if (LinkManager.CalendarFound(link.ID)) RewardCalendarElement.Calendar?.view?.DisplayFeaturedCalendar();
                else
                {
                    links.ClearJumped();
                    Toast(LinkManager.CalendarGone);
                }
                break;
            case FeaturedPage.Leaderboard:
                NavigationElement.Nav?.view?.LeaderboardClicked();
                break;
            case FeaturedPage.InAppShop:
            case FeaturedPage.FarmShop:
                ShopElement.Shop?.controller?.FromDeepLinking(link.Page);
                break;
            default:
                Toast(LinkManager.MenuGone);
                break;
        }
        Close();
    }

    public void Close()
    {
        isActive = false;
        anim?.Play("HideWindow");
        Links?.CloseLinking();
    }
}
