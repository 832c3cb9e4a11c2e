/// <summary>The chat screen's element (least form until the chat screen is built: what the menu calls).</summary>
public class ChatElement : Engine.Component
{
    public static ChatManager? Chat => ScreenModule.Find<ChatManager>();
}

public class ChatManager : ChatElement
{
    public ChatModel? model;
    public ChatView? view;
    public ChatController? controller;
}

public class ChatModel : ChatElement
{
    /// <summary>The arena room the chat is in; empty in the general room.</summary>
    public string currentRoom = "";
    public bool isArenaTab;
    public bool isChatOpen;
}

public class ChatView : ChatElement
{
    /// <summary>Parent of the general room's line rows, in arrival order.</summary>
    public Engine.GameObject? GeneralParent;
    /// <summary>Parent of the arena room's line rows, in arrival order; the arena crowd reads its senders from here.</summary>
    public Engine.GameObject? ArenaParent;
}

/// <summary>One chat-line row; <see cref="cm"/> is the line it shows.</summary>
public class ChatInfo : Engine.Component
{
    public ChatIOMessage? cm;
}

public class ChatController : ChatElement
{
    /// <summary>Times the chat was set up after a sign-in (the chat screen opens its general tab then).</summary>
    public static int Initializations;

    /// <summary>Sets the chat up once the boot sequence is done.</summary>
    public static void ChatInitialized() => Initializations++;

    public bool reenteredAfterFight;

    /// <summary>Back from a fight: the chat takes up its general room again.</summary>
    public void FromCinematicChatInitialize()
    {
        reenteredAfterFight = true;
        ExitToMainMenu();
    }

    /// <summary>Switches the arena chat to an event's room (the chat screen joins it and asks for its history).</summary>
    public void AddEventRoom(string eventId)
    {
        if (Chat?.model is not { } m) return;
        m.currentRoom = eventId ?? "";
        m.isArenaTab = true;
    }

    bool sendingShare;

    /// <summary>A share record's JSON text goes to the general room inside the player's chat line; one at a time.</summary>
    public void SendShareLink(string shareJson)
    {
        if (sendingShare) return;
        var client = NetManager.Instance?.ChatHandler;
        if (client == null) return;
        var account = AccountManager.Current;
        var line = new RawChatMessage { ac = account?.AvatarCode ?? "", iv = account?.isUserVip == true, ig = account?.isGM == true, msg = shareJson };
        sendingShare = true;
        client.EmitSendChat("", line.ToJson(), () => sendingShare = false, () => sendingShare = false);
    }

    public void CloseChat()
    {
        if (Chat?.model is { } m) m.isChatOpen = false;
    }

    /// <summary>Leaves the arena room and goes back to the general tab.</summary>
    public void ExitToMainMenu()
    {
        if (Chat?.model is not { } m) return;
        m.currentRoom = "";
        m.isArenaTab = false;
    }
}
