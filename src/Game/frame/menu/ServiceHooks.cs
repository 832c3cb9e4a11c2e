using Engine;

/// <summary>Video ads (least form: the interstitial view counter).</summary>
public class VideoAdsManager : Component
{
    public static VideoAdsManager? Instance => ScreenModule.Find<VideoAdsManager>();

    public int count;

    public void AddCount() => count++;
}
