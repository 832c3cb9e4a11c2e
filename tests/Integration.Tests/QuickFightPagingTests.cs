using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The fight browser of a quick-fight template after a real start against the devserver: every further page is asked
/// of the server again, the records it already holds are dropped, and the list ends with the category's name.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class QuickFightPagingTests : IDisposable
{
    const string Template = "qf-1", Path = "/v1/match/player-generated-matches";
    readonly DevServer server;
    RealStart? start;

    public QuickFightPagingTests(DevServer server) => this.server = server;

    public void Dispose()
    {
        start?.Dispose();
        server.Reset();
    }

    HeadlessHost Host => start!.Host;
    static FightView View => FightElement.Fight!.view!;
    static FightModel Model => FightElement.Fight!.model!;
    static MenuState Page => PageElement.Page!.model!.mState;
    static List<string> Toasts => AndroidToast.Instance!.Shown;
    int PageRequests => server.Requests().Count(r => r.Url.StartsWith(Path + "?", StringComparison.Ordinal));

    /// <summary>New open matches of the template, as players entering it would make.</summary>
    void AddMatches(int count)
    {
        for (int i = 0; i < count; i++) server.AdminPost("/__dev/matches/new?eventId=" + Template);
    }

    /// <summary>Signs in and opens the template's fights from the event page, with that many matches on the server.</summary>
    void OpenBrowser(int held)
    {
        start = new RealStart(server);
        start.ToMainMenu().PastCalendars();
        AddMatches(held - 1);   // the template's fixture holds one
        Host.Click(MainMenuScene.Entries["btn_Events"]);
        var events = EventElement.EventArena!;
        start.Expect(() => Page == MenuState.EventMenu && events.view!.go_Events.Any(w => w.es is { EventID: Template, Phase: EventPhase.BettingPhase }),
            "the event page did not list the quick fight's betting card");
        Host.RunFor(0.5);   // the page draws its cards again once its lists are in
        events.view!.go_Events.First(w => w.es is { EventID: Template, Phase: EventPhase.BettingPhase }).OnClick();
        Host.Click(events.view.btn_Event!);
        if (start.Shell.isPopUpOpen) start.Shell.PositiveActionPopup();
        start.Expect(() => Page == MenuState.FightBrowserMenu && View.cards.Count > 0, "the quick fight's browser did not open"
            + $" (page {Page}, selected {events.model!.currentEventSelected?.EventID}, toasts: {string.Join(" | ", Toasts)})");
        Host.Step();
        server.ClearRequests();
    }

    /// <summary>
    /// The player drags the list to its bottom and back to the top (so the re-laid list cannot ask for a page by
    /// itself); answers when the paging is free again.
    /// </summary>
    void ScrollToBottom()
    {
        var sv = View.sv_Cards!;
        sv.Value = 1;
        Host.Step();
        sv.Value = 0;
        Host.Step();
        start!.Expect(() => !View.isLazyLoading && !Model.isLoadingMatches && !View.go_MoreMatchLoader!.ActiveSelf, "the paging stayed busy");
    }

    [Fact]
    public void Each_page_past_the_held_matches_asks_again_drops_what_it_holds_and_the_end_names_the_category()
    {
        OpenBrowser(held: 10);
        Assert.Equal(10, View.cards.Count);
        Assert.Equal(10, Model.AllMatches.Count);
        var first = Model.AllMatches.ToList();

        // Twelve more entered meanwhile: the reply holds the ten shown again and the twelve new ones.
        AddMatches(12);
        ScrollToBottom();
        Assert.Equal(1, PageRequests);
        Assert.Equal(22, Model.AllMatches.Count);
        Assert.Equal(22, Model.AllMatches.Select(m => m.MatchID).Distinct().Count());
        // The records already held are kept and the reply's copies of them dropped.
        Assert.All(first, (m, i) => Assert.Same(m, Model.AllMatches[i]));
        Assert.Equal(21, View.cards.Count);
        Assert.Equal(Enumerable.Range(0, 21), View.cards.Select(c => c.OrderID));
        Assert.Equal(Model.AllMatches.Take(21).Select(m => m.MatchID), View.cards.Select(c => c.ms!.MatchID));

        // The last held match needs no request; after it the server is asked again and has nothing new.
        ScrollToBottom();
        Assert.Equal((1, 22), (PageRequests, View.cards.Count));
        Assert.DoesNotContain(Toasts, t => t.StartsWith("End of", StringComparison.Ordinal));
        ScrollToBottom();
        Assert.Equal((2, 22, 22), (PageRequests, Model.AllMatches.Count, View.cards.Count));
        Assert.Contains("End of QuickFight.", Toasts);
        Assert.DoesNotContain(FightView.NoMatchesText, Toasts);
    }

    [Theory]
    [InlineData("nodata")]
    [InlineData("refusal")]
    public void A_page_reply_without_data_says_no_matches_and_the_next_scroll_asks_again(string kind)
    {
        OpenBrowser(held: 10);
        AddMatches(12);
        server.Fault(Path, kind);
        ScrollToBottom();
        Assert.Equal(1, PageRequests);
        Assert.Contains(FightView.NoMatchesText, Toasts);
        Assert.Equal((10, 10), (Model.AllMatches.Count, View.cards.Count));

        ScrollToBottom();
        Assert.Equal(2, PageRequests);
        Assert.Equal((22, 21), (Model.AllMatches.Count, View.cards.Count));
    }
}
