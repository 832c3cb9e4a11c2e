using Engine;
using Talonvale.Farm.Rooster;

namespace Talonvale.Farm.Base.Training
{
    /// <summary>The training points of all pens of each kind, for the training-pen and conditioning panels.</summary>
    public readonly record struct TrainingPoints(int flyPen, int roundPen, int squarePen, int scratchPen);
}

namespace Talonvale.Farm
{
    /// <summary>
    /// The roosters the farm panels list: the teepees' own rooster objects, and copies of the game roosters that no
    /// building houses (the totebox). When the farm is left the teepee roosters go back into the game's list.
    /// </summary>
    public class SOPlayerRoosters : Talonvale.Farm.Model.FarmModel
    {
        /// <summary>The roosters housed in teepees: the teepees' objects, shared, not copies.</summary>
        public List<FarmRooster> XfarmRoosters = [];
        public List<FarmRooster> XtoteBoxRoosters = [];
        /// <summary>The rooster picked last in the rooster manager; the conditioning panel reads and clears it.</summary>
        public FarmRooster? lastSelected;

        // The ids of every rooster a teepee held during this visit. A rooster deleted on the farm loses its id and
        // its place in the list, so this is what tells the write-back which game roosters are gone.
        readonly HashSet<string> housedThisVisit = new(StringComparer.Ordinal);

        /// <summary>
        /// The totebox from the game's roosters: every one with no building, in list order. The farm start calls this
        /// first, so it also begins the visit's record of housed roosters.
        /// </summary>
        public void FilterRoosters(List<GameFowl>? gameRoosters)
        {
            XtoteBoxRoosters.Clear();
            housedThisVisit.Clear();
            if (gameRoosters == null) return;
            foreach (var fowl in gameRoosters)
                if (fowl != null && string.IsNullOrEmpty(fowl.BuildingId) && FromGamefowl(fowl) is { } rooster)
                    XtoteBoxRoosters.Add(rooster);
        }

        /// <summary>A totebox copy of a game rooster; none for a rooster with no breed, which the farm cannot show.</summary>
        public static FarmRooster? FromGamefowl(GameFowl fowl)
        {
            if (fowl == null || string.IsNullOrWhiteSpace(fowl.Breed)) return null;
            return new FarmRooster
            {
                index = fowl.GFIndex, localIndex = 0, id = fowl.Id, breed = fowl.Breed,
                primaryStats = new FarmRoosterPrimaryStats(fowl.A, fowl.S, fowl.T, fowl.I, fowl.G),
                grade = fowl.Grade, weight = fowl.Weight, potential = fowl.Potential, conditioning = fowl.Conditioning,
                teepee = fowl.BuildingId, enhanceAttempts = 0,
            };
        }

        public void ClearFarmRoosters()
        {
            lastSelected = null;
            XfarmRoosters.Clear();
        }

        public void AddFarmRooster(FarmRooster rooster)
        {
            XfarmRoosters.Add(rooster);
            if (!string.IsNullOrEmpty(rooster?.id)) housedThisVisit.Add(rooster.id);
        }

        /// <summary>Drops missing entries and roosters whose id is gone (a rooster deleted on the farm).</summary>
        public void Prune() => XfarmRoosters.RemoveAll(r => r == null || string.IsNullOrEmpty(r.id));

        public FarmRooster? GetFarmRooster(string? id) => XfarmRoosters.FirstOrDefault(r => r != null && r.id == id);
        public FarmRooster? GetToteboxRooster(string? id) => XtoteBoxRoosters.FirstOrDefault(r => r != null && r.id == id);

        /// <summary>
        /// The teepee roosters back into the game's list when the farm is left: a known rooster takes the farm's
        /// stats, conditioning and grade (its weight, potential and building stay); one the game does not know yet is
        /// appended. A rooster housed during the visit and gone from the farm since was deleted there, and leaves
        /// the game's list too, which is then numbered afresh. Totebox roosters are not written; nothing is saved.
        /// </summary>
        public void AddRoosterToGameData(List<GameFowl>? gameRoosters)
        {
            if (gameRoosters == null) return;
            var present = new HashSet<string>(XfarmRoosters.Where(r => !string.IsNullOrEmpty(r?.id)).Select(r => r.id!), StringComparer.Ordinal);
            int removed = gameRoosters.RemoveAll(g => g?.Id != null && housedThisVisit.Contains(g.Id) && !present.Contains(g.Id));
            if (removed > 0)
            {
                for (int i = 0; i < gameRoosters.Count; i++) if (gameRoosters[i] != null) gameRoosters[i].GFIndex = i;
                Log.Info($"{removed} rooster(s) deleted on the farm left the rooster list");
            }

            foreach (var rooster in XfarmRoosters)
            {
                if (rooster == null || string.IsNullOrEmpty(rooster.id)) continue;
                var s = rooster.primaryStats ?? new();
                var known = gameRoosters.FirstOrDefault(g => g != null && g.Id == rooster.id);
                if (known != null)
                {
                    (known.A, known.S, known.T, known.I, known.G) = (s.agility, s.strength, s.toughness, s.intellect, s.gameness);
                    known.Conditioning = rooster.conditioning;
                    known.Grade = rooster.grade;
                    continue;
                }
                gameRoosters.Add(new GameFowl
                {
                    GFIndex = gameRoosters.Count, Id = rooster.id, Breed = rooster.breed, Breeder = rooster.breeder,
                    Weight = rooster.weight, Grade = rooster.grade, Potential = rooster.potential,
                    A = s.agility, S = s.strength, T = s.toughness, I = s.intellect, G = s.gameness,
                    Conditioning = rooster.conditioning, BuildingId = rooster.teepee,
                });
            }
        }
    }

    /// <summary>What leaving the farm hands back to the game: the teepee roosters and the golden crowns.</summary>
    public static class FarmWriteBack
    {
        public static void ToGame(SOFarmData farm, GameData? game, AccountManager? account)
        {
            ToGame(farm.roosters, farm.player, game, account);
            // A bloodline chosen on the farm is the game's from now on, as the next sign-in would read it: the menu the
            // player returns to must not show the one it had before.
            if (game != null && farm.breeds.bloodlines.FirstOrDefault()?.breedName is { Length: > 0 } breed) game.PlayerBloodline = breed;
        }

        public static void ToGame(SOPlayerRoosters roosters, SOFarmPlayer player, GameData? game, AccountManager? account)
        {
            roosters.AddRoosterToGameData(game?.PlayerRoosters);
            player.WriteBackCrowns(account);
        }
    }
}
