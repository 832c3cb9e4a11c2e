using Engine;
using Engine.UI;

namespace Talonvale.Farm.View
{
    /// <summary>The appraisal selection: how many ready hatchlings of the selected bloodline to appraise, and a vitamin.</summary>
    public class FarmBrooderSelectionUI : Component
    {
        public void Initialize(FarmViewBrooder view) => GameObject.SetActive(true);
        public void Deinitialize() => GameObject.SetActive(false);

        public static FarmBrooderSelectionUI Build(GameObject card)
        {
            var go = card.Child("Selection", FarmViewBrooder.ScreenCentre);
            var ui = go.AddComponent<FarmBrooderSelectionUI>();
            go.SetActive(false);
            return ui;
        }
    }

    /// <summary>The appraisal's result: which graded hatchlings to keep as roosters, the rest sold.</summary>
    public class FarmBrooderAppraisalResultUI : Component
    {
        public void Initialize(FarmViewBrooder view) => GameObject.SetActive(true);
        public void Deinitialize() => GameObject.SetActive(false);

        public static FarmBrooderAppraisalResultUI Build(GameObject card)
        {
            var go = card.Child("SelectionResult", FarmViewBrooder.ScreenCentre);
            var ui = go.AddComponent<FarmBrooderAppraisalResultUI>();
            go.SetActive(false);
            return ui;
        }
    }

    /// <summary>The receipt of a claim: the roosters kept and the hatchlings sold.</summary>
    public class FarmBrooderReceiptUI : Component
    {
        public void Initialize(FarmViewBrooder view) => GameObject.SetActive(true);
        public void Deinitialize() => GameObject.SetActive(false);

        public static FarmBrooderReceiptUI Build(GameObject card)
        {
            var go = card.Child("Receipt", FarmViewBrooder.ScreenCentre);
            var ui = go.AddComponent<FarmBrooderReceiptUI>();
            go.SetActive(false);
            return ui;
        }
    }
}
