namespace Talonvale.Farm
{
    /// <summary>
    /// The pictures of the building panels: the thumbnails' building-state and buff-state badges and the "Equip" slot,
    /// painted into their own atlas (<see cref="FarmPanelArt"/>; make their sprites with <see cref="FarmPanelArt.Sprite"/>, since
    /// the main menu and the game icons hold pictures of the same names). "NoState" is the empty picture: the badge shows nothing.
    /// </summary>
    public static class FarmPanelSprites
    {
        public const string NoState = "NoState";
        // building states
        public const string BreedingPenReady = "BreedingPenReady", HatcheryCooldown = "HatcheryCooldown",
            BrooderReady = "BrooderReady", BrooderEmpty = "BrooderEmpty",
            TeepeeEmpty = "TeepeeEmpty", TeepeeEnergy = "TeepeeEnergy", TeepeeConditioned = "TeepeeConditioned";
        // buff states
        public const string Boost = "Boost", Dead = "Dead", CautionHungry = "CautionHungry", CriticalHungry = "CriticalHungry";
        /// <summary>The empty booster slot of a panel, inviting an item from the inventory.</summary>
        public const string Equip = "Equip";

        public static readonly string[] All =
        [
            NoState, BreedingPenReady, HatcheryCooldown, BrooderReady, BrooderEmpty, TeepeeEmpty, TeepeeEnergy,
            TeepeeConditioned, Boost, Dead, CautionHungry, CriticalHungry, Equip,
        ];
    }
}
