using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The sliding chat window: its two tabs, the general and arena row lists with their caps and scrolling, the
/// connection overlay, the unread and new-line signs and the send-failed sign. Rows are built by the templates the
/// scene builder sets.
/// </summary>
public class ChatView : ChatElement
{
    public const int DefaultMaxMessages = 100;

    /// <summary>The window's slide; forward opens it.</summary>
    public Tweener? ChatWindow;
    public Label? lbl_GeneralTab;
    public Button? btn_ArenaTab;
    /// <summary>Tables of the general and arena rows; the arena crowd reads the <see cref="ChatInfo"/> rows under <see cref="ArenaParent"/>.</summary>
    public GameObject? GeneralParent;
    public GameObject? ArenaParent;
    public ScrollView? GeneralScroll, ArenaScroll;

    public Func<GameObject, ChatInfo>? ChatTemplate;
    public Func<GameObject, ChatUserInfo>? ChatUserTemplate;
    public Func<GameObject, ChatWarningInfo>? ChatWarningTemplate;
    /// <summary>Builds a spam-notice row and answers its label.</summary>
    public Func<GameObject, Label>? ChatSpamTemplate;

    public GameObject? ChatIndicator, MessageFailed, ChatNewMessageIndicator, ArenaLoader;
    public GameObject? ChatWarningDisplay, ChatDisconnectedOverlay, Collider;
    public TextInput? inp_Msg;

    public List<GameObject> GeneralMessageGO = new(), EventMessageGO = new();
    public bool isGeneralInitialize, isEventInitialize;
    public int maxMessages = DefaultMaxMessages;

    static ChatModel? Model => Chat?.model;
    static ChatController? Controller => Chat?.controller;

    protected override void Awake()
    {
        maxMessages = Runtime.Current.Settings.GetInt("chat.maxMessages", DefaultMaxMessages);
    }

    protected override void OnEnable() => GlobalUIManager.LogoutHooks += ChatUIReset;
    protected override void OnDisable() => GlobalUIManager.LogoutHooks -= ChatUIReset;

    // ---------------------------------------------------------------- window and tabs

    public void ChangeTab(bool general)
    {
        var shell = GlobalUIManager.Instance;
        Rgba yellow = shell?.Yellow ?? Palette.Yellow, gray = shell?.DarkGray ?? Palette.DarkGray;
        // The tab not on show is drawn in gray; its label stays light enough to read on the dark window.
        if (lbl_GeneralTab != null) lbl_GeneralTab.Color = general ? yellow : Palette.LightGray;
        if (btn_ArenaTab != null)
        {
            var fill = general ? gray : yellow;
            btn_ArenaTab.NormalColor = fill;
            btn_ArenaTab.HoverColor = fill.Lighten(0.08f);
            btn_ArenaTab.PressedColor = fill.Darken(Theme.PressedDarken);
            btn_ArenaTab.LabelColor = general ? Palette.LightGray : Palette.DarkText;
            if (btn_ArenaTab.Label is { } l) l.Color = btn_ArenaTab.LabelColor;
        }
        Layout(general);
        GeneralScroll?.GameObject.SetActive(general);
        ArenaScroll?.GameObject.SetActive(!general);
        if (!general && ArenaLoader != null && ArenaLoader.ActiveSelf) ArenaLoader.SetActive(true);
    }

    public void SetCharacterLimit()
    {
        if (inp_Msg != null)
            inp_Msg.CharacterLimit = AccountManager.Current?.isGM == true ? ChatController.GMCharacterLimit : ChatController.CharacterLimit;
    }

    public void ChatDisplay()
    {
        bool connected = ChatController.Hub?.ChatHandler?.IsClientConnected == true;
        ChatDisconnectedOverlay?.SetActive(!connected);
        ChatWarningDisplay?.SetActive(connected);
    }

    public void ShowChatWindow(bool show)
    {
        if (ChatWindow != null) ChatWindow.Play(show);
        if (show) ShowArenaTab(Model?.isEventTabAvailable == true);
        else ChatNewMessageIndicator?.SetActive(false);
        Collider?.SetActive(show);
    }

    public void ShowArenaTab(bool show) => btn_ArenaTab?.GameObject.SetActive(show);

    public void DisplayChatIndicator() => ChatIndicator?.SetActive((Model?.newMessageCount ?? 0) > 0);

    public void ShowMessageFailed(bool show) => MessageFailed?.SetActive(show);

    public void ShowArenaLoader(bool show) => ArenaLoader?.SetActive(show);

    // ---------------------------------------------------------------- lists

    GameObject? Parent(bool general) => general ? GeneralParent : ArenaParent;
    List<GameObject> Rows(bool general) => general ? GeneralMessageGO : EventMessageGO;
    ScrollView? Scroll(bool general) => general ? GeneralScroll : ArenaScroll;

    void Layout(bool general) => Parent(general)?.GetComponent<Table>()?.Reposition();

    public void DisplayGeneralMessages()
    {
        if (isGeneralInitialize) return;
        ChangeTab(true);
        Build(true, Model?.GeneralMessages);
        isGeneralInitialize = true;
    }

    public void DisplayEventMessages()
    {
        if (isEventInitialize) return;
        Build(false, Model?.Room(Model?.lastEventID)?.Msgs);
        isEventInitialize = true;
    }

    void Build(bool general, List<ChatIOMessage>? lines)
    {
        var parent = Parent(general);
        if (parent == null) return;
        if (lines != null)
            for (int i = 0; i < lines.Count; i++)
                Enqueue(general, lines[i], i.ToString(), join: lines[i].message == ChatController.JoinedText, speak: false);
        Drain(general);
        Layout(general);
        StartCoroutine(SettleList(general));
    }

    IEnumerator SettleList(bool general)
    {
        yield return new WaitForSecondsRealtime(0.5);
        ChatNewMessageIndicator?.SetActive(false);
        Layout(general);
        if (Scroll(general) is { } sv) { sv.Value = 1; Remember(general, sv.Value); }
        if (!general) ShowArenaLoader(false);
    }

    /// <summary>Adds one line's row; with the censor on the row comes once the line is cleaned.</summary>
    public void AddMessage(ChatIOMessage line, bool general)
    {
        if (Parent(general) == null) return;
        Enqueue(general, line, (Rows(general).Count - 1).ToString(), join: false, speak: !general);
        Drain(general);
    }

    public void AddJoinUser(ChatIOMessage line, bool general)
    {
        if (Parent(general) == null) return;
        Enqueue(general, line, (Rows(general).Count - 1).ToString(), join: true, speak: false);
        Drain(general);
    }

    // Rows wait for their line's censor task in arrival order, so a quick line never overtakes a slower one.
    sealed record Pending(ChatIOMessage Line, Task<string>? Censor, string Name, bool Join, bool Speak);
    readonly Queue<Pending> pendingGeneral = new(), pendingArena = new();
    Queue<Pending> Queue(bool general) => general ? pendingGeneral : pendingArena;

    void Enqueue(bool general, ChatIOMessage line, string name, bool join, bool speak)
    {
        Task<string>? task = !join && Model?.EnableCensoring == true && Controller != null ? Controller.asyncCensor(line.message ?? "") : null;
        Queue(general).Enqueue(new Pending(line, task, name, join, speak));
    }

    void Drain(bool general)
    {
        var queue = Queue(general);
        var parent = Parent(general);
        bool added = false, scroll = false;
        while (parent != null && queue.TryPeek(out var p) && (p.Censor == null || p.Censor.IsCompleted))
        {
            queue.Dequeue();
            if (p.Join) { AppendRow(general, JoinRow(parent, p.Line, p.Name, ref scroll)); added = true; continue; }
            if (p.Censor != null) p.Line.message = p.Censor.IsCompletedSuccessfully ? p.Censor.Result : p.Line.message;
            AppendRow(general, LineRow(parent, p.Line, p.Name));
            added = scroll = true;
            if (p.Speak) Speak(p.Line, p.Line.message ?? "");
        }
        if (!added) return;
        Trim(general);
        // Once for all the rows this pass added, not once a row: a burst lays the list out and scrolls it once
        // (scrolling lays out the list on show itself).
        bool shown = (Model?.isGeneralActive != false) == general;
        if (!scroll || !shown) Layout(general);
        if (scroll) ScrollToLatest();
    }

    static void Speak(ChatIOMessage line, string text) => ArenaUsher.Instance?.PromptSpeak(line, text);

    void AppendRow(bool general, GameObject? row)
    {
        if (row != null) Rows(general).Add(row);
    }

    GameObject? LineRow(GameObject parent, ChatIOMessage line, string name)
    {
        if (ChatTemplate == null) return null;
        var row = ChatTemplate(parent);
        row.GameObject.Name = name;
        row.cm = line;
        row.Show();
        return row.GameObject;
    }

    GameObject? JoinRow(GameObject parent, ChatIOMessage line, string name, ref bool scroll)
    {
        if (ChatUserTemplate == null) return null;
        var row = ChatUserTemplate(parent);
        row.GameObject.Name = name;
        row.cm = line;
        row.Show();
        if (Model?.isChatOpen != true) scroll = true;
        return row.GameObject;
    }

    /// <summary>Keeps a list at its cap: the oldest stored line and the oldest row go.</summary>
    public void RemoveMessage(string eventId, bool general)
    {
        var lines = Model?.Lines(general ? "" : eventId);
        if (lines == null || lines.Count < maxMessages) return;
        lines.RemoveAt(0);
        var rows = Rows(general);
        if (rows.Count == 0) return;
        var first = rows[0];
        rows.RemoveAt(0);
        Destroy(first);
    }

    /// <summary>
    /// Rows of censored lines arrive after their lines were stored, so a burst can cap the stored lines before their
    /// rows exist: the oldest rows beyond the cap go once they do.
    /// </summary>
    void Trim(bool general)
    {
        var rows = Rows(general);
        while (rows.Count > maxMessages)
        {
            var first = rows[0];
            rows.RemoveAt(0);
            Destroy(first);
        }
    }

    public void AddWarningMessage()
    {
        bool general = Model?.isGeneralActive != false;
        if (Parent(general) is not { } parent || ChatWarningTemplate == null) return;
        AppendRow(general, ChatWarningTemplate(parent).GameObject);
        ScrollToLatest();
    }

    public void AddSpamMessage(string text)
    {
        bool general = Model?.isGeneralActive != false;
        if (Parent(general) is not { } parent || ChatSpamTemplate == null) return;
        var label = ChatSpamTemplate(parent);
        label.Text = text;
        AppendRow(general, RowOf(label.GameObject, parent));
        ScrollToLatest();
    }

    /// <summary>Draws a list again from its stored lines (after history went in front of the live lines).</summary>
    public void RebuildList(bool general)
    {
        if (general)
        {
            pendingGeneral.Clear();
            GeneralMessageGO.Clear();
            DestroyRows(GeneralParent);
            isGeneralInitialize = false;
            DisplayGeneralMessages();
        }
        else
        {
            ClearCurrentArenaMessages();
            DisplayEventMessages();
        }
    }

    public void ClearCurrentArenaMessages()
    {
        pendingArena.Clear();
        isEventInitialize = false;
        EventMessageGO.Clear();
        DestroyRows(ArenaParent);
    }

    public void ResetChatDisplay()
    {
        Controller?.CloseChat();
        pendingGeneral.Clear();
        GeneralMessageGO.Clear();
        DestroyRows(GeneralParent);
        isGeneralInitialize = false;
        DisplayGeneralMessages();
    }

    /// <summary>At logout: the window closes and both lists are emptied; the stored lines stay in the model.</summary>
    public void ChatUIReset()
    {
        Controller?.CloseChat();
        Layout(true);
        Layout(false);
        ClearCurrentArenaMessages();
        isGeneralInitialize = false;
        pendingGeneral.Clear();
        GeneralMessageGO.Clear();
        DestroyRows(GeneralParent);
    }

    /// <summary>The row object directly under the list's table that holds this widget.</summary>
    static GameObject RowOf(GameObject widget, GameObject parent)
    {
        var t = widget.Transform;
        while (t.Parent != null && t.Parent != parent.Transform) t = t.Parent;
        return t.GameObject;
    }

    static void DestroyRows(GameObject? parent)
    {
        if (parent == null) return;
        foreach (var c in parent.Transform.Children.ToArray()) Destroy(c.GameObject);
    }

    // ---------------------------------------------------------------- scrolling

    float Memory(bool general) => general ? Model?.previousGeneralPB ?? 1 : Model?.previousArenaPB ?? 1;

    void Remember(bool general, float value)
    {
        if (Model is not { } m) return;
        if (general) m.previousGeneralPB = value; else m.previousArenaPB = value;
    }

    /// <summary>Follows new lines unless the player is reading older ones; then the new-line sign shows instead.</summary>
    public void ScrollToLatest()
    {
        bool general = Model?.isGeneralActive != false;
        Layout(general);
        var sv = Scroll(general);
        int count = general ? GeneralMessageGO.Count : Model?.Room(Model?.lastEventID)?.Msgs.Count ?? 0;
        if (Memory(general) <= 0.7f && count > 8)
        {
            ChatNewMessageIndicator?.SetActive(true);
            return;
        }
        ChatNewMessageIndicator?.SetActive(false);
        if (sv == null) return;
        sv.Value = 1;
        Remember(general, sv.Value);
    }

    public void ManualScrollToLatest()
    {
        bool general = Model?.isGeneralActive != false;
        ChatNewMessageIndicator?.SetActive(false);
        Layout(general);
        if (Scroll(general) is not { } sv) return;
        sv.Value = 1;
        Remember(general, sv.Value);
    }

    public void OnDragPBFinished(bool general)
    {
        if (Scroll(general) is not { } sv) return;
        Remember(general, sv.Value);
        if (sv.Value >= 0.9f) ChatNewMessageIndicator?.SetActive(false);
    }

    bool wasDragging;

    protected override void Update()
    {
        if (pendingGeneral.Count > 0) Drain(true);
        if (pendingArena.Count > 0) Drain(false);
        bool general = Model?.isGeneralActive != false;
        bool dragging = Scroll(general)?.IsDragging == true;
        if (wasDragging && !dragging) OnDragPBFinished(general);
        wasDragging = dragging;
    }
}
