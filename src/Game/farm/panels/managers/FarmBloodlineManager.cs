using Talonvale.Farm.Rooster.Breed;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm
{
    /// <summary>
    /// A lookup between the starting breeds and the player's bloodlines, by breed name and breed id. Every match
    /// compares text exactly, and where several entries match the first one counts.
    /// </summary>
    public class FarmBloodlineManager
    {
        public List<FarmRoosterBreed> startingBreeds = [];
        public List<FarmPlayerBloodline> playerBloodlines = [];

        /// <summary>
        /// Keeps the breeds, each with the description of the breed table's row of its name (the farm's own table
        /// when none is given); a breed with no such row keeps its own.
        /// </summary>
        public void InitializeStartingBreeds(List<FarmRoosterBreed>? breeds, IEnumerable<FarmRoosterBreed>? table = null)
        {
            startingBreeds = breeds?.Where(b => b != null).ToList() ?? [];
            var rows = (table ?? FarmRepository.Instance?.server?.breeds.breeds ?? []).Where(r => r != null).ToList();
            foreach (var breed in startingBreeds)
                if (rows.FirstOrDefault(r => r.BreedName == breed.BreedName) is { } row) breed.Description = row.Description;
        }

        /// <summary>Keeps the bloodlines, each given the id of the starting breed of its name; one with no such breed keeps its own.</summary>
        public void InitializePlayerBloodlines(List<FarmPlayerBloodline>? bloodlines)
        {
            playerBloodlines = bloodlines?.Where(b => b != null).ToList() ?? [];
            foreach (var line in playerBloodlines)
                if (startingBreeds.FirstOrDefault(b => b.BreedName == line.breedName) is { Id: { } id }) line.breedId = id;
        }

        /// <summary>The starting breed of the bloodline, else the first starting breed (none when there are none).</summary>
        public FarmRoosterBreed? GetBreedByBloodline(FarmPlayerBloodline? bloodline)
            => startingBreeds.FirstOrDefault(b => bloodline != null && b.Id == bloodline.breedId) ?? startingBreeds.FirstOrDefault();

        public FarmPlayerBloodline? GetBloodlineByBreed(FarmRoosterBreed? breed)
            => breed == null ? null : playerBloodlines.FirstOrDefault(l => l.breedId == breed.Id);
    }

    /// <summary>The bloodline lookup among the farm scene's shared data.</summary>
    public partial class FarmDataHandler
    {
        public FarmBloodlineManager bloodlineManager = new();
    }
}
