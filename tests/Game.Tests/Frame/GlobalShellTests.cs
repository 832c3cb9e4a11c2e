/*
 * Tests the shell that stays alive across scenes: error, confirm, OK and item popups, ticker,
 * loader, server clock and logout. The tests open an element through its display method, press its
 * button by calling the matching method, and read labels, flags and stored actions. A popup keeps
 * its callbacks until it is answered, so many checks concern when an action is run, cleared or
 * overwritten. Delays and animations advance only when the host is stepped, which makes the timing
 * exact.
 */
using Engine;
using Engine.UI;
using VORNClassification;

namespace Game.Tests.Frame;

public class GlobalShellTests : ShellFixture
{

    /// <summary>
    /// The codes are searched for inside the message in a fixed order: "500 and 429" contains both
    /// and gets the text for 500. Null and empty share the no-response text.
    /// </summary>
    [Theory]
    [InlineData("Error message: x Response code:404", "Apologies, you shouldn't have found this.")]
    [InlineData("500 and 429", "Please contact system administrator.")]
    [InlineData("code 429", "Something hiccupped. Please try again.")]
    [InlineData("Invalid Credentials", "Username and/or password is invalid")]
    [InlineData("", "We're unable to get a response, please check your connection.")]
    [InlineData(null, "We're unable to get a response, please check your connection.")]
    public void Status_text_is_picked_by_the_first_match(string? message, string text)
    {
        Assert.Equal(text, GlobalUIManager.StatusText(message));
        shell.DisplayStatusCode(message);
        Assert.Equal("Error", shell.lbl_ErrorTitle!.Text);
        Assert.Equal(text, shell.lbl_ErrorDescription!.Text);
    }

    [Fact]
    public void Ban_and_suspension_texts()
    {
        // A date in the year 9999 marks a permanent ban, which names no end date; an earlier year
        // gives a suspension with its date.
        var (t1, x1) = GlobalUIManager.BanText(new DateTime(9999, 12, 31), "cheating");
        Assert.Equal("Account Banned", t1);
        Assert.Equal("Your account has been [FFDE00]BANNED.[-] Feel free to contact our customer support.\n\n[i]cheating[/i]", x1);
        var (t2, x2) = GlobalUIManager.BanText(new DateTime(2027, 3, 5), "spam");
        Assert.Equal("Account Suspended", t2);
        Assert.Equal("Your account has been [FFDE00]SUSPENDED[-] until [FFDE00]March 05, 2027.[-] Feel free to contact our customer support.\n[i]spam[/i]", x2);
    }

    [Fact]
    public void Ban_popup_logs_out_on_close_except_on_the_login_screen()
    {
        // This date is 1 January and the one above 31 December, so the year 9999 is enough to mean
        // a ban.
        var reply = Helper.FromJson<DataResponse>("{\"Success\":false,\"Message\":\"banned\",\"Data\":{\"Date\":\"9999-01-01T00:00:00\",\"Note\":\"n\"}}")!;
        shell.DisplayErrorCode(reply);
        Assert.Equal("Account Banned", shell.lbl_ErrorTitle!.Text);
        Assert.NotNull(shell.errorAction);
        // Closing runs the stored error action, the logout, and the login scene follows after a
        // short delay.
        shell.CloseErrorPopUp();
        host.RunFor(1);
        Assert.Equal("LoginScreen", host.Scenes.ActiveScene.Name);
        GlobalUIManager.Instance!.DisplayErrorCode(reply);
        // On the login screen there is no session to leave, so the same reply stores no action.
        Assert.Null(GlobalUIManager.Instance!.errorAction);
    }

    [Fact]
    public void Insufficient_funds_asks_for_the_shortfall()
    {
        // The last two arguments are the golden and platinum balances, and the currency picks
        // which one is used: 1000 - 300 = 700 here, 5000 - 1200 = 3800 below.
        Assert.Equal("You only have [FFDE00]300[-] Golden Crowns. You need [E40000]700[-] more.",
            GlobalUIManager.InsufficientText(CurrencyType.GoldenCrowns, 1000, 300, 5));
        Assert.Equal("You only have [50FAFA]1,200[-] Platinum Crowns. You need [E40000]3,800[-] more.",
            GlobalUIManager.InsufficientText(CurrencyType.PlatinumCrowns, 5000, 300, 1200));
        data.Account!.GoldenCrowns = 300;
        shell.OpenCrownRelated(CurrencyType.GoldenCrowns, 1000);
        Assert.Equal("Insufficient Funds", shell.lbl_ErrorTitle!.Text);
        Assert.Null(shell.errorAction);
    }

    [Fact]
    public void Confirm_popup_runs_each_stored_action_once()
    {
        int yes = 0, no = 0;
        // An empty title is replaced by "Confirmation".
        shell.DisplayPopUp("", "Sure?", () => yes++, () => no++, "Yes", "No");
        Assert.Equal("Confirmation", shell.lbl_PopUpTitle!.Text);
        Assert.Equal("Yes", shell.lbl_PopUpPositive!.Text);
        Assert.True(shell.isInformationHandlerOpen);
        shell.PositiveActionPopup();
        // The first press has already cleared the action, so a double press cannot run it twice.
        shell.PositiveActionPopup();
        Assert.Equal(1, yes);
        Assert.False(shell.isInformationHandlerOpen);
        Assert.NotNull(shell.negativeAction);   // the negative action stays stored
        // The window is hidden when its closing animation ends, while the open flag dropped at
        // once.
        host.RunFor(0.5);
        Assert.False(shell.PopUpWindow!.Root.ActiveSelf);

        shell.DisplayPopUp("Q", "again", () => yes++, () => no++);
        shell.NegativeActionPopup();
        Assert.Equal(1, no);
        Assert.Null(shell.negativeAction);
    }

    [Fact]
    public void A_positive_action_that_opens_a_new_confirm_keeps_the_new_action()
    {
        int second = 0;
        // The stored action must be cleared before it is run. Cleared afterwards, it would wipe
        // the action that popup B had just stored, and the second press would do nothing.
        shell.DisplayPopUp("A", "first", () => shell.DisplayPopUp("B", "second", () => second++, null), null);
        shell.PositiveActionPopup();
        Assert.Equal("B", shell.lbl_PopUpTitle!.Text);
        Assert.True(shell.isPopUpOpen);
        shell.PositiveActionPopup();
        Assert.Equal(1, second);
    }

    [Fact]
    public void Back_key_closes_one_element_per_call_and_the_flag_follows_what_is_shown()
    {
        var order = new List<string>();
        shell.DisplayPopUp("C", "confirm", () => order.Add("yes"), () => order.Add("no"));
        shell.DisplayErrorPopUp("bad", "Error", () => order.Add("error"));
        // Both popups are open; the error is closed first and its action runs.
        shell.CloseInformationHandler();
        Assert.Equal(new[] { "error" }, order);
        Assert.True(shell.isPopUpOpen);
        // The confirm popup is still up, so the flag still says so.
        Assert.True(shell.isInformationHandlerOpen);
        shell.CloseInformationHandler();
        // Going back from a confirm popup counts as its negative answer, so "no" runs and "yes"
        // does not.
        Assert.Equal(new[] { "error", "no" }, order);
        Assert.False(shell.isInformationHandlerOpen);
    }

    [Fact]
    public void Ok_and_single_item_popups_share_one_stored_action()
    {
        var ran = new List<string>();
        shell.DisplayOkPopUp("ok text", "T", () => ran.Add("ok"));
        // Overwrites the action stored by the OK popup, which is why "ok" never appears in the
        // list.
        shell.DisplaySingleItemPopUp("Item", "PLAYER_AVATAR_0099", "You got it", () => ran.Add("item"));
        // No atlas draws that avatar, so the popup shows the unknown-item icon.
        Assert.Equal("a_0099", data.ReturnAtlasName("PLAYER_AVATAR_0099"));
        Assert.Equal(GameIcons.Unknown, shell.spr_ItemPopUp!.SpriteName);
        // Runs the shared action and empties it, but leaves the item window open; closing that
        // window afterwards finds nothing to run.
        shell.CloseOkPopUp();
        Assert.Equal(new[] { "item" }, ran);
        Assert.True(shell.isSingleItemOpen);
        shell.CloseSingleItemPopUp();
        Assert.Equal(new[] { "item" }, ran);
    }

    [Fact]
    public void Ticker_hides_after_its_duration_and_a_later_ticker_is_not_cut_short()
    {
        shell.DisplayTicker(true, 15, "Reconnecting to servers. . .");
        Assert.True(shell.isTickerActive);
        // The background is the text height plus 24, and it must be measured again for the
        // two-line text below.
        Assert.Equal(shell.lbl_Ticker!.TextSize.Y + 24, shell.spr_TickerBG!.Height, 3);
        host.RunFor(10);
        shell.DisplayTicker(true, 15, "a later one\nover two lines");
        Assert.Equal(shell.lbl_Ticker.TextSize.Y + 24, shell.spr_TickerBG.Height, 3);
        // Time is now 16 s: the first hide was due at 15 s, the second at 25 s. The earlier hide
        // must notice that a newer ticker has taken over.
        host.RunFor(6);        // the first call's hide is due now
        Assert.True(shell.isTickerActive);
        host.RunFor(10);
        Assert.False(shell.isTickerActive);

        // A duration of zero means no automatic hide, so the ticker is still there after a minute.
        shell.DisplayTicker(true, 0, "stays");
        host.RunFor(60, 0.5);
        Assert.True(shell.isTickerActive);
        Assert.True(shell.isInformationHandlerOpen);
    }

    [Fact]
    public void Logout_shows_the_loader_clears_the_account_and_loads_the_login_half_a_second_later()
    {
        data.Account!.AccountID = "acc-1";
        data.Account.GoldenCrowns = 50;
        data.PlayerInventory.Add(new PlayerInventory { Code = "X", Qty = 1 });
        data.EventCard.Add(new EventSelector { EventID = "e" });
        // A stored key that logout has to remove along with the account data.
        host.Runtime.Preferences.SetString("ver.O", "1");
        // Turns the clock on first, so that the checks at the end show logout hiding it.
        shell.DisplayServerTime();
        shell.Logout();
        Assert.True(shell.isLoaderActive);
        Assert.Equal("", data.Account.AccountID);
        Assert.Empty(data.PlayerInventory);
        Assert.Empty(data.EventCard);
        Assert.False(host.Runtime.Preferences.HasKey("ver.O"));
        // Stops just before the half second; the next 0.1 s crosses it.
        host.RunFor(0.45);
        Assert.NotEqual("LoginScreen", host.Scenes.ActiveScene.Name);
        host.RunFor(0.1);
        Assert.Equal("LoginScreen", host.Scenes.ActiveScene.Name);
        Assert.Same(shell, GlobalUIManager.Instance);   // the shell outlives the load
        // The clock is the signed-in session's: over the sign-in page it would sit on the version label.
        Assert.False(shell.lbl_GlobalServerTimer!.GameObject.ActiveSelf);
        Assert.False(shell.isServerTimeShown);
    }

    [Fact]
    public void Delayed_actions_outlive_a_scene_change()
    {
        bool ran = false;
        shell.WaitForAction(2, () => ran = true);
        // The old scene is unloaded while the action waits, so the timer has to belong to
        // something that survives the load.
        host.Scenes.LoadScene("LoginScreen");
        host.RunFor(1.9);
        Assert.False(ran);
        host.RunFor(0.2);
        Assert.True(ran);
    }

    /// <summary>
    /// Eight digits carry alpha last: 0x80 is 128, and 128 / 255 is about 0.502. Colour names are
    /// understood too, and text that cannot be parsed, including a two-digit code, gives opaque
    /// white.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    [InlineData("nonsense", 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData("#12", 1f, 1f, 1f, 1f)]
    public void Html_colours_parse_or_give_white(string text, float r, float g, float b, float a)
    {
        var c = GlobalUIManager.HexToColor(text);
        Assert.Equal(r, c.R, 2); Assert.Equal(g, c.G, 2); Assert.Equal(b, c.B, 2); Assert.Equal(a, c.A, 2);
    }

    [Fact]
    public void Server_clock_label_follows_the_server_time()
    {
        // Puts the server time on the local clock for this test; the using ends the override when
        // the method returns.
        using var clock = ServerSettings.OverrideClock(ServerSettings.LocalClock);
        shell.DisplayServerTime();
        host.Step();
        Assert.Matches(@"^\d{1,2}:\d{2}:\d{2} (AM|PM)$", shell.lbl_GlobalServerTimer!.Text);
        Assert.True(shell.lbl_GlobalServerTimer.GameObject.ActiveSelf);
    }

    [Fact]
    public void Loader_reload_button_fades_in_only_after_the_loader_stayed_up()
    {
        shell.PlayLoading(true);
        var fade = (TweenAlpha)shell.ta_LoaderReloadBtn!;
        host.RunFor(1);
        // After one second the fade is still inside its delay, so a short load never shows the
        // button.
        Assert.Equal(0f, fade.Factor);
        host.RunFor(fade.Delay + fade.Duration);
        Assert.Equal(1f, fade.Factor, 2);
        shell.PlayLoading(false);
        Assert.False(shell.isLoaderActive);
        // Hiding the loader rewinds the fade, so the next load starts with an invisible button.
        Assert.Equal(0f, fade.Factor);
    }

    [Fact]
    public void Item_list_window_adds_rows_one_by_one()
    {
        var items = Enumerable.Range(0, 4).Select(i => new ItemDetail { Code = "C" + i, Qty = i + 1 }).ToList();
        shell.OpenItemInfo("Rewards", items);
        Assert.True(shell.isMoreInfoOpen);
        host.Step();
        // One frame builds one row; the others follow over later frames, in list order, as the
        // names below confirm.
        Assert.Single(shell.ItemInfoParent!.Transform.Children);
        host.RunFor(1);
        var names = shell.ItemInfoParent.Transform.Children.Select(c => c.GameObject.Name).ToList();
        Assert.Equal(new[] { "Item#0", "Item#1", "Item#2", "Item#3" }, names);
        shell.CloseItemInfo();
        // Closing puts the placeholder title back, so an old heading does not remain in the
        // window.
        Assert.Equal("[WINDOW TITLE]", shell.lbl_ItemInfoTitle!.Text);
    }
}
