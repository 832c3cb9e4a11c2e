using Engine;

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
    public void PlayerHistoryTab()
    {
        historyTab = true;
        FightHistoryPage.OpenTab();
    }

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
