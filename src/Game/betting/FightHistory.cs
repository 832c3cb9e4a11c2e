using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The player's past fights, on the profile's history tab: one row per fight and a details panel for the selected
/// one. Rows come from the server and are kept in the per-account history file; a download asks only for as many rows
/// as fights have ended since the last one.
/// </summary>
public class HistoryElement : Component
{
    public static HistoryManager? History => ScreenModule.Find<HistoryManager>();
}

public class HistoryManager : HistoryElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public HistoryModel? model;
    public HistoryView? view;
    public HistoryController? controller;
}

public class HistoryModel : HistoryElement
{
    /// <summary>The rows on screen.</summary>
    public List<MatchHistorySelector> PlayerHistory = new();
}

public class HistoryController : HistoryElement
{
    public const int FirstDownload = 25;

    /// <summary>The most rows the stored history keeps.</summary>
    public int Limiter = 50;

    // The count of fights to fetch belongs to the signed-in run, not to one main-menu scene: a return from an arena
    // builds the menu again, and the fights that ended meanwhile must still be fetched.
    static int counterRun = -1, storedCounter;
    static bool storedNew;
    static bool ThisRun => Runtime.HasCurrent && counterRun == Runtime.Current.Generation;
    static void Claim()
    {
        if (ThisRun) return;
        counterRun = Runtime.HasCurrent ? Runtime.Current.Generation : -1;
        storedCounter = 0;
        storedNew = false;
    }

    /// <summary>How many rows the next download asks for.</summary>
    public int counter { get { Claim(); return storedCounter; } set { Claim(); storedCounter = value; } }
    /// <summary>A download is due before the next showing.</summary>
    public bool newHistory { get { Claim(); return storedNew; } set { Claim(); storedNew = value; } }
    /// <summary>The stored history was read at the start after sign-in.</summary>
    public bool historyLoaded;

    /// <summary>A menu built again (back from an arena or the farm) shows the stored rows; the sign-in start reads the file first.</summary>
    protected override void Start()
    {
        if (historyLoaded || Store is not { } store || Model is not { } model) return;
        model.PlayerHistory = store.storedHistory.ToList();
    }

    static StoreAccountData? Store => GameData.Instance?.StoreAccount;
    HistoryModel? Model => History?.model;

    /// <summary>The start after sign-in: the stored rows are shown, or the first download of 25 is due.</summary>
    public void InitializePlayerHistory()
    {
        var store = Store;
        store?.LoadPlayerHistory();
        historyLoaded = true;
        counter = 0;
        newHistory = false;
        if (store is { storedHistory.Count: > 0 } && Model is { } model) model.PlayerHistory = store.storedHistory.ToList();
        else
        {
            newHistory = true;
            counter = FirstDownload;
        }
    }

    /// <summary>One more fight has ended.</summary>
    public void StoreSingleHistory() => StoreListOfHistory(1);

    public void StoreListOfHistory(List<MatchSelector> ended) => StoreListOfHistory(ended?.Count ?? 0);

    void StoreListOfHistory(int n)
    {
        if (n <= 0) return;
        counter += n;
        newHistory = true;
    }

    /// <summary>Drops the oldest stored rows so that, with <paramref name="coming"/> more, at most <see cref="Limiter"/> remain.</summary>
    public void HistoryLimiter(int coming)
    {
        var stored = Store?.storedHistory;
        if (stored == null) return;
        int over = stored.Count + coming - Limiter;
        if (over > 0) stored.RemoveRange(0, Math.Min(over, stored.Count));
    }

    /// <summary>The history tab opens: a due download starts, and the rows on hand show at once.</summary>
    public void OpenHistory()
    {
        if (newHistory)
        {
            GlobalUIManager.Instance?.PlayTransparentLoader(true);
            GetPlayerHistory();
        }
        History?.view?.ShowHistory();
    }

    public void GetPlayerHistory()
    {
        var api = NetManager.LiveApi;
        if (api == null)
        {
            GlobalUIManager.Instance?.PlayTransparentLoader(false);
            return;
        }
        int asked = counter;
        api.GetAllMatchHistory(asked, (ok, reply) => OnHistory(asked, ok, reply));
    }

    internal void OnHistory(int asked, bool ok, DataResponse? reply)
    {
        try
        {
            if (!ok || reply == null) return;
            if (!reply.Success)
            {
                if ((reply.Message ?? "").Contains("banned", StringComparison.Ordinal)) GlobalUIManager.Instance?.DisplayErrorCode(reply);
                return;
            }
            string? text = reply.DataText();
            if (string.IsNullOrEmpty(text) || text == "null" || text == "[]") return;
            if (!DataController.TryRead<PlayerHistory>(reply, "fight history", out var rows)) return;
            // The count is spent only by a download that arrived; fights ended meanwhile stay counted.
            counter = Math.Max(0, counter - asked);
            newHistory = counter > 0;
            var store = Store;
            if (store == null) return;
            var fresh = rows.Where(r => r != null).Select(FromServer).Where(r => !store.storedHistory.Any(s => SameFight(s, r)))
                .OrderBy(r => Started(r.StartDate)).ThenBy(r => r.StartDate, StringComparer.Ordinal).ToList();
            store.storedHistory.AddRange(fresh);
            HistoryLimiter(0);
            store.SavePlayerHistory();
            if (Model is { } model) model.PlayerHistory = store.storedHistory.ToList();
            History?.view?.ShowHistory();
            store.LoadPlayerHistory();
        }
        finally
        {
            GlobalUIManager.Instance?.PlayTransparentLoader(false);
        }
    }

    static bool SameFight(MatchHistorySelector a, MatchHistorySelector b)
        => a.EventName == b.EventName && a.MatchNumber == b.MatchNumber && a.MatchName == b.MatchName && a.StartDate == b.StartDate;

    /// <summary>The server's start text as a date; a text that reads as none sorts first.</summary>
    public static DateTime Started(string? text)
        => DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var d) ? d : DateTime.MinValue;

    /// <summary>One server row as the history keeps it.</summary>
    public static MatchHistorySelector FromServer(PlayerHistory r) => new()
    {
        WinnerID = r.MatchWinner ?? "",
        Category = FightTracker.ReadCategory(r.Category),
        EventName = r.EventName ?? "",
        MatchNumber = r.MatchNo ?? "",
        MatchName = r.MatchName ?? "",
        MeronOdds = Hundredths(r.MeronOdds),
        WalaOdds = Hundredths(r.WalaOdds),
        MeronBet = r.MeronBet,
        WalaBet = r.WalaBet,
        MeronPayout = r.MeronResult,
        WalaPayout = r.WalaResult,
        EventImageURL = r.EventImage ?? "",
        StartDate = r.StartDate ?? "",
        Meron = new GameFowlOwner { Breeder = r.MeronBreeder ?? "", Avatar = r.MeronPortrait ?? "", Breed = r.MeronBreed ?? "" },
        Wala = new GameFowlOwner { Breeder = r.WalaBreeder ?? "", Avatar = r.WalaPortrait ?? "", Breed = r.WalaBreed ?? "" },
    };

    static int Hundredths(float odds)
    {
        if (!float.IsFinite(odds)) return 0;
        // In single precision, as the odds were made: 1.8 is stored as 1.79999995, and only the float product reads 180.
        double v = Math.Truncate((double)(float)(odds * 100f));
        return v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
    }

    /// <summary>
    /// The player's net result of a fight: what the winning side paid minus both own stakes (100 on meron paying 186
    /// is +86); a draw returns the stakes and is shown as their sum instead.
    /// </summary>
    public static int Net(MatchHistorySelector h) => h.WinnerID switch
    {
        "meron" => h.MeronPayout - h.MeronBet - h.WalaBet,
        "wala" => h.WalaPayout - h.MeronBet - h.WalaBet,
        _ => 0,
    };

    /// <summary>The net result's text and colour: "+" and green above 0, white at 0, light gray below.</summary>
    public static (string Text, Rgba Colour) NetText(int d)
    {
        var shell = GlobalUIManager.Instance;
        string n = string.Format(CultureInfo.InvariantCulture, "{0:n0}", d);
        if (d > 0) return ("+" + n, shell?.Green ?? Palette.Green);
        if (d == 0) return (n, Rgba.White);
        return (n, shell?.LightGray ?? Palette.LightGray);
    }
}

public class HistoryView : HistoryElement
{
    public const string NoMatches = "No Previous Fights";

    /// <summary>The history tab of the player page.</summary>
    public GameObject? go_HistoryTab;
    public Grid? historyParent;
    public ScrollView? scroll;
    /// <summary>Makes one row under the list (the row template).</summary>
    public Func<GameObject, HistoryInfo>? RowTemplate;
    public GameObject? go_HistoryDetails, go_MeronWins, go_WalaWins, go_Draw, go_MeronSlash, go_WalaSlash,
        go_PlayerMeronJoined, go_PlayerWalaJoined;
    public Sprite? spr_LogoSprite, spr_MeronBreed, spr_WalaBreed, spr_MeronBreeder, spr_WalaBreeder;
    public TextureWidget? spr_Logo;
    public Label? lbl_FightCategory, lbl_EventName, lbl_FightNumber, lbl_FightDate, lbl_MeronRatio, lbl_WalaRatio,
        lbl_MeronBet, lbl_WalaBet, lbl_Payout, lbl_MeronBreeder, lbl_WalaBreeder, lbl_noMatches;
    public HistoryInfo? currentInfo;
    public readonly List<HistoryInfo> rows = new();
    Coroutine? rowRoutine;

    static string N0(int v) => string.Format(CultureInfo.InvariantCulture, "{0:n0}", v);

    public void ShowHistory()
    {
        var list = History?.model?.PlayerHistory ?? [];
        if (list.Count == 0) go_HistoryDetails?.SetActive(false);
        else
        {
            go_HistoryDetails?.SetActive(true);
            scroll?.ResetPosition();
            if (rowRoutine != null) StopCoroutine(rowRoutine);
            foreach (var row in rows) if (row.IsAlive()) Destroy(row.GameObject);
            rows.Clear();
            currentInfo = null;
            rowRoutine = StartCoroutine(Rows(list.ToList()));
        }
        LabelNoMatch(list.Count);
    }

    public void LabelNoMatch(int count)
    {
        if (lbl_noMatches != null) lbl_noMatches.Text = count == 0 ? NoMatches : "";
    }

    IEnumerator Rows(List<MatchHistorySelector> copy)
    {
        var ordered = copy.OrderByDescending(h => HistoryController.Started(h.StartDate))
            .ThenByDescending(h => h.StartDate, StringComparer.Ordinal).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            if (historyParent == null || RowTemplate == null) yield break;
            var info = RowTemplate(historyParent.GameObject);
            info.GameObject.Name = i.ToString(CultureInfo.InvariantCulture);
            info.mhs = ordered[i];
            rows.Add(info);
            info.Setup();
            if (i == 0)
            {
                info.ActiveIndication(true);
                DisplayHistoryDetails(info, ordered[i]);
            }
            historyParent.Reposition();
            info.Appear();
            yield return new WaitForSecondsRealtime(info.Duration);
        }
    }

    /// <summary>
    /// The logo rule: a server picture through the image cache, else the category's sprite. The sprite also stands in
    /// while the picture downloads or when it cannot be had.
    /// </summary>
    public static void Logo(MatchHistorySelector h, Sprite? sprite, TextureWidget? texture)
    {
        if (sprite != null) sprite.SpriteName = StoreDownloadImages.Fallback(h.Category);
        if (texture == null) return;
        texture.ImageBytes = null;
        if (!string.IsNullOrEmpty(h.EventImageURL)) GameData.Instance?.Img?.GetOrDownload(h.EventImageURL, texture);
    }

    /// <summary>An avatar sprite the game can draw; the rooster emblem for a code it has no picture of.</summary>
    public static string Drawable(string code) => Atlases.Find(code, null) != null ? code : GameIcons.RoosterHead;

    public void DisplayHistoryDetails(HistoryInfo row, MatchHistorySelector h)
    {
        if (currentInfo != null && currentInfo != row && currentInfo.IsAlive()) currentInfo.ActiveIndication(false);
        currentInfo = row;
        var shell = GlobalUIManager.Instance;
        var account = AccountManager.Current;
        string ign = account?.IGN ?? "";
        if (lbl_FightDate != null) lbl_FightDate.Color = Rgba.Black;
        foreach (var mark in new[] { go_MeronWins, go_WalaWins, go_Draw, go_MeronSlash, go_WalaSlash }) mark?.SetActive(false);
        var light = shell?.LightGray ?? Palette.LightGray;
        if (spr_MeronBreed != null) spr_MeronBreed.Color = light;
        if (spr_WalaBreed != null) spr_WalaBreed.Color = light;

        Logo(h, spr_LogoSprite, spr_Logo);
        bool meronMine = ign.Length > 0 && h.Meron.Breeder == ign, walaMine = ign.Length > 0 && h.Wala.Breeder == ign;
        go_PlayerMeronJoined?.SetActive(meronMine);
        go_PlayerWalaJoined?.SetActive(walaMine);
        var data = GameData.Instance;
        if (spr_MeronBreed != null && data?.CheckBreed(h.Meron.Breed ?? "").BreedImageNames?.Original is { Length: > 0 } mb) spr_MeronBreed.SpriteName = mb;
        if (spr_WalaBreed != null && data?.CheckBreed(h.Wala.Breed ?? "").BreedImageNames?.Original is { Length: > 0 } wb) spr_WalaBreed.SpriteName = wb;
        if (spr_MeronBreeder != null) spr_MeronBreeder.SpriteName = Drawable(Avatar(h.Meron, meronMine, account));
        if (spr_WalaBreeder != null) spr_WalaBreeder.SpriteName = Drawable(Avatar(h.Wala, walaMine, account));

        Set(lbl_FightCategory, h.Category.ToString());
        Set(lbl_EventName, h.EventName);
        Set(lbl_FightNumber, h.MatchNumber);
        Set(lbl_FightDate, h.StartDate);
        Set(lbl_MeronRatio, N0(h.MeronOdds));
        Set(lbl_WalaRatio, N0(h.WalaOdds));
        Set(lbl_MeronBet, N0(h.MeronBet));
        Set(lbl_WalaBet, N0(h.WalaBet));
        Set(lbl_MeronBreeder, h.Meron.Breeder);
        Set(lbl_WalaBreeder, h.Wala.Breeder);

        switch (h.WinnerID)
        {
            case "meron":
                Won(go_MeronWins, go_WalaSlash, spr_MeronBreed, h);
                break;
            case "wala":
                Won(go_WalaWins, go_MeronSlash, spr_WalaBreed, h);
                break;
            default:
                go_Draw?.SetActive(true);
                if (lbl_FightDate != null) lbl_FightDate.Color = Rgba.White;
                if (lbl_Payout != null)
                {
                    lbl_Payout.Color = Rgba.White;
                    lbl_Payout.Text = N0(h.MeronBet + h.WalaBet);
                }
                break;
        }
    }

    /// <summary>A side's avatar: the default one when the row has none, the account's own when the breeder is the player.</summary>
    static string Avatar(GameFowlOwner side, bool mine, AccountManager? account)
    {
        if (string.IsNullOrEmpty(side.Avatar)) return "a_0000";
        return mine && account != null ? account.AvatarCode : side.Avatar;
    }

    // The winner's mark and its breed in full colour, the loser's slash, and the player's net as the payout.
    void Won(GameObject? wins, GameObject? loserSlash, Sprite? winnerBreed, MatchHistorySelector h)
    {
        wins?.SetActive(true);
        loserSlash?.SetActive(true);
        if (winnerBreed != null) winnerBreed.Color = Rgba.White;
        NetLabel(lbl_Payout, HistoryController.Net(h));
    }

    internal static void NetLabel(Label? label, int net)
    {
        if (label == null) return;
        var (text, colour) = HistoryController.NetText(net);
        label.Text = text;
        label.Color = colour;
    }

    static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }
}

/// <summary>One row of the history: event, category, fight number and the player's net result.</summary>
public class HistoryInfo : HistoryElement
{
    public MatchHistorySelector? mhs;
    public Sprite? logo;
    public TextureWidget? logoPicture;
    public Label? lbl_Category, lbl_EventName, lbl_MatchNo, lbl_Payout, lbl_PlayerJoinedResult;
    public GameObject? go_MeronWins, go_WalaWins, go_Draw, go_PlayerJoined, go_Active;
    public Sprite? spr_PlayerJoined;
    public Box? spr_Divider, spr_HistoryBG;
    public TweenPosition? tp;
    public bool isGFMeron, isActive;

    public float Duration => tp?.Duration ?? 0;

    /// <summary>Slides the row in from the right to its place in the list.</summary>
    public void Appear()
    {
        if (tp == null) return;
        var home = Transform.LocalPosition;
        tp.From = home + new Vector3(60, 0, 0);
        tp.To = home;
        tp.PlayFrom(0, true);
    }

    public void Setup()
    {
        if (mhs is not { } h) return;
        var shell = GlobalUIManager.Instance;
        HistoryView.Logo(h, logo, logoPicture);
        go_MeronWins?.SetActive(false);
        go_WalaWins?.SetActive(false);
        go_Draw?.SetActive(false);
        if (lbl_Category != null) lbl_Category.Text = h.Category.DisplayText();
        if (lbl_EventName != null) lbl_EventName.Text = h.EventName;
        if (lbl_MatchNo != null) lbl_MatchNo.Text = h.MatchNumber;
        string ign = AccountManager.Current?.IGN ?? "";
        isGFMeron = ign.Length > 0 && h.Meron.Breeder == ign;
        go_PlayerJoined?.SetActive(ign.Length > 0 && (h.Meron.Breeder == ign || h.Wala.Breeder == ign));
        switch (h.WinnerID)
        {
            case "meron":
                go_MeronWins?.SetActive(true);
                HistoryView.NetLabel(lbl_Payout, HistoryController.Net(h));
                Mark(isGFMeron, shell);
                break;
            case "wala":
                go_WalaWins?.SetActive(true);
                HistoryView.NetLabel(lbl_Payout, HistoryController.Net(h));
                Mark(!isGFMeron, shell);
                break;
            default:
                go_Draw?.SetActive(true);
                if (lbl_Payout != null)
                {
                    lbl_Payout.Color = Rgba.White;
                    lbl_Payout.Text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", h.MeronBet + h.WalaBet);
                }
                if (spr_PlayerJoined != null) spr_PlayerJoined.Color = Rgba.Black;
                if (spr_Divider != null) spr_Divider.Color = Rgba.Black;
                if (lbl_PlayerJoinedResult != null) lbl_PlayerJoinedResult.Text = "";
                break;
        }
    }

    void Mark(bool won, GlobalUIManager? shell)
    {
        if (lbl_PlayerJoinedResult == null) return;
        lbl_PlayerJoinedResult.Text = won ? "W" : "L";
        lbl_PlayerJoinedResult.Color = won ? shell?.Green ?? Palette.Green : Rgba.White;
    }

    public void ActiveIndication(bool active)
    {
        isActive = active;
        go_Active?.SetActive(active);
        var shell = GlobalUIManager.Instance;
        if (spr_HistoryBG != null) spr_HistoryBG.Color = active ? shell?.MidGray ?? Palette.MidGray : shell?.DarkGray ?? Palette.DarkGray;
    }

    public void OnClick()
    {
        if (isActive || mhs == null) return;
        GameData.Instance?.SFX?.SelectSFX(false);
        ActiveIndication(true);
        History?.view?.DisplayHistoryDetails(this, mhs);
    }
}

/// <summary>A downloaded picture over its stand-in: the stand-in shows until the picture's bytes have arrived.</summary>
public sealed class PictureOverFallback : Component
{
    public TextureWidget? Picture;
    public GameObject? Fallback;
    int seen = -1;

    /// <summary>Puts <paramref name="picture"/> over <paramref name="fallback"/>: hidden until it has bytes that decode.</summary>
    public static PictureOverFallback Over(TextureWidget picture, GameObject fallback)
    {
        picture.Alpha = 0;
        var over = picture.AddComponent<PictureOverFallback>();
        over.Picture = picture;
        over.Fallback = fallback;
        return over;
    }

    protected override void Update()
    {
        if (Picture == null || Picture.ImageVersion == seen) return;
        seen = Picture.ImageVersion;
        bool has = Picture.ImageBytes != null && !Picture.DecodeFailed;
        Picture.Alpha = has ? 1 : 0;
        Fallback?.SetActive(!has);
    }
}
