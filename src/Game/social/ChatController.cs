using System.Collections;
using Engine;
using VORNClassification;

/// <summary>
/// The chat's rooms and lines: start-up after sign-in, the general room and one arena room at a time, history,
/// sending, sharing a fight, received lines and join notices, and the announcer's commands. Everything runs on the
/// main thread; the chat client hands its callbacks over through the dispatcher.
/// </summary>
public class ChatController : ChatElement
{
    public const string Announcer = "VORN_Announcer";
    public const string JoinedText = "vornUserJoinedRoom";
    public const string ShareMarker = "IQdCiUABnt";
    public const int HistoryLimit = 25;
    public const int CharacterLimit = 180, GMCharacterLimit = 360;

    /// <summary>An arena room switch is in flight.</summary>
    public bool isJoiningRoom;
    /// <summary>A line is being handed to the socket.</summary>
    public bool isSendingChat;
    /// <summary>How long a switch to a known room waits for the server's confirmation before giving up.</summary>
    public float RoomJoinTimeout = 10f;

    /// <summary>The word censor's patterns, built when the controller is enabled.</summary>
    public ChatCensor Censor { get; private set; } = new([]);
    public string[] censoredWords = [];

    /// <summary>The main menu entered again (not the first entry after sign-in).</summary>
    public bool reenteredAfterFight;

    KarselChatIoClient? bound;
    Coroutine? startUp, joinTimer;
    int joinAttempt;

    static ChatModel? Model => Chat?.model;
    static ChatView? View => Chat?.view;
    /// <summary>The network hub if one exists; never creates one (the shell starts before the hub does).</summary>
    public static NetManager? Hub => Runtime.HasCurrent ? Runtime.FindAny<NetManager>() : null;
    static KarselChatIoClient? Client => Hub?.ChatHandler;

    protected override void Awake()
    {
        RoomJoinTimeout = (float)Runtime.Current.Settings.GetDouble("chat.roomJoinTimeout", RoomJoinTimeout);
    }

    protected override void OnEnable()
    {
        if (Hub != null) Bind();
        var words = Model?.CensoredWords ?? "";
        censoredWords = ChatCensor.ParseWordList(words).ToArray();
        Censor = new ChatCensor(censoredWords);
    }

    protected override void OnDisable() => Unbind();

    void Bind()
    {
        Unbind();
        bound = Client;
        if (bound == null) return;
        bound.OnChatUpdate += ChatMessage;
        bound.OnChatHistory += ChatHistory;
        bound.OnJoinRoom += UserChatJoined;
        bound.ConnectionChanged += OnConnectionChanged;
    }

    void Unbind()
    {
        if (bound == null) return;
        bound.OnChatUpdate -= ChatMessage;
        bound.OnChatHistory -= ChatHistory;
        bound.OnJoinRoom -= UserChatJoined;
        bound.ConnectionChanged -= OnConnectionChanged;
        bound = null;
    }

    static void OnConnectionChanged(bool connected) => View?.ChatDisplay();

    // ---------------------------------------------------------------- start-up

    /// <summary>The login sequence's last step: the chat starts for the signed-in player.</summary>
    public static void ChatInitialized() => Chat?.controller?.Initialize();

    public void Initialize()
    {
        // The hub is built after the shell: the handlers go onto whichever chat client is current at sign-in.
        Bind();
        OpenGeneralTab();
        View?.SetCharacterLimit();
        View?.ChatDisplay();
        if (startUp != null) StopCoroutine(startUp);
        startUp = StartCoroutine(StartUp());
    }

    IEnumerator StartUp()
    {
        yield return new WaitUntil(() => !string.IsNullOrEmpty(AccountManager.Current?.AccountID));
        yield return new WaitUntil(() => !string.IsNullOrEmpty(AccountManager.Current?.IGN));
        if (string.IsNullOrEmpty(AccountManager.Current?.SignUpBonusClaimDate))
        {
            // A new player's name was only just chosen: the socket addresses are built again with it.
            Hub?.AppendCredentials();
            yield return new WaitForSeconds(0.5);
        }
        Hub?.InitializeChatHandler();
        yield return new WaitUntil(() => Client?.IsClientConnected == true);
        GetEventChatHistory("");
        startUp = null;
    }

    /// <summary>Back in the main menu after a fight: the lists are drawn again from the stored lines.</summary>
    public void FromCinematicChatInitialize()
    {
        reenteredAfterFight = true;
        if (Client?.IsClientConnected != true) return;
        var data = GameData.Instance;
        if (data?.scene == SceneState.Farm) data.scene = SceneState.MainMenu;
        View?.ResetChatDisplay();
        if (data?.scene == SceneState.Browser && Model is { } m)
        {
            m.lastEventID = data.EventID ?? "";
            m.isEventTabAvailable = true;
            View?.ClearCurrentArenaMessages();
            View?.DisplayEventMessages();
        }
    }

    public void GetEventChatHistory(string eventId) => Client?.EmitGetChatHistory(eventId ?? "", HistoryLimit, null);

    // ---------------------------------------------------------------- rooms

    /// <summary>Switches the arena room to an event's: a known room shows its stored lines once the server confirms.</summary>
    public void AddEventRoom(string eventID)
    {
        var m = Model;
        var client = Client;
        if (m == null || string.IsNullOrEmpty(eventID) || isJoiningRoom) return;
        isJoiningRoom = true;
        if (m.EventRooms.Count > 0 && m.EventRooms.ContainsKey(eventID))
        {
            if (eventID == m.lastEventID) isJoiningRoom = false;
            else
            {
                int attempt = ++joinAttempt;
                void Completed()
                {
                    if (attempt != joinAttempt) return;
                    View?.ClearCurrentArenaMessages();
                    m.lastEventID = eventID;
                    View?.DisplayEventMessages();
                    EndJoin();
                }
                if (string.IsNullOrEmpty(m.lastEventID)) client?.EmitJoinEventChat(eventID, Completed);
                else client?.EmitLeaveEventChat(m.lastEventID, () => client.EmitJoinEventChat(eventID, Completed), EndJoin);
                if (isJoiningRoom) joinTimer = StartCoroutine(JoinTimeout(attempt));
            }
        }
        else
        {
            if (!string.IsNullOrEmpty(m.lastEventID)) client?.EmitLeaveEventChat(m.lastEventID, null, null);
            // The arena rows belong to the room shown before, also when it was left on the way to the main page.
            View?.ClearCurrentArenaMessages();
            m.EventRooms[eventID] = m.AllJoinedEventRooms.Count;
            m.AllJoinedEventRooms.Add(new ChatEventRooms { Index = m.AllJoinedEventRooms.Count, EventID = eventID });
            m.lastEventID = eventID;
            client?.EmitJoinEventChat(eventID);
            GetEventChatHistory(eventID);
            isJoiningRoom = false;
        }
        m.isEventTabAvailable = true;
        if (m.isChatOpen) View?.ShowArenaTab(true);
    }

    IEnumerator JoinTimeout(int attempt)
    {
        yield return new WaitForSecondsRealtime(RoomJoinTimeout);
        if (attempt != joinAttempt || !isJoiningRoom) yield break;
        Log.Warning("Chat: the arena room did not confirm the join in time; the switch was dropped.");
        Client?.CancelPendingJoin();
        joinTimer = null;
        EndJoin();
    }

    void EndJoin()
    {
        isJoiningRoom = false;
        if (joinTimer != null) { StopCoroutine(joinTimer); joinTimer = null; }
    }

    public void ShowArenaTab()
    {
        var m = Model;
        if (m == null) return;
        m.isEventTabAvailable = true;
        View?.ShowArenaTab(true);
        if (m.isChatOpen && m.isGeneralActive) OpenArenaTab();
    }

    public void HideArenaTab()
    {
        var m = Model;
        if (m == null) return;
        m.isEventTabAvailable = false;
        View?.ShowArenaTab(false);
        if (m.isChatOpen && !m.isGeneralActive) OpenGeneralTab();
    }

    public void OpenGeneralTab()
    {
        View?.ChangeTab(true);
        if (Model is { } m) m.isGeneralActive = true;
    }

    public void OpenArenaTab()
    {
        View?.ChangeTab(false);
        if (Model is { } m) m.isGeneralActive = false;
    }

    /// <summary>The main page: the arena room is left (its lines stay stored) and the general tab shows.</summary>
    public void ExitToMainMenu()
    {
        var m = Model;
        if (m == null) return;
        m.isEventTabAvailable = false;
        if (!string.IsNullOrEmpty(m.lastEventID)) Client?.EmitLeaveEventChat(m.lastEventID, null, null);
        m.lastEventID = "";
        OpenGeneralTab();
    }

    public void ResetChatData()
    {
        if (Model is not { } m) return;
        m.GeneralMessages.Clear();
        m.AllJoinedEventRooms.Clear();
        m.EventRooms.Clear();
    }

    public void WarningMessage() => View?.AddWarningMessage();

    // ---------------------------------------------------------------- sending

    static RawChatMessage Wrap(string text)
    {
        var a = AccountManager.Current;
        return new RawChatMessage { ac = a?.AvatarCode ?? "", iv = a?.isUserVip == true, ig = a?.isGM == true, msg = text };
    }

    /// <summary>Sends the typed line to the room of the tab on show; the input keeps its text when the send fails.</summary>
    public void SendChatMessage()
    {
        var m = Model;
        var input = m?.input_ChatMessage;
        if (m == null || input == null || isSendingChat) return;
        if (input.Value.Trim(' ').Length == 0) { input.Value = ""; return; }
        View?.ShowMessageFailed(false);
        string room = m.isGeneralActive ? "" : m.lastEventID;
        isSendingChat = true;
        string text = input.Value;
        if (AccountManager.Current?.isGM != true) text = RemoveBBCode(text);
        Send(room, Wrap(text).ToJson());
        View?.ScrollToLatest();
    }

    /// <summary>A fight shared from the fight browser goes to the general room inside the player's line.</summary>
    public void SendShareLink(string shareJson)
    {
        if (isSendingChat || string.IsNullOrEmpty(shareJson)) return;
        isSendingChat = true;
        Send("", Wrap(shareJson).ToJson());
    }

    void Send(string room, string json)
    {
        var client = Client;
        if (client == null) { SendFailed(); return; }
        client.EmitSendChat(room, json, () =>
        {
            if (Model?.input_ChatMessage is { } input) input.Value = "";
            isSendingChat = false;
        }, SendFailed);
    }

    void SendFailed()
    {
        View?.ShowMessageFailed(true);
        isSendingChat = false;
    }

    // ---------------------------------------------------------------- receiving

    /// <summary>A line as this client wraps it: the avatar and the text come out; the sender's marks stay the server's.</summary>
    public static void Unwrap(ChatIOMessage line)
    {
        var text = line.message ?? "";
        if (!text.StartsWith('{') || !text.EndsWith('}') || text.Contains(ShareMarker, StringComparison.Ordinal)) return;
        RawChatMessage? raw;
        try { raw = Helper.FromJson<RawChatMessage>(text); }
        catch (Exception) { return; }
        if (raw == null) return;
        line.avatar = raw.ac;
        line.message = raw.msg ?? "";
    }

    /// <summary>Only the server's marks make a line the announcer's: its account name and its GM flag.</summary>
    public static bool IsAnnouncerLine(ChatIOMessage line) => line.displayName == Announcer && line.isGM;

    public void ChatMessage(ChatIOMessage line)
    {
        var m = Model;
        if (m == null || line == null) return;
        line.token = null;
        Unwrap(line);
        int max = View?.maxMessages ?? ChatView.DefaultMaxMessages;
        if (string.IsNullOrEmpty(line.EventID))
        {
            if (IsAnnouncerLine(line))
            {
                GMCommands.TryHandleAnnouncerLine(line.EventID, senderMarkedByServer: true, line.message ?? "");
                return;
            }
            Append(m.GeneralMessages, "", line, max, join: false);
        }
        else if (line.EventID == m.lastEventID && m.Room(line.EventID) is { } room)
        {
            Append(room.Msgs, line.EventID, line, max, join: false);
        }
        if (!m.isChatOpen)
        {
            m.newMessageCount++;
            View?.DisplayChatIndicator();
        }
    }

    // A live line joins the general list (no room) or its room's: at the cap the oldest goes first, then the view
    // shows the new line, as a message or as a player's arrival.
    void Append(List<ChatIOMessage> list, string room, ChatIOMessage line, int max, bool join)
    {
        bool general = room.Length == 0;
        if (list.Count >= max) View?.RemoveMessage(room, general);
        list.Add(line);
        if (join) View?.AddJoinUser(line, general);
        else View?.AddMessage(line, general);
    }

    public void ChatHistory(List<ChatIOMessage> lines)
    {
        var m = Model;
        if (m == null || lines == null) return;
        var kept = lines.Where(l => l != null).OrderBy(l => l.date).ToList();
        foreach (var l in kept) { l.isHistory = true; l.token = null; }
        kept.RemoveAll(l => l.displayName == Announcer);
        foreach (var l in kept) Unwrap(l);
        if (kept.Count == 0) return;
        string room = kept[0].EventID ?? "";
        var stored = room.Length == 0 ? m.GeneralMessages : m.Room(room)?.Msgs;
        if (stored == null) return;
        // History is older than whatever arrived live while it was on its way, and a second request repeats lines
        // already held: it goes in front, without the repeats, and the list is drawn again from the stored lines.
        var known = new HashSet<(DateTime, string?, string?, string?)>(stored.Select(LineKey));
        stored.InsertRange(0, kept.Where(l => !known.Contains(LineKey(l))));
        // Histories come in front of what is held: past the list's cap only the newest lines stay, so a server that
        // answers history after history cannot make the list (and its rebuild) grow without end.
        int max = View?.maxMessages ?? ChatView.DefaultMaxMessages;
        if (stored.Count > max) stored.RemoveRange(0, stored.Count - max);
        if (room.Length == 0)
        {
            View?.RebuildList(true);
            return;
        }
        if (room != m.lastEventID) return;
        View?.ShowArenaLoader(true);
        View?.RebuildList(false);
    }

    static (DateTime, string?, string?, string?) LineKey(ChatIOMessage l) => (l.date, l.AccountID, l.message, l.EventID);

    public void UserChatJoined(ChatIOJoin join)
    {
        var m = Model;
        if (m == null || join == null) return;
        var line = new ChatIOMessage { AccountID = join.AccountID, displayName = join.displayName, EventID = join.EventID ?? "", message = JoinedText };
        int max = View?.maxMessages ?? ChatView.DefaultMaxMessages;
        if (string.IsNullOrEmpty(join.EventID))
        {
            if (!m.isGlobalBroadcastOn) return;
            Append(m.GeneralMessages, "", line, max, join: true);
        }
        else if (join.EventID == m.lastEventID && m.Room(join.EventID) is { } room)
        {
            Append(room.Msgs, join.EventID, line, max, join: true);
        }
    }

    // ---------------------------------------------------------------- window

    /// <summary>The chat button: opens or closes the window.</summary>
    public void OpenCloseTab()
    {
        var m = Model;
        if (m == null || MenuManager.Instance?.WebMng?.isOpenWebView == true) return;
        if (m.isChatOpen) CloseChat();
        else
        {
            GameData.Instance?.SFX?.GeneralSFX();
            View?.ShowChatWindow(true);
            m.isChatOpen = true;
            m.newMessageCount = 0;
            View?.DisplayChatIndicator();
            GlobalUIManager.Instance?.WaitForAction(1, () => { if (Model is { isChatOpen: true } mm) mm.delayCloseChat = true; });
        }
        View?.ChatDisplay();
        if (Runtime.FindAny<OpenArenaTabByDefault>() is { } marker)
        {
            OpenArenaTab();
            Destroy(marker);
        }
    }

    public void CloseChat()
    {
        var m = Model;
        if (m == null) return;
        m.delayCloseChat = false;
        if (m.isChatOpen) GameData.Instance?.SFX?.CloseSFX();
        View?.ShowChatWindow(false);
        m.isChatOpen = false;
    }

    // ---------------------------------------------------------------- text

    public static string RemoveBBCode(string text) => ChatMarkup.RemoveBBCode(text);

    public Task<string> asyncCensor(string text) => Censor.CensorAsync(text);
}

/// <summary>Placed in a scene whose chat opens on the arena tab the first time it is opened there.</summary>
public class OpenArenaTabByDefault : Component { }
