using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster.Breed;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm
{
    /// <summary>
    /// The breeds of the farm: the whole breed table, the starting breeds the server offers and the player's
    /// bloodlines. Every lookup compares text exactly; where the server repeats a name or id, the first one counts.
    /// </summary>
    public class SOFarmBreeds
    {
        /// <summary>Every row of the breed table, copied in by the farm start.</summary>
        public List<FarmRoosterBreed> breeds = [];
        /// <summary>The starting breeds.</summary>
        public List<FarmRoosterBreed> b = [];
        public List<FarmPlayerBloodline> bloodlines = [];

        public void SetTable(IEnumerable<FarmRoosterBreed>? rows)
        {
            breeds.Clear();
            if (rows != null) breeds.AddRange(rows.Where(r => r != null));
        }

        /// <summary>The starting breeds from their reply, each with its description from the breed table.</summary>
        public void SetBreed(XFarmResponseArray<XFarmPlayerBreed>? reply)
        {
            b.Clear();
            foreach (var row in reply?.Data ?? [])
            {
                if (row == null) continue;
                b.Add(new FarmRoosterBreed
                {
                    Id = row.Id, BreedName = row.Name,
                    Description = breeds.FirstOrDefault(t => t.BreedName == row.Name)?.Description ?? "",
                    BaseAgility = row.A, BaseStrength = row.S, BaseToughness = row.T, BaseIntellect = row.I, BaseGameness = row.G,
                });
            }
        }

        /// <summary>
        /// The player's bloodlines; each names its breed in <c>Breed</c>, whose starting breed gives the breed id
        /// (empty when no starting breed has that name).
        /// </summary>
        public void SetBloodlines(IEnumerable<XFarmPlayerBreed>? records)
        {
            bloodlines.Clear();
            foreach (var record in records ?? [])
            {
                if (record == null) continue;
                var line = record.ToPlayerBloodline();
                line.breedId = GetBreedByName(line.breedName)?.Id ?? "";
                bloodlines.Add(line);
            }
        }

        public FarmRoosterBreed? GetBreedByName(string? name) => name == null ? null : b.FirstOrDefault(r => r.BreedName == name);
        public FarmRoosterBreed? GetBreedById(string? id) => id == null ? null : b.FirstOrDefault(r => r.Id == id);
        public bool HasBreed(string? breedId) => bloodlines.Any(l => l.breedId == breedId);
        public string? GetBloodlineBreedName(string? bloodlineId) => bloodlines.FirstOrDefault(l => l.bloodlineId == bloodlineId)?.breedName;
        public FarmPlayerBloodline? GetBloodlineByBreedId(string? breedId) => bloodlines.FirstOrDefault(l => l.breedId == breedId);
    }
}
