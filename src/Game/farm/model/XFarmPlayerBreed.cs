// Breed, bloodline and regimen records of the farm server.

using Talonvale.Farm.Rooster.Breed;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm.JSONContainers
{
    /// <summary>One of the player's bloodlines, or one of the starting breeds offered to a new farm.</summary>
    public class XFarmPlayerBreed
    {
        public string? Id { get; set; }
        public string? Breed { get; set; }
        public string? Name { get; set; }
        public int A { get; set; }
        public int S { get; set; }
        public int T { get; set; }
        public int I { get; set; }
        public int G { get; set; }

        /// <summary>
        /// The bloodline this record names. A bloodline record carries its breed's name in <see cref="Breed"/> (its
        /// <see cref="Name"/> is the line's own name), as the boot's bloodline reads it; the breed id is left for
        /// the caller to look up.
        /// </summary>
        public FarmPlayerBloodline ToPlayerBloodline() => new() { breedName = Breed, bloodlineId = Id };
    }

    /// <summary>A starter breed as the farm server describes one; no reply carries it yet.</summary>
    public class XFarmStarterBreed
    {
        public string? Id { get; set; }
        public string? Type { get; set; }
        public string? Name { get; set; }
        public int A { get; set; }
        public int S { get; set; }
        public int T { get; set; }
        public int I { get; set; }
        public int G { get; set; }

        public FarmRoosterBreed ToFarmRoosterBreed() => new()
        {
            Id = Id, BreedName = Name,
            BaseAgility = A, BaseStrength = S, BaseToughness = T, BaseIntellect = I, BaseGameness = G,
        };
    }

    /// <summary>A conditioning regimen: the stats it adds, the training points it takes from each pen, its price.</summary>
    public class XFarmConditioningList
    {
        public string? Id { get; set; }
        public string? Name { get; set; }
        public int Agility { get; set; }
        public int Strength { get; set; }
        public int Toughness { get; set; }
        public int Intellect { get; set; }
        public int Gameness { get; set; }
        public int FlyPen { get; set; }
        public int SquarePen { get; set; }
        public int ScratchPen { get; set; }
        public int RoundPen { get; set; }
        /// <summary>Golden crowns.</summary>
        public int Price { get; set; }
    }
}
