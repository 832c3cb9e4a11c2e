/*
 * Drives the farm's conditioning panel in a headless client against a development server, and
 * checks the same conditioning request over plain HTTP. Panel tests begin with OpenPanel, which
 * prepares the farm, enters it, sets the picked rooster and clicks through from the overview; they
 * then click real controls and compare labels, repository data and the server's request log. The
 * last two tests start no client and work through SetFarm and Condition alone. The client is
 * reached through static instances and the server outlives a single test, so Dispose has to leave
 * the farm and reset the server before another test runs.
 */
using System.Net.Http;
using System.Text.Json;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.View;

namespace Integration.Tests;

/// <summary>
/// The conditioning panel after a real start (sign-in, the main menu's Farm card, the farm's start against the
/// devserver's farm, set first through its admin path), opened from the overview bar: the pens' totals, the regimen
/// rows, the checks made before anything is sent, the road to the rooster manager and back, and a conditioning the
/// server accepts or refuses. The server's own checks of the request are read over plain HTTP.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class FarmConditioningPanelTests(DevServer server) : IDisposable
{
    const string ConditionPath = "api/v1/farm/condition-rooster";

    /// <summary>
    /// Null until OpenPanel has run. Host, and every helper that clicks, dereferences it, so a test
    /// must open the panel first; the tests that only talk to the server leave it null.
    /// </summary>
    RealStart? start;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    HeadlessHost Host => start!.Host;
    /// <summary>
    /// These properties look the singletons up again at each use, so nothing from an earlier client
    /// start is kept. They are valid only once the farm has been entered.
    /// </summary>
    static FarmAppController Router => FarmAppController.Instance!;
    static FarmStateHandler States => FarmStateHandler.Instance!;
    static SOFarmRepositoryServer Farm => FarmRepository.Instance!.server!;
    static FarmDialogBoxUI Dialog => DialogBox.dialogBox!;
    static FarmViewConditioning View => (FarmViewConditioning)FarmAppView.Instance!.conditioning!;
    static FarmControllerConditioning Controller => (FarmControllerConditioning)Router.conditioning!.controllerReference!;

    public void Dispose()
    {
        // The client goes first, while the server still stands as the test left it. Then faults
        // are cleared and the farm reset, so a held request or a changed pen does not carry over.
        // start is still null here after a test that opened no client.
        FarmRoad.Leave(start);
        http.Dispose();
        server.ClearFaults();
        server.Reset();
    }

    /// <summary>
    /// The JSON names only what a test wants changed: buildings left out stay, which is why taking
    /// one away needs an explicit "Remove". To shape what the client loads, pass this call to
    /// OpenPanel as beforeFarm.
    /// </summary>
    void SetFarm(string json) => server.SetFarm(json);

    /// <summary>A call of the farm server or the game server with a token of the tester's own, outside the client.</summary>
    JsonElement Call(string url, bool post = false)
    {
        // Each call signs in afresh and adds the token to the query. Condition's address already
        // has a "?", so it gets "&token=..."; the player-roosters address has none and gets
        // "?token=...".
        string token = server.Login();
        url += (url.Contains('?') ? "&" : "?") + "token=" + Uri.EscapeDataString(token);
        using var r = post
            ? http.PostAsync(url, new FormUrlEncodedContent([new("post", "true")])).GetAwaiter().GetResult()
            : http.GetAsync(url).GetAwaiter().GetResult();
        // The HTTP status is not looked at, so a refusal is read like a success and judged by its
        // "Success" field. A body that is not JSON throws here. Clone frees the returned element
        // from the document it was parsed in.
        return JsonDocument.Parse(r.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.Clone();
    }

    /// <summary>
    /// Posts the request straight to the farm server, skipping the panel's own checks. That is how
    /// the tests can send a dead rooster or an unknown regimen, which the panel would stop or could
    /// not offer.
    /// </summary>
    JsonElement Condition(string regimen, string rooster) => Call($"{server.FarmBase}{ConditionPath}?conditionId={regimen}&roosterId={rooster}", post: true);

    /// <summary>
    /// Counts matches in the server's log, whoever sent them. A test that expects zero therefore
    /// empties the log with ClearFarmRequests just before it presses the button.
    /// </summary>
    int ConditionRequests() => server.FarmRequests().Count(r => r.Url.Contains(ConditionPath, StringComparison.Ordinal));

    /// <summary>Into the farm, <paramref name="pick"/> picked as the rooster manager would, then the overview bar's conditioning button.</summary>
    void OpenPanel(Action? beforeFarm = null, string? pick = null)
    {
        // The order matters: the farm is set before the client loads it, the pick needs the loaded
        // repository, and the panel must find the pick already there when it opens, since tests
        // look at the card straight after this method.
        start = FarmRoad.Enter(server, beforeFarm);
        Pick(pick);
        var overview = (FarmViewOverview)FarmAppView.Instance!.overviewView!;
        Host.Click(overview.conditioning!);
        start.Expect(() => States.currentState == FarmState.Conditioning && View.GameObject.ActiveInHierarchy, "the conditioning panel never opened");
        // The view can be showing while the router still points elsewhere, so the active
        // controller is checked on its own.
        Assert.Same(Router.conditioning, Router.currentController);
    }

    /// <summary>The farm-raised fr-2 conditioned on the server before the visit.</summary>
    void ConditionFr2()
    {
        // Gives three pens enough energy for rg-2. The assertion makes a failed setup stop here,
        // not later as a puzzling result in the panel.
        SetFarm("""{ "Buildings": [ { "Id": "fp-7", "Energy": 8 }, { "Id": "rp-8", "Energy": 8 }, { "Id": "qp-10", "Energy": 8 } ] }""");
        Assert.True(Condition("rg-2", "fr-2").GetProperty("Success").GetBoolean());
    }

    /// <summary>What a pick in the rooster manager leaves behind.</summary>
    static void Pick(string? id) => Farm.roosters.lastSelected = id == null ? null : Farm.roosters.GetFarmRooster(id);

    /// <summary>Taps the row of the regimen with that name.</summary>
    void ChooseRegimen(string name)
    {
        // First throws when no row has that name, so a renamed regimen in the seed fails here. The
        // tap lands on the name label, and the check on the toggle proves that it counts as
        // choosing the row.
        var row = View.regimenRows.First(r => r._regimen!.regimenName == name);
        Host.Click(row._name!);
        Assert.True(row._toggle!.Value, $"the row of {name} did not come on");
    }

    /// <summary>
    /// Does not wait: the checks made in the client bring their dialog up within the click, so
    /// callers look at DialogBox at once.
    /// </summary>
    void PressCondition() => Host.Click(View._btnCondition!);

    static bool Waiting => FarmRoad.WaitScreenShown;

    void CloseDialog()
    {
        // Works for errors and for the confirm alike, but on the confirm this button accepts the
        // conditioning. The two frames give the box time to close before the check.
        Host.Click(Dialog.btnConfirm!);
        Host.Frames(2);
        Assert.False(DialogBox.IsOpen);
    }

    /// <summary>
    /// A missing label reads as an empty string, so a comparison fails showing the expected text
    /// instead of throwing on null.
    /// </summary>
    static string Text(Label? l) => l?.Text ?? "";

    // ---------------------------------------------------------------- what the panel shows

    [Fact]
    public void Each_pen_kinds_label_shows_the_points_of_all_its_pens_and_nothing_is_chosen_at_first()
    {
        // Two fly pens hold 5 and 7, so their label must read 12; showing only the first pen would
        // give 5. The square pen's 0 checks that an empty pen reads "0" and not a blank.
        OpenPanel(() => SetFarm("""
            { "Buildings": [ { "Id": "fp-7", "Energy": 5 }, { "Id": "fp-20", "Kind": 5, "Energy": 7 }, { "Id": "rp-8", "Energy": 3 },
                             { "Id": "cp-9", "Energy": 7 }, { "Id": "qp-10", "Energy": 0 } ] }
            """));

        Assert.Equal(["12", "3", "7", "0"], new[] { View._flyPenPoints, View._roundPenPoints, View._scratchPenPoints, View._squarePenPoints }.Select(Text));
        // The dash stands for no regimen chosen, which keeps it apart from a price of zero.
        Assert.Equal("-", Text(View._selectedRegimenCost));
        Assert.False(View._selectedRooster!.IsShown, "no rooster is picked yet");
        Assert.All(View.regimenRows, r => Assert.False(r._toggle!.Value));
    }

    [Fact]
    public void Each_regimen_row_shows_its_stats_and_only_the_pen_kinds_it_takes_points_from()
    {
        OpenPanel();

        var regimens = Farm.regimens.regimens;
        // Compares whole sequences, so the rows must follow the repository's order as well as its
        // names.
        Assert.Equal(regimens.Select(r => r.regimenName), View.regimenRows.Select(r => Text(r._name)));
        // The seed's "Speed Keep" takes no scratch points and "Power Keep" no fly points.
        Assert.Contains(regimens, r => r.requiredScratchPenPoints == 0);
        // These two checks guard the loop below: if the seed lost its zero requirements, the
        // hidden-row case would go untested without anyone noticing.
        Assert.Contains(regimens, r => r.requiredFlyPenPoints == 0);
        foreach (var row in View.regimenRows)
        {
            var g = row._regimen!;
            // A gain is written with a plus sign, so 3 reads "+3"; zero stays "0" and a loss
            // brings its own minus.
            Assert.Equal(new[] { g.addedAgility, g.addedStrength, g.addedToughness, g.addedIntellect, g.addedGameness }.Select(v => v > 0 ? "+" + v : v.ToString()),
                new[] { row._agility, row._strength, row._toughness, row._intellect, row._gameness }.Select(Text));
            var required = new[] { (row._flyPenRow, row._flyPenPoints, g.requiredFlyPenPoints), (row._roundPenRow, row._roundPenPoints, g.requiredRoundPenPoints),
                (row._scratchPenRow, row._scratchPenPoints, g.requiredScratchPenPoints), (row._squarePenRow, row._squarePenPoints, g.requiredSquarePenPoints) };
            foreach (var (holder, label, points) in required)
            {
                // ActiveSelf is the holder's own flag, so the result does not depend on whether a
                // parent is hidden. The label is filled in either way and must read "0" even in a
                // hidden holder.
                Assert.Equal(points != 0, holder!.ActiveSelf);
                Assert.Equal(points.ToString(), Text(label));
            }
        }
    }

    [Fact]
    public void A_chosen_regimen_sets_the_cost_and_stays_chosen_when_the_panel_opens_again()
    {
        OpenPanel();
        // Choosing twice shows that the second choice replaces the first: the cost goes from 800
        // to 500 and one toggle is left on.
        ChooseRegimen("Speed Keep");
        Assert.Equal("800", Text(View._selectedRegimenCost));
        ChooseRegimen("Peak");
        Assert.Equal("500", Text(View._selectedRegimenCost));
        Assert.Single(View.regimenRows, r => r._toggle!.Value);

        // Leaves by the router's header back and returns through the overview in the same client
        // session, so the choice has to survive closing the panel, not a new start.
        Router.HeaderBackButton();
        start!.Expect(() => States.currentState == FarmState.View, "back did not reach the map");
        Host.Click(((FarmViewOverview)FarmAppView.Instance!.overviewView!).conditioning!);
        start.Expect(() => View.GameObject.ActiveInHierarchy, "the panel did not open again");

        // Controller, cost label and toggles are checked separately, because a reopened panel
        // could keep the regimen yet draw its rows as unchosen.
        Assert.Equal("Peak", Controller.GetRegimen()?.regimenName);
        Assert.Equal("500", Text(View._selectedRegimenCost));
        Assert.Equal(["Peak"], View.regimenRows.Where(r => r._toggle!.Value).Select(r => Text(r._name)));
    }

    // ---------------------------------------------------------------- the road to the rooster manager

    [Fact]
    public void Select_rooster_opens_the_rooster_manager_on_the_unconditioned_and_its_pick_comes_back_on_the_card()
    {
        OpenPanel(ConditionFr2);
        Host.Click(View._btnSelectRooster!);
        start!.Expect(() => States.currentState == FarmState.RoosterManager, "the rooster manager never opened");
        Assert.Same(Router.roosterManager, Router.currentController);
        // The filter travels as a view parameter. Comparing the whole argument list also proves
        // that no second filter was passed along.
        Assert.Equal([FarmRoosterManagerFilter.Unconditioned], Router.roosterManager!.controllerReference!.ViewParameters!.Args.Cast<FarmRoosterManagerFilter>());
        Assert.False(View.GameObject.ActiveInHierarchy, "the conditioning panel gave way");
        var manager = (FarmViewRoosterManager)FarmAppView.Instance!.roosterManager!;
        // The thumbnails are awaited first, because the DoesNotContain check below would pass on a
        // list that is still empty.
        start.Expect(() => manager.FarmThumbnails.Count > 0, "the manager listed no roosters");
        // Neither the dead rooster nor the one conditioned before is offered.
        Assert.DoesNotContain(manager.FarmThumbnails, t => t.rooster!.id is "r-008" or "fr-2");

        // Two steps: the toggle marks the thumbnail, and the select button hands the pick back and
        // returns to conditioning.
        Host.Click(manager.FarmThumbnails.First(t => t.rooster!.id == "fr-1").toggle!);
        Host.Click(manager.btnSelect!);
        start.Expect(() => States.currentState == FarmState.Conditioning && View.GameObject.ActiveInHierarchy, "select did not return to conditioning");

        var card = View._selectedRooster!;
        Assert.True(card.IsShown, "the picked rooster's card shows");
        // Same, not Equal: the card must hold the repository's own rooster object, so that a later
        // change to the rooster is a change to what the card refers to.
        Assert.Same(Farm.roosters.GetFarmRooster("fr-1"), card._rooster);
        Assert.Equal(card._rooster!.breed, Text(card._breed));
    }

    // ---------------------------------------------------------------- checks before anything is sent

    [Theory]
    [InlineData(null)]       // nothing picked
    [InlineData("r-008")]    // dead in its teepee
    [InlineData("fr-2")]     // conditioned before this visit
    public void Without_a_rooster_that_may_be_conditioned_the_panel_asks_for_one_and_sends_nothing(string? picked)
    {
        OpenPanel(ConditionFr2, pick: picked);
        // Proves the id was found. A mistyped id would leave the pick null and quietly repeat the
        // first case.
        if (picked != null) Assert.NotNull(Farm.roosters.lastSelected);
        Assert.False(View._selectedRooster!.IsShown, "no card for a rooster that cannot be conditioned");
        // With a regimen chosen, the rooster is the one thing missing, so the message can only be
        // about it.
        ChooseRegimen("Peak");
        // ConditionFr2 has posted to this same path, so the log is emptied for the later zero to
        // speak of the button press alone.
        server.ClearFarmRequests();

        PressCondition();

        Assert.True(DialogBox.IsOpen);
        Assert.Equal(("Action failed", "Please select a rooster."), (Text(Dialog.header), Text(Dialog.message)));
        Assert.False(Dialog.btnCancel!.GameObject.ActiveSelf, "an error, not the confirm");
        CloseDialog();
        Assert.Equal(0, ConditionRequests());
    }

    [Fact]
    public void Without_a_regimen_the_condition_is_refused_here_and_nothing_is_sent()
    {
        // The mirror of the case before: a good rooster and no regimen. The pick must still be
        // there at the end, so the player need not choose the rooster again.
        OpenPanel(pick: "fr-1");
        server.ClearFarmRequests();

        PressCondition();

        Assert.True(DialogBox.IsOpen);
        Assert.Equal(("Action Failed", "Please select a regimen."), (Text(Dialog.header), Text(Dialog.message)));
        CloseDialog();
        Assert.Equal(0, ConditionRequests());
        Assert.Same(Farm.roosters.GetFarmRooster("fr-1"), Farm.roosters.lastSelected);
    }

    [Theory]
    [InlineData(null, FarmRoosterStatus.Normal)]
    [InlineData(10, FarmRoosterStatus.MaxGrade)]    // at its highest grade, and still to be conditioned
    public void A_rooster_that_may_be_conditioned_brings_the_confirm_and_cancel_leaves_everything(int? grade, FarmRoosterStatus status)
    {
        // With $$ a value goes in double braces, which leaves single braces as plain JSON. A null
        // grade sends nothing and keeps the seed's grade.
        OpenPanel(grade == null ? null : () => SetFarm($$"""{ "Buildings": [ { "Id": "tp-11", "RoosterGrade": {{grade}} } ] }"""), pick: "fr-1");
        var rooster = Farm.roosters.GetFarmRooster("fr-1")!;
        // Confirms that the setup gave the status this case is about, since a rooster at top grade
        // must pass the same checks as a normal one.
        Assert.Equal(status, rooster.status);
        Assert.True(View._selectedRooster!.IsShown);
        ChooseRegimen("Peak");
        int crowns = Farm.player.Crowns;
        var points = Controller.GetPoints();
        server.ClearFarmRequests();

        PressCondition();
        Assert.True(DialogBox.IsOpen);
        Assert.Equal("Conditioning", Text(Dialog.header));
        Host.Click(Dialog.btnCancel!);
        // Lets the client run on for a while, so a request or wait screen wrongly started by the
        // cancel has time to show up before the checks.
        Host.RunFor(0.5);

        Assert.False(DialogBox.IsOpen);
        Assert.False(Waiting, "no wait screen after a cancel");
        Assert.Equal(0, ConditionRequests());
        // Null and an empty string both count as not conditioned, hence the fallback.
        Assert.Equal((status, "", crowns, points), (rooster.status, rooster.conditioning ?? "", Farm.player.Crowns, Controller.GetPoints()));
        Assert.Same(rooster, Farm.roosters.lastSelected);
        Assert.True(View._selectedRooster.IsShown, "the card stays");
    }

    // ---------------------------------------------------------------- the server's answer

    public static TheoryData<string, string, string, (string Pen, int Points)[]> Conditionings => new()
    {
        // Each kind's points come from its pens in order: the first gives what it holds, then the next.
        {
            """
            { "Buildings": [ { "Id": "fp-7", "Energy": 3 }, { "Id": "fp-20", "Kind": 5, "Energy": 5 }, { "Id": "rp-8", "Energy": 4 },
                             { "Id": "cp-9", "Energy": 9 }, { "Id": "qp-10", "Energy": 4 }, { "Id": "qp-21", "Kind": 8, "Energy": 2 } ] }
            """,
            "Peak", "4 0 5 2",
            [("fp-7", 0), ("fp-20", 4), ("rp-8", 0), ("cp-9", 5), ("qp-10", 0), ("qp-21", 2)]
        },
        // A first pen that is empty gives nothing; a kind the regimen takes nothing from, with no pen at all, is no trouble.
        {
            """
            { "Buildings": [ { "Id": "fp-7", "Remove": true }, { "Id": "rp-8", "Energy": 0 }, { "Id": "rp-22", "Kind": 6, "Energy": 6 },
                             { "Id": "cp-9", "Energy": 6 }, { "Id": "qp-10", "Energy": 5 } ] }
            """,
            "Power Keep", "0 4 0 1",
            [("rp-8", 0), ("rp-22", 4), ("cp-9", 0), ("qp-10", 1)]
        },
    };

    /// <summary>
    /// Peak takes 4 points of each kind. In the first case fp-7 gives its 3 and fp-20 the missing
    /// 1, so fp-20 falls from 5 to 4 and the fly label reads 4. Power Keep takes 0, 2, 6 and 4:
    /// rp-8 is empty, so rp-22 gives both round points and falls from 6 to 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditionings))]
    public void Confirming_conditions_the_rooster_and_takes_the_crowns_and_the_points_as_the_server_does(
        string farm, string regimenName, string labels, (string Pen, int Points)[] pens)
    {
        OpenPanel(() => SetFarm(farm), pick: "fr-1");
        var rooster = Farm.roosters.GetFarmRooster("fr-1")!;
        Assert.Same(rooster, View._selectedRooster!._rooster);
        Assert.True(View._selectedRooster.IsShown);
        // The five numbers are copied out now, so the sums below stay right even if the
        // conditioning changes primaryStats in place.
        var before = rooster.primaryStats;
        (int a, int s, int t, int i, int g) stats = (before.agility, before.strength, before.toughness, before.intellect, before.gameness);
        int crowns = Farm.player.Crowns;
        ChooseRegimen(regimenName);
        // Expected gains and price come from the regimen the controller holds, so the test follows
        // the seed's numbers instead of repeating them.
        var regimen = Controller.GetRegimen()!;

        PressCondition();
        Assert.True(DialogBox.IsOpen);
        Assert.Equal(("Conditioning", "Proceeding will ready the gamefowl for derbies. You will not be able to enhance it further. Continue with conditioning?"),
            (Text(Dialog.header), Text(Dialog.message)));
        Assert.Equal(("Confirm", "Cancel"), (Text(Dialog.confirmBtnLabel), Text(Dialog.cancelBtnLabel)));
        Host.Click(Dialog.btnConfirm!);
        start!.Expect(() => DialogBoxRoosterInfo.IsOpen, $"no rooster info after the conditioning; dialog {DialogBox.IsOpen} \"{Text(Dialog.message)}\"", 10);

        var info = DialogBoxRoosterInfo.dialogBox!;
        Assert.Equal(("Conditioning Successful", "Ok"), (Text(info.header), Text(info.confirmBtnLabel)));
        // The info box must show the very rooster that was picked, which means the success updates
        // the existing object and does not swap in a new one.
        Assert.Same(rooster, info.roosterInfo!._rooster);
        Assert.Equal((FarmRoosterStatus.Conditioned, regimenName), (rooster.status, rooster.conditioning));
        Assert.Equal((stats.a + regimen.addedAgility, stats.s + regimen.addedStrength, stats.t + regimen.addedToughness,
                stats.i + regimen.addedIntellect, stats.g + regimen.addedGameness),
            (rooster.primaryStats.agility, rooster.primaryStats.strength, rooster.primaryStats.toughness, rooster.primaryStats.intellect, rooster.primaryStats.gameness));
        // Success clears the pick, and that is what takes the card away and makes the next press
        // ask for a rooster.
        Assert.Null(Farm.roosters.lastSelected);
        Assert.Equal(crowns - regimen.price, Farm.player.Crowns);
        Assert.False(View._selectedRooster!.IsShown, "the card went with the rooster");
        Assert.Equal(labels, string.Join(" ", new[] { View._flyPenPoints, View._roundPenPoints, View._scratchPenPoints, View._squarePenPoints }.Select(Text)));
        // The four lists hold different pen types, so the first is cast to the shared base before
        // the others are joined on. A duplicate id would throw in ToDictionary.
        var local = Farm.flyPens.Buildings.Cast<FarmTrainingPen>().Concat(Farm.roundPens.Buildings)
            .Concat(Farm.scratchPens.Buildings).Concat(Farm.squarePens.Buildings).ToDictionary(p => p.id!, p => p.energy);
        foreach (var (pen, points) in pens)
        {
            // Client and server are each held to the same expected energy, so a difference in the
            // order they drain pens shows up even when the totals agree. The id sits in the tuple
            // so that a failure names the pen.
            Assert.Equal((pen, points), (pen, local[pen]));
            Assert.Equal((pen, points), (pen, server.ServerCharge(pen)));
        }

        // The info box is closed first so that the button can be reached again. The press then
        // shows that the conditioned rooster cannot be sent a second time.
        Host.Click(info.btnConfirm!);
        Host.Frames(2);
        PressCondition();
        Assert.Equal("Please select a rooster.", Text(Dialog.message));
    }

    [Fact]
    public void A_refusal_by_the_server_is_shown_and_changes_nothing_here()
    {
        // Peak costs 500 and the account has 10. The client does not stop this itself: the request
        // goes out, and the refusal comes from the server.
        OpenPanel(() => SetFarm("""{ "Balances": { "Golden": 10 } }"""), pick: "fr-1");
        var rooster = Farm.roosters.GetFarmRooster("fr-1")!;
        ChooseRegimen("Peak");
        int crowns = Farm.player.Crowns, agility = rooster.primaryStats.agility;
        var points = Controller.GetPoints();

        // Holds the reply back so that the wait screen can be observed; without it the answer
        // might arrive before the check. It must be set before the confirm is clicked.
        server.Fault("/" + ConditionPath, "hold");

        PressCondition();
        Host.Click(Dialog.btnConfirm!);
        start!.Expect(() => ConditionRequests() == 1, "the conditioning never reached the server");
        Assert.True(Waiting, "no wait screen while the server decides");
        Assert.Contains("Conditioning", WaitScreen.loading!.message!.Text);
        server.Release();
        // The header is part of the condition because the confirm uses the same dialog box, and
        // its being open would not prove that a refusal arrived.
        start.Expect(() => DialogBox.IsOpen && Text(Dialog.header) == "Action Failed", "no refusal shown", 10);
        Assert.False(Waiting, "the reply closed the wait screen");

        Assert.Equal("Not enough Golden Crowns", Text(Dialog.message));
        Assert.False(DialogBoxRoosterInfo.IsOpen);
        Assert.Equal((FarmRoosterStatus.Normal, "", agility), (rooster.status, rooster.conditioning ?? "", rooster.primaryStats.agility));
        Assert.Equal(crowns, Farm.player.Crowns);
        Assert.Equal(points, Controller.GetPoints());
        Assert.Same(rooster, Farm.roosters.lastSelected);
        Assert.True(View._selectedRooster!.IsShown, "the card stays");
    }

    // ---------------------------------------------------------------- the server's own checks

    [Theory]
    [InlineData("""{ }""", "rg-1", "r-008", "This gamefowl has died")]
    [InlineData("""{ }""", "rg-1", "r-001", "This gamefowl is not in your teepees")]
    [InlineData("""{ }""", "rg-404", "fr-1", "Unknown regimen")]
    [InlineData("""{ "Buildings": [ { "Id": "fp-7", "Energy": 3 } ] }""", "rg-1", "fr-1", "Not enough Fly Pen training points")]
    [InlineData("""{ "Buildings": [ { "Id": "fp-7", "Energy": 3 }, { "Id": "fp-20", "Kind": 5, "Energy": 0 } ] }""", "rg-1", "fr-1", "Not enough Fly Pen training points")]
    [InlineData("""{ "Balances": { "Golden": 499 } }""", "rg-1", "fr-1", "Not enough Golden Crowns")]
    public void The_server_refuses_a_conditioning_it_cannot_apply_and_keeps_everything(string farm, string regimen, string rooster, string message)
    {
        // Four points in each pen is exactly what rg-1 takes, so each row fails for its own reason
        // only: 3 fly points are one short, a second pen with 0 does not help, and 499 crowns are
        // one short of 500.
        SetFarm("""{ "Buildings": [ { "Id": "fp-7", "Energy": 4 }, { "Id": "rp-8", "Energy": 4 }, { "Id": "cp-9", "Energy": 4 }, { "Id": "qp-10", "Energy": 4 } ] }""");
        SetFarm(farm);
        // Read after both settings, so "unchanged" means the row's own state, such as 3 in fp-7,
        // not the base of 4.
        var before = server.ServerFarm();

        var reply = Condition(regimen, rooster);

        Assert.False(reply.GetProperty("Success").GetBoolean());
        Assert.Equal(message, reply.GetProperty("Message").GetString());
        // A refusal still carries the balance, and it must be the untouched one. The next check
        // asks the server's farm too, so a right reply over a wrong stored balance would be
        // caught.
        Assert.Equal(before.GetProperty("Golden").GetInt32(), reply.GetProperty("UpdatedCoinAmount").GetInt32());
        Assert.Equal(before.GetProperty("Golden").GetInt32(), server.ServerFarm().GetProperty("Golden").GetInt32());
        foreach (var pen in new[] { "fp-7", "rp-8", "cp-9", "qp-10" })
            Assert.Equal(before.GetProperty("Farm").GetProperty("Generic").EnumerateArray().First(b => b.GetProperty("Id").GetString() == pen).GetProperty("Charge").GetInt32(), server.ServerCharge(pen));
    }

    [Fact]
    public void A_conditioned_rooster_is_conditioned_in_the_accounts_rooster_list_and_cannot_be_conditioned_twice()
    {
        // Peak leaves 8 of the 12 points in each pen, so the second request cannot fail for want
        // of points and hide the refusal being tested.
        SetFarm("""{ "Buildings": [ { "Id": "fp-7", "Energy": 12 }, { "Id": "rp-8", "Energy": 12 }, { "Id": "cp-9", "Energy": 12 }, { "Id": "qp-10", "Energy": 12 } ] }""");

        Assert.True(Condition("rg-1", "fr-1").GetProperty("Success").GetBoolean());
        // A different regimen is used the second time, which shows that the rule is about the
        // rooster and not about repeating one regimen.
        var again = Condition("rg-2", "fr-1");

        Assert.False(again.GetProperty("Success").GetBoolean());
        Assert.Equal("This gamefowl is already conditioned", again.GetProperty("Message").GetString());
        // Single throws if the rooster is missing or listed twice. The result is then read from
        // the game server's list, its detail call and the farm server's detail call, which must
        // all name the first regimen, not the refused one.
        var list = Call(server.ApiBase + "/v1/player-roosters").GetProperty("Data").EnumerateArray().Single(r => r.GetProperty("Id").GetString() == "fr-1");
        Assert.Equal("Peak", list.GetProperty("Conditioning").GetString());
        Assert.Equal("Peak", Call(server.ApiBase + "/v1/rooster-detail?roosterId=fr-1").GetProperty("Data").GetProperty("Conditioning").GetString());
        Assert.Equal("Peak", Call(server.FarmBase + "api/v1/rooster-detail?roosterId=fr-1").GetProperty("Data").GetProperty("Conditioning").GetString());
    }
}
