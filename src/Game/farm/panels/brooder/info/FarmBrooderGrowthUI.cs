using Engine;
using Engine.UI;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The brooder's growth block, in the view's growth region (<see cref="FarmViewBrooder.GrowthCentre"/>,
    /// <see cref="FarmViewBrooder.GrowthSize"/>). A first, empty shape: its labels and bars come with the info screens.
    /// </summary>
    public class FarmBrooderGrowthUI : Component
    {
        public void Initialize(FarmViewBrooder view) => GameObject.SetActive(true);

        public void Deinitialize() => GameObject.SetActive(false);

        public static FarmBrooderGrowthUI Build(GameObject card, FarmViewBrooder view)
        {
            var go = card.Child("BrooderGrowth", FarmViewBrooder.GrowthCentre);
            var ui = go.AddComponent<FarmBrooderGrowthUI>();
            go.SetActive(false);
            return ui;
        }
    }
}
