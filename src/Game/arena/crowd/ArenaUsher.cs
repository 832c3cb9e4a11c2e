/*
 * Keeps the arena stands filled with avatars for chat senders. Live lines come in through
 * PromptSpeak and older ones through HistoryFill; both end in Place, which adds an avatar or swaps
 * out the longest silent one and then has ReArrangeSeats deal the seats afresh. Update sends away
 * avatars whose AFK flag is set, and LateUpdate rebuilds the picture batch from Customers, the
 * list these steps share. CrowdTemplates and PanelRoot must be set before anyone can be seated.
 */
using System.Numerics;
using Engine;
using Engine.Render3D;
using Engine.UI;

/// <summary>
/// Seats the arena chat's senders in the stands (one per arena scene): every sender becomes a crowd avatar, a new
/// line makes its sender's avatar say it, senders silent for <see cref="AFKThreshold"/> seconds leave, and with every
/// seat taken a newcomer replaces the longest silent. After each arrival and departure everyone is re-seated in name
/// order, alternately from both ends of the list.
/// </summary>
public class ArenaUsher : Engine.Component
{
    static RunInstance<ArenaUsher> instance;
    public static ArenaUsher? Instance => instance.Get();

    public List<AudienceTemplate> CrowdTemplates = new();
    /// <summary>
    /// Order matters: seating starts with the first row that has a free seat, then takes rows from
    /// the two ends of this list.
    /// </summary>
    public List<CrowdSector> Sectors = new();
    public List<Audience> Customers = new();
    public float CrowdScale = 1;
    public float CrowdDataScalePercent = 1;
    /// <summary>
    /// In seconds. It also limits how old a history line may be, and is copied into an avatar when
    /// it spawns, so a later change does not reach those already seated.
    /// </summary>
    public float AFKThreshold = 300;
    public Camera3D? ReferenceCamera;
    public DisableOnCameraAngle? FrustrumCuller;
    public CrowdSector? currentSector;
    /// <summary>
    /// Which end of Sectors gives the next row when the current one is full: false takes the first
    /// with a free seat, true the last.
    /// </summary>
    public bool sectorSwitch;
    public bool gotHistory;

    /// <summary>Where the avatars' name plates and bubbles are drawn.</summary>
    public UIRoot? PanelRoot;
    /// <summary>Draws every avatar's picture in one call.</summary>
    public BillboardBatch? Pictures;
    public CrowdAtlas Atlas = CrowdAtlas.Shared;
    public Random Random = new();

    protected override void Start() => instance.Set(this);

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    /// <summary>An arena-room line arrived: its sender's avatar says it (seated first when new).</summary>
    public void PromptSpeak(ChatIOMessage data, string message)
    {
        if (data == null || string.IsNullOrEmpty(data.AccountID)) return;
        // Matching is by account id, so a seated sender keeps the name and picture it was seated
        // with. The result is null when Place cannot seat anyone, and the line is then dropped.
        var who = Customers.FirstOrDefault(c => c.UserId == data.AccountID)
            ?? seat(GameData.ConvertToPlainText(data.displayName), data.AccountID, data.avatar ?? "");
        who?.Talk(message ?? "");
    }

    /// <summary>The arena chat's rows, newest first (same date: by name), one per display name.</summary>
    public static List<ChatInfo> RecentRows()
    {
        var parent = ChatElement.Chat?.view?.ArenaParent
            ?? Runtime.Current.FindObjectOfType<ChatView>(includeInactive: true)?.ArenaParent;
        if (parent == null) return new();
        var rows = new List<ChatInfo>();
        foreach (var child in parent.Transform.Children)
            if (child.GameObject.GetComponent<ChatInfo>() is { cm: not null } row) rows.Add(row);
        // GroupBy keeps the sorted order inside each group, so First is the newest row of that
        // name.
        return rows
            .OrderByDescending(r => r.cm!.date)
            .ThenBy(r => r.cm!.displayName ?? "", StringComparer.Ordinal)
            .GroupBy(r => r.cm!.displayName ?? "")
            .Select(g => g.First())
            .ToList();
    }

    /// <summary>
    /// ToLocalTime treats a date of unspecified kind as UTC, so only dates marked Local pass
    /// unchanged.
    /// </summary>
    static DateTime Local(DateTime d) => d.Kind == DateTimeKind.Local ? d : d.ToLocalTime();

    /// <summary>Seats the recent arena chat senders once per scene.</summary>
    public void HistoryFill()
    {
        if (gotHistory) return;
        var now = ServerSettings.CurrentServerTime;
        foreach (var row in RecentRows())
        {
            var cm = row.cm!;
            if (string.IsNullOrEmpty(cm.AccountID)) continue;
            float age = (float)(now - Local(cm.date)).TotalSeconds;
            if (age < AFKThreshold) Seat(GameData.ConvertToPlainText(cm.displayName), cm.AccountID, cm.avatar ?? "", age);
        }
        // Set even when no row was found, so later calls do nothing until the flag is cleared.
        gotHistory = true;
    }

    /// <summary>Seats a sender from the history with the line's age as its silence; nothing when already seated.</summary>
    public void Seat(string name, string id, string avatar, float inactivity)
    {
        if (Customers.Any(c => c.UserId == id)) return;
        Place(name, id, avatar, inactivity);
    }

    /// <summary>Seats the sender of a live line, or returns the avatar already seated.</summary>
    public Audience? seat(string name, string id, string avatar)
        => Customers.FirstOrDefault(c => c.UserId == id) ?? Place(name, id, avatar, 0);

    Audience? Place(string name, string id, string avatar, float inactivity)
    {
        // spawn picks from CrowdTemplates and builds the panel under PanelRoot, so it cannot run
        // without either.
        if (CrowdTemplates.Count == 0 || PanelRoot == null) return null;
        currentSector ??= Sectors.FirstOrDefault(s => s.SpawnAvailable(false));
        Audience made;
        if (Sectors.Any(s => s.SpawnAvailable(false)))
        {
            // Place, parent and seat are left blank here because ReArrangeSeats assigns them
            // before this method returns. It only sees avatars in Customers, so the newcomer must
            // be added first.
            made = spawn(name, id, avatar, Vector3.Zero, Quaternion.Identity, null, null);
            made.Inactivity = inactivity;
            Customers.Add(made);
            FrustrumCuller?.Audience.Add(made);
        }
        else
        {
            // The sort is stable, so of two equally silent avatars the one earlier in Customers
            // goes.
            var ordered = Customers.OrderByDescending(c => c.Inactivity).ToList();
            if (ordered.Count == 0) return null;
            var old = ordered[0];
            made = spawn(name, id, avatar, old.Transform.Position, old.Transform.Rotation, old.Transform.Parent, old.Seat);
            made.Inactivity = inactivity;
            if (FrustrumCuller != null)
            {
                int at = FrustrumCuller.Audience.IndexOf(old);
                if (at >= 0) FrustrumCuller.Audience[at] = made; else FrustrumCuller.Audience.Add(made);
            }
            EngineObject.Destroy(old.GameObject);
            // The newcomer takes the old avatar's slot in the list, so the head count stays the
            // same and does not outgrow the seats.
            ordered[0] = made;
            Customers = ordered;
        }
        ReArrangeSeats();
        return made;
    }

    /// <summary>Frees the seat of the avatar with this account id, removes it and re-seats the rest.</summary>
    public void Leave(string id)
    {
        var who = Customers.FirstOrDefault(c => c.UserId == id);
        if (who == null) return;
        if (who.Seat != null) who.Seat.Taken = false;
        FrustrumCuller?.Audience.Remove(who);
        Customers.Remove(who);
        EngineObject.Destroy(who.GameObject);
        ReArrangeSeats();
    }

    /// <summary>
    /// Deals the seats from scratch. Names A to E are seated in the order A, E, B, D, C; a single
    /// row of five gives these its seats 0, 4, 1, 3, 2, so it reads A to E from start to end.
    /// </summary>
    public void ReArrangeSeats()
    {
        var ordered = Customers.OrderBy(c => c.NameLabel?.Text ?? "", StringComparer.Ordinal).ToList();
        foreach (var s in Sectors)
        {
            // Each row must start again from its first seat, or the outcome would depend on how
            // many seats were dealt before.
            s.ResetSwitches();
            foreach (var p in s.SpawnPoints) p.Taken = false;
        }
        currentSector = Sectors.FirstOrDefault(s => s.SpawnAvailable(false));
        sectorSwitch = false;
        for (int i = 0, j = ordered.Count - 1; i <= j; i++, j--)
        {
            ReSeat(ordered[i]);
            // With an odd count both indexes meet on the middle avatar, which must take only one
            // seat.
            if (j != i) ReSeat(ordered[j]);
        }
    }

    void ReSeat(Audience a)
    {
        // With no seat free the avatar stays where it is. First and Last below would throw without
        // this check.
        if (!Sectors.Any(s => s.SpawnAvailable(false))) return;
        if (currentSector == null || !currentSector.SpawnAvailable(false))
        {
            // Four empty rows fill in the order 0, 1, 3, 2: the first is chosen by ReArrangeSeats,
            // then the front and back of the list take turns.
            currentSector = sectorSwitch ? Sectors.Last(s => s.SpawnAvailable(false)) : Sectors.First(s => s.SpawnAvailable(false));
            sectorSwitch = !sectorSwitch;
        }
        var seat = currentSector.GetAvailableSpawnPoint(false);
        if (seat == null) return;
        seat.Taken = true;
        a.Transform.SetParent(currentSector.SeatParent);
        a.Transform.Position = seat.Position;
        // Only the row's yaw is used, turned from degrees to radians, so a tilted row still seats
        // its avatars upright.
        a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Talonvale.CinematicDirector.CDUtility.Yaw(currentSector.Transform.Rotation) * MathF.PI / 180);
        a.Seat = seat;
        if (a.PersonalPanel != null) a.PersonalPanel.Depth = seat.SortingLayer;
    }

    /// <summary>Creates an avatar from a random template at a place, under a parent and on a seat (both may be none).</summary>
    public Audience spawn(string name, string id, string avatar, Vector3 position, Quaternion rotation, Transform? parent, CrowdSpawnPoint? seat)
    {
        // Needs at least one template. The caller adds the result to Customers; this method does
        // not mark the seat as taken.
        var template = CrowdTemplates[Random.Next(CrowdTemplates.Count)];
        var a = Audience.Create(template, PanelRoot!, position, rotation, parent ?? Transform);
        a.GameObject.Name = "Audience " + name;
        // Audience.Start chooses the picture from this atlas and AvatarCode, so both must be set
        // before it runs.
        a.CrowdAtlas = Atlas;
        a.ProjectionCamera = ReferenceCamera;
        if (a.Billboard != null) a.Billboard.Reference = ReferenceCamera;
        if (a.Resizer != null)
        {
            a.Resizer.Reference = ReferenceCamera;
            if (Camera360Look.Instance is { } look)
            {
                // Seven eighths of the widest view: a MaxFOV of 80 gives 70.
                a.Resizer.MaximumFOVThreshold = look.MaxFOV * 0.875f;
                a.Resizer.MinimumFOV = look.MinFOV;
            }
            a.Resizer.AdditionalScaleMultiplier = CrowdDataScalePercent;
        }
        if (a.NameLabel != null) a.NameLabel.Text = name;
        if (seat != null && a.PersonalPanel != null) a.PersonalPanel.Depth = seat.SortingLayer;
        a.Seat = seat;
        a.UserId = id;
        a.AvatarCode = avatar;
        if (a.CrowdSprite != null)
        {
            a.CrowdSprite.LocalScale = new Vector3(CrowdScale);
            // The sprite's height follows its scale, 2 at scale 1 and 1 at scale 0.5, while X and
            // Z keep their values.
            a.CrowdSprite.LocalPosition = new Vector3(a.CrowdSprite.LocalPosition.X, CrowdScale * 2, a.CrowdSprite.LocalPosition.Z);
        }
        // Above the limit the panel point rises with the scale, to 4.5 at scale 1; at or below it,
        // the height set by Audience.Create stays.
        if (a.PersonalCanvas != null)
            a.PersonalCanvas.LocalPosition = CrowdScale > 0.51468f ? new Vector3(0, CrowdScale * 4.5f, 0) : new Vector3(0, a.PersonalCanvas.LocalPosition.Y, 0);
        // An avatar's own threshold starts at 0, which would mark it away on its first fixed step.
        a.AFKThreshold = AFKThreshold;
        return a;
    }

    static readonly string[] Placeholder = ["Go meron!", "Wala all the way!", "What a fight!", "Sabong na!", "Bet placed, good luck everyone"];

    protected override void Update()
    {
        // The ids are copied to a list first because Leave removes from Customers during the loop.
        foreach (var gone in Customers.Where(c => c.AFK).Select(c => c.UserId).ToList()) Leave(gone);
        if (!DeveloperKeys.Allowed(Runtime.Current)) return;
        var input = Runtime.Current.Input;
        if (input.GetKeyDown(Key.Enter))
            foreach (var c in Customers) c.Talk(Placeholder[Random.Next(Placeholder.Length)]);
        if (input.GetKeyDown(Key.Equal)) SeatTestAvatar();
    }

    /// <summary>A developer's test avatar: a made-up five-letter name and id below 1000, saying hello.</summary>
    public Audience? SeatTestAvatar()
    {
        const string consonants = "bcdfghjklmnprstvwyz", vowels = "aeiou";
        char C() => consonants[Random.Next(consonants.Length)];
        char V() => vowels[Random.Next(vowels.Length)];
        string name = char.ToUpperInvariant(C()) + new string([V(), V(), C(), V()]);
        // Turns a frame name into an avatar code, "c_0003" to "a_0003", which
        // Audience.SpriteNameFor turns back. One is taken off Frames because the shared atlas also
        // counts its "missing" picture.
        string avatar = Atlas.Names.Where(n => n.StartsWith("c_", StringComparison.Ordinal)).ElementAt(Random.Next(Atlas.Frames - 1)).Replace('c', 'a');
        // If the drawn id is already seated, that avatar is returned under its old name and says
        // the hello.
        var who = seat(name, Random.Next(1000).ToString(System.Globalization.CultureInfo.InvariantCulture), avatar);
        who?.Talk("Hello everyone!");
        return who;
    }

    /// <summary>Every avatar says a random number (a developer's check of the bubbles).</summary>
    public void Salita()
    {
        foreach (var c in Customers) c.Talk(string.Format(System.Globalization.CultureInfo.InvariantCulture, "RANDOM NUMBER BEBI: {0}", Random.NextInt64(1, 100_000_000_000_000)));
    }

    protected override void LateUpdate()
    {
        if (Pictures == null) return;
        var items = Pictures.Items;
        // The batch is refilled on each pass, so avatars that left or came too near the camera
        // drop out of it.
        items.Clear();
        foreach (var c in Customers)
        {
            if (!c.IsAlive() || c.CrowdSprite == null) continue;
            if (ReferenceCamera != null && c.TooNear(ReferenceCamera)) continue;
            // The resizer's object is a child of the sprite, so its overall scale holds both the
            // crowd scale and the zoom scaling.
            var s = (c.Resizer?.Transform ?? c.CrowdSprite).LossyScale;
            var size = Audience.PictureSize * (c.Resizer?.PictureScale ?? 1) * MathF.Abs(s.X);
            var centre = c.CrowdSprite.Position;
            // The position passed is the picture's bottom edge: a centre at height 2 with a
            // picture 2 high gives 1. Phase maps the low byte of the id's hash onto 0 to 1, so an
            // avatar keeps its phase from frame to frame.
            items.Add(new Billboard
            {
                Position = centre - new Vector3(0, size.Y / 2, 0),
                Size = size,
                Tint = Rgba.White,
                Frame = c.SpriteFrame,
                Phase = (c.UserId.GetHashCode() & 0xFF) / 255f,
            });
        }
    }
}
