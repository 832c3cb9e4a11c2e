/*
 * Exercises the arena's audience through its ArenaUsher, which turns chat lines into seated,
 * talking avatars. The constructor loads the derby arena in a FightRig, steps once so that the
 * usher exists, and gives it a seeded Random. Tests feed it through PromptSpeak, HistoryFill or
 * key presses, advance the host, and then read Customers, Sectors and the culler. ServerSettings
 * is held at one fixed moment, so a line's age depends only on the date the test gives it, while
 * silence measured by running the host still grows.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Fight;

namespace Game.Tests.Arena;

/// <summary>
/// The chat crowd of a real arena scene (the global shell first, then the derby arena as a run loads it): seating by
/// name from both ends of a row, lines that make avatars talk, the history fill from the arena chat's rows, departures,
/// replacement when the stands are full, and the developer keys.
/// </summary>
public sealed class ArenaCrowdTests : IDisposable
{
    readonly FightRig rig = new();
    readonly ArenaUsher usher;
    static readonly DateTime Now = new(2026, 12, 27, 20, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the clock is already fixed
    /// when the arena loads. Dispose has to release it because the override outlives the test
    /// object.
    /// </summary>
    readonly IDisposable clock = ServerSettings.OverrideClock(() => Now);

    public ArenaCrowdTests()
    {
        // The switch is static and shared by the whole test run, so it is cleared both here and in
        // Dispose.
        DebugModeChecker.DeveloperOptionsOn = false;
        rig.Load("DerbyArena");
        rig.Host.Step();
        usher = ArenaUsher.Instance!;
        Assert.NotNull(usher);
        usher.Random = new Random(5);
    }

    public void Dispose()
    {
        clock.Dispose();
        DebugModeChecker.DeveloperOptionsOn = false;
        rig.Dispose();
    }

    /// <summary>
    /// An omitted date means the fixed Now, a line of age zero.
    /// </summary>
    static ChatIOMessage Line(string name, string id, string avatar = "a_0002", DateTime? date = null)
        => new() { displayName = name, AccountID = id, avatar = avatar, date = date ?? Now };

    /// <summary>
    /// Finds the sector that holds the avatar's seat, then the seat's place within it. A seat in no
    /// sector makes FindIndex return -1, and the lookup on the next step throws, which fails the
    /// test.
    /// </summary>
    int SeatIndex(Audience a, out int row)
    {
        row = usher.Sectors.FindIndex(s => s.SpawnPoints.Contains(a.Seat!));
        return Array.IndexOf(usher.Sectors[row].SpawnPoints, a.Seat);
    }

    /// <summary>
    /// Single throws on none as well as on two, so each lookup also checks that the sender has
    /// exactly one avatar.
    /// </summary>
    Audience Avatar(string id) => usher.Customers.Single(c => c.UserId == id);

    [Fact]
    public void Names_fill_a_row_from_its_start_and_its_end_in_name_order_whatever_order_they_speak_in()
    {
        foreach (var n in new[] { "C", "E", "A", "D", "B" }) usher.PromptSpeak(Line(n, "id-" + n), "hi");
        rig.Host.Step();

        // The tuple is built from left to right, so SeatIndex has filled row before the second
        // element reads it.
        var seats = new[] { "A", "B", "C", "D", "E" }.Select(n => (SeatIndex(Avatar("id-" + n), out int row), row)).ToArray();
        Assert.All(seats, s => Assert.Equal(0, s.row));
        // In a row of ten, the first three names take seats 0, 1 and 2 from the start, and the
        // last two, D and E, take 8 and 9 at the end. The middle stays empty, although C spoke
        // first.
        Assert.Equal([0, 1, 2, 8, 9], seats.Select(s => s.Item1));
        // Placed on their seats, facing the pit, under the row's holder, and drawn in the crowd's one batch.
        var a = Avatar("id-A");
        Assert.True(Vector3.Distance(a.Seat!.Position, a.Transform.Position) < 1e-4f);
        Assert.Same(usher.Sectors[0].SeatParent, a.Transform.Parent);
        Assert.Equal(5, usher.Pictures!.Items.Count);
        Assert.Equal(10 - 5, usher.Sectors[0].SpawnPoints.Count(s => !s.Taken));
    }

    [Fact]
    public void A_second_line_from_a_seated_sender_makes_the_same_avatar_talk_again_with_the_markup_stripped()
    {
        usher.PromptSpeak(Line("Juan", "acc-1"), "first");
        // Three seconds of silence lift Inactivity well above zero, so the later check under 0.1
        // can only pass if the second line reset it.
        rig.Host.RunFor(3);
        var juan = Avatar("acc-1");
        Assert.True(juan.Inactivity > 2);

        usher.PromptSpeak(Line("Juan", "acc-1"), "[FFDE00]Go[-] [b]meron[/b]!");
        Assert.Single(usher.Customers);
        Assert.Equal("Go meron!", juan.SpeechLabel!.Text);
        Assert.True(juan.talking);
        Assert.True(juan.Inactivity < 0.1f);

        // The bubble fades in, stays its time, and fades out.
        rig.Host.RunFor(1);
        Assert.Equal(1f, juan.PersonalPanel!.GameObject.Transform.Find("Bubble")!.GameObject.GetComponent<Panel>()!.Alpha, 2);
        // Waits out the line's own time; the extra half second leaves room for the fade to finish.
        rig.Host.RunFor(juan.Duration + 0.5);
        Assert.False(juan.talking);
        Assert.Equal(0f, juan.PersonalPanel!.GameObject.Transform.Find("Bubble")!.GameObject.GetComponent<Panel>()!.Alpha, 2);
    }

    [Fact]
    public void The_line_time_grows_with_its_word_characters_and_a_very_long_line_still_gets_a_finite_time()
    {
        // 40 characters, 33 of them word characters: 5 + 33 / 160 × 5.
        string forty = "abcdefghij klmnopqrst uvwxyzabcd efg!!!!";
        Assert.Equal(40, forty.Length);
        // This comes to 5 + 1.03125 = 6.03125 seconds; the spaces and exclamation marks add
        // nothing.
        Assert.Equal(5 + 33 / 160f * 5, Audience.LineDuration(forty), 3);
        // The same formula would give 5 + 400 / 160 × 5 = 17.5 seconds, so the expected 10 shows a
        // ceiling, which is reached at 160 word characters.
        Assert.Equal(10f, Audience.LineDuration(new string('x', 400)));

        usher.PromptSpeak(Line("Long", "acc-long"), new string('y', 500));
        var talker = Avatar("acc-long");
        // Eleven seconds is just past the ten-second ceiling, so even 500 characters must have
        // stopped by now.
        rig.Host.RunFor(11);
        Assert.False(talker.talking);
    }

    [Theory]
    [InlineData("a_0003", true, "c_0003")]
    [InlineData("AV001", true, "c_0000")]     // no such picture
    [InlineData("", true, "missing")]
    [InlineData("", false, "c_0000")]         // an atlas without the "missing" picture
    public void An_avatar_code_picks_its_crowd_picture(string code, bool atlasHasMissing, string expected)
    {
        // A code with a picture of the same number gets that picture, so a_0003 gives c_0003. An
        // unmatched code falls back to c_0000, while an empty one prefers the "missing" picture
        // and takes c_0000 only where the atlas has none.
        var atlas = atlasHasMissing ? CrowdAtlas.Shared : CrowdAtlas.WithoutMissing();
        Assert.Equal(expected, Audience.SpriteNameFor(code, atlas));
    }

    // Rows go where the real chat view keeps its arena lines: the shell builds the chat before any arena.
    static void ArenaRows(params ChatIOMessage[] lines)
    {
        var parent = ChatElement.Chat!.view!.ArenaParent!;
        foreach (var l in lines) new GameObject("Row", parent).AddComponent<ChatInfo>().cm = l;
    }

    [Fact]
    public void The_history_seats_each_recent_name_once_from_its_newest_line_and_only_once_a_scene()
    {
        // With a limit of 300 seconds, the line aged 400 is too old. Both of Pedro's lines, aged
        // 200 and 20, are recent enough, so the name has to be reduced to one avatar carrying the
        // newer line's id.
        usher.AFKThreshold = 300;
        ArenaRows(
            Line("Pedro", "p-old", date: Now.AddSeconds(-200)),
            Line("Pedro", "p-new", date: Now.AddSeconds(-20)),
            Line("Maria", "m", date: Now.AddSeconds(-100)),
            Line("Old Timer", "o", date: Now.AddSeconds(-400)));
        rig.Host.Step();

        usher.HistoryFill();
        Assert.Equal(["m", "p-new"], usher.Customers.Select(c => c.UserId).OrderBy(x => x));
        // A seat filled from history starts with the line's age as its silence, not with zero.
        Assert.Equal(100, Avatar("m").Inactivity, 0);

        // This line is as fresh as can be, so only the rule of one fill per scene can keep it out.
        ArenaRows(Line("Late", "late", date: Now));
        rig.Host.Step();
        usher.HistoryFill();
        Assert.DoesNotContain(usher.Customers, c => c.UserId == "late");
    }

    [Fact]
    public void A_sender_silent_for_the_threshold_leaves_and_the_rest_move_up()
    {
        // A falls silent at 0 seconds and the others at 2. At the end, 4.5 seconds in, A is past
        // the limit of 4 while B and C stand at about 2.5.
        usher.AFKThreshold = 4;
        usher.PromptSpeak(Line("A", "a"), "hi");
        rig.Host.RunFor(2);
        usher.PromptSpeak(Line("B", "b"), "hi");
        usher.PromptSpeak(Line("C", "c"), "hi");
        rig.Host.RunFor(2.5);

        Assert.DoesNotContain(usher.Customers, c => c.UserId == "a");
        Assert.Equal(["b", "c"], usher.Customers.Select(c => c.UserId).OrderBy(x => x));
        // B, the first name now, has the row's first seat; the culler no longer knows A.
        Assert.Equal(0, SeatIndex(Avatar("b"), out _));
        Assert.Equal(2, usher.FrustrumCuller!.Audience.Count);
    }

    [Fact]
    public void With_every_seat_taken_a_newcomer_replaces_the_longest_silent()
    {
        int seats = usher.Sectors.Sum(s => s.SpawnPoints.Length);
        // Padding to three digits keeps name order equal to number order: N002 sorts before N010.
        for (int i = 0; i < seats; i++) usher.PromptSpeak(Line($"N{i:D3}", $"id{i}"), "here");
        rig.Host.Step();
        Assert.Equal(seats, usher.Customers.Count);
        // Set by hand so that one avatar in the middle of the crowd is clearly the longest silent;
        // the others have only just spoken.
        Avatar("id17").Inactivity = 250;

        usher.PromptSpeak(Line("Newcomer", "new"), "let me in");
        rig.Host.Step();
        Assert.Equal(seats, usher.Customers.Count);
        Assert.DoesNotContain(usher.Customers, c => c.UserId == "id17");
        Assert.NotNull(Avatar("new").Seat);
        // The freed seat must be taken again, and the culler must hold as many different avatars
        // as there are seats, with the replaced one gone.
        Assert.Equal(seats, usher.Sectors.Sum(s => s.SpawnPoints.Count(p => p.Taken)));
        Assert.Equal(seats, usher.FrustrumCuller!.Audience.Distinct().Count());
    }

    [Fact]
    public void The_developer_keys_work_only_with_the_developer_options_on_and_never_while_a_text_field_has_the_keyboard()
    {
        rig.Host.Press(Key.Equal);
        Assert.Empty(usher.Customers);

        DebugModeChecker.DeveloperOptionsOn = true;
        rig.UntilPreMatch();
        // A real text field on the global layer is clicked into focus, so the same key press that
        // adds an avatar below must do nothing here.
        var field = Ui.Root("ChatInput", UIRoot.Layers.Global).GameObject.Input("Input", new Vector2(640, 680));
        rig.Host.Click(field);
        Assert.True(field.Focused);
        rig.Host.Press(Key.Equal);
        Assert.Empty(usher.Customers);

        field.Unfocus();
        rig.Host.Press(Key.Equal);
        var test = Assert.Single(usher.Customers);
        // A generated name has five letters: a capital, two vowels, a small letter and a vowel, as
        // in "Kaiko".
        Assert.Matches("^[A-Z][aeiou]{2}[a-z][aeiou]$", test.NameLabel!.Text);
        Assert.True(int.Parse(test.UserId) < 1000);
        Assert.Equal("Hello everyone!", test.SpeechLabel!.Text);

        // Twelve seconds outlasts the longest line time, so the avatar is quiet before Enter makes
        // it speak again.
        rig.Host.RunFor(12);
        Assert.False(test.talking);
        rig.Host.Press(Key.Enter);
        Assert.True(test.talking);
    }

    [Fact]
    public void A_flip_book_shows_its_frames_in_turn_on_its_own_material_and_starts_over_after_the_last()
    {
        var shared = new Engine.Render3D.Material { Name = "CrowdBand" };
        var frames = Enumerable.Range(0, 3).Select(_ => Engine.Render3D.TextureImage.Fill(1, 1, (_, _) => Rgba.White)).ToArray();
        var go = new GameObject("Band");
        var renderer = go.AddComponent<Engine.Render3D.MeshRenderer>();
        renderer.Material = shared;
        var book = go.AddComponent<CrowdAnimator>();
        book.Renderer = renderer; book.Sprites = frames; book.FrameRate = 2;
        rig.Host.Step();
        Assert.NotSame(shared, renderer.Material);
        Assert.Same(frames[0], renderer.Material!.Texture);
        // The shared material must stay without a texture; writing frames into it would change
        // every other renderer that uses it.
        Assert.Null(shared.Texture);

        var seen = new List<int>();
        // A frame is recorded only when it differs from the last one, so the many steps that hold
        // one picture add a single entry. The steps must bring at least four changes, wrapping
        // from 2 back to 0.
        for (int i = 0; i < 60 * 2; i++) { rig.Host.Step(); if (seen.Count == 0 || seen[^1] != book.Frame) seen.Add(book.Frame); }
        Assert.Equal([0, 1, 2, 0, 1], seen.Take(5));
        Assert.Same(frames[book.Frame], renderer.Material.Texture);
    }
}
