using Engine;

// STAND-IN until the farm touch lands: its owner replaces this whole file with the real touch handler.

namespace Talonvale.Farm
{
    /// <summary>The farm's touch input: map taps and, in edit mode, dragging buildings.</summary>
    public class FarmTouchHandler : Component
    {
        public bool buildTouchEnabled;

        public void EnableBuildTouch(bool enable) => buildTouchEnabled = enable;
    }
}
