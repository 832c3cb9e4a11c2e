// The farm's own breed and bloodline rows, which the breed and bloodline replies convert into. Their derived
// stats and the tables that fill them belong to the farm's rooster model.

namespace Talonvale.Farm.Tables
{
    /// <summary>A row of the breed table: name, id, description and the five base stats.</summary>
    public class FarmRoosterBreed
    {
        public string? BreedName { get; set; }
        public string? Id { get; set; }
        public string? Description { get; set; }
        public int BaseAgility { get; set; }
        public int BaseStrength { get; set; }
        public int BaseIntellect { get; set; }
        public int BaseToughness { get; set; }
        public int BaseGameness { get; set; }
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
