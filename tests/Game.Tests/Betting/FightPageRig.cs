using Engine;
using Engine.Audio;
using Game.Tests.MainMenu;
using VORNClassification;

namespace Game.Tests.Betting;

/// <summary>
/// The real main menu with its fight page open on the browser page, and one event's matches listed as the page
/// lists them. The server clock is the rig's own, so countdowns run exactly.
/// </summary>
public sealed class FightPageRig : IDisposable
{
    public readonly MainMenuRig Menu = new();
    public DateTime Now = new(2026, 5, 1, 10, 0, 0);
    public readonly EventSelector Event;
    readonly IDisposable clock;

    public FightPageRig(int min = 10, int max = 10_000, int matches = 3, CategoryState category = CategoryState.Derby)
    {
        clock = ServerSettings.OverrideClock(() => Now);
        // The breed table as the packaged settings give it (the rig's host reads no settings file).
        Menu.Data.BreedImages = BreedPictures.Breeds.Select(b => new ImageBreed
        {
            BreedName = b,
            BreedImageNames = new BreedCodes { Original = BreedPictures.Original(b), Sliced = BreedPictures.Sliced(b), GrayScale = BreedPictures.GrayScale(b) },
        }).ToList();
        Menu.Enter();
        Event = new EventSelector { EventID = "ev-1", EventName = "Backyard Brawl", Category = category, MinimumBet = min, MaximumBet = max };
        Menu.Data.EventBetSettings.Add(new EventBetSetting
        {
            EventID = "ev-1", EventMaxBetAmount = max, PrebetMultiplier = 0.1f, InviMeronPrebet = 0, InviWalaPrebet = 0, HouseCut = 0.1f,
        });
        PageElement.Page!.view!.BrowserMenu();
        Model.eventSelected = Event;
        View.MinMaxForEvent(min, max);
        var list = Enumerable.Range(1, matches).Select(i => new MatchSelector
        {
            EventID = "ev-1", MatchID = $"m{i}", MatchNumber = i, Duration = "30",
            StartDate = Now, MatchStart = Now.AddMinutes(30 * i),
            MeronInformation = new GameFowl { Id = $"r{2 * i}", Breed = "Kelso" }, WalaInformation = new GameFowl { Id = $"r{2 * i + 1}", Breed = "Hatch" },
            // Joined already, so selecting a card sends nothing; tests of joining clear it.
            isJoinedSocket = true,
        }).ToList();
        Model.AllMatches = list;
        Event.MatchCard = list;
        View.ShowCards(Event, list);
        Step();
        AudioSystem.Current.ClearPlayed();
    }

    public FightView View => FightElement.Fight!.view!;
    public FightModel Model => FightElement.Fight!.model!;
    public FightController Controller => FightElement.Fight!.controller!;
    public MatchInfo Card(int i) => View.cards[i];
    public MatchSelector Selected => Model.fightSelected!;
    public GlobalUIManager Shell => Menu.Shell;
    public int Crowns { set => Menu.Data.Account!.GoldenCrowns = value; }

    public void Step(double seconds = 0.05) => Menu.Host.RunFor(seconds);

    /// <summary>The selected match's room is joined and its side is open, as after a successful join.</summary>
    public void OpenSide(BetState side)
    {
        Selected.isJoinedSocket = true;
        if (side == BetState.Meron) View.OpenMeronBet(); else View.OpenWalaBet();
        Step();
    }

    /// <summary>An increment press, then past the 0.1 s press guard.</summary>
    public void Add(Denomination d)
    {
        View.AddIncrement(d);
        Step(0.15);
    }

    public IEnumerable<string> Sounds => AudioSystem.Current.Played.Select(p => p.Clip);

    public void Dispose()
    {
        // The bet hub is static: cards must leave it with their scene, as a scene unload makes them.
        if (FightElement.Fight?.view is { } view) { view.ClearCards(); Step(); }
        clock.Dispose();
        Menu.Dispose();
    }
}
