using Engine.UI;

/// <summary>The chat module's element: every part of the module finds the manager through <see cref="Chat"/>.</summary>
public class ChatElement : Engine.Component
{
    public static ChatManager? Chat => ScreenModule.Find<ChatManager>();
}

/// <summary>The chat module; it lives in the persistent shell, so its rooms and lines outlast scene changes.</summary>
public class ChatManager : ChatElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public ChatModel? model;
    public ChatView? view;
    public ChatController? controller;
    public ChatSpamController? spam;
}

/// <summary>One arena room registered since start: its place in the room list, its event and its stored lines.</summary>
public class ChatEventRooms
{
    public int Index;
    public string EventID = "";
    public List<ChatIOMessage> Msgs = new();
}

public class ChatModel : ChatElement
{
    /// <summary>The general room's stored lines, oldest first.</summary>
    public List<ChatIOMessage> GeneralMessages = new();
    /// <summary>Every arena room registered since start, in registration order; rooms are never dropped.</summary>
    public List<ChatEventRooms> AllJoinedEventRooms = new();
    /// <summary>Event id of a registered room to its place in <see cref="AllJoinedEventRooms"/>.</summary>
    public Dictionary<string, int> EventRooms = new();
    /// <summary>The current arena room; empty while the player is in none.</summary>
    public string lastEventID = "";

    public TextInput? input_ChatMessage;
    public int newMessageCount;
    public bool isChatOpen;
    /// <summary>Set a second after the window opened: only then does a tap outside close it.</summary>
    public bool delayCloseChat;
    public bool isGeneralActive = true;
    public bool isEventTabAvailable;
    /// <summary>Join notices of the general room are shown.</summary>
    public bool isGlobalBroadcastOn = true;
    public bool EnableCensoring = true;
    /// <summary>The censor's word list: one regular expression a line.</summary>
    public string CensoredWords = "";

    /// <summary>Each list's remembered scroll-bar value, 0 at the top and 1 at the bottom.</summary>
    public float previousGeneralPB = 0.75f, previousArenaPB = 0.75f;

    public ChatEventRooms? Room(string? eventId)
        => eventId != null && EventRooms.TryGetValue(eventId, out int i) && i >= 0 && i < AllJoinedEventRooms.Count
            ? AllJoinedEventRooms[i] : null;

    public List<ChatIOMessage>? Lines(string? eventId) => string.IsNullOrEmpty(eventId) ? GeneralMessages : Room(eventId)?.Msgs;
}
