using System.Globalization;
using Engine.UI;
using Essentials;
using VORNClassification;

/// <summary>
/// The shared game state of a run: where the player goes or comes from across scene changes, the service
/// components on the same object, the player's downloaded lists, event and match selections, configured lookup
/// tables, and small lookups over them. It never talks to a server itself.
/// </summary>
public class GameData : Singleton<GameData>, IGameState
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Where the player goes or comes from.
    public SceneState scene = SceneState.Login;
    public bool FromFightNotif, FromCinematic, isReloaded;
    public string EventID = "", MatchID = "";
    public MatchSelector? match;
    public EventSelector? SavedEventDetails;
    public List<MatchSelector> SavedMatches = new();
    public GCMatchData? fightData;
    public string kMatchJSON = "";

    // Service components on the same object.
    public AccountManager? Account;
    public StoreAccountData? StoreAccount;
    public DataController? Controller;
    public PushMatches? Push;
    public ModifiedDateTime? Time;
    public StoreDownloadImages? Img;
    public VORNPlayerData? Data_Inventory;
    public SOFarmSettings? FarmSettings;
    public DynamicImage? Promotions;
    public PlaySFX? SFX;

    // The player's data.
    public string PlayerBloodline = "";
    public string InboxLastUpdate = "";
    public List<RewardCalendar> LoginReward = new();
    public List<GameItem> AllItems = new();
    public List<GameFowl> PlayerRoosters = new();
    public List<PlayerInventory> PlayerInventory = new();
    public List<InboxMessage> PlayerInbox = new();
    public List<FightTracker> PlayerTracker = new();
    public List<string> PlayerReadInbox = new();
    public List<string> AquiredAvatars = new();

    // Events.
    public List<EventSelector> EventCard = new();
    public List<EventSelector> QuickFightCard = new();
    public List<GFRegister> RegisteredDetails = new();
    public List<EventBetSetting> EventBetSettings = new();
    public bool isUserRegistered;

    // Configuration a scene would hold.
    public List<string> GameItemOrder = new();
    public List<string> FarmItemCategories = new();
    public List<ConsumableCrown> ConsumableCrowns = new();
    public List<ImageItem> ItemImagesCode = new();
    public List<ImageBreed> BreedImages = new();
    public Atlas? Atl_Crowds, Atl_ItemIcon, Atl_ItemIcon2;
    public string sprBackyard = "", sprDerby = "", sprSpecial = "";
    public List<string> msgToken = new();
    public List<ImageData> CachedImages = new();
    public Rgba chatColor = Rgba.White;

    public Dictionary<string, ToteboxRarity> ToteBoxItemRarity = new();

    protected override void ClaimInstance()
    {
        base.ClaimInstance();
        // The table exists before the first frame, as soon as the component does.
        ToteBoxItemRarity = new Dictionary<string, ToteboxRarity>
        {
            ["Golden Tote Box"] = ToteboxRarity.Gold,
            ["Grey Tote Box"] = ToteboxRarity.Grey,
            ["Tote Box"] = ToteboxRarity.White,
        };
    }

    /// <summary>The sprite that shows an item code; avatar codes map to their avatar sprite.</summary>
    public string ReturnAtlasName(string code)
    {
        code ??= "";
        if (code.Contains("PLAYER_AVATAR")) return code.Replace("PLAYER_AVATAR", "a");
        return ItemImagesCode.FirstOrDefault(r => r.ItemCodes.Contains(code))?.SpriteName ?? "Unknown";
    }

    public GameItem? ReturnItemInformation(string code) => AllItems.FirstOrDefault(i => i.Code == code);
    public bool ExisitingGameItem(string code) => AllItems.Any(i => i.Code == code);
    public int ReturnQtyOfItem(string code) => PlayerInventory.FirstOrDefault(i => i.Code == code)?.Qty ?? 0;
    public bool PlayerHasItem(string code) => PlayerInventory.Any(i => i.Code == code);

    public ToteboxRarity ReturnToteboxRarity(string codeGroup)
        => codeGroup != null && ToteBoxItemRarity.TryGetValue(codeGroup, out var r) ? r : ToteboxRarity.White;

    /// <summary>
    /// A sorted copy of item lines: crown packs named by currency and ordered by quantity, other items by their
    /// catalogue group and name; groups missing from the display order come first.
    /// </summary>
    public List<ItemDetail> UpdateItemDetails(List<ItemDetail> items)
    {
        foreach (var line in items)
        {
            string code = line.Code ?? "";
            if (IsConsumableCrowns(code))
            {
                line.CodeGroup = CrownCurrency(code) != CurrencyType.GoldenCrowns ? "Platinum Crown" : "Gold Crown";
                line.SortName = line.Qty.ToString("D6", Inv);
            }
            else
            {
                var item = ReturnItemInformation(code);
                if (item == null)
                {
                    // Not in the catalogue (an old catalogue, or a new item): no group, so it sorts first.
                    Engine.Log.Warning($"item {code} is not in the catalogue");
                    line.CodeGroup = "";
                    line.SortName = ConvertToString(code);
                    continue;
                }
                line.CodeGroup = item.CodeGroup;
                line.SortName = ConvertToString(item.AltName ?? "");
            }
        }
        return items
            .OrderBy(l => GameItemOrder.IndexOf(l.CodeGroup ?? ""))
            .ThenBy(l => l.SortName ?? "", StringComparer.Ordinal)
            .ToList();
    }

    public string ReturnCrowdAtlasName(string avatarCode, bool isAvatar)
    {
        avatarCode ??= "";
        string name = avatarCode.Contains("PLAYER_AVATAR") ? avatarCode.Replace("PLAYER_AVATAR", "c") : avatarCode.Replace("a", "c");
        if (isAvatar) return avatarCode.Replace("PLAYER_AVATAR", "a");
        if (Atl_Crowds == null || Atl_Crowds.Sprites.Count == 0) return name;
        return Atl_Crowds.Has(name) ? name : Atl_Crowds.Sprites.First().Name;
    }

    public bool IsFarmItem(string category) => FarmItemCategories.Contains(category);
    public bool IsConsumableCrowns(string code) => ConsumableCrowns.Any(r => r.Codes.Contains(code));
    public CurrencyType CrownCurrency(string code) => ConsumableCrowns.First(r => r.Codes.Contains(code)).Currency;

    public static string ConvertToString(string text)
        => int.TryParse(text, NumberStyles.Integer, Inv, out int n) ? n.ToString("D6", Inv) : text;

    public bool isKeyAvailable(string breed) => BreedImages.Any(b => b.BreedName == breed);
    /// <summary>The breed's pictures; the first row for a breed not listed, and a blank row when none is configured.</summary>
    public ImageBreed CheckBreed(string breed)
        => BreedImages.FirstOrDefault(b => b.BreedName == breed) ?? BreedImages.FirstOrDefault() ?? new ImageBreed { BreedName = "", BreedImageNames = new() };

    public static string ComputeWeight(float weight)
    {
        return FightValues.ShownWeight(weight).ToString("#.##", Inv);
    }

    public void UpdateGameFowl(GameFowl rooster)
    {
        int i = PlayerRoosters.FindIndex(r => r.Id == rooster.Id);
        if (i >= 0) PlayerRoosters[i] = rooster;
        else PlayerRoosters.Add(rooster);
        UpdatingLocalFile();
    }

    public bool isImgCache(string name) => CachedImages.Any(c => c.Name == name);
    public byte[]? ReturnCacheImg(string name) => CachedImages.First(c => c.Name == name).Img;

    public Atlas? ReturnItemIconAtlas(string sprite) => Atl_ItemIcon != null && Atl_ItemIcon.Has(sprite) ? Atl_ItemIcon : Atl_ItemIcon2;

    /// <summary>In-game names from the server, cleaned of everything but letters, digits and a few marks.</summary>
    public static string ConvertToPlainText(string? text) => ServerText.Plain(text);

    /// <summary>Short amount text: 999, 1.5K, 2M, 1.25B; the sign is never shown.</summary>
    public static string TrucateCrowns(int amount)
    {
        long a = Math.Abs((long)amount);
        if (a > 999_999_999) return (a / 1e9).ToString("0.##", Inv) + "B";
        if (a > 999_999) return (a / 1e6).ToString("0.##", Inv) + "M";
        if (a >= 1000) return (a / 1e3).ToString("0.##", Inv) + "K";
        return a.ToString("#,0", Inv);
    }

    public string GetTemplateID(string eventId) => PlayerTracker.FirstOrDefault(t => t.EventID == eventId)?.TemplateID ?? "";
    public bool BetSettingExist(string eventId) => EventBetSettings.Any(s => s.EventID == eventId);

    /// <summary>A reply message that means the access token expired: some configured text contains it.</summary>
    public bool IsTokenExpired(string? message)
        => !string.IsNullOrEmpty(message) && msgToken.Any(t => t.Contains(message, StringComparison.Ordinal));

    public void UnravelLocalFile()
    {
        if (Data_Inventory == null) return;
        PlayerInventory = Data_Inventory.playerData.PlayerInventory;
        PlayerRoosters = Data_Inventory.playerData.PlayerRoosters;
        PlayerReadInbox = Data_Inventory.playerData.PlayerReadInbox;
    }

    public void UpdatingLocalFile()
    {
        VORNDebug.Instance?.NormalLog("Updating Local File!!!");
        if (Data_Inventory != null)
        {
            Data_Inventory.playerData.PlayerInventory = PlayerInventory;
            Data_Inventory.playerData.PlayerRoosters = PlayerRoosters;
            Data_Inventory.playerData.PlayerReadInbox = PlayerReadInbox;
        }
        StoreAccount?.SavePlayerData();
    }

    protected override void Awake()
    {
        base.Awake();
        // A duplicate that the singleton rules remove must not take the run's game state from the one they keep.
        if (IsInstance) GameState.Register(this);
    }

    protected override void OnDestroy()
    {
        GameState.Unregister(this);
        base.OnDestroy();
    }

    AccountManager? IGameState.Account => Account;
    StoreAccountData? IGameState.StoreAccount => StoreAccount;
    List<ImageData> IGameState.CachedImages => CachedImages;
    bool IGameState.HoldsPlayerData => Data_Inventory != null;
    string? IGameState.PlayerFileText() => Data_Inventory?.DataToJSON();

    bool IGameState.ReadPlayerFile(string text)
    {
        if (Data_Inventory == null || !Data_Inventory.ReadFromJson(text)) return false;
        UnravelLocalFile();
        return true;
    }

    void IGameState.UpgradeSettingsArrived(string raw)
    {
        FarmSettings ??= new SOFarmSettings();
        FarmSettings.UpgradeSettingsRaw = raw;
    }

    void IGameState.StoredCatalogueCurrent(ItemData stored) => AllItems.AddRange(stored.AllItems);

    void IGameState.OwnBetConfirmed(string matchId)
    {
        var match = EventCard.Concat(QuickFightCard).SelectMany(c => c.MatchCard).FirstOrDefault(m => m.MatchID == matchId);
        if (match == null) return;
        match.hasBet = true;
        match.isBetting = false;
    }

    void IGameState.RoomsLeft() => Push?.ResetPushData(true);

    void IGameState.SessionRefused() => GlobalUIManager.Instance?.Logout();

    public void ClearGameData()
    {
        PlayerBloodline = "";
        InboxLastUpdate = "";
        AquiredAvatars.Clear();
        LoginReward.Clear();
        AllItems.Clear();
        PlayerRoosters.Clear();
        PlayerInventory.Clear();
        PlayerInbox.Clear();
        PlayerTracker.Clear();
        PlayerReadInbox.Clear();
    }
}
