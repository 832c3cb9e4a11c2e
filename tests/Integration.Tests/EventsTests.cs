/*
 * Runs the client's derby entry and event page code against a devserver and checks both ends: what
 * the client shows or reports, and what the server charged, received or broadcast. DerbyEntryTests
 * drives the socket and API handlers through a GameSocketRig, while EventPageTests opens the main
 * menu on a MainMenuRig and works its controllers and buttons. Answers arrive only while a rig is
 * pumped, so a test sends first and then pumps until a callback or page state changes. The tests
 * work on one account, tester, whose coins are read back from the server to prove a charge or its
 * absence.
 */
using System.Text.Json;
using Engine;
using VORNClassification;

namespace Integration.Tests;

/// <summary>Derby entries over the derby socket: the server's own checks and which status answers which entry.</summary>
[Collection(DevServerCollection.Name)]
public sealed class DerbyEntryTests : IDisposable
{
    readonly DevServer server;
    readonly GameSocketRig rig;

    /// <summary>
    /// Faults are cleared before the sign-in so that one left on the server cannot spoil the
    /// set-up. The sign-in comes before the connect, which waits for the derby handler that the hub
    /// initializes.
    /// </summary>
    public DerbyEntryTests(DevServer server)
    {
        this.server = server;
        server.ClearFaults();
        rig = new GameSocketRig(server);
        rig.SignIn();
        rig.Connect(rig.Hub.InitializeDerbyHandler, rig.Derby);
    }

    /// <summary>
    /// Clears the faults as well as the rig, because the server belongs to the collection and
    /// outlives this test.
    /// </summary>
    public void Dispose()
    {
        server.ClearFaults();
        rig.Dispose();
    }

    /// <summary>
    /// Sends one entry and pumps until its callback has run, so the caller gets the answer as a
    /// plain return value. It suits only entries the server answers: a timed-out one comes back
    /// with Ok false and fails the assertion here.
    /// </summary>
    DerbyIOEntryUpdate Enter(string eventId, string roosters)
    {
        (bool Ok, DerbyIOEntryUpdate? U)? done = null;
        rig.Derby.EmitDerbyEntry(eventId, roosters, (ok, u) => done = (ok, u));
        Assert.True(rig.Pump(() => done != null), "no answer");
        // Ok says that an answer came, not that the entry was accepted. A refusal also arrives
        // with Ok true and carries its verdict in Success and Message.
        Assert.True(done!.Value.Ok);
        return done.Value.U!;
    }

    /// <summary>
    /// The first row passes every check and each later row spoils one: a balance of 299 against a
    /// fee of 300, a missing ticket, a dead rooster, and an event already in its betting phase. An
    /// empty setup leaves the server as it is.
    /// </summary>
    [Theory]
    [InlineData("", "ev-200", "#r-001#,#r-002#,#r-005#", true, "Registered")]
    [InlineData("/__dev/balance?username=tester&golden=299", "ev-200", "#r-001#,#r-002#,#r-005#", false, "Insufficient Funds")]
    [InlineData("/__dev/item?username=tester&code=TKT01&qty=0", "ev-600", "#r-001#", false, "Insufficient requirements, need 1 x Mega Event Ticket")]
    [InlineData("", "ev-200", "#r-001#,#r-002#,#r-008#", false, "It seems like one of your gamefowl is dead. Please reselect.")]
    [InlineData("/__dev/event-phase?eid=ev-200&phase=betting", "ev-200", "#r-001#,#r-002#,#r-005#", false, "Registration is closed")]
    public void The_server_accepts_an_entry_only_when_its_own_checks_pass(string setup, string eventId, string roosters, bool accepted, string message)
    {
        if (setup.Length > 0) server.AdminPost(setup);
        // Read after the setup, since the setup may itself change the balance; in the second row
        // this is 299 and must still be 299 after the refusal.
        int before = server.Account("tester").GetProperty("CoinAmount").GetInt32();

        var answer = Enter(eventId, roosters);

        Assert.Equal((accepted, message), (answer.Success, answer.Message));
        Assert.Equal(eventId, answer.EventID);
        int after = server.Account("tester").GetProperty("CoinAmount").GetInt32();
        // An accepted entry takes exactly 300 coins and a refused one takes none, so a charge made
        // before the checks would show here.
        Assert.Equal(accepted ? before - 300 : before, after);
        if (accepted) Assert.Equal(5, answer.RemainingSlot);
    }

    /// <summary>
    /// The fee of ev-400 is 250. A balance of 100 is refused and stays 100, while a balance of
    /// exactly 250 is enough and ends at 0.
    /// </summary>
    [Theory]
    [InlineData(100, false, "Insufficient Funds", 100)]
    [InlineData(250, true, "Joined", 0)]
    public void The_entrance_fee_is_charged_once_and_never_above_the_balance(int balance, bool joined, string message, int left)
    {
        server.AdminPost($"/__dev/balance?username=tester&golden={balance}");
        XSimpleResponse? Join()
        {
            // Declared inside the local function so that the second join waits for its own reply
            // and cannot be satisfied by the first one.
            XSimpleResponse? reply = null;
            rig.Hub.ApiHandler!.PostJoinEvent("ev-400", (_, r) => reply = r);
            Assert.True(rig.Pump(() => reply != null));
            return reply;
        }
        var first = Join()!;
        Assert.Equal((joined, message), (first.Success, first.Message));
        Assert.Equal(left, server.Account("tester").GetProperty("CoinAmount").GetInt32());
        // Only a successful join can be repeated as a duplicate, so the refused row ends here.
        if (!joined) return;
        var again = Join()!;
        Assert.Equal((false, "Already joined"), (again.Success, again.Message));
        // The second join is refused and the balance stays at 0, which shows that the fee was
        // taken once.
        Assert.Equal(left, server.Account("tester").GetProperty("CoinAmount").GetInt32());
    }

    /// <summary>
    /// Both players' statuses come over the same derby channel, so the client has to tell its own
    /// answer from a broadcast about someone else. The two entries get opposite verdicts here,
    /// which makes a mix-up visible.
    /// </summary>
    [Fact]
    public void A_status_for_another_players_entry_does_not_complete_ours()
    {
        server.AdminPost("/__dev/item?username=tester&code=TKT01&qty=0");   // our entry is refused, the rival's accepted
        using var rival = new OtherPlayer(rig, server, "derby", ["status"]);
        rig.Derby.EmitJoinEvent("ev-600");
        // The round trip lets the server handle the join before either entry is sent; without it
        // the rival's status could be broadcast before we are watching the event.
        rig.RoundTrip(rig.Derby.Connection);
        var seen = new List<DerbyIOEntryUpdate>();
        rig.Derby.OnDerbyEntryUpdate += seen.Add;

        // Our entry is held at the server while the rival's goes through and is broadcast to the derby's watchers.
        server.Fault("socket:derby:input", "slow", 1, 1500);
        (bool Ok, DerbyIOEntryUpdate? U)? ours = null;
        rig.Derby.EmitDerbyEntry("ev-600", "#r-001#", (ok, u) => ours = (ok, u));
        // The slow fault has a count of one and must hit our entry. The round trip gets ours to
        // the server first, so the rival's entry is not the one held for 1500 ms.
        rig.RoundTrip(rig.Derby.Connection);
        rival.Emit("input", new DerbyIOEntry { EventID = "ev-600", roosterIds = "#r-003#", playerId = rival.PlayerId });

        // The rival's status arrives while ours is still held. It reaches the general update
        // event, but must neither run our callback nor clear the pending entry.
        Assert.True(rig.Pump(() => seen.Count >= 1));
        Assert.True(seen[0].Success);
        Assert.Equal("ply-1002", seen[0].PlayerId);
        Assert.Null(ours);
        Assert.NotNull(rig.Derby.PendingDerbyEntry);

        // Now our own answer comes, with the ticket refusal, and only this one completes the
        // callback and empties PendingDerbyEntry.
        Assert.True(rig.Pump(() => ours != null));
        Assert.False(ours!.Value.U!.Success);
        Assert.Equal("Insufficient requirements, need 1 x Mega Event Ticket", ours.Value.U.Message);
        Assert.Null(rig.Derby.PendingDerbyEntry);
    }

    [Fact]
    public void An_unanswered_entry_fails_after_the_time_out_and_the_next_one_is_answered()
    {
        // Two seconds keep the test short; the pump below allows 20, so the client's own time-out
        // has to be what ends the wait.
        rig.Derby.AnswerTimeoutSeconds = 2;
        server.Fault("socket:derby:input", "refuse", 1);
        (bool Ok, DerbyIOEntryUpdate? U)? first = null;
        rig.Derby.EmitDerbyEntry("ev-200", "#r-001#,#r-002#,#r-005#", (ok, u) => first = (ok, u));
        Assert.True(rig.Pump(() => first != null, 20));
        // A time-out still hands over an update object, with Success false, so a caller can read U
        // without a null check.
        Assert.False(first!.Value.Ok);
        Assert.False(first.Value.U!.Success);
        Assert.Null(rig.Derby.PendingDerbyEntry);

        // The fault was set for one input only, so after connecting again the same entry goes
        // through. This also shows that the timed-out entry left nothing pending that would block
        // the next.
        rig.Connect(rig.Hub.InitializeDerbyHandler, rig.Derby);
        Assert.True(Enter("ev-200", "#r-001#,#r-002#,#r-005#").Success);
    }
}

/// <summary>The event page, derby registration and the hand-over file on the real main menu against the devserver.</summary>
[Collection(DevServerCollection.Name)]
public sealed class EventPageTests : IDisposable
{
    readonly DevServer server;
    readonly MainMenuRig rig;

    /// <summary>
    /// Brings the client to a drawn event page in the order the pages depend on: account balance,
    /// events and registrations, roosters, derby socket, then the controllers. The waits matter,
    /// since the cards and the rooster list are built from data that must already be there.
    /// </summary>
    public EventPageTests(DevServer server)
    {
        this.server = server;
        rig = new MainMenuRig(server);
        var data = GameData.Instance!;
        // The client's balance starts equal to the server's, so the tests can later compare the
        // two after a charge.
        rig.Account.GoldenCrowns = server.Account("tester").GetProperty("CoinAmount").GetInt32();
        data.Controller!.GetAllEvents();
        // The events and the registration details are separate data, so one known id from each is
        // awaited before going on.
        Assert.True(rig.Pump(() => data.EventCard.Any(c => c.EventID == "ev-400") && data.RegisteredDetails.Any(r => r.EventID == "ev-200")),
            "events and registration details did not arrive");
        // The sign-in's rooster step, as the boot sequence leaves it.
        bool roosters = false;
        rig.Hub.ApiHandler!.GetPlayerRoosters((ok, reply) =>
        {
            data.PlayerRoosters = RoosterOrder.Sorted(Helper.FromJsonToArray<GameFowl>(reply!.DataText()!)!);
            roosters = true;
        });
        Assert.True(rig.Pump(() => roosters));
        Assert.True(rig.Pump(() => rig.Hub.DerbyHandler?.IsClientConnected == true, 15), "derby socket did not connect");
        var events = EventElement.EventArena!;
        events.controller!.InitializeEvents();
        RoosterElement.Rooster!.controller!.RoosterInitialize();
        PageElement.Page!.controller!.EventMenu();
        // Five cards must be drawn before a test may look one up; on a failure the message lists
        // the ids and categories that did arrive.
        Assert.True(rig.Pump(() => View.go_Events.Count >= 5), $"cards drawn: {View.go_Events.Count} of {events.model!.EventCard.Count}: "
            + string.Join(",", events.model.EventCard.Select(c => c.EventID + ":" + c.Category)));
        // The page selects its default card a moment after it shows, and draws its cards again for it.
        rig.Host.RunFor(1);
        // Leftover set-up traffic has to finish here, or it could turn up in the requests a test
        // counts after ClearRequests.
        Net.Quiet(rig.Host);
    }

    /// <summary>
    /// Clears the faults some tests set, since the server is used again after this rig is gone.
    /// </summary>
    public void Dispose()
    {
        server.ClearFaults();
        rig.Dispose();
    }

    static EventView View => EventElement.EventArena!.view!;
    static EventController Events => EventElement.EventArena!.controller!;
    static MenuState Page => PageElement.Page!.model!.mState;
    /// <summary>
    /// Asks the server at each read, so it shows what was really charged and not the client's own
    /// GoldenCrowns.
    /// </summary>
    int ServerCrowns => server.Account("tester").GetProperty("CoinAmount").GetInt32();

    /// <summary>
    /// Shows the details of the card with this event id and returns its widget. Single fails the
    /// test when the card is missing or drawn twice. The page redraws its cards when it is opened
    /// again, so select again after that.
    /// </summary>
    EventInfo Select(string id)
    {
        var w = View.go_Events.Single(x => x.es!.EventID == id);
        w.DisplayDetails(true);
        return w;
    }

    [Fact]
    public void Cards_show_their_downloaded_banner_in_place_of_the_category_icon()
    {
        var cards = View.go_Events.Where(w => !string.IsNullOrEmpty(w.es!.ImageURL)).ToList();
        // Without this check an empty list would let the Assert.All calls below pass without
        // testing a card.
        Assert.NotEmpty(cards);
        Assert.All(cards, w => Assert.StartsWith(server.ApiBase + "/banners/", w.es!.ImageURL));
        // Alpha has to be exactly 1, so an icon that is still fading in does not count as shown.
        static bool Shown(EventInfo w) => w.spr_Icon!.GameObject.ActiveInHierarchy && w.spr_Icon.Alpha == 1;
        Assert.True(rig.Pump(() => cards.All(Shown)), "banners not shown: " + string.Join(",", cards.Where(w => !Shown(w)).Select(w => w.es!.EventID)));
        Assert.All(cards, w =>
        {
            // Same compares references: the icon must use the very byte array kept on the card,
            // which is what lets a redraw do without a download.
            Assert.Same(w.es!.Emblem, w.spr_Icon!.ImageBytes);
            Assert.False(w.spr_Category!.GameObject.ActiveSelf);
        });

        // Drawn again, the cards show the banners they kept without asking for them again.
        server.ClearRequests();
        PageElement.Page!.controller!.EventMenu();
        bool Kept(EventInfo w) => Shown(w) && !w.spr_Category!.GameObject.ActiveSelf;
        // The count is compared first because All is true for an empty list, which is what a page
        // without any kept banners would give.
        Assert.True(rig.Pump(() => View.go_Events.Count(w => w.es!.Emblem != null) == cards.Count && View.go_Events.Where(w => w.es!.Emblem != null).All(Kept)),
            "the cards drawn again lost their banners");
        Net.Quiet(rig.Host);
        Assert.DoesNotContain(server.Requests(), r => r.Url.StartsWith("/banners/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The account starts at 50000 and the fee is 250, so 49750 must remain on both sides, after
    /// the first entry and again after the second.
    /// </summary>
    [Fact]
    public void A_paid_event_charges_its_fee_once_and_hands_its_matches_to_the_fight_page()
    {
        var card = Select("ev-400").es!;
        Assert.False(card.PaidFee);
        Events.EventArenaButton();
        // Pressing the button only asks; the fee is paid once the popup's positive action confirms
        // it.
        Assert.True(rig.Shell.isPopUpOpen);
        rig.Shell.PositiveActionPopup();
        Assert.True(rig.Pump(() => Page == MenuState.FightBrowserMenu), "the fight page did not open");

        Assert.True(card.PaidFee);
        Assert.Equal(49750, ServerCrowns);
        Assert.Equal(49750, rig.Account.GoldenCrowns);
        var data = GameData.Instance!;
        // The fight page must get the same card object, not a copy, so that PaidFee and the
        // matches set on it are seen by both pages.
        Assert.Same(card, data.SavedEventDetails);
        Assert.Equal("ev-400", data.EventID);
        Assert.NotEmpty(card.MatchCard);
        Assert.All(card.MatchCard, m => Assert.Equal("ev-400", m.EventID));
        // Equal counts before and after Distinct mean that no match was added to the card twice.
        Assert.Equal(card.MatchCard.Count, card.MatchCard.Select(m => m.MatchID).Distinct().Count());

        // Entering again goes straight to the matches: no second fee.
        PageElement.Page!.controller!.EventMenu();
        Assert.True(rig.Pump(() => Page == MenuState.EventMenu && View.go_Events.Any(x => x.es!.EventID == "ev-400")), "the event page did not come back");
        Select("ev-400");
        Events.EventArenaButton();
        // PaidFee is now set, so no fee popup may stand between the button and the matches.
        Assert.False(rig.Shell.isPopUpOpen);
        Assert.True(rig.Pump(() => Page == MenuState.FightBrowserMenu));
        Assert.Equal(49750, ServerCrowns);
    }

    /// <summary>
    /// Only the client's copy of the balance is lowered and the server's account is left alone. The
    /// refusal therefore has to come from the client's own check, which the missing join request
    /// confirms.
    /// </summary>
    [Fact]
    public void A_fee_above_the_balance_is_refused_before_anything_is_sent()
    {
        rig.Account.GoldenCrowns = 100;
        server.ClearRequests();
        Select("ev-400");
        Events.EventArenaButton();
        rig.Shell.PositiveActionPopup();
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen), "no popup");
        // Waiting for quiet gives a wrongly sent join time to be recorded; checked at once, its
        // absence would prove little.
        Net.Quiet(rig.Host);
        Assert.DoesNotContain(server.Requests(), r => r.Url.Contains("player-join-event", StringComparison.Ordinal));
        Assert.False(View.go_Events.Single(x => x.es!.EventID == "ev-400").es!.PaidFee);
        Assert.False(Events.isClicked);
    }

    /// <summary>
    /// Fills the registration slots through the rooster list, starting from an open register page.
    /// Each rooster takes a click on its tile and one SelectOrConfirm. Pass as many ids as the
    /// event has slots, three for ev-200, because the list must be full before it can be confirmed.
    /// </summary>
    void PickRoosters(params string[] ids)
    {
        var register = RegisterElement.Register!;
        register.view!.EntryReg[0].OnClick();
        Assert.Equal(MenuState.RoosterSelectionMenu, Page);
        var rooster = RoosterElement.Rooster!;
        foreach (var id in ids)
        {
            var tile = rooster.view!.go_byGrade.Single(t => t.Rooster!.Id == id);
            tile.OnClick();
            rooster.controller!.SelectOrConfirm();
        }
        Assert.True(rooster.view!.fullRoster);
        Assert.Equal("Done", rooster.view.lbl_Select!.Text);
        // With the list full the button reads "Done", and the same call that selected roosters now
        // confirms them and returns to the register page.
        rooster.controller!.SelectOrConfirm();
        Assert.Equal(MenuState.RegisterMenu, Page);
        // The comparison includes the order: the entry keeps the roosters in the order they were
        // picked.
        Assert.Equal(ids, register.model!.CurrentRoosterEntry.Select(g => g.Id));
    }

    [Fact]
    public void A_derby_registration_fills_its_slots_from_the_rooster_list_and_watchers_see_the_slots_left()
    {
        // The second player joins ev-200 before the registration, and the round trip lets that
        // join be handled first, so the status broadcast cannot pass it by.
        using var watcher = new OtherPlayer(rig.Host, server, "derby", ["status"]);
        watcher.Emit("join_event", new { EventID = "ev-200" });
        Net.RoundTrip(rig.Host, watcher.Connection);

        var widget = Select("ev-200");
        Assert.Equal(EventPhase.RegisterPhase, EventElement.EventArena!.model!.ePhase);
        Events.EventArenaButton();
        Assert.Equal(MenuState.RegisterMenu, Page);
        // r-006 lives in a live teepee: the entry checks the teepees first and goes on.
        PickRoosters("r-001", "r-002", "r-006");

        RegisterElement.Register!.controller!.CheckRegisterRooster();
        Assert.True(rig.Pump(() => RegisterElement.Register!.model!.isUserRegistered), "the registration was not accepted");
        Assert.Contains(RegisterController.SuccessToast, AndroidToast.Instance!.Shown);
        // The entry costs 300, so 50000 becomes 49700 on the server and in the client's copy.
        Assert.Equal(49700, ServerCrowns);
        Assert.Equal(49700, rig.Account.GoldenCrowns);
        // Entered roosters leave the player's list, so they cannot be picked for another entry
        // from it.
        Assert.DoesNotContain(GameData.Instance!.PlayerRoosters, g => g.Id is "r-001" or "r-002" or "r-006");
        Assert.Equal(5, widget.reg.RemainingSlot);
        // The watcher must get exactly one status for the registration, with the same five
        // remaining slots that our own widget shows.
        Assert.True(rig.Pump(() => watcher.Of("status").Count == 1));
        Assert.Equal(5, watcher.Of("status")[0].Read<DerbyIORawEntryUpdate>()!.s!.RemainingSlot);

        // Back on the event page the entered derby leads to its entry; it no longer offers a registration.
        PageElement.Page!.controller!.EventMenu();
        Assert.True(rig.Pump(() => Page == MenuState.EventMenu && View.go_Events.Any(x => x.es!.EventID == "ev-200")), "the event page did not come back");
        Select("ev-200");
        Assert.Equal(EventView.ViewEntryText, View.lbl_btnEvent!.Text);
        Assert.True(View.btn_Event!.GameObject.ActiveSelf);
    }

    // ---------------------------------------------------------------- live and finished events

    string Countdown => View.lbl_InfoPhaseDateTime!.Text;
    static bool Shown(Engine.UI.Button? b) => b != null && b.GameObject.ActiveInHierarchy;
    /// <summary>
    /// Counts loads of the event list only. The two forms, with a query and without, keep other
    /// paths that begin with the same letters out of the count.
    /// </summary>
    int EventListRequests => server.Requests().Count(r => r.Url.StartsWith("/v1/events?", StringComparison.Ordinal) || r.Url == "/v1/events");

    /// <summary>"mm:ss (NN of MM)": the running match's time left and its number.</summary>
    static (int Seconds, int Number, int Of)? Running(string text)
    {
        // For example "03:25 (7 of 9)" gives 3 * 60 + 25 = 205 seconds, number 7, of 9. A text
        // such as "--" does not match and gives null, which the tests read as no running match.
        var m = System.Text.RegularExpressions.Regex.Match(text, @"^(\d\d):(\d\d) \((\d+) of (\d+)\)$");
        if (!m.Success) return null;
        int At(int i) => int.Parse(m.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (At(1) * 60 + At(2), At(3), At(4));
    }

    [Fact]
    public void A_live_event_whose_matches_run_past_its_count_counts_down_to_its_next_match_without_reloading()
    {
        // The backyard event's four scheduled matches are long fought; the server's cycle keeps adding more.
        server.ClearRequests();
        Select("ev-100");
        Assert.True(rig.Pump(() => Running(Countdown) != null, 15), "no running match: " + Countdown);
        var (seconds, number, of) = Running(Countdown)!.Value;
        // A number above the four scheduled matches shows that the added ones are counted, and the
        // total must have grown with them.
        Assert.True(number > 4 && of >= number, Countdown);
        Assert.InRange(seconds, 1, 10 * 60);
        Assert.Equal("Ongoing", View.lbl_InfoStatus!.Text);
        Assert.True(Shown(View.btn_Event) && Shown(View.btn_Live));
        // The countdown is the page's own one-second timer: two seconds of game time take two off it. A match about to
        // end hands over to the next first, so the two seconds are counted within one match (its last seconds run on game
        // time, which a loaded machine's frames are slow to count: the wait is long).
        if (seconds <= 4)
        {
            Assert.True(rig.Pump(() => Running(Countdown) is { } next && next.Number > number, 60), "the next match did not come: " + Countdown);
            (seconds, number, _) = Running(Countdown)!.Value;
        }
        // From just after a tick, 2.5 s hold two ticks.
        string shown = Countdown;
        // Waits for the text to change so that the measurement starts just after a tick and not at
        // an unknown point between two.
        Assert.True(rig.Host.RunUntil(() => Countdown != shown, 1.5), "the countdown stood still: " + Countdown);
        (seconds, number, _) = Running(Countdown)!.Value;
        rig.Host.RunFor(2.5);
        // The match number is compared with the seconds, so a jump to the next match cannot pass
        // as a countdown. A text that does not parse becomes (-1, -1) and fails.
        Assert.Equal((seconds - 2, number), Running(Countdown) is { } later ? (later.Seconds, later.Number) : (-1, -1));
        Net.Quiet(rig.Host);
        // Passing the scheduled count must not make the page load its event list again.
        Assert.Equal(0, EventListRequests);
        Assert.False(rig.Shell.isLoaderActive);

        // At one match a minute the countdown follows the server's new pace.
        server.AdminPost("/__dev/match-pace?eventId=ev-100&minutes=1");
        // Selecting another card and coming back makes the page ask for the matches again, and
        // "--" stands until they arrive.
        Select("ev-400");
        Select("ev-100");
        Assert.Equal("--", Countdown);
        Assert.True(rig.Pump(() => Running(Countdown) != null, 15), "the event's matches did not come: " + Countdown);
        // The client's server clock lags the server's by what its time reply lost (the reply's whole seconds and its way
        // here), so the next match may first show a second or two past the minute. Game time brings it within; a wait
        // on the wall clock ran out on a loaded machine before its slow frames had counted that second.
        Assert.True(rig.Host.RunUntil(() => Running(Countdown) is { Seconds: <= 60 }, 5), "not at the new pace: " + Countdown);
        Assert.Equal(0, EventListRequests);
    }

    [Fact]
    public void A_finished_event_is_closed_with_neither_bet_nor_arena_and_selecting_it_loads_nothing()
    {
        server.ClearRequests();
        Select("ev-500");
        Assert.True(rig.Pump(() => View.lbl_InfoStatus!.Text == "Close", 5), "still " + View.lbl_InfoStatus!.Text);
        Assert.Equal("--", Countdown);
        Assert.False(Shown(View.btn_Event));
        Assert.False(Shown(View.btn_Live));
        // One and a half seconds let the page's one-second timer tick at least once, so a reload
        // started by the timer would be recorded too.
        rig.Host.RunFor(1.5);
        Net.Quiet(rig.Host);
        Assert.Equal(0, EventListRequests);
        Assert.False(rig.Shell.isLoaderActive);
    }

    [Fact]
    public void A_rooster_that_died_in_its_teepee_is_refused_and_its_slot_emptied()
    {
        Select("ev-200");
        Events.EventArenaButton();
        PickRoosters("r-001", "r-002", "r-006");
        // The rooster dies on the server after it was picked, so the client's list still has it
        // alive and only the teepee check made on registering can find out.
        server.AdminPost("/__dev/teepee?username=tester&rooster=r-006&dead=1");
        server.ClearRequests();

        RegisterElement.Register!.controller!.CheckRegisterRooster();
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen));
        Assert.Equal(RegisterController.DeadRoosterText, rig.Shell.lbl_ErrorDescription?.Text ?? RegisterController.DeadRoosterText);
        var slots = RegisterElement.Register!.view!.EntryReg;
        // Only the dead rooster's slot is emptied; the other two picks stay, so the player has one
        // slot left to fill.
        Assert.True(slots[0].isOccupied && slots[1].isOccupied);
        Assert.False(slots[2].isOccupied);
        // The registering flag must be down again after the refusal, and the untouched 50000 shows
        // that no fee was taken.
        Assert.False(RegisterElement.Register.controller.isRegistering);
        Assert.Equal(50000, ServerCrowns);
    }

    [Fact]
    public void The_hand_over_file_carries_the_card_and_its_matches_and_a_broken_one_is_deleted()
    {
        Select("ev-400");
        Events.EventArenaButton();
        rig.Shell.PositiveActionPopup();
        Assert.True(rig.Pump(() => Page == MenuState.FightBrowserMenu));
        var card = GameData.Instance!.SavedEventDetails!;

        Assert.True(EventHandOver.Write(card));
        string path = EventHandOver.PathIn(rig.Host.DataPath);
        string text = File.ReadAllText(path);
        var doc = JsonDocument.Parse(text).RootElement;
        Assert.Equal(JsonSerializer.Serialize(doc), text);      // one object, no whitespace between its tokens
        // The banner goes as an object reference: a number that is 0 only while the card has no banner.
        Assert.Equal(card.Emblem != null, doc.GetProperty("Emblem").GetProperty("instanceID").GetInt32() != 0);
        // The dates are not written, so after reading back they hold DateTime.MinValue, as checked
        // below, and a reader must not rely on them.
        Assert.False(doc.TryGetProperty("DateStart", out _));

        var back = EventHandOver.Read()!;
        Assert.Equal((card.EventID, card.EventName, card.EntranceFee, card.Category, card.Phase, card.PaidFee),
            (back.EventID, back.EventName, back.EntranceFee, back.Category, back.Phase, back.PaidFee));
        Assert.Equal(card.MatchCard.Select(m => (m.MatchID, m.MatchNumber, m.MeronInformation?.Breed)),
            back.MatchCard.Select(m => (m.MatchID, m.MatchNumber, m.MeronInformation?.Breed)));
        Assert.Equal(card.EventRewards.Select(r => r.Name), back.EventRewards.Select(r => r.Name));
        Assert.All(new[] { back.DateStart, back.MatchStartDate, back.EntryStartDate, back.EntryEndDate }, d => Assert.Equal(DateTime.MinValue, d));

        // A JSON text cut off in the middle stands for a broken file. Read answers it with null
        // and deletes the file, so it is not met again at the next read.
        File.WriteAllText(path, "{\"EventID\": \"ev-4");
        Assert.Null(EventHandOver.Read());
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_card_whose_match_count_is_unknown_asks_the_server_instead_of_failing()
    {
        // One cached card still to come and no entry count: neither cache rule holds, so the matches are asked for.
        var card = new EventSelector { EventID = "ev-400", Phase = EventPhase.BettingPhase, PaidFee = true, NumberOfMatches = "" };
        // A start at DateTime.MaxValue keeps this match in the future, and the empty
        // NumberOfMatches gives no number to compare the cached count with.
        card.MatchCard.Add(new MatchSelector { MatchID = "ev-400-m9", MatchNumber = 9, MatchStart = DateTime.MaxValue });
        EventElement.EventArena!.model!.currentEventSelected = card;
        server.ClearRequests();
        Events.DownloadMatches();
        Assert.True(rig.Pump(() => Page == MenuState.FightBrowserMenu), "the fight page did not open");
        Assert.Contains(server.Requests(), r => r.Url.StartsWith("/v1/event-matches?eventId=ev-400", StringComparison.Ordinal));
        // More than one match means that the server's reply was added to the card and the cached
        // one was not simply used.
        Assert.True(card.MatchCard.Count > 1);
    }

    [Fact]
    public void A_quick_fight_cool_down_ends_after_a_lost_request_too()
    {
        var card = new EventSelector { EventID = "qf-1", Category = CategoryState.QuickFight, Phase = EventPhase.BettingPhase, PaidFee = true };
        EventElement.EventArena!.model!.currentEventSelected = card;
        // An empty body is a transport failure (a dropped connection is retried underneath).
        server.Fault("/v1/match/player-generated-matches", "empty", 1);
        Events.DownloadQuickFights();
        // The cool-down starts with the request, before any reply, so its end must not depend on a
        // reply that succeeds.
        Assert.True(card.joinCooldown);
        Assert.True(rig.Pump(() => rig.Shell.isErrorPopUpOpen));
        // A second request during the cool-down is turned away with a toast.
        Events.DownloadQuickFights();
        Assert.Contains(EventController.QuickFightCooldownText, AndroidToast.Instance!.Shown);
        // Steps of 0.25 s move the game time on quickly; the flag has to fall although the request
        // it belongs to failed.
        Assert.True(rig.Host.PumpUntil(() => !card.joinCooldown, 10, dt: 0.25), "the cool-down never ended");
    }
}
