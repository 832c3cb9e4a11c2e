using Talonvale.Farm;
using Talonvale.Farm.Rooster.Breed;
using Talonvale.Farm.Tables;

namespace Game.Tests.Farm;

/// <summary>The lookup between starting breeds and the player's bloodlines: names and ids matched exactly, the first match counting.</summary>
public class FarmBloodlineLookupTests
{
    static FarmRoosterBreed Breed(string id, string name, string description = "") => new() { Id = id, BreedName = name, Description = description };

    [Fact]
    public void Breeds_take_the_tables_description_and_bloodlines_the_breeds_id_by_exact_name()
    {
        var lookup = new FarmBloodlineManager();
        var kelso = Breed("sb-08", "Kelso", "own text");
        var asil = Breed("sb-06", "Asil", "kept");
        var table = new[] { Breed("", "Kelso", "from the table"), Breed("", "Kelso", "a second row"), Breed("", "asil", "wrong case") };
        lookup.InitializeStartingBreeds([kelso, asil, null!], table);
        Assert.Equal(["from the table", "kept"], lookup.startingBreeds.Select(b => b.Description));

        var known = new FarmPlayerBloodline { bloodlineId = "bl-1", breedName = "Kelso" };
        var unknown = new FarmPlayerBloodline { bloodlineId = "bl-2", breedName = "Radio", breedId = "sb-04" };
        lookup.InitializePlayerBloodlines([known, unknown]);
        Assert.Equal(("sb-08", "sb-04"), (known.breedId, unknown.breedId));

        Assert.Same(kelso, lookup.GetBreedByBloodline(known));
        // A bloodline of no starting breed, or none at all, falls back to the first starting breed.
        Assert.Same(kelso, lookup.GetBreedByBloodline(unknown));
        Assert.Same(kelso, lookup.GetBreedByBloodline(null));
        Assert.Same(known, lookup.GetBloodlineByBreed(kelso));
        Assert.Null(lookup.GetBloodlineByBreed(asil));
        Assert.Null(new FarmBloodlineManager().GetBreedByBloodline(known));
    }
}
