using Engine;
using Engine.UI;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The brooder's info screen: the bloodline list and the feed block, shown in the view's info region
    /// (<see cref="FarmViewBrooder.InfoCentre"/>, <see cref="FarmViewBrooder.InfoSize"/>). A first, empty shape: the
    /// widgets of the list and the feed block come with the info screens.
    /// </summary>
    public class FarmBrooderInfoUI : Component
    {
        public FarmBrooderBloodlineUI? bloodline;
        public FarmBrooderFeedUI? feed;

        public bool IsShowing => GameObject.ActiveSelf;

        public void Initialize(FarmViewBrooder view) => GameObject.SetActive(true);

        public void Deinitialize() => GameObject.SetActive(false);

        public static FarmBrooderInfoUI Build(GameObject card, FarmViewBrooder view)
        {
            var go = card.Child("BrooderInfo", FarmViewBrooder.InfoCentre);
            var ui = go.AddComponent<FarmBrooderInfoUI>();
            go.SetActive(false);
            return ui;
        }
    }

    /// <summary>The bloodline list of the info screen.</summary>
    public class FarmBrooderBloodlineUI : Component { }

    /// <summary>The feed block of the info screen.</summary>
    public class FarmBrooderFeedUI : Component { }
}
