using Engine;
using VORNClassification;

/// <summary>The rooster list's element: every part reaches the manager through <see cref="Rooster"/>.</summary>
public class RoosterElement : Component
{
    public static RoosterManager? Rooster => ScreenModule.Find<RoosterManager>();
}

public class RoosterManager : RoosterElement
{
    protected override void Awake() => ScreenModule.Register(this);
    protected override void OnDestroy() => ScreenModule.Unregister(this);

    public RoosterModel? model;
    public RoosterView? view;
    public RoosterController? controller;
}

public class RoosterModel : Component
{
    /// <summary>The player's rooster list: the same list object as the game state's.</summary>
    public List<GameFowl> PlayerRoosters = new();
    public List<TeepeeGameFowl> PlayerRoostersTeepees = new();
    public GameFowl? currentGameFowl;
    public RoosterBreedInfo? currentSelectedRooster;
    public EntrySlotInfo? currentSelectedSlot;
    public MenuState RegistrationState = MenuState.RegisterMenu;
    public int currentOccupiedSlot;
    public int maxSlot;
    public bool isViewOnly = true;

    /// <summary>The teepee record of a rooster that lives in one; none for the others.</summary>
    public TeepeeGameFowl? TeepeeOf(GameFowl? g)
        => g == null || string.IsNullOrEmpty(g.BuildingId) ? null : PlayerRoostersTeepees.FirstOrDefault(t => t.Id == g.BuildingId);

    /// <summary>Dead in its teepee; a rooster whose teepee record is missing counts as alive.</summary>
    public bool IsDead(GameFowl? g) => TeepeeOf(g)?.IsDead == true;
}

/// <summary>
/// The rooster list and the entry selection: keeps the player's list ordered and numbered, rebuilds the tiles, opens
/// the page for the inventory or an entry, and keeps the teepee roosters so dead ones are refused. Filling, emptying
/// and handing over the slots is <see cref="RoosterEntryFlow"/>'s.
/// </summary>
public class RoosterController : RoosterElement
{
    static RoosterModel? Model => Rooster?.model;
    static RoosterView? View => Rooster?.view;

    public List<GameFowl> roosters => Model?.PlayerRoosters ?? new();

    public void RoosterInitialize()
    {
        if (Model is not { } m) return;
        m.PlayerRoosters = GameData.Instance?.PlayerRoosters ?? new();
        GetUpdatedTeepeeRoosters(null);
        if (m.PlayerRoosters.Count > 0) SetupGameFowlIndex();
    }

    public void AddRoosters(IEnumerable<GameFowl> gfs)
    {
        if (Model is not { } m) return;
        var list = RoosterOrder.Sorted(m.PlayerRoosters.Concat(gfs));
        m.PlayerRoosters = list;
        if (GameData.Instance is { } data) { data.PlayerRoosters = list; data.UpdatingLocalFile(); }
        SetupGameFowlIndex();
    }

    public void SetupGameFowlIndex()
    {
        var m = Model;
        if (m == null || m.PlayerRoosters.Count == 0) return;
        for (int i = 0; i < m.PlayerRoosters.Count; i++) m.PlayerRoosters[i].GFIndex = i;
        bool wasByGrade = View?.byGrade ?? true;
        View?.DisplayBreedSelection();
        if (PageElement.Page?.model?.mState == MenuState.RoosterSelectionMenu)
        {
            View?.ResetRoosterView();
            if (!wasByGrade) View?.ByBreed();
        }
    }

    public void RoosterInventory()
    {
        if (Model is not { } m) return;
        PageElement.Page?.controller?.RoosterSelectionMenu();
        m.isViewOnly = true;
        m.currentOccupiedSlot = 0;
        m.maxSlot = 0;
        RoosterEntryFlow.Current?.ResetSlots();
        View?.ResetRoosterView();
    }

    /// <summary>Opens the page for an entry of <paramref name="roster"/> roosters, with the previous picks in their slots.</summary>
    public void SetupRoosterSelectionValues(int roster)
    {
        if (Model is not { } m) return;
        GetUpdatedTeepeeRoosters(null);
        m.isViewOnly = false;
        m.currentOccupiedSlot = 0;
        m.maxSlot = roster;
        View?.ResetRoosterView();
        RoosterEntryFlow.Current?.SetupSlots();
    }

    public void SelectOrConfirm() => RoosterEntryFlow.Current?.SelectOrConfirm();

    public void ConfirmRooster() => RoosterEntryFlow.Current?.ConfirmRooster();

    public void RemoveRegisteredRoosterFromInventory(IEnumerable<string> roosterIDs)
    {
        var m = Model;
        if (m == null) return;
        var ids = roosterIDs.ToHashSet();
        if (View is { } v) { v.currentIndex = 0; v.reg_ParentSV?.ResetPosition(); }
        m.PlayerRoosters.RemoveAll(g => ids.Contains(g.Id ?? ""));
        if (m.PlayerRoosters.Count == 0) View?.ClearSelections();
        if (GameData.Instance is { } data)
        {
            data.PlayerRoosters = m.PlayerRoosters;
            data.Controller?.GetPlayerFights();
            data.UpdatingLocalFile();
        }
        SetupGameFowlIndex();
    }

    /// <summary>
    /// Refreshes the teepee roosters; the callback runs after any answer, <paramref name="failed"/> after a lost
    /// request. Only a refresh someone waits on (an entry's check) shows a lost request; the background refreshes at
    /// the menu's start and when a selection opens keep the last list quietly.
    /// </summary>
    public void GetUpdatedTeepeeRoosters(Action? callback, Action? failed = null)
    {
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) { callback?.Invoke(); return; }
        api.GetTeepeeRoosters((ok, reply) =>
        {
            if (!ok)
            {
                if (callback != null) GlobalUIManager.Instance?.DisplayStatusCode(reply?.Message);
                failed?.Invoke();
                return;
            }
            if (reply is { Success: true } && reply.DataText() is not (null or "null") && Model is { } m
                && DataController.TryRead<TeepeeGameFowl>(reply, "teepee roosters", out var teepees))
                m.PlayerRoostersTeepees = teepees.Where(t => t != null).ToList();
            callback?.Invoke();
        });
    }
}
