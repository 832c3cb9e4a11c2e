using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>
/// The window a board opens in (one for betting boards, one for derby boards): its picture, name and dates, the top
/// rows one after another, the player's own standing and, while a reward waits, the claim button with the items of
/// the player's tier.
/// </summary>
public class LeaderboardRankingWindow : LeaderboardElement
{
    public LeaderboardsCategory cat;
    public ScrollView? svLB;
    public Grid? LBParent;
    public Func<GameObject, LBRankingRow>? LBTemplate;
    public TextureWidget? spr_Icon;
    public Label? lbl_LBTitle, lbl_LBDate;
    public Box? currentRank_NumberBG, currentRank_Border;
    public Sprite? currentRank_Icon;
    public Label? currentRank_Number, currentRank_Name, currentRank_GCGained, currentRank_DPoints, currentRank_WLD;
    public Grid? playerRewardParent;
    public Func<GameObject, InboxItemInfo>? playerRewardTemplate;
    public GameObject? btnClaim;
    public UIAnimation? anim;
    public LBSelection? lb;
    /// <summary>The window's root, shown and hidden with its animations.</summary>
    public ShellPopup? popup;

    Coroutine? rowRoutine;

    public bool IsWindowActive => popup?.Shown ?? GameObject.ActiveInHierarchy;

    public void OpenWindow(LBSelection board)
    {
        svLB?.ResetPosition();
        lb = board;
        if (popup != null) popup.Show();
        else { GameObject.SetActive(true); anim?.Play("ShowWindow"); }
        spr_Icon?.GameObject.SetActive(!string.IsNullOrEmpty(board.ImageURL));
        if (!string.IsNullOrEmpty(board.ImageURL) && spr_Icon != null) GameData.Instance?.Img?.GetOrDownload(board.ImageURL, spr_Icon);
        if (lbl_LBTitle != null) lbl_LBTitle.Text = board.Name;
        if (rowRoutine != null) StopCoroutine(rowRoutine);
        rowRoutine = StartCoroutine(AddRows(board));
        if (string.IsNullOrEmpty(board.PlayerRank.Rank))
        {
            ShowStanding(board);
            DisplayClaimButton(false);
            LeaderboardController.AskOwnRank(board, () =>
            {
                if (lb != board || !IsWindowActive) return;
                ShowStanding(board);
                DisplayClaimButton(board.isClaimable);
            });
        }
        else
        {
            ShowStanding(board);
            DisplayClaimButton(board.isClaimable);
        }
        // An ended betting board says so here too, rather than "Ends in 00 Minutes".
        if (lbl_LBDate != null)
        {
            (lbl_LBDate.Text, bool ended) = LeaderboardText.DateLine(board);
            lbl_LBDate.Color = ended ? Palette.Red : Palette.TextSecondary;
        }
    }

    public void CloseWindow()
    {
        GameData.Instance?.SFX?.CloseSFX();
        if (rowRoutine != null) { StopCoroutine(rowRoutine); rowRoutine = null; }
        if (popup != null) popup.Hide();
        else { anim?.Play("HideWindow"); GameObject.SetActive(false); }
    }

    IEnumerator AddRows(LBSelection board)
    {
        if (LBParent == null || LBTemplate == null) yield break;
        foreach (var child in LBParent.Transform.Children.ToArray()) { child.GameObject.SetActive(false); Destroy(child.GameObject); }
        for (int i = 0; i < board.Ranking.Count; i++)
        {
            var row = LBTemplate(LBParent.GameObject);
            row.GameObject.Name = i.ToString(CultureInfo.InvariantCulture);
            row.rank = board.Ranking[i];
            if (i == 0) svLB?.ResetPosition();
            LBParent.Reposition();
            row.Show();
            yield return new WaitForSeconds(row.Duration);
        }
        rowRoutine = null;
    }

    /// <summary>The rows the window holds now, in order.</summary>
    public IReadOnlyList<LBRankingRow> Rows
        => LBParent?.Transform.Children.Select(c => c.GameObject.GetComponent<LBRankingRow>()).OfType<LBRankingRow>().ToList() ?? [];

    void ShowStanding(LBSelection board)
    {
        var model = Leaderboard?.model ?? new LeaderboardModel();
        var own = board.PlayerRank;
        if (LeaderboardText.RankNumber(own.Rank) is { } rank)
        {
            if (currentRank_NumberBG != null) { currentRank_NumberBG.Enabled = true; currentRank_NumberBG.Color = model.ReturnRankColor(rank); }
            if (currentRank_Number != null) { currentRank_Number.Text = rank.ToString(CultureInfo.InvariantCulture); currentRank_Number.Color = LeaderboardModel.RankTextColor(rank); }
            standingSprite = model.RenameBGName(rank);
        }
        else
        {
            if (currentRank_NumberBG != null) { currentRank_NumberBG.Enabled = false; currentRank_NumberBG.Color = model.defaultRank; }
            if (currentRank_Number != null) { currentRank_Number.Text = "1000+"; currentRank_Number.Color = Palette.Text; }
            standingSprite = model.defaultBG;
        }
        if (currentRank_Icon != null && !string.IsNullOrEmpty(own.Portrait)) currentRank_Icon.SpriteName = LBRankingRow.AvatarSprite(own.Portrait);
        if (currentRank_Name != null) currentRank_Name.Text = LeaderboardText.PlayerName(own.DisplayName);
        LBRankingRow.Border(currentRank_Border, own.IsVip);
        if (cat == LeaderboardsCategory.Derby)
        {
            if (currentRank_DPoints != null) currentRank_DPoints.Text = LeaderboardText.Amount(LeaderboardText.DerbyPoints(own.Win, own.Draw));
            if (currentRank_WLD != null) currentRank_WLD.Text = LeaderboardText.WinLossDraw(own.Win, own.Lose, own.Draw);
        }
        else if (currentRank_GCGained != null) currentRank_GCGained.Text = LeaderboardText.Amount(own.Score);
    }

    /// <summary>The number background's sprite of the own standing ("Rank" for the top three, "Default" otherwise).</summary>
    public string standingSprite = "";

    /// <summary>The claim button and, while it shows, the items of the player's tier.</summary>
    public void DisplayClaimButton(bool show)
    {
        if (btnClaim == null) return;
        btnClaim.SetActive(show);
        if (playerRewardParent != null)
            foreach (var child in playerRewardParent.Transform.Children.ToArray()) { child.GameObject.SetActive(false); Destroy(child.GameObject); }
        if (!show || lb == null || playerRewardParent == null || playerRewardTemplate == null) return;
        if (LeaderboardText.RankNumber(lb.PlayerRank.Rank) is { } rank && lb.TierOf(rank)?.Rewards is { } items)
            for (int i = 0; i < items.Length; i++)
            {
                var row = playerRewardTemplate(playerRewardParent.GameObject);
                row.GameObject.Name = i.ToString(CultureInfo.InvariantCulture);
                row.item = items[i];
                row.Show();
            }
        playerRewardParent.Reposition();
    }

    /// <summary>The items the claim button shows now.</summary>
    public IReadOnlyList<InboxItemInfo> PlayerRewards
        => playerRewardParent?.Transform.Children.Select(c => c.GameObject.GetComponent<InboxItemInfo>()).OfType<InboxItemInfo>().ToList() ?? [];

    public void OpenRewardPopUp()
    {
        if (lb == null) return;
        MenuManager.Instance?.view?.OpenRewardsInfo(cat == LeaderboardsCategory.Betting, lb.RewardOrders, lb.LeaderboardRewards);
    }

    public void Claim()
    {
        var c = Leaderboard?.controller;
        if (cat == LeaderboardsCategory.Derby) c?.ClaimDerbyLeaderboardReward();
        else c?.ClaimLeaderboardReward();
    }
}

/// <summary>One ranked player in a window: rank, avatar, name, and crowns gained or derby points.</summary>
public class LBRankingRow : LeaderboardElement
{
    public const float RowDuration = 0.08f;

    public LBRanking? rank;
    public Box? rankNumberBG, userAvatarBorder;
    public Label? rankNumber, userName, userGCGained, userWLD, userDP;
    public GameObject? rankShine;
    public Sprite? userAvatar;
    public TweenPosition? tp;
    public string border = "";
    public string numberSprite = "";

    public float Duration => tp?.Duration ?? RowDuration;

    public virtual void Show()
    {
        if (rank == null) return;
        var model = Leaderboard?.model ?? new LeaderboardModel();
        border = Border(userAvatarBorder, rank.IsVip);
        string portrait = string.IsNullOrEmpty(rank.Portrait) ? "a_0000" : rank.Portrait;
        rankShine?.SetActive(rank.Rank is >= 1 and < 4);
        if (userAvatar != null)
        {
            var atlas = GameData.Instance?.ReturnItemIconAtlas(portrait);
            userAvatar.SpriteName = atlas != null && atlas.Has(portrait) ? portrait : AvatarSprite(portrait);
        }
        numberSprite = model.RenameBGName(rank.Rank);
        if (rankNumberBG != null) rankNumberBG.Color = model.ReturnRankColor(rank.Rank);
        if (rankNumber != null) { rankNumber.Text = rank.Rank.ToString(CultureInfo.InvariantCulture); rankNumber.Color = LeaderboardModel.RankTextColor(rank.Rank); }
        // Names are the players' own text: no colours or links of theirs reach the board.
        if (userName != null) userName.Text = LeaderboardText.PlayerName(rank.Name);
        if (userGCGained != null) userGCGained.Text = LeaderboardText.Amount(rank.Score);
        if (userDP != null) userDP.Text = LeaderboardText.Amount(LeaderboardText.DerbyPoints(rank.Win, rank.Draw));
        if (userWLD != null) userWLD.Text = LeaderboardText.WinLossDraw(rank.Win, rank.Lose, rank.Draw);
        if (tp != null) { tp.ResetToBeginning(); tp.PlayForward(); }
    }

    /// <summary>The sprite an avatar code shows as; a code no atlas holds shows the game's rooster.</summary>
    public static string AvatarSprite(string code) => Atlases.AtlasOf(code) != null ? code : GameIcons.RoosterHead;

    public const string BorderVip = "Border_VIP", BorderNormal = "Border_Normal";

    /// <summary>The avatar frame of a VIP (the crown colour) or of anyone else; the frame's name.</summary>
    public static string Border(Box? frame, bool vip)
    {
        if (frame != null) frame.Color = vip ? Palette.Yellow : Palette.PanelBorder;
        return vip ? BorderVip : BorderNormal;
    }
}

/// <summary>A row of a betting board (crowns gained).</summary>
public class LBBettingRankingInfo : LBRankingRow { }

/// <summary>A row of a derby board (wins, losses and draws, derby points).</summary>
public class LBDerbyRankingInfo : LBRankingRow { }

/// <summary>
/// One prize tier: its icon, name and rank range, and one item row per reward item; a bonus item doubles the rows
/// on the quick-fight page.
/// </summary>
public class LBRewardInfo : Component
{
    public RewardOrder? reward;
    public RewardContainer? rewardItems;
    public Sprite? spr_Icon;
    public Label? lbl_Name, lbl_RankFromTo;
    public Grid? Parent;
    public Func<GameObject, InboxItemInfo>? Template;
    public readonly List<InboxItemInfo> bonusItems = new();
    bool shown;

    protected override void Start() { if (!shown) Show(); }

    public void Show()
    {
        shown = true;
        if (spr_Icon != null) spr_Icon.SpriteName = TierIcon(reward?.ImageCode);
        if (lbl_Name != null) lbl_Name.Text = reward?.Name ?? rewardItems?.Name ?? "";
        if (lbl_RankFromTo != null) lbl_RankFromTo.Text = RankFromTo(rewardItems?.Rewards?.FirstOrDefault());
        if (Parent == null) return;
        foreach (var child in Parent.Transform.Children.ToArray()) { child.GameObject.SetActive(false); Destroy(child.GameObject); }
        bonusItems.Clear();
        AddRows(bonus: false);
        Parent.Reposition();
    }

    /// <summary>One row per tier under <paramref name="parent"/>, each with its order found by name, replacing <paramref name="rows"/>.</summary>
    public static void Rows(Transform? parent, Func<GameObject, LBRewardInfo>? template, IReadOnlyList<RewardOrder> orders,
        IReadOnlyList<RewardContainer> tiers, List<LBRewardInfo> rows, float step = 46)
    {
        foreach (var row in rows) if (row.IsAlive()) Destroy(row.GameObject);
        rows.Clear();
        if (parent == null || template == null) return;
        for (int i = 0; i < tiers.Count; i++)
        {
            var holder = new GameObject(i.ToString(CultureInfo.InvariantCulture), parent.GameObject) { Transform = { LocalPosition = new(0, i * step, 0) } };
            var row = template(holder);
            row.reward = orders.FirstOrDefault(o => o.Name == tiers[i].Name);
            row.rewardItems = tiers[i];
            row.Show();
            rows.Add(row);
        }
    }

    /// <summary>"Rank 1", "Rank 2 - Rank 10" or "All", from the tier's first item.</summary>
    public static string RankFromTo(ItemDetail? first)
    {
        int? from = first?.From, to = first?.To;
        if (from == to) return string.Format(CultureInfo.InvariantCulture, "Rank {0}", from);
        if (to is > 0) return string.Format(CultureInfo.InvariantCulture, "Rank {0} - Rank {1}", from, to);
        return "All";
    }

    static string TierIcon(string? code) => code switch
    {
        null or "" => GameIcons.Trophy,
        _ when Atlases.AtlasOf(code) != null => code,
        "medal" => GameIcons.Crown,
        "star" => GameIcons.Star,
        _ => GameIcons.Trophy,
    };

    List<ItemDetail> Items()
    {
        var items = (rewardItems?.Rewards ?? []).Where(i => i != null).ToList();
        return GameData.Instance?.UpdateItemDetails(items) ?? items;
    }

    List<InboxItemInfo> AddRows(bool bonus)
    {
        var added = new List<InboxItemInfo>();
        if (Parent == null || Template == null) return added;
        var items = Items();
        for (int i = 0; i < items.Count; i++)
        {
            var row = Template(Parent.GameObject);
            row.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Item#{0}", i);
            row.item = items[i];
            row.isBonus = bonus;
            row.Show();
            added.Add(row);
        }
        return added;
    }

    /// <summary>Bonus rows on or off; turning them on while they show keeps them (a second equip is no second switch).</summary>
    public void BonusItems(bool show)
    {
        if (show && bonusItems.Count == 0) bonusItems.AddRange(AddRows(bonus: true));
        else if (!show)
        {
            foreach (var row in bonusItems) if (row.IsAlive()) { row.GameObject.SetActive(false); Destroy(row.GameObject); }
            bonusItems.Clear();
        }
        Parent?.Reposition();
    }
}
