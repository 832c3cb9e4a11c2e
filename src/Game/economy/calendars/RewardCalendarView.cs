/*
 * Draws the reward calendars and passes the player's taps on to the controller or the claim
 * service. List tiles, day tiles and sponsored windows are made from templates and filled from the
 * shared model. A list tile finds its sponsored window by position, so the windows have to be
 * built before the list is drawn. The current day's tile is remembered, so that a claim reply can
 * mark it without redrawing the window. Closing a window also picks what follows: the list, the
 * next sponsored window, the monthly window or the featured links, depending on flags kept in the
 * window and the model.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>The calendars' windows: the list of calendars, the monthly window and one window per sponsored calendar.</summary>
public class RewardCalendarView : RewardCalendarElement
{
    /// <summary>The row heights are in the original layout's units; this scales them to the 720-unit screen.</summary>
    public const float HeightScale = 0.66f;

    public GameObject? RewardCalendarWindow;
    public Grid? RCGrid;
    public ScrollView? RCSV;
    public Func<GameObject, RewardCalendarInfo>? TileTemplate;
    /// <summary>
    /// Tiles now in the list, sponsored calendars first and the monthly one last.
    /// </summary>
    public List<RewardCalendarInfo> go_RC = new();

    public GameObject? MonthlyCalendarWindow;
    public Label? lbl_MCTitle, lbl_MCSubtitle;
    public Grid? MCGrid;
    public Func<GameObject, CalendarBonusInfo>? DayTemplate;
    public Button? MC_btnClaim;
    public Box? spr_MonthlyBG;

    public GameObject? SCParent;
    public Func<GameObject, SponsoredCalendarInfo>? SponsorTemplate;
    /// <summary>
    /// Index i belongs to the model's SponsoredBonus[i], and bonusCount walks the same positions.
    /// Windows opened by featured links are appended behind these.
    /// </summary>
    public List<SponsoredCalendarInfo> go_SC = new();

    public Label? Label_EmptyCalendar;
    public ShellPopup? calendarAnim, monthlyAnim;
    public RewardCalendar? currentMonthly;

    public bool listShown => calendarAnim?.Shown == true;
    public bool monthlyShown => monthlyAnim?.Shown == true;

    static RewardCalendarModel? Model => Calendar?.model;

    static void PageState(MenuState state)
    {
        if (PageElement.Page?.model is { } page) page.mState = state;
    }

    // ---------------------------------------------------------------- list window

    public void ShowRewardCalendar(bool show)
    {
        if (show) calendarAnim?.Show(); else calendarAnim?.Hide();
        // Redrawn at each opening, because a tile works out its notification dot once, in Start.
        // With no calendars loaded the earlier tiles stay as they are.
        if (show && GameData.Instance is { LoginReward.Count: > 0 }) DrawListTiles();
    }

    public void ClearListTiles()
    {
        foreach (var t in go_RC) if (t.IsAlive()) Destroy(t.GameObject);
        go_RC.Clear();
    }

    public void DrawListTiles()
    {
        var m = Model;
        // These checks come before the clearing, so a missing grid or template leaves the present
        // tiles in place.
        if (m == null || RCGrid == null || TileTemplate == null) return;
        ClearListTiles();
        for (int i = 0; i < m.SponsoredBonus.Count; i++)
        {
            var c = m.SponsoredBonus[i];
            var tile = TileTemplate(RCGrid.GameObject);
            tile.GameObject.Name = c.CalendarName;
            // Start reads the icon address, the calendar and the window once, so they have to be
            // set before it runs.
            tile.IconURL = c.IconURL;
            tile.calendar = c;
            if (tile.lbl_Title != null) tile.lbl_Title.Text = c.CalendarName;
            // Without a window at this index the tile holds null, and Start falls back to the
            // tile's own calendar for the dot.
            tile.sponsored = i < go_SC.Count ? go_SC[i] : null;
            go_RC.Add(tile);
        }
        // The placeholder only fills the gap of a missing regular calendar, so it gets no tile.
        if (!m.IsPlaceholder(m.MonthlyBonus))
        {
            var tile = TileTemplate(RCGrid.GameObject);
            tile.GameObject.Name = m.MonthlyBonus.CalendarName;
            tile.isMonthly = true;
            tile.calendar = m.MonthlyBonus;
            if (tile.lbl_Title != null) tile.lbl_Title.Text = m.MonthlyBonus.CalendarName;
            go_RC.Add(tile);
        }
        RCGrid.Reposition();
        RCSV?.ResetPosition();
    }

    // ---------------------------------------------------------------- monthly window

    public void ShowMonthlyCalendar(bool show)
    {
        var m = Model;
        if (show)
        {
            monthlyAnim?.Show();
            PageState(MenuState.CalendarMenu);
            // Taken from the model at each showing, since SegregateCalendar may have put another
            // calendar there in the meantime.
            if (m != null) currentMonthly = m.MonthlyBonus;
            DrawMonthly();
        }
        else
        {
            monthlyAnim?.Hide();
            // A window opened from a list tile still has isCalendarMenu set, so the page stays in
            // the calendar state while the list comes back. The flag is cleared only after this
            // call.
            if (m is not { isCalendarMenu: true }) PageState(MenuState.MainMenu);
        }
    }

    public void ClearMonthlyDays()
    {
        if (MCGrid == null) return;
        // Enumerates a copy, so destroying a tile cannot disturb the loop if it changes the child
        // list.
        foreach (var child in MCGrid.Transform.Children.ToList()) Destroy(child.GameObject);
    }

    public void DrawMonthly()
    {
        var m = Model;
        var c = currentMonthly;
        if (m == null || c == null || m.IsPlaceholder(c)) return;
        ClearMonthlyDays();
        if (lbl_MCTitle != null) lbl_MCTitle.Text = c.CalendarName;
        if (lbl_MCSubtitle != null) lbl_MCSubtitle.Text = "Reward Calendar expires on: " + c.Expiration;
        // A calendar without days gets its texts and an empty grid; the background and the claim
        // button keep their state.
        if (c.BonusDetail == null || c.BonusDetail.Count == 0) return;
        // RowHeight knows three steps of seven tiles, and drawing stops where they end: 30 days
        // draw 21 tiles at row height 950, 10 days draw 10 tiles at 710.
        int count = Math.Min(c.BonusDetail.Count, RewardCalendarController.MonthlyTileLimit);
        for (int i = 0; i < count; i++)
        {
            var tile = MakeDay(MCGrid!, c.BonusDetail[i]);
            // PostMonthlyBonus marks this tile through the model when its claim succeeds.
            if (c.BonusDetail[i].isCurrent) m.currentBonus = tile;
        }
        FitBackground(spr_MonthlyBG, m.RowHeight(count), MCGrid!, count, CalendarWindows.MonthlyGridTop);
        MC_btnClaim?.GameObject.SetActive(!c.isClaimed);
    }

    /// <summary>One day tile under a grid, drawn at once (a tile drawn later would flash its template text).</summary>
    public CalendarBonusInfo MakeDay(Grid parent, RewardCalendarDetail day)
    {
        var tile = DayTemplate!(parent.GameObject);
        tile.GameObject.Name = day.Index.ToString(CultureInfo.InvariantCulture);
        // Must precede Draw, which returns at once while rc is null.
        tile.rc = day;
        tile.Draw();
        return tile;
    }

    /// <summary>The window's background takes the row height; the day grid sits under the header, centred.</summary>
    public static void FitBackground(Box? bg, int rowHeight, Grid grid, int tiles, float gridTop)
    {
        // Without a background nothing moves, the grid included.
        if (bg == null) return;
        float h = rowHeight * HeightScale;
        bg.Size = new(bg.Size.X, h);
        _ = tiles;
        // Y grows downwards from the centre, so the top edge is at -h / 2. A row height of 710
        // gives h = 468.6, and the grid starts at -234.3 plus gridTop.
        grid.Transform.LocalPosition = new Vector3(0, -h / 2 + gridTop, 0);
        grid.Reposition();
        // Inactive anchors are placed too, so a hidden claim button is already in position when it
        // is shown again.
        foreach (var l in bg.GameObject.GetComponentsInChildren<CalendarAnchor>(includeInactive: true)) l.Place(h);
    }

    // ---------------------------------------------------------------- sponsored windows

    public void BuildSponsoredWindows(List<RewardCalendar> sponsored)
    {
        if (SCParent == null || SponsorTemplate == null) return;
        // Featured-link windows go as well, which brings the indexes back in line with the
        // sponsored list.
        foreach (var w in go_SC) if (w.IsAlive()) Destroy(w.GameObject);
        go_SC.Clear();
        // Each window starts inactive with its texts filled; its day tiles are made later, in
        // Activate(true).
        for (int i = 0; i < sponsored.Count; i++) SponsorWindow(sponsored[i], i.ToString(CultureInfo.InvariantCulture)).GameObject.SetActive(false);
    }

    /// <summary>A sponsored calendar's window from the template, filled and listed with the others.</summary>
    SponsoredCalendarInfo SponsorWindow(RewardCalendar sc, string name)
    {
        var w = SponsorTemplate!(SCParent!);
        w.GameObject.Name = name;
        w.sc = sc;
        w.Transform.LocalPosition = Vector3.Zero;
        w.Fill();
        // Appending keeps the earlier indexes valid: after three sponsored calendars a featured
        // window lands at index 3, and the list tiles still find windows 0 to 2.
        go_SC.Add(w);
        return w;
    }

    /// <summary>A featured link's jump to a calendar: the monthly window for its id, else a window for that sponsored calendar.</summary>
    public void DisplayFeaturedCalendar()
    {
        var links = MenuManager.Instance?.LinkMng;
        var m = Model;
        if (links is not { fromLinking: true } || m == null) return;
        if (m.MonthlyBonus.CalendarID == links.linkingID)
        {
            ShowMonthlyCalendar(true);
            return;
        }
        // An id that matches no sponsored calendar opens nothing.
        if (SCParent == null || SponsorTemplate == null || m.SponsoredBonus.FirstOrDefault(c => c.CalendarID == links.linkingID) is not { } sc)
            return;
        // This window leaves currentSponsor and bonusCount alone, so the walk keeps its place;
        // CloseCalendar recognises the jump by the calendar's id.
        SponsorWindow(sc, "Featured!").Activate(true);
    }

    public Button? GetButton() => MC_btnClaim;
}

/// <summary>A label or button that keeps its distance from the top or bottom edge of a window whose height changes.</summary>
public sealed class CalendarAnchor : Component
{
    /// <summary>
    /// NaN means the edge is not used. If both are set, FromTop wins; if neither is, Place leaves
    /// the position unchanged.
    /// </summary>
    public float FromTop = float.NaN, FromBottom = float.NaN;

    public void Place(float height)
    {
        var p = Transform.LocalPosition;
        // With a height of 600, a FromTop of 40 gives Y = -260 and a FromBottom of 40 gives Y =
        // 260.
        if (!float.IsNaN(FromTop)) p.Y = -height / 2 + FromTop;
        else if (!float.IsNaN(FromBottom)) p.Y = height / 2 - FromBottom;
        Transform.LocalPosition = p;
    }
}

/// <summary>One tile of the calendar list.</summary>
public class RewardCalendarInfo : RewardCalendarElement
{
    public string IconURL = "";
    public TextureWidget? icon;
    public Label? lbl_Title;
    public GameObject? dot_Notif;
    public bool isMonthly;
    /// <summary>
    /// Null on the monthly tile, which opens and closes through the controller instead.
    /// </summary>
    public SponsoredCalendarInfo? sponsored;
    public RewardCalendar? calendar;

    protected override void Start()
    {
        // The monthly tile is given no address by DrawListTiles, so it skips the download.
        if (!string.IsNullOrEmpty(IconURL) && icon != null)
        {
            GameData.Instance?.Img?.GetOrDownload(IconURL, icon);
            icon.Alpha = 1;
        }
        var m = Calendar?.model;
        // The fallback to the tile's own calendar belongs to the sponsored branch only; a monthly
        // tile reads the model alone.
        var c = isMonthly ? m?.MonthlyBonus : sponsored?.sc ?? calendar;
        dot_Notif?.SetActive(c is { isClaimed: false });
    }

    /// <summary>
    /// Handles a tap on either kind of tile. OpenSingleCalendar goes first: it records the tile,
    /// sets isCalendarMenu and hides the list before the chosen window appears.
    /// </summary>
    public void ShowSingleSponsorCalendar()
    {
        var controller = Calendar?.controller;
        controller?.OpenSingleCalendar(this);
        // OpenMonthlyCalendar plays the click itself, so the sound below is for sponsored tiles
        // only.
        if (isMonthly) { controller?.OpenMonthlyCalendar(); return; }
        GameData.Instance?.SFX?.GeneralSFX();
        if (sponsored == null) return;
        sponsored.Activate(true);
        // Tells CloseCalendar to go back to the list instead of stepping the walk forward.
        sponsored.isSelectedOnce = true;
    }

    public void CloseCalendar()
    {
        if (isMonthly) Calendar?.controller?.CloseMonthlyCalendar();
        else sponsored?.CloseCalendar();
        // Cleared last, because hiding the monthly window still reads the flag to decide the page
        // state.
        if (Calendar?.model is { } m) m.isCalendarMenu = false;
    }
}

/// <summary>The window of one sponsored calendar.</summary>
public class SponsoredCalendarInfo : RewardCalendarElement
{
    public RewardCalendar? sc;
    public Label? lbl_SCTitle, lbl_SCSubtitle, lbl_SCDescription;
    public Box? BG;
    public TextureWidget? logo;
    public Label? lbl_Logo;
    public Grid? SCParent;
    public Button? btn_Claim;
    public bool isSelectedOnce;
    public ShellPopup? sponsorAnim;
    public string? sprite;
    /// <summary>
    /// True while a claim awaits its reply, which blocks a second request from this window.
    /// </summary>
    public bool isClicked;
    /// <summary>
    /// Kept apart from the model's currentBonus, which other windows overwrite, so a claim here
    /// marks its own tile.
    /// </summary>
    public CalendarBonusInfo? currentBonus;

    public bool IsShown => sponsorAnim?.Shown == true;

    /// <summary>The texts, the banner and the claim button, from the calendar.</summary>
    public void Fill()
    {
        if (sc == null) return;
        if (lbl_SCTitle != null) lbl_SCTitle.Text = sc.CalendarName;
        if (lbl_SCSubtitle != null) lbl_SCSubtitle.Text = "Reward Calendar expires on: " + sc.Expiration;
        if (lbl_SCDescription != null) lbl_SCDescription.Text = sc.CalendarDescription;
        if (lbl_Logo != null) lbl_Logo.Text = sc.CalendarName.ToUpperInvariant();
        // The banner is fetched, and the logo's alpha raised, only when no sprite name is set and
        // the calendar has a banner address.
        if (string.IsNullOrEmpty(sprite) && !string.IsNullOrEmpty(sc.BannerURL) && logo != null)
        {
            GameData.Instance?.Img?.GetOrDownload(sc.BannerURL, logo);
            logo.Alpha = 1;
        }
        btn_Claim?.GameObject.SetActive(!sc.isClaimed);
    }

    public void Activate(bool show)
    {
        var view = Calendar?.view;
        var m = Calendar?.model;
        if (show)
        {
            // Built windows are inactive, so the object is switched on before its popup shows.
            // Hiding goes through the popup alone and does not deactivate the object.
            GameObject.SetActive(true);
            sponsorAnim?.Show();
            if (SCParent != null && view != null && sc?.BonusDetail is { } days)
            {
                // Day tiles are made afresh at each showing, so days claimed since then are drawn
                // as done.
                foreach (var child in SCParent.Transform.Children.ToList()) Destroy(child.GameObject);
                foreach (var d in days)
                {
                    var tile = view.MakeDay(SCParent, d);
                    if (d.isCurrent) { currentBonus = tile; if (m != null) m.currentBonus = tile; }
                }
                // Adding 7 reserves one row more than the days fill: 7 days give RowHeight(14) =
                // 710, 8 days give RowHeight(15) = 950, the tallest step.
                if (m != null) RewardCalendarView.FitBackground(BG, m.RowHeight(days.Count + 7), SCParent, days.Count, CalendarWindows.SponsorGridTop);
            }
            if (PageElement.Page?.model is { } page) page.mState = MenuState.CalendarMenu;
        }
        else sponsorAnim?.Hide();
        // Also runs when hiding: an unclaimed calendar leaves its own current tile in the model
        // until another window replaces it.
        if (m != null && sc is { isClaimed: false }) m.currentBonus = currentBonus;
    }

    public void ClaimReward()
    {
        if (isClicked || sc == null) return;
        var api = NetManager.LiveApi;
        // Leaves before the loader and isClicked are set, so there is nothing to undo.
        if (api == null) return;
        var shell = GlobalUIManager.Instance;
        shell?.PlayTransparentLoader(true);
        isClicked = true;
        // The reply works on the calendar that was claimed, even if sc has changed by then.
        var calendar = sc;
        api.PostRewardBonus(calendar.CalendarID, (ok, reply) =>
        {
            try
            {
                if (!ok) { GlobalUIManager.Instance?.DisplayStatusCode(reply?.Message); return; }
                // Unlike the monthly claim, a reply not marked as successful counts as no grant.
                // The calendar then stays unclaimed and its button visible.
                var value = RewardCalendarController.ClaimValue(reply, requireSuccess: true);
                if (value == null) return;
                // Besides building the text, GrantText updates the crowns or the inventory, so it
                // must run just once per grant.
                string message = RewardCalendarController.GrantText(value);
                // The window may have been destroyed by BuildSponsoredWindows before the callback
                // runs, hence the IsAlive check.
                GlobalUIManager.Instance?.DisplaySingleItemPopUp(calendar.CalendarName + " Bonus", value.Code ?? "", message,
                    () => { if (this.IsAlive()) CloseCalendar(); });
                currentBonus?.Claimed();
                // Set before the dots are refreshed, since hasUnclaimedRewards reads this flag.
                calendar.isClaimed = true;
                btn_Claim?.GameObject.SetActive(false);
                NavigationElement.Nav?.RefreshDots();
            }
            finally
            {
                // Runs on the early returns too, so a failed claim takes the loader down and can
                // be tried again.
                GlobalUIManager.Instance?.PlayTransparentLoader(false);
                isClicked = false;
            }
        });
    }

    /// <summary>
    /// The cases are tested in order: a featured jump, a window opened from the list, a further
    /// step of the walk, and the end of the walk.
    /// </summary>
    public void CloseCalendar()
    {
        GameData.Instance?.SFX?.CloseSFX();
        var controller = Calendar?.controller;
        var m = Calendar?.model;
        var view = Calendar?.view;
        // A featured link's window is no step of the walk after sign-in: closing it ends the jump and the next link shows.
        if (RewardCalendarController.LinkedTo(sc) is { } links)
        {
            Activate(false);
            if (PageElement.Page?.model is { } linked) linked.mState = MenuState.MainMenu;
            links.CloseFeaturedLink();
            return;
        }
        if (isSelectedOnce)
        {
            Activate(false);
            isSelectedOnce = false;
            if (m != null) m.isCalendarMenu = false;
            controller?.OpenCalendar();
            return;
        }
        // The walk counts the calendars, not the windows: a featured link's window joins the windows after them.
        if (m != null && m.bonusCount + 1 < m.SponsoredBonus.Count)
        {
            // With three calendars, closing at bonusCount 0 or 1 moves on, and closing at 2 ends
            // the walk. ShowSponsoredCalendar hides the current window and skips claimed
            // calendars.
            m.bonusCount++;
            controller?.ShowSponsoredCalendar();
            return;
        }
        Activate(false);
        if (m != null) m.currentSponsor = null;
        // The monthly window sets the calendar page state itself, so only the other branch returns
        // to the main menu.
        if (m != null && !m.MonthlyBonus.isClaimed) view?.ShowMonthlyCalendar(true);
        else
        {
            if (PageElement.Page?.model is { } page) page.mState = MenuState.MainMenu;
            // The walk is over: the featured links may show from now on, those whose target is gone pruned first.
            MenuManager.Instance?.LinkMng?.InitializeFeature();
        }
    }
}

/// <summary>One day of a calendar window.</summary>
public class CalendarBonusInfo : RewardCalendarElement
{
    public static readonly Rgba HotTitle = new(225, 222, 0, 1);

    public RewardCalendarDetail? rc;
    public Label? lbl_title, lbl_reward, lbl_rewardVip;
    public Sprite? spr_icon;
    public GameObject? FinishedOverlay;
    public Sprite? spr_Checkmark;
    public GameObject? HotBorder;

    public void Draw()
    {
        if (rc == null) return;
        if (lbl_title != null) lbl_title.Text = rc.Index.ToString("00", CultureInfo.InvariantCulture);
        if (lbl_reward != null) lbl_reward.Text = rc.Quantity;
        if (lbl_rewardVip != null) lbl_rewardVip.Text = rc.QuantityVip;
        if (spr_icon != null && GameData.Instance is { } data)
        {
            string sprite = data.ReturnAtlasName(rc.ItemName);
            spr_icon.Atlas = data.ReturnItemIconAtlas(sprite)?.Name;
            spr_icon.SpriteName = GameIcons.OrUnknown(sprite);
        }
        bool hot = rc.Type == RewardType.Hot;
        HotBorder?.SetActive(hot);
        if (lbl_title != null) lbl_title.Color = hot ? HotTitle : Rgba.White;
        // Reset first, so a redraw also clears an overlay left from before; Claimed turns it on
        // again for a finished day.
        FinishedOverlay?.SetActive(false);
        if (rc.isDone) Claimed();
    }

    /// <summary>The day shows as claimed: today's claim in one colour, earlier ones in another.</summary>
    public void Claimed()
    {
        FinishedOverlay?.SetActive(true);
        var m = Calendar?.model;
        if (rc != null && rc.isCurrent)
        {
            if (spr_Checkmark != null && m != null) spr_Checkmark.Color = m.claimedToday;
            // Stored in the day's data as well as on the tile, so tiles made later from the same
            // day also show it as claimed.
            rc.isDone = true;
        }
        else if (spr_Checkmark != null && m != null) spr_Checkmark.Color = m.claimedYesterday;
    }
}
