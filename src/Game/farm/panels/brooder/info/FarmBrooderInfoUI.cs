using System.Numerics;
using Engine;
using Engine.UI;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The brooder's info screen in the view's info region (<see cref="FarmViewBrooder.InfoCentre"/>,
    /// <see cref="FarmViewBrooder.InfoSize"/>): the bloodline list above, the feed block below at the left. The growth
    /// block beside it is a screen of the view of its own.
    /// </summary>
    public class FarmBrooderInfoUI : Component
    {
        public FarmBrooderBloodlineUI? bloodline;
        public FarmBrooderFeedUI? feed;

        public bool IsShowing => GameObject.ActiveSelf;

        public void Initialize(FarmViewBrooder view)
        {
            bloodline?.Initialize(view);
            if (feed != null)
            {
                feed.Initialize(view);
                feed.Subscribe();
            }
            GameObject.SetActive(true);
        }

        public void Deinitialize()
        {
            bloodline?.Deinitialize();
            feed?.Deinitialize();
            GameObject.SetActive(false);
        }

        public static FarmBrooderInfoUI Build(GameObject card, FarmViewBrooder view)
        {
            var go = card.Child("BrooderInfo", FarmViewBrooder.InfoCentre);
            var ui = go.AddComponent<FarmBrooderInfoUI>();
            ui.bloodline = FarmBrooderBloodlineUI.Build(go, FarmViewBrooder.BloodlineCentre - FarmViewBrooder.InfoCentre, FarmViewBrooder.BloodlineSize);
            ui.feed = FarmBrooderFeedUI.Build(go, FarmViewBrooder.FeedCentre - FarmViewBrooder.InfoCentre, FarmViewBrooder.FeedSize);
            go.SetActive(false);
            return ui;
        }
    }
}
