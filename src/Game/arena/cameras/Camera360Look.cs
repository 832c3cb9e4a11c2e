using System.Numerics;
using Engine;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;

/// <summary>
/// The drone view's free look: a mouse drag turns the view (grab the stands and pull), the T key with the pointer
/// away from the screen's centre zooms (developer builds), and a press that begins on the interface turns nothing.
/// Left alone for <see cref="IdleThreshold"/> seconds, the view turns to a crowd avatar that starts speaking and
/// zooms in on it.
/// </summary>
public sealed class Camera360Look : Component
{
    static RunInstance<Camera360Look> instance;
    public static Camera360Look? Instance => instance.Get();

    public CDVirtualCamera? VirtualCamera;
    public int TapMask;
    /// <summary>The object whose rotation the input and the focus change; the drone camera looks along its forward.</summary>
    public Transform? RotationReference;
    public float HorizontalSensitivity = 0.16f, VerticalSensitivity = 0.12f;
    public float MaxFOV = 60, MinFOV = 22;
    public float MinimumVerticalAngle = -35, MaximumVerticalAngle = 45;
    public float IdleThreshold = 6;
    public float DoubeTapLeeway = 0.3f;
    public float FocusTime = 2.5f, FocusZoomRate = 14;
    public bool IsIdle, IsFocusing;
    public float idleDeltaTime, focusDeltaTime;
    public float focusFOV;
    public float horizontalSensitivity, verticalSensitivity, maxHorizontalSensitivity, maxVerticalSensitivity;
    public float prevDistance, currentDistance;
    public bool doubleTap;
    public float doubleTapDelta;
    public Vector2 prevPos, currentPos;
    public bool disabled;

    /// <summary>
    /// Whether the drone view is on show; while it is not, the free look neither turns nor zooms nor counts idle time
    /// (a speaker in the betting view must not leave the drone view zoomed in for later).
    /// </summary>
    public Func<bool> IsLive = () => true;

    /// <summary>Pitch (positive looks down) and yaw (positive turns right) of the reference, in degrees.</summary>
    public float Pitch, Yaw;

    float Fov { get => VirtualCamera?.FieldOfView ?? MaxFOV; set { if (VirtualCamera != null) VirtualCamera.FieldOfView = value; } }

    protected override void Start()
    {
        maxHorizontalSensitivity = HorizontalSensitivity;
        maxVerticalSensitivity = VerticalSensitivity;
        if (MinFOV > MaxFOV) MinFOV = MaxFOV;
        focusFOV = MinFOV + 0.25f * (MaxFOV - MinFOV);
        instance.Set(this);
        if (RotationReference != null) (Pitch, Yaw) = AnglesOf(RotationReference.Rotation);
        horizontalSensitivity = maxHorizontalSensitivity;
        verticalSensitivity = maxVerticalSensitivity;
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    /// <summary>The rotation of a pitch and yaw: the camera's forward is -Z at zero.</summary>
    public static Quaternion RotationOf(float pitch, float yaw)
        => Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathF.PI / 180));

    public static (float Pitch, float Yaw) AnglesOf(Quaternion rotation)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, rotation);
        float pitch = -MathF.Asin(Math.Clamp(f.Y, -1, 1)) * 180 / MathF.PI;
        float yaw = MathF.Atan2(f.X, -f.Z) * 180 / MathF.PI;
        return (pitch, yaw);
    }

    void ApplyRotation()
    {
        if (RotationReference != null) RotationReference.Rotation = RotationOf(Pitch, Yaw);
    }

    /// <summary>Leaves the idle and focus states (a control may call it).</summary>
    public void active()
    {
        IsIdle = false;
        IsFocusing = false;
        idleDeltaTime = 0;
        focusDeltaTime = 0;
    }

    void UpdateSensitivity()
    {
        float span = MaxFOV - MinFOV;
        if (span <= 1e-4f) { verticalSensitivity = maxVerticalSensitivity; horizontalSensitivity = maxHorizontalSensitivity; return; }
        verticalSensitivity = CDUtility.MapRange(Fov, MinFOV, MaxFOV, 0.01f, maxVerticalSensitivity);
        horizontalSensitivity = CDUtility.MapRange(Fov, MinFOV, MaxFOV, 0.01f, maxHorizontalSensitivity);
    }

    /// <summary>Turns the view by a pointer movement in screen units (y down).</summary>
    public void Turn(Vector2 movement)
    {
        UpdateSensitivity();
        Pitch += -movement.Y * verticalSensitivity;
        Yaw -= movement.X * horizontalSensitivity;
        Pitch = CDUtility.ClampAngle(Pitch, MinimumVerticalAngle, MaximumVerticalAngle);
        if (Pitch > 180) Pitch -= 360;
        ApplyRotation();
    }

    void Pinch(float distance)
    {
        Fov = Math.Clamp(Fov + (prevDistance - distance) * 0.1f, MinFOV, MaxFOV);
        prevDistance = distance;
    }

    /// <summary>A press on the interface (a touch area under the pointer) turns nothing until it is released.</summary>
    void InterfaceTest()
    {
        var ui = UISystem.For(Runtime.Current);
        if (ui.PointerOverUI || ui.PressedArea != null || ui.TopModal != null) disabled = true;
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (!IsLive()) { active(); disabled = false; return; }
        float dt = Time.DeltaTime;
        idleDeltaTime += dt;
        if (idleDeltaTime >= IdleThreshold) IsIdle = true;

        if (input.PointerPressed)
        {
            active();
            prevPos = input.PointerPosition;
            if (RotationReference != null) (Pitch, Yaw) = AnglesOf(Transform.Rotation);
            InterfaceTest();
        }
        else if (input.PointerHeld && !disabled)
        {
            active();
            currentPos = input.PointerPosition;
            var move = currentPos - prevPos;
            if (move != Vector2.Zero) Turn(move);
            prevPos = currentPos;
        }
        else if (input.PointerReleased)
        {
            prevPos = input.PointerPosition;
            disabled = false;
        }

        if (DeveloperKeys.Allowed(Runtime.Current))
        {
            var centre = new Vector2(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2);
            if (input.GetKeyDown(Key.T))
            {
                active();
                prevDistance = Vector2.Distance(centre, input.PointerPosition);
            }
            else if (input.GetKey(Key.T))
            {
                active();
                Pinch(Vector2.Distance(centre, input.PointerPosition));
            }
        }

        if (doubleTap)
        {
            doubleTapDelta += dt;
            if (doubleTapDelta > DoubeTapLeeway) { doubleTap = false; doubleTapDelta = 0; }
        }
        if (IsFocusing)
        {
            focusDeltaTime += dt;
            float step = FocusZoomRate * dt;
            Fov = Fov < focusFOV ? MathF.Min(focusFOV, Fov + step) : MathF.Max(focusFOV, Fov - step);
            if (focusDeltaTime >= FocusTime) { IsFocusing = false; focusDeltaTime = 0; }
        }
    }

    /// <summary>Turns the idle view to look at a point (a speaker's bubble) and zooms towards it for a while.</summary>
    public void Focus(Vector3 target)
    {
        if (!IsIdle || IsFocusing || RotationReference == null || !IsLive()) return;
        IsFocusing = true;
        var dir = target - RotationReference.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        (Pitch, Yaw) = AnglesOf(Look.Rotation(-dir, Vector3.UnitY));
        ApplyRotation();
    }

    /// <summary>Forces the idle state and turns to the newest arena chat speaker who has an avatar (a double tap on touch screens).</summary>
    public void FocusLatestSpeaker()
    {
        IsIdle = true;
        IsFocusing = false;
        idleDeltaTime = IdleThreshold;
        var newest = ArenaUsher.RecentRows().FirstOrDefault();
        if (newest?.cm?.AccountID is not { } id || ArenaUsher.Instance == null) return;
        var speaker = ArenaUsher.Instance.Customers.FirstOrDefault(c => c.UserId == id);
        if (speaker?.PersonalCanvas != null) Focus(speaker.PersonalCanvas.Position);
    }
}

/// <summary>
/// The keyboard shortcuts kept for developers in the arena (make the crowd talk, seat a test avatar, zoom the drone
/// view): only with the developer options on, and never while a text field (the chat input) has the keyboard.
/// </summary>
public static class DeveloperKeys
{
    public static bool Allowed(Runtime runtime)
        => DebugModeChecker.DeveloperOptionsOn && UISystem.For(runtime).Focused == null;
}
