using Engine;

/// <summary>The splash's look, drawn in code.</summary>
public static class SplashView
{
    public static void Build(GameObject splashObject, SplashAnimation anim)
    {
    }
}

/// <summary>The developer-options window, built in code.</summary>
public static class DevOptionsWindow
{
    public static void Build(GameObject lockObject, DebugModeChecker checker)
    {
    }
}
