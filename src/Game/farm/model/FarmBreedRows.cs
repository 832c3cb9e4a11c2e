// The farm's own breed and bloodline rows, which the breed table and the breed and bloodline replies convert into.

namespace Talonvale.Farm.Tables
{
    /// <summary>
    /// A row of the breed table: name, id, description and the five base stats. Its fight values are computed from
    /// the base stats; a table that carries them has them ignored.
    /// </summary>
    public class FarmRoosterBreed : Talonvale.Farm.Rooster.FarmFightValues
    {
        public string? BreedName { get; set; }
        public string? Id { get; set; }
        public string? Description { get; set; }
        public int BaseAgility { get; set; }
        public int BaseStrength { get; set; }
        public int BaseIntellect { get; set; }
        public int BaseToughness { get; set; }
        public int BaseGameness { get; set; }

        protected override (int a, int s, int t, int i, int g) FightStats
            => (BaseAgility, BaseStrength, BaseToughness, BaseIntellect, BaseGameness);
    }
}

namespace Talonvale.Farm.Rooster.Breed
{
    /// <summary>A breed the player owns.</summary>
    public class FarmPlayerBloodline
    {
        public string breedId = "";
        public string? breedName;
        public string? bloodlineId;
    }
}
