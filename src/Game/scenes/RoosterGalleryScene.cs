/*
 * Sets up a pit with two roosters facing each other and plays the same animation state on both at
 * once. Build makes the world, camera and labels, then adds the gallery component and fills its
 * fields, which its Start needs in order to play the first state and place the camera. From then
 * on Update reads the keys, feeds the animators, moves to the next state when its time is up and
 * keeps the name tags over the heads.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;

/// <summary>
/// A developer scene: two roosters in the pit play every animator state in turn, with the state's name on screen.
/// Left/Right step through the states, Space holds the cycle, Up/Down switch between a close view and the fight
/// cameras' distance.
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
        ui.Label("Hint", "Left / Right: state    Space: hold    Up / Down: close view / fight distance", new(640, 700), Theme.FontFine, Palette.TextSecondary);
        var meronTag = ui.Label("MeronTag", "MERON  Kelso", Vector2.Zero, Theme.FontFine, Palette.Red, bold: true);
        var walaTag = ui.Label("WalaTag", "WALA  Grey", Vector2.Zero, Theme.FontFine, Palette.Blue, bold: true);

        var gallery = world.AddComponent<RoosterGallery>();
        // The first entry matters: its controller alone tells Next whether a state loops, for both
        // birds.
        gallery.Roosters = new[] { meron.GetComponent<Animator>()!, wala.GetComponent<Animator>()! };
        gallery.Camera = cam;
        gallery.Title = title;
        gallery.Detail = detail;
        gallery.Tags = new[] { (meronTag, meron.Transform), (walaTag, wala.Transform) };
    }
}

/// <summary>Drives the gallery: the state cycle, the camera views and the name tags.</summary>
public sealed class RoosterGallery : Component
{
    public Animator[] Roosters = Array.Empty<Animator>();
    public Camera3D? Camera;
    public Label? Title, Detail;
    public (Label Label, Transform Target)[] Tags = Array.Empty<(Label, Transform)>();

    readonly List<string> states = RoosterClips.Lengths.Keys.ToList();
    /// <summary>
    /// One before the first state, so the Next(1) in Start lands on index 0.
    /// </summary>
    int index = -1;
    /// <summary>
    /// Seconds the current state has been on screen, and the seconds it stays before the cycle
    /// moves on; Next sets both.
    /// </summary>
    float shown, hold;
    bool paused;
    int view;

    protected override void Start()
    {
        Next(1);
        PlaceCamera();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Right)) Next(1);
        if (Input.GetKeyDown(Key.Left)) Next(-1);
        if (Input.GetKeyDown(Key.Space)) paused = !paused;
        if (Input.GetKeyDown(Key.Up)) { view = 0; PlaceCamera(); }
        if (Input.GetKeyDown(Key.Down)) { view = 1; PlaceCamera(); }

        // Over time the speed swings between 0 and 3 and the look between -45 and 45. Both are fed
        // in every state, and a held cycle does not stop them.
        float t = (float)Time.GameTime;
        foreach (var a in Roosters)
        {
            // The walk shows its blend: the pace rises and falls and the look sweeps from side to side.
            a.SetFloat(RoosterClips.MoveSpeed, 1.5f + 1.5f * MathF.Sin(t * 0.7f));
            a.SetFloat(RoosterClips.LookX, 45 * MathF.Sin(t * 1.3f));
        }
        // Holding stops only this timer: the clips play on, the arrow keys still step, and
        // releasing continues with the time that was left.
        if (!paused)
        {
            shown += Time.DeltaTime;
            if (shown >= hold) Next(1);
        }
        UpdateTags();
    }

    void Next(int step)
    {
        // The remainder of a negative number is negative in C#, so the count is added and the
        // remainder taken again. With 10 states, stepping left from 0 gives -1, then 9.
        index = ((index + step) % states.Count + states.Count) % states.Count;
        string state = states[index];
        float length = RoosterClips.Lengths[state];
        // A state with no clip information counts as one that plays once.
        var info = Roosters.Length > 0 ? Roosters[0].Controller?.ClipOf(state) : null;
        bool loop = info?.Loop ?? false;
        // A loop runs twice but for at least 2.4 s; a single play gets one extra second at its
        // end. A 1 s loop stays 2.4 s, a 1.5 s loop 3 s, and a 1 s single play 2 s.
        hold = loop ? Math.Max(2.4f, length * 2) : length + 1.0f;
        shown = 0;
        foreach (var a in Roosters) a.CrossFadeInFixedTime(state, 0.15f);
        if (Title != null) Title.Text = state;
        if (Detail != null) Detail.Text = $"{index + 1} / {states.Count}    {length:0.0#} s    {(loop ? "loops" : "once")}";
    }

    void PlaceCamera()
    {
        if (Camera == null) return;
        var (pos, look) = view == 0
            ? (new Vector3(0.15f, 0.55f, 2.1f), new Vector3(0, 0.24f, 0))
            : (new Vector3(0.6f, 2.6f, 7.2f), new Vector3(0, 0.3f, 0));
        Camera.Transform.Position = pos;
        Camera.LookAt(look);
    }

    void UpdateTags()
    {
        if (Camera == null) return;
        foreach (var (label, target) in Tags)
        {
            // Looked up each frame so the tag follows the animated head; a model without that bone
            // path is tagged from its root.
            var head = target.Find("Hips/Body/Neck/Head");
            var p = (head ?? target).Position + new Vector3(0, 0.16f, 0);
            label.Transform.LocalPosition = new Vector3(Camera.WorldToScreen(p), 0);
        }
    }
}
