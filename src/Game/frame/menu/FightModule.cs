using Engine;

/// <summary>The fight screen's element (least form until the fight browser is built: what the menu and the data loader call).</summary>
public class FightElement : Component
{
    public static FightManager? Fight => ScreenModule.Find<FightManager>();
}

public class FightManager : FightElement
{
    public FightModel? model;
    public FightView? view;
    public FightController? controller;
}

/// <summary>Derives from the engine component directly: the arena's loop reads it without the fight screen's accessor.</summary>
public class FightModel : Component
{
    public List<FightTracker> AllPlayerMatches = new();
    public bool isTracker, isQueue;
}

public class FightView : FightElement
{
    public GameObject? go_TrackerLoader;
    public bool refreshSpinning;

    public void RefreshButton(bool spinning) => refreshSpinning = spinning;

    public GameObject? go_BetPanel;

    /// <summary>Closes the bet panel.</summary>
    public void CloseBet() => go_BetPanel?.SetActive(false);
}

public class FightController : FightElement
{
    public void TrackerInitialize()
    {
        if (Fight?.model is { } m) { m.isTracker = true; m.isQueue = false; }
        Fight?.view?.go_TrackerLoader?.SetActive(false);
    }

    public void QueuedInitialize()
    {
        if (Fight?.model is { } m) { m.isTracker = false; m.isQueue = true; }
    }

    public void ResetFightList()
    {
        if (Fight?.model is { } m) { m.isTracker = false; m.isQueue = false; }
    }

    public void OnGetPlayerFightsFinished()
    {
        if (Fight?.model is { } m && GameData.Instance is { } data) m.AllPlayerMatches = data.PlayerTracker.ToList();
    }
}

/// <summary>The player page's element (least form).</summary>
public class ProfileElement : Component
{
    public static ProfileManager? Profile => ScreenModule.Find<ProfileManager>();
}

public class ProfileManager : ProfileElement
{
    public ProfileModel? model;
    public ProfileView? view;
    public ProfileController? controller;
}

public class ProfileModel : ProfileElement { }
public class ProfileController : ProfileElement
{
    public bool historyTab;
    public List<string> availableAvatars = new();

    /// <summary>Switches the player page to its fight-history tab.</summary>
    public void PlayerHistoryTab() => historyTab = true;

    /// <summary>An avatar gained from the inventory becomes one the player may pick.</summary>
    public void AddAquiredAvatar(string code)
    {
        if (!string.IsNullOrEmpty(code) && !availableAvatars.Contains(code)) availableAvatars.Add(code);
    }

    /// <summary>Adds the owned avatar codes to the avatars the player may pick.</summary>
    public void GetPlayerInventoryAvatars()
    {
        foreach (var code in GameData.Instance?.AquiredAvatars ?? [])
            if (!availableAvatars.Contains(code)) availableAvatars.Add(code);
    }
}

public class ProfileView : ProfileElement
{
    public GameObject? DefaultTab;

    public void ShowProfile() => DefaultTab?.SetActive(true);
}

/// <summary>The match result screen's element (least form: the match whose result is open).</summary>
public class MatchResultElement : Component
{
    public static MatchResultManager? Result => ScreenModule.Find<MatchResultManager>();
}

public class MatchResultManager : MatchResultElement
{
    public MatchResultModel? model;
    public MatchResultView? view;
    public MatchResultController? controller;
}

public class MatchResultModel : MatchResultElement
{
    public MatchSelector? ClaimingMatch;
}

public class MatchResultView : MatchResultElement { }
public class MatchResultController : MatchResultElement { }
