namespace Engine.UI;

/// <summary>The game's colours. Every screen takes its colours from here so a change of look is one edit.</summary>
public static class Palette
{
    public static readonly Rgba Deep = Rgba.Hex("#0E1726");
    public static readonly Rgba Panel = Rgba.Hex("#1B2A41");
    public static readonly Rgba PanelBorder = Rgba.Hex("#2E4466");
    public static readonly Rgba PanelRaised = Rgba.Hex("#243757");
    public static readonly Rgba Text = Rgba.Hex("#F2F4F8");
    public static readonly Rgba TextSecondary = Rgba.Hex("#A9B4C6");
    public static readonly Rgba TextDisabled = Rgba.Hex("#6B778A");
    public static readonly Rgba Yellow = Rgba.Hex("#F5B82E");
    public static readonly Rgba YellowPressed = Rgba.Hex("#D99A12");
    public static readonly Rgba Platinum = Rgba.Hex("#C9D6E8");
    public static readonly Rgba Red = Rgba.Hex("#E0413A");
    public static readonly Rgba Blue = Rgba.Hex("#2F7DE1");
    public static readonly Rgba Green = Rgba.Hex("#3CB371");
    public static readonly Rgba DarkGray = Rgba.Hex("#3A4250");
    public static readonly Rgba MidGray = Rgba.Hex("#6B7280");
    public static readonly Rgba LightGray = Rgba.Hex("#B8BFCA");
    public static readonly Rgba DarkText = Rgba.Hex("#1A1206");
    /// <summary>The dimmed backdrop behind popups.</summary>
    public static readonly Rgba Backdrop = new(0, 0, 0, 0.6f);
    public static readonly Rgba Shadow = new(0, 0, 0, 0.4f);
}

/// <summary>Sizes and shapes shared by every screen.</summary>
public static class Theme
{
    public const float ScreenWidth = 1280, ScreenHeight = 720;
    public const float SafeMargin = 24;

    public const float FontFine = 16, FontBody = 20, FontButton = 24, FontTitle = 32, FontBanner = 48;

    public const float PanelCorner = 12, ButtonCorner = 10;
    public const float PrimaryButtonHeight = 56, SecondaryButtonHeight = 44;
    public const float ShadowOffset = 4;
    public const float CardPadding = 16;
    /// <summary>How far a pressed button moves down.</summary>
    public const float PressedNudge = 2;
    public const float PressedDarken = 0.15f;
}

/// <summary>Interface sounds the widgets ask for; the audio module binds them (silent until then).</summary>
public static class UISounds
{
    public static Action? Click { get; set; }
    public static Action? Close { get; set; }

    /// <summary>Binds both sounds until the scope ends, then puts back what was bound before.</summary>
    public static IDisposable Override(Action? click, Action? close)
        => Hook.All(Hook.Swap(() => Click, v => Click = v, click), Hook.Swap(() => Close, v => Close = v, close));
    public static void PlayClick() { try { Click?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "click sound"); } }
    public static void PlayClose() { try { Close?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "close sound"); } }
}
