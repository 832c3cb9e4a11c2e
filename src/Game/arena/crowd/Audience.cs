using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;

/// <summary>One seat of a crowd row.</summary>
[Serializable]
public class CrowdSpawnPoint(Vector3 position)
{
    public Vector3 Position = position;
    /// <summary>The sorting order of the seated avatar's panel.</summary>
    public int SortingLayer;
    public bool Taken;
}

/// <summary>
/// One row of seats. Seats are handed out from both ends in turn, so names in order fill the row from its start and
/// from its end towards the middle. The first child of the row's object holds the seated avatars; the row's yaw is
/// their facing.
/// </summary>
public class CrowdSector : Component
{
    public GameObject[] Sectors = [], VIPSectors = [];
    public CrowdSpawnPoint[] SpawnPoints = [], VIPSpawnPoints = [];
    public int BaseLayer;
    public bool spawnSwitch, vipSpawnSwitch;

    CrowdSpawnPoint[] Seats(bool vip) => vip ? VIPSpawnPoints : SpawnPoints;

    public bool SpawnAvailable(bool vip) => Seats(vip).Any(s => !s.Taken);

    /// <summary>The next free seat: flips the row's end switch and takes the last free seat when it was set, else the first.</summary>
    public CrowdSpawnPoint? GetAvailableSpawnPoint(bool vip)
    {
        bool was = vip ? vipSpawnSwitch : spawnSwitch;
        if (vip) vipSpawnSwitch = !vipSpawnSwitch; else spawnSwitch = !spawnSwitch;
        var seats = Seats(vip);
        return was ? seats.LastOrDefault(s => !s.Taken) : seats.FirstOrDefault(s => !s.Taken);
    }

    public void ResetSwitches() { spawnSwitch = false; vipSpawnSwitch = false; }

    /// <summary>Where seated avatars hang: the row object's first child.</summary>
    public Transform SeatParent => Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
}

/// <summary>A crowd avatar's look: its name plate and bubble colours and the picture's size.</summary>
public sealed record AudienceTemplate(string Name, Rgba Plate, Rgba Bubble, Rgba BubbleText, float SpriteSize = 1f);

/// <summary>
/// One chat sender in the stands: a flat picture from the crowd atlas, a name plate and a speech bubble that fades in
/// with each line and out after a time that grows with the line's length. Silent too long, it counts as away (AFK).
/// </summary>
public class Audience : Component
{
    public const float BubbleMaxWidth = 230, FadeSeconds = 0.25f;
    /// <summary>The picture's width and height at scale 1, in world units.</summary>
    public static readonly Vector2 PictureSize = new(1.5f, 2f);

    public CrowdAtlas? CrowdAtlas;
    /// <summary>The picture's object; the crowd batch draws the atlas frame <see cref="SpriteFrame"/> at its place and scale.</summary>
    public Transform? CrowdSprite;
    public string SpriteName = "";
    public int SpriteFrame;
    public string AvatarCode = "";
    public Label? NameLabel, SpeechLabel;
    public float Duration;
    public FaceCamera? Billboard;
    public ScaleToCamera? Resizer;
    /// <summary>The 3D point the avatar's panel hangs at.</summary>
    public Transform? PersonalCanvas;
    public Panel? PersonalPanel;
    public CrowdSpawnPoint? Seat;
    public string UserId = "";
    public float Inactivity, AFKThreshold;
    public bool AFK;
    public List<TweenAlpha> alphaTweeners = new();
    public float deltaTime;
    public bool talking;

    public Box? Bubble;
    public Camera3D? ProjectionCamera;

    static readonly Regex WordCharacters = new(@"(\w|\d)+", RegexOptions.Compiled);

    protected override void Start()
    {
        var atlas = CrowdAtlas ?? global::CrowdAtlas.Shared;
        SpriteName = SpriteNameFor(AvatarCode, atlas);
        SpriteFrame = Math.Max(0, atlas.FrameOf(SpriteName));
    }

    /// <summary>The atlas picture of an avatar code: its letters "a" become "c"; "missing" for no code; "c_0000" when the atlas lacks it.</summary>
    public static string SpriteNameFor(string? avatarCode, CrowdAtlas atlas)
    {
        string name = string.IsNullOrEmpty(avatarCode) ? global::CrowdAtlas.Missing : avatarCode.Replace('a', 'c');
        return atlas.Has(name) ? name : global::CrowdAtlas.Fallback;
    }

    /// <summary>How long a line stays: its word characters mapped from 0..(180 − half its length) onto 5..10 s.</summary>
    public static float LineDuration(string script)
    {
        script ??= "";
        int words = 0;
        foreach (Match m in WordCharacters.Matches(script)) words += m.Length;
        float top = 180 - script.Length / 2;
        // A line of 360 characters or more leaves no range to map from: it gets the longest time, and still fades.
        if (top <= 0) return 10;
        float d = CDUtility.MapRange(words, 0, top, 5, 10);
        return float.IsFinite(d) ? Math.Clamp(d, 5, 10) : 10;
    }

    /// <summary>Says a line: the bubble shows it (markup stripped), fades in, and the idle drone view turns to it.</summary>
    public void Talk(string script)
    {
        string text = Markup.Strip(script ?? "");
        if (SpeechLabel != null)
        {
            SpeechLabel.Text = text;
            FitBubble();
        }
        Duration = LineDuration(text);
        foreach (var t in alphaTweeners) { t.ResetToBeginning(); t.PlayForward(); }
        if (Camera360Look.Instance is { } look && PersonalCanvas != null) look.Focus(PersonalCanvas.Position);
        deltaTime = 0;
        talking = true;
        Inactivity = 0;
    }

    void FitBubble()
    {
        if (SpeechLabel == null || Bubble == null) return;
        var size = SpeechLabel.TextSize;
        float w = Math.Min(BubbleMaxWidth, size.X) + 24, h = size.Y + 16;
        Bubble.Size = new Vector2(w, h);
        Bubble.LocalPosition = new Vector2(0, -22 - h / 2);
        SpeechLabel.LocalPosition = Bubble.LocalPosition;
        if (Bubble.Transform.Find("Tail")?.GameObject.GetComponent<Box>() is { } tail) tail.LocalPosition = new Vector2(0, -22 + 2);
    }

    // The line and away timers run on the fixed step, so they keep real seconds whatever the frame rate.
    protected override void FixedUpdate()
    {
        float step = (float)Time.FixedDeltaTime;
        if (talking)
        {
            deltaTime += step;
            if (deltaTime >= Duration)
            {
                talking = false;
                foreach (var t in alphaTweeners) t.PlayReverse();
            }
        }
        if (Inactivity >= AFKThreshold) AFK = true;
        Inactivity += step;
    }

    /// <summary>An avatar nearer the camera than this shows no picture and no panel: it would fill the lens.</summary>
    public const float NearLimit = 2.5f;

    public bool TooNear(Camera3D cam) => Vector3.DistanceSquared(cam.Position, Transform.Position) < NearLimit * NearLimit;

    protected override void LateUpdate()
    {
        if (PersonalPanel == null || PersonalCanvas == null || ProjectionCamera == null || !PersonalPanel.GameObject.ActiveSelf) return;
        if (!TooNear(ProjectionCamera) && ProjectionCamera.TryWorldToScreen(PersonalCanvas.Position, out var p) && float.IsFinite(p.X) && float.IsFinite(p.Y))
            PersonalPanel.Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 0);
        else PersonalPanel.Transform.LocalPosition = new Vector3(-10000, -10000, 0);
    }

    protected override void OnDestroy()
    {
        if (PersonalPanel.IsAlive()) EngineObject.Destroy(PersonalPanel!.GameObject);
    }

    /// <summary>Builds an avatar from a template: the picture object, the panel point, and its name plate and bubble in <paramref name="panels"/>.</summary>
    public static Audience Create(AudienceTemplate template, UIRoot panels, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = parent != null ? new GameObject("Audience", parent.GameObject) : new GameObject("Audience");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var a = go.AddComponent<Audience>();
        var sprite = new GameObject("Sprite", go);
        a.CrowdSprite = sprite.Transform;
        // The zoom scaler works on a picture of scale 1 inside the sprite, so the usher's crowd scale stays its own.
        a.Resizer = new GameObject("Picture", sprite).AddComponent<ScaleToCamera>();
        a.Resizer.PictureScale = template.SpriteSize;
        a.Billboard = go.AddComponent<FaceCamera>();
        a.PersonalCanvas = new GameObject("PanelPoint", go).Transform;
        a.PersonalCanvas.LocalPosition = new Vector3(0, 1.3f, 0);

        var panel = panels.GameObject.Panel("AudiencePanel", new Vector2(-10000, -10000));
        a.PersonalPanel = panel;
        var plate = panel.GameObject.Label("Name", "", Vector2.Zero, Theme.FontFine, Palette.Text, bold: true, depth: 2);
        plate.SupportMarkup = false;
        plate.Shadow = true;
        var plateBox = panel.GameObject.Box("Plate", Vector2.Zero, new Vector2(60, 22), template.Plate, 11, depth: 1);
        plate.AddComponent<PlateFitter>().Plate = plateBox;
        a.NameLabel = plate;

        var bubblePanel = panel.GameObject.Panel("Bubble");
        bubblePanel.Alpha = 0;
        a.Bubble = bubblePanel.GameObject.Box("Back", new Vector2(0, -40), new Vector2(60, 36), template.Bubble, Theme.ButtonCorner, depth: 3,
            shadow: true, outline: Palette.PanelBorder);
        a.Bubble.GameObject.Box("Tail", new Vector2(0, -20), new Vector2(10, 10), template.Bubble, 2, depth: 3);
        var speech = bubblePanel.GameObject.Label("Speech", "", new Vector2(0, -40), Theme.FontFine, template.BubbleText, width: BubbleMaxWidth, depth: 4);
        speech.SupportMarkup = false;
        speech.Overflow = Overflow.ResizeHeight;
        speech.MaxLines = 4;
        a.SpeechLabel = speech;
        var fade = bubblePanel.AddComponent<TweenAlpha>();
        fade.From = 0; fade.To = 1; fade.Duration = FadeSeconds; fade.Ease = Ease.OutQuad;
        fade.Enabled = false;
        a.alphaTweeners.Add(fade);
        return a;
    }
}

/// <summary>Keeps a name plate's background the width of its name.</summary>
public sealed class PlateFitter : Component
{
    public Box? Plate;
    string shown = "\0";

    protected override void LateUpdate()
    {
        var label = GetComponent<Label>();
        if (label == null || Plate == null || label.Text == shown) return;
        shown = label.Text;
        Plate.Size = new Vector2(label.TextSize.X + 16, 22);
        Plate.GameObject.SetActive(shown.Length > 0);
    }
}

/// <summary>
/// A flip-book for a background crowd mesh: its material shows the frames in turn at <see cref="FrameRate"/> frames
/// a second, on the fixed step.
/// </summary>
public class CrowdAnimator : Component
{
    public float FrameRate = 4;
    public bool UpdateFrameRateChange;
    public TextureImage[] Sprites = [];
    public MeshRenderer? Renderer;
    Material? material;
    float period, time;
    int frame;

    public int Frame => frame;

    protected override void Start()
    {
        period = FrameRate > 0 ? 1 / FrameRate : float.PositiveInfinity;
        if (Renderer?.Material is { } shared)
        {
            material = new Material { Name = shared.Name, Color = shared.Color, Lit = shared.Lit, DoubleSided = shared.DoubleSided };
            Renderer.Material = material;
        }
        if (material != null && Sprites.Length > 0) material.Texture = Sprites[0];
    }

    protected override void FixedUpdate()
    {
        if (UpdateFrameRateChange) period = FrameRate > 0 ? 1 / FrameRate : float.PositiveInfinity;
        time += (float)Time.FixedDeltaTime;
        if (time < period || Sprites.Length == 0) return;
        frame = (frame + 1) % Sprites.Length;
        if (material != null) material.Texture = Sprites[frame];
        time = 0;
    }
}
