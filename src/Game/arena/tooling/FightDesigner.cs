using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Essentials;
using Talonvale.CinematicDirector;

namespace Talonvale.Tooling;

/// <summary>
/// The designers' bench: two design records read from JSON files, a seeded rule-based fight or a batch of 1000 with
/// its statistics, and the last fight played in the fight cinematic. A developer command opens it
/// (<c>--scene FightDesigner</c>); the live game never reaches it.
/// </summary>
public static class FightDesigner
{
    public const string SceneName = "FightDesigner";
    public const string FightSceneName = "FightDesignerFight";
    public const string BlueFileSetting = "designer.blueFile", RedFileSetting = "designer.redFile", SeedSetting = "designer.seed";

    /// <summary>What the bench holds between its scene and the fight it plays.</summary>
    public sealed class Bench
    {
        public Gamecock Blue = new(), Red = new();
        public string BlueFile = "", RedFile = "";
        public List<string> Problems = new();
        public int Seed = 1;
        public MatchResult? Last;
        public string? Report;
    }

    public static Bench Current = new();
    // The bench is read once per run of the engine; coming back from the cinematic keeps it.
    static int loadedGeneration = -1;

    public static void Register(SceneSystem scenes)
    {
        scenes.Register(SceneName, _ => Build());
        scenes.Register(FightSceneName, _ => BuildFight());
    }

    /// <summary>The default place of a design file: the data folder's "designs" folder.</summary>
    public static string DefaultFile(string side) => Path.Combine(Runtime.Current.Folders.DataPath, "designs", side + ".json");

    /// <summary>Reads both designs from the files the settings name; an unreadable file is reported and a placeholder fights instead.</summary>
    public static Bench Load()
    {
        var s = Runtime.Current.Settings;
        var bench = new Bench
        {
            BlueFile = s.GetString(BlueFileSetting, DefaultFile("blue")),
            RedFile = s.GetString(RedFileSetting, DefaultFile("red")),
            Seed = s.GetInt(SeedSetting, 1),
        };
        bench.Blue = ReadDesign(bench.BlueFile, bench.Problems);
        bench.Red = ReadDesign(bench.RedFile, bench.Problems);
        return bench;
    }

    /// <summary>A design from its file, or a placeholder design with the reason in <paramref name="problems"/>.</summary>
    public static Gamecock ReadDesign(string file, List<string> problems)
    {
        string? why = null;
        try
        {
            var g = Gamecock.FromJson(File.ReadAllText(file));
            if (g.MoveCards is not { Length: > 0 }) why = "it has no move cards";
            else if (g.MoveCards.Any(c => c?.Move1 == null || c.Move2 == null)) why = "a move card lacks a move";
            else return g;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            why = ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : ex.Message;
        }
        problems.Add($"{Path.GetFileName(file)}: {why}; a placeholder design fights instead");
        var placeholder = new GamecockObject();
        placeholder.Autofill();
        return placeholder.Gamecock;
    }

    /// <summary>Whether the two decks can meet at all; a fight of decks that never meet would only end at the clash limit.</summary>
    public static bool CanMeet(Bench b) => new MatchCalculatorObject { blue = { Gamecock = b.Blue }, red = { Gamecock = b.Red } }.VerticalityTest;

    /// <summary>One rule-based fight from the bench's seed.</summary>
    public static MatchResult Simulate(Bench b)
    {
        EssRandom.Seed(b.Seed);
        b.Last = MatchResult.Simulate_(b.Blue, b.Red);
        return b.Last;
    }

    /// <summary>1000 fights from the bench's seed and their report.</summary>
    public static string Simulate1000(Bench b)
    {
        EssRandom.Seed(b.Seed);
        var calc = new MatchCalculatorObject { blue = { Gamecock = b.Blue }, red = { Gamecock = b.Red } };
        b.Report = calc.Simulate1000();
        return b.Report;
    }

    /// <summary>"meron", "wala" or "draw" for a rule-based fight (Blue fights as meron).</summary>
    public static string WinnerOf(MatchResult r)
    {
        string? outcome = r.Outcome;
        if (outcome != null && outcome != MatchResult.Draw)
        {
            if (outcome == r.BlueId) return "meron";
            if (outcome == r.RedId) return "wala";
        }
        return "draw";
    }

    /// <summary>
    /// The fight as the server writes a match script: one clash record per clash, Blue as meron and Red as wala, each
    /// move played by its animation id. Health and damage are the simulator's own; the initiative value (1 to 100 and
    /// the bonus) is scaled to the cinematic's range of 1 to 40.
    /// </summary>
    public static CDJSONTestData ToScript(MatchResult r)
    {
        var script = new CDJSONTestData { mmr = 50, mds = 50, wmr = 50, wds = 50, cla = new() };
        var clashes = r.Clashes ?? [];
        for (int i = 0; i < clashes.Length; i++)
        {
            var c = clashes[i];
            script.cla.Add(new CDJSONTestDataClash
            {
                // The clash spot turns a little every clash and the landings vary, so a long fight does not repeat one picture.
                nay = 170 + 25 * (i % 5) - 50,
                lnd = 35 + 15 * (i % 3),
                ldz = 60 - 10 * (i % 3),
                ldy = 30 + 10 * (i % 4),
                mrn = Side(c.BlueMoveRecord, c.BlueSuccess, c.BlueDamage, c.BlueHp, c.BlueInitiativeValue, i),
                wla = Side(c.RedMoveRecord, c.RedSuccess, c.RedDamage, c.RedHp, c.RedInitiativeValue, i + 1),
            });
        }
        return script;
    }

    static CDJSONTestDataClashMeronWala Side(GCMove? move, bool hit, int damage, int hp, int initiative, int i) => new()
    {
        mov = (move?.AnimationId ?? 0).ToString(CultureInfo.InvariantCulture),
        hit = hit,
        // A hit whose figure is 0 or less hurts nobody: the cinematic shows no damage for it.
        dmg = hit && damage > 0 ? damage : 0,
        hth = hp,
        ini = Math.Clamp(initiative * 40f / 100f, CDRoundData.MinInitiative, CDRoundData.MaxInitiative),
        mpa = 10 + 30 * (i % 3),
    };

    /// <summary>Stores the fight in the game state the way a fetched match result is stored, so the cinematic plays it through its live path.</summary>
    public static void StoreForCinematic(Bench b, MatchResult r)
    {
        FightFixtures.Store(FieldJson.Write(ToScript(r)), "designer-" + b.Seed.ToString(CultureInfo.InvariantCulture), WinnerOf(r),
            b.Blue.BreedName ?? "Kelso", b.Red.BreedName ?? "Grey");
        var match = GameData.Instance!.match!;
        match.MeronInformation!.Breeder = b.Blue.BreederName ?? b.Blue.Name;
        match.WalaInformation!.Breeder = b.Red.BreederName ?? b.Red.Name;
    }

    // ---------------------------------------------------------------- the scene

    static void Build()
    {
        if (loadedGeneration != Runtime.Current.Generation) { Current = Load(); loadedGeneration = Runtime.Current.Generation; }
        var b = Current;
        var ui = Ui.Root("FightDesignerUI");
        ui.Backdrop(Palette.Deep);
        var view = ui.AddComponent<FightDesignerView>();
        view.Bench = b;
        ui.Label("Title", "Fight Designer", new(640, 40), Theme.FontTitle, bold: true);
        view.Seed = ui.Label("Seed", "", new(640, 76), Theme.FontBody, Palette.TextSecondary);
        void Side(float x, string word, Rgba colour, Gamecock g, string file)
        {
            ui.Box(word + "Card", new(x, 150), new(560, 96), Palette.Panel.WithAlpha(0.95f), Theme.PanelCorner, outline: colour);
            ui.Label(word + "Word", word.ToUpperInvariant(), new(x, 120), Theme.FontButton, colour, bold: true, depth: 2);
            ui.Label(word + "Name", $"{g.Name} ({g.BreedName})", new(x, 148), Theme.FontBody, bold: true, depth: 2);
            ui.Label(word + "File", Path.GetFileName(file) + $" - {g.MoveCards?.Length ?? 0} cards", new(x, 176), Theme.FontFine, Palette.TextSecondary, depth: 2);
        }
        Side(340, "Blue", Palette.Blue, b.Blue, b.BlueFile);
        Side(940, "Red", Palette.Red, b.Red, b.RedFile);
        view.Status = ui.Label("Status", "", new(640, 222), Theme.FontFine, Palette.Yellow, width: 1180);
        ui.Box("Output", new(640, 440), new(1180, 380), Palette.Panel.WithAlpha(0.9f), Theme.PanelCorner, outline: Palette.PanelBorder);
        // Two columns of text: a long fight or the whole report fits without scrolling.
        Label Column(string name, float x)
        {
            var l = ui.Label(name, "", new(x, 262), Theme.FontFine - 1, Palette.Text, TextAlign.Left, width: 570, depth: 2, pivot: new(0, 0));
            l.VerticalAlign = VerticalAlign.Top;
            l.MaxLines = FightDesignerView.LinesPerColumn;
            return l;
        }
        view.Output = Column("OutputText", 66);
        view.OutputRight = Column("OutputTextRight", 650);
        view.SimulateButton = ui.Button("Simulate", "SIMULATE", new(250, 670), new(220, 50), view.SimulateOne);
        view.BatchButton = ui.Button("Simulate1000", "SIMULATE 1000", new(500, 670), new(240, 50), view.SimulateBatch);
        view.PlayButton = ui.Button("Play", "PLAY IN CINEMATIC", new(780, 670), new(280, 50), view.Play);
        ui.Button("NewSeed", "NEW SEED", new(1040, 670), new(200, 50), view.NextSeed, ButtonStyle.Secondary);
        view.Refresh();
    }

    static void BuildFight()
    {
        var manager = FightScene.Build(CinematicDirectorArena.Backyard);
        manager.SetMatchFinishListener(() => SceneManager.LoadScene(SceneName));
    }
}

/// <summary>The bench's screen: its buttons and what it shows.</summary>
public sealed class FightDesignerView : Component
{
    public FightDesigner.Bench Bench = new();
    public Label? Seed, Status, Output, OutputRight;
    public const int LinesPerColumn = 19;

    /// <summary>What the bench shows: the lines of a fight or of the report, in two columns.</summary>
    public string Shown
    {
        get => string.Join("\n", new[] { Output!.Text, OutputRight!.Text }.Where(t => t.Length > 0));
        set
        {
            var lines = value.Replace("\t", "    ").Split('\n');
            Output!.Text = string.Join("\n", lines.Take(LinesPerColumn));
            OutputRight!.Text = string.Join("\n", lines.Skip(LinesPerColumn).Take(LinesPerColumn));
        }
    }
    public Button? SimulateButton, BatchButton, PlayButton;

    public void Refresh()
    {
        Seed!.Text = $"Seed {Bench.Seed}";
        var lines = new List<string>(Bench.Problems);
        if (!FightDesigner.CanMeet(Bench)) lines.Add("These decks never meet (their heights are 3 or more apart): a fight would only end at the clash limit.");
        Status!.Text = string.Join("  ", lines);
        bool meet = FightDesigner.CanMeet(Bench);
        SimulateButton!.GameObject.SetActive(meet);
        BatchButton!.GameObject.SetActive(meet);
        PlayButton!.GameObject.SetActive(Bench.Last != null);
        if (Bench.Last != null && Output!.Text.Length == 0) Shown = Describe(Bench.Last);
    }

    public void SimulateOne()
    {
        var r = FightDesigner.Simulate(Bench);
        Shown = Describe(r);
        foreach (var line in r.Logs ?? []) Log.Info(line);
        Refresh();
    }

    public void SimulateBatch()
    {
        string report = FightDesigner.Simulate1000(Bench);
        Log.Info("Fight designer report, seed " + Bench.Seed + ":\n" + report);
        Shown = report.TrimEnd();
        Refresh();
    }

    public void Play()
    {
        if (Bench.Last == null) return;
        FightDesigner.StoreForCinematic(Bench, Bench.Last);
        SceneManager.LoadScene(FightDesigner.FightSceneName);
    }

    public void NextSeed()
    {
        Bench.Seed++;
        Bench.Last = null;
        Shown = "";
        Refresh();
    }

    /// <summary>The fight in short: the outcome, then one line per clash.</summary>
    public static string Describe(MatchResult r)
    {
        string outcome = r.Outcome == MatchResult.Draw ? "Draw" : r.Outcome == r.BlueId ? "Blue wins" : r.Outcome == r.RedId ? "Red wins" : "No decision";
        var lines = new List<string> { $"{outcome} after {r.Clashes?.Length ?? 0} clashes" };
        foreach (var c in r.Clashes ?? [])
            lines.Add(string.Format(CultureInfo.InvariantCulture, "#{0}  Blue {1} {2} ({3})  HP {4}   |   Red {5} {6} ({7})  HP {8}",
                c.Index + 1, c.BlueMove, c.BlueSuccess ? "hits" : "misses", c.BlueDamage, c.BlueHp,
                c.RedMove, c.RedSuccess ? "hits" : "misses", c.RedDamage, c.RedHp));
        return string.Join("\n", lines);
    }
}
