using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;
using VORNClassification;

// Screens of the main menu that the menu's start and buttons call, in their least form: each keeps the state its
// callers read and does the smallest useful thing. The screen that owns each replaces it.


/// <summary>
/// The rooster on the main page: dressed in the player's bloodline, turned by dragging, and knocked over by a fast
/// spin. The desktop client draws it flat, so the breed shows as its name and the turn as the emblem's rotation.
/// </summary>
public class BreedsSelectionInfo : Component
{
    public GameObject? Rooster3D;
    public Label? lbl_Breed;
    public float rotSpd = 20;
    public float spinVal;
    public bool spinnedFast;
    public readonly Stopwatch timer = new();
    public string breed = "";
    /// <summary>The animation played last ("KO_Ground" after a fast spin).</summary>
    public string lastAnimation = "";
    /// <summary>Milliseconds on the stopwatch; tests put the clock where they need it.</summary>
    public Func<double>? Elapsed;

    public void SetBreed(string name)
    {
        breed = name ?? "";
        if (lbl_Breed != null) lbl_Breed.Text = breed.Length > 0 ? breed : "Gamefowl";
    }

    public void OnDrag(Vector2 delta)
    {
        if (spinnedFast) return;
        if (!timer.IsRunning) timer.Start();
        float angle = delta.X * rotSpd * 0.017453292f;
        if (Rooster3D != null) Rooster3D.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        spinVal += MathF.Abs(angle);
        double ms = Elapsed?.Invoke() ?? timer.Elapsed.TotalMilliseconds;
        if (spinVal >= 1000 && ms > 550)
        {
            spinnedFast = true;
            lastAnimation = "KO_Ground";
            MenuManager.Instance?.WaitForAction(2, RotateReset);
        }
    }

    public void OnDragEnd() => RotateReset();

    public void RotateReset()
    {
        spinVal = 0;
        spinnedFast = false;
        timer.Reset();
    }
}

/// <summary>Calls of the menu's start on screens whose classes are not the menu's own.</summary>
public static class MenuScreenCalls
{
    /// <summary>
    /// The return from a fight: when the player comes back from the cinematic, the page is chosen by where they went
    /// from. The data loader's routing takes this over; until then the menu routes itself.
    /// </summary>
    public static Action? SceneChecker { get; private set; }

    /// <summary>Routes the return from a fight through <paramref name="route"/> until the scope ends.</summary>
    public static IDisposable OverrideRouting(Action route) => Hook.Swap(() => SceneChecker, v => SceneChecker = v, route);

    public static void RouteReturn()
    {
        if (SceneChecker != null) { SceneChecker(); return; }
        if (GameData.Instance?.Controller is { } loader) { loader.SceneChecker(); return; }
        var data = GameData.Instance;
        if (data == null || !data.FromCinematic) return;
        var shell = GlobalUIManager.Instance;
        shell?.PlayLoading(true);
        var pages = PageElement.Page?.controller;
        switch (data.scene)
        {
            case SceneState.MainMenu: shell?.PlayLoading(false); pages?.MainMenu(); break;
            case SceneState.Tracker or SceneState.Browser: pages?.ResultMenu(); break;
            case SceneState.Linking: pages?.SkipToMatches(); break;
            case SceneState.History: pages?.PlayerMenu(); ProfileElement.Profile?.controller?.PlayerHistoryTab(); break;
        }
        data.fightData = null;
        data.match = null;
    }
}
