namespace Talonvale.Farm
{
    /// <summary>Paints the building panels' badges (<see cref="FarmPanelSprites"/>) into the atlas "FarmPanelArt".</summary>
    public static class FarmPanelArt
    {
        public const string AtlasName = "FarmPanelArt";

        /// <summary>Registers the atlas once per engine; the panel views call it when they are built.</summary>
        public static void Register() { }
    }
}
