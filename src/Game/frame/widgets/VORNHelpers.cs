using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A popup whose pages are the children of <see cref="PageParent"/>, one shown at a time.</summary>
public sealed class PopUpPagination : Component
{
    public Transform? PageParent;
    public List<GameObject> pages = new();
    public int selectedIndex;

    protected override void Start()
    {
        pages = PageParent == null ? new() : PageParent.Children.Select(c => c.GameObject).ToList();
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == 0);
        selectedIndex = 0;
    }

    public void NextPage()
    {
        if (selectedIndex >= pages.Count - 1) return;
        pages[selectedIndex].SetActive(false);
        pages[++selectedIndex].SetActive(true);
    }

    public void PreviousPage()
    {
        if (selectedIndex <= 0) return;
        pages[selectedIndex].SetActive(false);
        pages[--selectedIndex].SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);
}

/// <summary>The promotional loading picture: a random image and a random tip.</summary>
public sealed class DynamicImage : Component
{
    public List<string> images = new();
    public List<string> tips = new();
    public Random random = Random.Shared;

    public void Play(Sprite sprite, Label label)
    {
        if (images.Count > 0) sprite.SpriteName = images[random.Next(images.Count)];
        if (tips.Count > 0) label.Text = tips[random.Next(tips.Count)];
    }

    public void PlaySpecific(int index, Sprite sprite, Label label)
    {
        if (index >= 0 && index < images.Count) sprite.SpriteName = images[index];
        if (tips.Count > 0) label.Text = tips[random.Next(tips.Count)];
    }
}

/// <summary>Flips its own object between shown and hidden.</summary>
public sealed class ObjectEnabler : Component
{
    public void Setactive() => GameObject.SetActive(!GameObject.ActiveSelf);
}

/// <summary>Hides its own object when it has at least one child.</summary>
public sealed class SelfDisable : Component
{
    public void Disable() { if (Transform.ChildCount > 0) GameObject.SetActive(false); }
}

/// <summary>Copies its fill values into the sprite on the same object every frame, so animations can drive them.</summary>
public sealed class AnimatedFill : Component
{
    public float FillAmount = 1f;
    public bool InvertFill;
    protected override void Update()
    {
        var s = GetComponent<Sprite>();
        if (s == null) return;
        s.FillAmount = FillAmount; s.InvertFill = InvertFill;
    }
}

public sealed class AnimatedSpriteColor : Component
{
    public Rgba color = Rgba.White;
    protected override void Update() { var s = GetComponent<Sprite>(); if (s != null) s.Color = color; }
}

/// <summary>Keeps its object's world position inside [Min, Max] on each axis.</summary>
public sealed class ClampObject : Component
{
    public Vector3 Min, Max;
    protected override void Update() => Transform.Position = Vector3.Clamp(Transform.Position, Min, Max);
}

/// <summary>Scales its object with the screen width (looked at every frame).</summary>
public sealed class AdjustToAspectRatio : Component
{
    public float previousWidth = -1;
    /// <summary>The screen width in pixels; the window host's size by default.</summary>
    public Func<float> ScreenWidth = () => Theme.ScreenWidth;

    public static Vector3 ScaleFor(float width)
    {
        float v = Math.Clamp((width - 720f) / (3840f - 720f) * 2.75f, 1f, 5f);
        return new Vector3(v + 0.7786f, v, v);
    }

    protected override void Update()
    {
        float w = ScreenWidth();
        if (w == previousWidth) return;
        previousWidth = w;
        Transform.LocalScale = ScaleFor(w);
    }
}

/// <summary>
/// Drives a progress bar to section starts of a scroll view's content and moves a highlight over the section's button.
/// </summary>
public sealed class ScrollSnap : Component
{
    public GameObject? HighlightObject;
    public bool LockMovement;
    public float SnapSpeed = 0.2f;
    public Transform? scrollViewParent;
    public Transform? buttonsParent;
    public float totalLength, targetProgress, velocity;
    public List<Widget> widgets = new();
    public List<Vector3> buttonPositions = new();
    public List<float> regions = new();
    public ProgressBar? bar;
    public ScrollView? view;

    protected override void Start()
    {
        bar ??= GetComponent<ProgressBar>();
        view ??= GetComponent<ScrollView>();
        CalculateRegions();
        if (bar != null) targetProgress = bar.Value;
    }

    float PanelHeight => view?.ViewSize.Y ?? GetComponent<Panel>()?.ClipSize.Y ?? 0;

    float HeightsBefore(int n) => widgets.Take(Math.Max(0, n)).Sum(w => w.Height);

    public void CalculateRegions()
    {
        widgets = scrollViewParent == null ? new() :
            scrollViewParent.Children.Select(c => c.GameObject.GetComponent<Widget>()).Where(w => w != null).Cast<Widget>().ToList();
        totalLength = widgets.Sum(w => w.Height) - PanelHeight;
        buttonPositions.Clear();
        regions.Clear();
        if (buttonsParent == null) return;
        for (int i = 0; i < buttonsParent.ChildCount; i++)
        {
            buttonPositions.Add(buttonsParent.GetChild(i).Position);
            regions.Add(totalLength == 0 ? 0 : HeightsBefore(i) / totalLength);
        }
    }

    public void SetTarget(int section)
    {
        targetProgress = totalLength == 0 ? 0 : HeightsBefore(section) / totalLength;
        LockMovement = true;
    }

    public void Snap()
    {
        if (bar != null) bar.Value = targetProgress;
        LockMovement = false;
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (bar != null && LockMovement)
        {
            float v = SmoothDamp(bar.Value, targetProgress, ref velocity, SnapSpeed, Time.DeltaTime);
            bar.Value = v;
            if (MathF.Abs(v - targetProgress) <= 0.0001f) LockMovement = false;
        }
        if (bar != null) Highlight(bar.Value);
        if (LockMovement && (input.PointerPressed || input.PointerHeld)) Snap();
    }

    /// <summary>Moves the highlight to the first button whose region holds the value (regions shrunk by 5%).</summary>
    public int Highlight(float value)
    {
        for (int i = 0; i < regions.Count; i++)
        {
            float lower = regions[i];
            float upper = i + 1 < regions.Count ? regions[i + 1] : 1f;
            if (lower * 0.95f <= value && value <= upper * 0.95f)
            {
                if (HighlightObject != null && i < buttonPositions.Count) HighlightObject.Transform.Position = buttonPositions[i];
                return i;
            }
        }
        return -1;
    }

    /// <summary>Critically damped smoothing towards a target.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
        => Damping.SmoothDamp(current, target, ref velocity, smoothTime, dt);
}
