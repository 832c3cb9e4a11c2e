using Engine;

/// <summary>The tooltip module (least form: the hide calls the page machine makes on every page change).</summary>
public class ToolTipManager : Component
{
    public static ToolTipManager? Instance => ScreenModule.Find<ToolTipManager>();

    public ToolTipModel? model;
    public ToolTipView? view;
    public ToolTipController? controller;
}

public class ToolTipModel : Component { }

public class ToolTipView : Component
{
    public bool indicatorsShown;

    public void DisplayToolTipIndicator(bool show) => indicatorsShown = show;
}

public class ToolTipController : Component
{
    public bool show;

    public void HideToolTip() => show = false;
}

/// <summary>Video ads (least form: the interstitial view counter).</summary>
public class VideoAdsManager : Component
{
    public static VideoAdsManager? Instance => ScreenModule.Find<VideoAdsManager>();

    public int count;

    public void AddCount() => count++;
}
