using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The fight browser of an event with many matches after a real start against the devserver: page after page comes
/// in as the player scrolls, to the end of the event, while only the cards in view wear a card's widgets.
/// </summary>
[Collection(DevServerCollection.Name)]
public sealed class BigEventBrowserTests : IDisposable
{
    const string EventId = "ev-400";
    readonly DevServer server;
    RealStart? start;

    public BigEventBrowserTests(DevServer server) => this.server = server;

    public void Dispose()
    {
        start?.Dispose();
        server.Reset();
    }

    HeadlessHost Host => start!.Host;
    static FightView View => FightElement.Fight!.view!;
    static FightModel Model => FightElement.Fight!.model!;
    static MenuState Page => PageElement.Page!.model!.mState;

    [Fact]
    public void A_big_event_pages_to_its_end_with_a_screenful_of_card_faces()
    {
        start = new RealStart(server);
        server.AdminPost($"/__dev/matches/new?eventId={EventId}&count=60");
        start.ToMainMenu().PastCalendars();
        Host.Click(MainMenuScene.Entries["btn_Events"]);
        var events = EventElement.EventArena!;
        start.Expect(() => Page == MenuState.EventMenu && events.view!.go_Events.Any(w => w.es is { EventID: EventId, Phase: EventPhase.BettingPhase }),
            "the event page did not list the event's betting card");
        Host.RunFor(0.5);
        var card = events.view!.go_Events.First(w => w.es is { EventID: EventId, Phase: EventPhase.BettingPhase });
        int total = card.es!.MatchCountValue ?? 0;
        Assert.True(total >= 90, $"the event says it holds {total} matches");
        card.OnClick();
        Host.Click(events.view.btn_Event!);
        if (start.Shell.isPopUpOpen) start.Shell.PositiveActionPopup();
        start.Expect(() => Page == MenuState.FightBrowserMenu && View.cards.Count > 0, "the browser did not open");

        // The player keeps dragging to the bottom until the list says it has ended.
        var sv = View.sv_Cards!;
        start.Expect(() =>
        {
            if (!View.isLazyLoading && !Model.isLoadingMatches) { sv.Value = 1; Host.Step(); sv.Value = 0.5f; }
            return AndroidToast.Instance!.Shown.Any(t => t.StartsWith("End of", StringComparison.Ordinal));
        }, "the browser never reached the end of the event", 60);

        // Every match once, in order, up to the event's last.
        var numbers = View.cards.Select(c => c.ms!.MatchNumber).ToList();
        Assert.Equal(numbers.OrderBy(n => n).Distinct(), numbers);
        Assert.Equal(total, numbers[^1]);
        Assert.True(numbers.Count > 60, $"only {numbers.Count} cards");
        int faces = Host.Runtime.FindObjectsOfType<MatchCardFace>(includeInactive: true).Count;
        Assert.InRange(faces, 3, 40);
        var last = View.cards[^1];
        View.ScrollToCard(View.cards.Count - 1);
        Host.Step();
        Assert.Equal(MatchInfo.FightNumber(total), last.lbl_FightNo!.Text);
    }
}
