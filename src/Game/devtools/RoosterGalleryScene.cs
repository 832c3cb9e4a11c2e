/*
 * Build assembles the pit, two facing roosters, a camera and the labels, then hands them to a
 * RoosterGallery component through its public fields. From there Update reads the keys, feeds the
 * blend parameters and runs the timed cycle. State changes go through Next, held poses through
 * Scrub and view changes through PlaceCamera, and all three end by refreshing the detail line.
 * They share index, frozen, scrub and view, so a new state, breed or view keeps the hold as it
 * was. Start has to run before State is read, because index begins at -1.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;

/// <summary>
/// A developer scene: two roosters in the pit play every animator state in turn, with the state's name on screen.
/// Left/Right step through the states, A stops the automatic cycle, Space holds the pose (Z/X move it through the
/// state), C switches between close views and the fight cameras' distance, V dresses the wala in the next breed.
/// </summary>
public static class RoosterGalleryScene
{
    public const string Name = "RoosterGallery";

    public static void Build(Scene scene)
    {
        var world = new GameObject("World");
        ArenaPit.Build(world);
        var meron = RoosterRig.Build(world, "Meron", RoosterLook.ForBreed("Kelso"));
        var wala = RoosterRig.Build(world, "Wala", RoosterLook.ForBreed("Grey"));
        // The birds stand 0.84 apart on the X axis, each turned towards the other: Meron at -0.42
        // looks along +X, Wala at 0.42 along -X.
        meron.Transform.LocalPosition = new Vector3(-0.42f, 0, 0);
        meron.Transform.LocalRotation = Look.Rotation(Vector3.UnitX, Vector3.UnitY);
        wala.Transform.LocalPosition = new Vector3(0.42f, 0, 0);
        wala.Transform.LocalRotation = Look.Rotation(-Vector3.UnitX, Vector3.UnitY);

        var camObject = new GameObject("GalleryCamera", world);
        var cam = camObject.AddComponent<Camera3D>();
        cam.FieldOfView = 40;
        cam.Background = Rgba.Hex("#0B0F18");

        var ui = Ui.Root("RoosterGalleryUI");
        ui.Box("TitleBar", new(640, 40), new(1280, 80), Palette.Deep.WithAlpha(0.7f));
        var title = ui.Label("State", "", new(640, 32), Theme.FontTitle, bold: true);
        var detail = ui.Label("Detail", "", new(640, 62), Theme.FontFine, Palette.TextSecondary);
        ui.Label("Hint", "Left / Right: state    A: auto cycle    Space: hold the pose    Z / X: move the held pose    C: camera    V: breed", new(640, 700), Theme.FontFine, Palette.TextSecondary);
        var meronTag = ui.Label("MeronTag", "MERON  Kelso", Vector2.Zero, Theme.FontFine, Palette.Red, bold: true);
        meronTag.Shadow = true;
        var walaTag = ui.Label("WalaTag", "WALA  Grey", Vector2.Zero, Theme.FontFine, Palette.Blue, bold: true);
        walaTag.Shadow = true;

        var gallery = world.AddComponent<RoosterGallery>();
        // Slot 1 must be the wala here and in Tags below, since NextBreed replaces that slot in
        // both arrays.
        gallery.Roosters = new[] { meron.GetComponent<Animator>()!, wala.GetComponent<Animator>()! };
        gallery.Camera = cam;
        gallery.Title = title;
        gallery.Detail = detail;
        gallery.Tags = new[] { (meronTag, meron.Transform), (walaTag, wala.Transform) };
    }
}

/// <summary>Drives the gallery: the state cycle, the frozen pose, the camera views and the name tags.</summary>
public sealed class RoosterGallery : Component
{
    public Animator[] Roosters = Array.Empty<Animator>();
    public Camera3D? Camera;
    public Label? Title, Detail;
    public (Label Label, Transform Target)[] Tags = Array.Empty<(Label, Transform)>();

    static readonly (Vector3 Position, Vector3 Target, string Name)[] Views =
    {
        (new(0.15f, 0.55f, 2.1f), new(0, 0.24f, 0), "side"),
        (new(1.3f, 1.1f, 1.6f), new(0, 0.2f, 0), "three-quarter"),
        (new(-0.9f, 0.35f, -1.7f), new(0, 0.26f, 0), "far side"),
        (new(0.6f, 2.6f, 7.2f), new(0, 0.3f, 0), "fight distance"),
    };

    readonly List<string> states = RoosterClips.Lengths.Keys.ToList();
    /// <summary>
    /// Starts one before the first state, so that Start's Next(1) lands on 0.
    /// </summary>
    int index = -1;
    /// <summary>
    /// shown and hold are seconds; scrub is a fraction of the state's length from 0 to 1, kept
    /// between holds.
    /// </summary>
    float shown, hold, scrub = 0.45f;
    bool auto = true, frozen;
    int view;
    /// <summary>
    /// Matches the breed Build gives the wala, so the first V moves on to the one after it. A
    /// missing name would give -1, and the first V would then pick entry 0.
    /// </summary>
    int breed = RoosterLook.KnownBreeds.ToList().IndexOf("Grey");
    float fpsTime; int fpsFrames; float fps;

    public string State => states[index];

    protected override void Start()
    {
        Next(1);
        PlaceCamera();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Right)) Next(1);
        if (Input.GetKeyDown(Key.Left)) Next(-1);
        if (Input.GetKeyDown(Key.A)) auto = !auto;
        // Scrub(0) stops both animators at the stored fraction. Letting go only restores the
        // speed, so they play on from the held pose.
        if (Input.GetKeyDown(Key.Space)) { frozen = !frozen; if (frozen) Scrub(0); else foreach (var a in Roosters) a.Speed = 1; }
        if (Input.GetKeyDown(Key.X)) Scrub(0.1f);
        if (Input.GetKeyDown(Key.Z)) Scrub(-0.1f);
        if (Input.GetKeyDown(Key.C)) { view = (view + 1) % Views.Length; PlaceCamera(); }
        if (Input.GetKeyDown(Key.V)) NextBreed();

        float t = (float)Time.GameTime;
        foreach (var a in Roosters)
        {
            // The walk shows its blend: the pace rises and falls and the look sweeps from side to side.
            a.SetFloat(RoosterClips.MoveSpeed, 1.5f + 1.5f * MathF.Sin(t * 0.7f));
            a.SetFloat(RoosterClips.LookX, 45 * MathF.Sin(t * 1.3f));
        }
        // A hold pauses the count without clearing it, so the state later gets only the rest of
        // its time.
        if (auto && !frozen)
        {
            shown += Time.DeltaTime;
            if (shown >= hold) Next(1);
        }
        // Unscaled time keeps the rate real when game time is slowed. It is averaged over at least
        // a second: 90 frames in 1.5 s show as 60.
        fpsTime += Time.UnscaledDeltaTime; fpsFrames++;
        if (fpsTime >= 1) { fps = fpsFrames / fpsTime; fpsTime = 0; fpsFrames = 0; ShowDetail(); }
        UpdateTags();
    }

    void Next(int step)
    {
        // The remainder of a negative number is negative in C#, hence the added count: with 10
        // states, stepping back from 0 gives -1, then 9.
        index = ((index + step) % states.Count + states.Count) % states.Count;
        // A loop runs twice but at least 2.4 s (0.8 s long: 2.4 s; 2 s long: 4 s). A single clip
        // gets one second beyond its end.
        hold = Loops(State) ? Math.Max(2.4f, Length(State) * 2) : Length(State) + 1.0f;
        shown = 0;
        // During a hold the new state is shown at the same fraction, with no fade.
        if (frozen) Scrub(0);
        else foreach (var a in Roosters) a.CrossFadeInFixedTime(State, 0.15f);
        if (Title != null) Title.Text = State;
        ShowDetail();
    }

    /// <summary>Holds both roosters at a point of the state (a fraction of its length) to look at the pose.</summary>
    void Scrub(float by)
    {
        // Rounding to hundredths stops float error from building up over repeated steps. The ends
        // clamp: 0.95 plus 0.1 gives 1, and the next step back gives 0.9.
        scrub = Math.Clamp(MathF.Round((scrub + by) * 100) / 100, 0, 1);
        foreach (var a in Roosters)
        {
            a.Speed = 0;
            a.Play(State, 0, scrub);
            a.Evaluate(0);
        }
        ShowDetail();
    }

    /// <summary>Rebuilds the wala (the second rooster) in the next breed of the catalogue, in the same place and state.</summary>
    void NextBreed()
    {
        if (Roosters.Length < 2 || Tags.Length < 2) return;
        var old = Roosters[1].GameObject;
        var breeds = RoosterLook.KnownBreeds;
        breed = (breed + 1) % breeds.Count;
        // The new bird is built before the old one is destroyed, because its parent, name and
        // placement are read from the old one.
        var fresh = RoosterRig.Build(old.Transform.Parent!.GameObject, old.Name, RoosterLook.ForBreed(breeds[breed]));
        fresh.Transform.LocalPosition = old.Transform.LocalPosition;
        fresh.Transform.LocalRotation = old.Transform.LocalRotation;
        Destroy(old);
        // The animator and tag target must both be swapped, or Update and UpdateTags would go on
        // using the destroyed bird.
        Roosters[1] = fresh.GetComponent<Animator>()!;
        Tags[1] = (Tags[1].Label, fresh.Transform);
        Tags[1].Label.Text = $"WALA  {breeds[breed]}";
        // Outside a hold only the new bird starts the state afresh; Meron plays on, so the two can
        // be out of step until the next state.
        if (frozen) Scrub(0);
        else Roosters[1].CrossFadeInFixedTime(State, 0);
    }

    static float Length(string state) => RoosterClips.Lengths[state];
    /// <summary>
    /// The first rooster answers for both. With no rooster, controller or clip the state counts as
    /// played once.
    /// </summary>
    bool Loops(string state) => Roosters.Length > 0 && (Roosters[0].Controller?.ClipOf(state)?.Loop ?? false);

    /// <summary>
    /// Needs a valid index, as it looks up the state's length. The rate reads 0 until the first
    /// second has been measured.
    /// </summary>
    void ShowDetail()
    {
        if (Detail == null) return;
        string at = frozen ? $"    held at {scrub:0.00}" : "";
        Detail.Text = $"{index + 1} / {states.Count}    {Length(State):0.0#} s    {(Loops(State) ? "loops" : "once")}{at}    {Views[view].Name} view    {fps:0} fps    {World3D.Current.LastDrawCalls} draw calls";
    }

    void PlaceCamera()
    {
        if (Camera == null) return;
        // Moved before it is aimed, so that the aim is taken from the new place.
        Camera.Transform.Position = Views[view].Position;
        Camera.LookAt(Views[view].Target);
        ShowDetail();
    }

    void UpdateTags()
    {
        if (Camera == null) return;
        foreach (var (label, target) in Tags)
        {
            // Looked up on each update, so a swapped bird needs no extra wiring. Without a head at
            // this path the tag sits 0.16 above the target's own position.
            var head = target.Find("Hips/Body/Neck/Head");
            var p = (head ?? target).Position + new Vector3(0, 0.16f, 0);
            label.Transform.LocalPosition = new Vector3(Camera.WorldToScreen(p), 0);
        }
    }
}
