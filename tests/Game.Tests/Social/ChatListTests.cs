/*
 * Drives the chat through its controller callbacks and checks both the model's lines and the rows
 * shown for them. The constructor loads the global UI scene on a headless host, which has to
 * happen before Chat can be used. Tests feed lines built by Line, run some frames so that the rows
 * can follow, and then compare the model with the view. Rows may lag behind the model, because
 * text is censored asynchronously.
 */
using Engine;

namespace Game.Tests.Social;

/// <summary>The chat lists on the real shell (built by its scene builder), fed through the chat client's callbacks.</summary>
public sealed class ChatListTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own host
    /// and shell and disposes them afterwards.
    /// </summary>
    readonly HeadlessHost host;

    public ChatListTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.Register("LoginScreen", _ => new GameObject("LoginRoot"));
        host.LoadScene(GameScenes.GlobalUI);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    static ChatManager Chat => ChatElement.Chat!;

    /// <summary>
    /// The number i sets both the text and the date, i seconds after a fixed time, so it also gives
    /// the expected order. An empty room sends the line to the general list.
    /// </summary>
    static ChatIOMessage Line(int i, string room = "") => new()
    {
        AccountID = "acc-9", displayName = "Other", EventID = room, date = new DateTime(2026, 12, 27, 10, 0, 0).AddSeconds(i),
        message = new RawChatMessage { ac = "AV9", msg = "line " + i }.ToJson(),
    };

    /// <summary>
    /// Rows marked for destruction can still hang under the parent, so they are left out of the
    /// count.
    /// </summary>
    int Rows(GameObject parent) => parent.Transform.Children.Count(c => !c.GameObject.DestroyPending && c.GameObject.GetComponent<ChatInfo>() != null);

    static List<string> Texts(GameObject parent) => parent.Transform.Children.Where(c => !c.GameObject.DestroyPending)
        .Select(c => c.GameObject.GetComponent<ChatInfo>()?.lbl_Message?.Text ?? "").ToList();

    [Fact]
    public void A_full_list_drops_its_oldest_line_and_row_for_each_new_one()
    {
        var c = Chat.controller!;
        for (int i = 0; i < 105; i++) c.ChatMessage(Line(i));
        host.Frames(5);
        var lines = Chat.model!.GeneralMessages;
        Assert.Equal(100, lines.Count);
        Assert.Equal("line 5", lines[0].message);
        Assert.Equal(100, Rows(Chat.view!.GeneralParent!));
        // Lines came in while the window was closed.
        Assert.Equal(105, Chat.model.newMessageCount);
        Assert.True(Chat.view.ChatIndicator!.ActiveSelf);
    }

    [Fact]
    public void A_line_for_another_room_is_dropped_but_counts_as_unread()
    {
        var c = Chat.controller!;
        c.AddEventRoom("ev-1");
        // Only ev-1 was added as a room, so the ev-2 line is neither stored nor shown, yet the
        // unread count reaches 2.
        c.ChatMessage(Line(1, "ev-2"));
        c.ChatMessage(Line(2, "ev-1"));
        host.Frames(5);
        Assert.Equal(["line 2"], Chat.model!.Room("ev-1")!.Msgs.Select(l => l.message));
        Assert.Equal(1, Rows(Chat.view!.ArenaParent!));
        Assert.Equal(2, Chat.model.newMessageCount);
    }

    [Fact]
    public void A_history_of_only_announcer_lines_changes_nothing_and_other_history_comes_in_date_order()
    {
        var c = Chat.controller!;
        var a = Line(1);
        a.displayName = ChatController.Announcer;
        a.isGM = true;
        c.ChatHistory([a]);
        Assert.Empty(Chat.model!.GeneralMessages);

        // Many patterns, so every line's censoring takes its own while: the rows still keep the lines' order.
        Chat.model.CensoredWords = string.Join("\n", Enumerable.Range(0, 40).Select(i => "w" + i + "\\w*"));
        c.Enabled = false;
        c.Enabled = true;
        // Handed over newest first, so the ascending result proves that the history is sorted by
        // date.
        var lines = Enumerable.Range(1, 25).Reverse().Select(i => Line(i)).ToList();
        c.ChatHistory(lines);
        host.Frames(30);
        var expected = Enumerable.Range(1, 25).Select(i => "line " + i).ToList();
        Assert.Equal(expected, Chat.model.GeneralMessages.Select(l => l.message));
        Assert.All(Chat.model.GeneralMessages, l => Assert.True(l.isHistory));
        // Censoring takes real time and not a set number of frames, so this keeps stepping the
        // host until all 25 rows exist, for 5 seconds at most.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return Rows(Chat.view!.GeneralParent!) == 25; }, 5000));
        Assert.Equal(expected, Texts(Chat.view!.GeneralParent!));
    }

    [Fact]
    public void While_the_player_reads_older_lines_a_new_one_shows_the_sign_instead_of_scrolling()
    {
        var c = Chat.controller!;
        GlobalUIManager.Instance!.ChatUI(true);
        c.OpenCloseTab();
        for (int i = 0; i < 20; i++) c.ChatMessage(Line(i));
        host.Frames(40);
        var sv = Chat.view!.GeneralScroll!;
        Assert.Equal(1f, sv.Value, 2);
        // A scroll value of 1 is the newest end. Moving to 0.2 and reporting the drag as finished
        // puts the view in the state of a player reading older lines.
        sv.Value = 0.2f;
        Chat.view.OnDragPBFinished(true);
        c.ChatMessage(Line(99));
        host.Frames(5);
        Assert.True(Chat.view.ChatNewMessageIndicator!.ActiveSelf);
        Assert.True(sv.Value < 0.5f, "the list jumped to the newest line");
        Chat.view.ManualScrollToLatest();
        Assert.False(Chat.view.ChatNewMessageIndicator.ActiveSelf);
        Assert.Equal(1f, sv.Value, 2);
    }
}
