using Engine;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>
    /// The models the farm server's replies fill, and the loading chains that fill them. A chain sends its requests
    /// one after another on the farm queue; each step starts from the previous step's reply, once that reply is
    /// written into its model, so a step that stops leaves the rest of its chain unsent.
    /// </summary>
    public class SOFarmRepositoryServer
    {
        public const string BrooderErrorHeader = "Error";
        public const string BloodlineErrorHeader = "Action Failed";
        public const string ErrorButton = "Ok";

        public const string NoFarmState = "The farm server sent no farm.";
        public const string IncompleteFarmState = "The farm server sent an incomplete farm.";
        public const string NoFeedStatus = "The farm server sent no brooder feed.";

        public readonly SOFarmPlayer player;
        /// <summary>Upgrade requirements and the upgrade tree of each building kind.</summary>
        public readonly SOFarmObjectBuild upgradeData;
        /// <summary>The asset an upgraded building takes the row of its next level from.</summary>
        public readonly SOFarmSettings upgradeSettings;
        /// <summary>The asset the settings chain applies from its raw text; the same one as <see cref="upgradeSettings"/>.</summary>
        public readonly SOFarmSettings variables;
        /// <summary>The brooder's yields, feed and appraisal session.</summary>
        public readonly SOFarmAppraisal appraisal;
        public readonly SOFarmBreeds breeds;
        public readonly SOPlayerRoosters roosters;
        public readonly SOFarmRegimens regimens = new();

        readonly FarmBuildingCollections buildings;
        public SOFarmHouse farmHouse => buildings.farmHouse;
        public SOFarmHatcheries hatcheries => buildings.hatcheries;
        public SOFarmBreedingPens breedingPens => buildings.breedingPens;
        public SOFarmBrooders brooders => buildings.brooders;
        public SOFarmTeepees teepees => buildings.teepees;
        public SOFarmFlyPens flyPens => buildings.flyPens;
        public SOFarmRoundPens roundPens => buildings.roundPens;
        public SOFarmScratchPens scratchPens => buildings.scratchPens;
        public SOFarmSquarePens squarePens => buildings.squarePens;

        public SOFarmRepositoryServer() : this(new SOFarmData()) { }

        /// <summary>Over the farm data asset's own models: the repository adds none of its own but the regimens.</summary>
        public SOFarmRepositoryServer(SOFarmData data)
        {
            player = data.player;
            upgradeData = data.upgradeTree;
            upgradeSettings = data.settings;
            variables = data.settings;
            breeds = data.breeds;
            roosters = data.roosters;
            buildings = data.buildings;
            appraisal = data.appraisal;
        }

        // ---------------------------------------------------------------- buildings chain

        /// <summary>
        /// The farm state into the building collections. A transport failure, a reply that does not read, a refusal
        /// or a state that lacks one of its lists goes to <paramref name="onError"/> with the reason, and no
        /// collection is touched: the farm never opens on half a farm.
        /// </summary>
        public void GetBuildings(Action? onComplete, Action<string>? onError)
            => FarmAPIHandler.InitializeFarm(reply => ApplyBuildings(reply, onComplete, onError), Failure(onError));

        internal void ApplyBuildings(XFarmResponse<XFarmInitializeFarmData>? reply, Action? onComplete, Action<string>? onError)
        {
            string? problem = ProblemOf(reply);
            if (problem != null)
            {
                Log.Warning($"the farm state cannot be loaded: {problem}");
                Failure(onError)(problem);
                return;
            }
            var state = reply!.Data!;
            if (state.FarmHouse!.Count(h => h != null) > 1) Log.Warning("the farm state holds more than one farm house; the first is the farm's");
            buildings.Initialize(state);
            onComplete?.Invoke();
        }

        /// <summary>Why a farm state reply cannot be loaded; null when it can.</summary>
        static string? ProblemOf(XFarmResponse<XFarmInitializeFarmData>? reply)
        {
            if (reply == null) return NoFarmState;
            if (!reply.Success) return string.IsNullOrEmpty(reply.Message) ? NoFarmState : reply.Message;
            var d = reply.Data;
            if (d == null) return NoFarmState;
            var missing = new List<string>();
            if (d.FarmHouse == null || d.FarmHouse.All(h => h == null)) missing.Add("farm house");
            if (d.BreedingFacility == null) missing.Add("hatcheries");
            if (d.BreedingPen == null) missing.Add("breeding pens");
            if (d.Brooder == null) missing.Add("brooders");
            if (d.TeepeeList == null) missing.Add("teepees");
            if (d.Generic == null) missing.Add("training pens");
            return missing.Count == 0 ? null : $"{IncompleteFarmState} (no {string.Join(", ", missing)})";
        }

        // ---------------------------------------------------------------- settings chain

        /// <summary>
        /// Regimens, upgrade requirements and upgrade tree, each written before the next is asked, then the raw
        /// upgrade settings of the sign-in applied to the per-level constants. A refusal or a reply that does not
        /// read goes to <paramref name="onError"/> like a transport failure and stops the chain.
        /// </summary>
        public void GetSettings(Action? onComplete, Action<string>? onError)
        {
            var fail = Failure(onError);
            FarmAPIHandler.GetRegimens(regimenReply =>
            {
                if (Refused(regimenReply, "conditioning regimens", fail)) return;
                regimens.Initialize(regimenReply);
                FarmAPIHandler.GetUpgradeRequirements(requirementReply =>
                {
                    if (Refused(requirementReply, "upgrade requirements", fail)) return;
                    upgradeData.SetUpgradeRequirements(requirementReply);
                    FarmAPIHandler.GetUpgradeTree(treeReply =>
                    {
                        if (Refused(treeReply, "upgrade tree", fail)) return;
                        upgradeData.SetTree(treeReply);
                        variables.SetUpgradeSettings(variables.UpgradeSettingsRaw);
                        onComplete?.Invoke();
                    }, fail);
                }, fail);
            }, fail);
        }

        static bool Refused(XFarmResponse? reply, string what, Action<string> fail)
        {
            if (reply is { Success: true }) return false;
            string message = string.IsNullOrEmpty(reply?.Message) ? $"The farm server refused the {what}." : reply!.Message!;
            Log.Warning($"the farm settings chain stopped at the {what}: {message}");
            fail(message);
            return true;
        }

        // ---------------------------------------------------------------- brooder chain

        /// <summary>
        /// The brooder's yield (for no bloodline in particular), then its feed. A refused feed status shows the farm's
        /// "Error" dialog with the server's message and stops: <paramref name="onComplete"/> is not called, and
        /// closing the dialog runs <paramref name="onRefused"/> (the farm start goes on with an empty feed).
        /// </summary>
        public void GetBrooder(Action? onComplete, Action? onRefused = null)
        {
            FarmAPIHandler.GetBrooderYield("", yieldReply =>
            {
                ApplyBrooderYield(yieldReply);
                FarmAPIHandler.GetBrooderFeed(feedReply => ApplyBrooderFeed(feedReply, onComplete, onRefused));
            });
        }

        internal void ApplyBrooderYield(XFarmResponse<XFarmBrooderYieldData>? reply)
        {
            appraisal.capacity = brooders.GetTotalCapacity();
            // The yield only shows what the brooder holds; a refusal keeps the yield as it was and the chain goes on.
            if (reply is not { Success: true, Data: not null })
            {
                Log.Warning($"the brooder yield was refused or empty ({reply?.Message}); the brooder shows what it showed");
                return;
            }
            appraisal.UpdateBrooderYield(reply);
        }

        internal void ApplyBrooderFeed(XFarmResponse<XFarmBrooderFeed>? reply, Action? onComplete, Action? onRefused = null)
        {
            if (reply is not { Success: true })
            {
                FarmAPIHandler.CreateError(BrooderErrorHeader, reply?.Message ?? "", ErrorButton, onRefused);
                return;
            }
            if (reply.Data == null)
            {
                Log.Warning("the brooder feed status holds no feed record");
                FarmAPIHandler.CreateError(BrooderErrorHeader, NoFeedStatus, ErrorButton, onRefused);
                return;
            }
            appraisal.UpdateBrooderFeed(reply);
            onComplete?.Invoke();
        }

        // ---------------------------------------------------------------- bloodline chain

        /// <summary>
        /// The starting breeds, then the player's bloodlines. A refused bloodline list shows "Action Failed" with the
        /// server's message and neither callback runs; otherwise <paramref name="onComplete"/> when the player has at
        /// least one bloodline, else <paramref name="noBloodline"/>.
        /// </summary>
        public void GetBloodlines(Action? onComplete, Action? noBloodline)
        {
            FarmAPIHandler.GetStarterBreeds(breedReply =>
            {
                if (breedReply is not { Success: true }) Log.Warning($"the farm's starting breeds were refused ({breedReply?.Message}); none are offered");
                breeds.SetBreed(breedReply);
                FarmAPIHandler.GetPlayerBloodlines(lineReply => ApplyBloodlines(lineReply, onComplete, noBloodline));
            });
        }

        internal void ApplyBloodlines(XFarmResponseArray<XFarmPlayerBreed>? reply, Action? onComplete, Action? noBloodline)
        {
            if (reply is not { Success: true })
            {
                FarmAPIHandler.CreateError(BloodlineErrorHeader, reply?.Message ?? "", ErrorButton, null);
                return;
            }
            breeds.SetBloodlines(reply.Data);
            if (breeds.bloodlines.Count > 0) onComplete?.Invoke();
            else noBloodline?.Invoke();
        }

        // ---------------------------------------------------------------- roosters and counts

        /// <summary>The farm's rooster lists from the game's roosters: the totebox, then the teepees' roosters.</summary>
        public void GetAllRoosters(List<GameFowl>? playerRoosters)
        {
            roosters.FilterRoosters(playerRoosters);
            UpdateFarmRoosters();
        }

        /// <summary>The teepees' own rooster objects, in the teepees' order; empty teepees add none.</summary>
        public void UpdateFarmRoosters()
        {
            roosters.ClearFarmRoosters();
            foreach (var teepee in teepees.Buildings)
                if (teepee.HasRooster) roosters.AddFarmRooster(teepee.rooster!);
        }

        /// <summary>The build shop's count of a kind against its limit: always one farm house; none of a kind without a collection.</summary>
        public int GetBuildingCount(FarmObjectType kind) => kind switch
        {
            FarmObjectType.FarmHouse => 1,
            FarmObjectType.BreedingPen => breedingPens.Buildings.Count,
            FarmObjectType.Hatchery => hatcheries.Buildings.Count,
            FarmObjectType.Brooder => brooders.Buildings.Count,
            FarmObjectType.Teepee => teepees.Buildings.Count,
            FarmObjectType.FlyPen => flyPens.Buildings.Count,
            FarmObjectType.RoundPen => roundPens.Buildings.Count,
            FarmObjectType.ScratchPen => scratchPens.Buildings.Count,
            FarmObjectType.SquarePen => squarePens.Buildings.Count,
            _ => 0,
        };

        /// <summary>
        /// A failure with no handler of the caller's shows the farm's "Network Error" dialog, which leaves the farm
        /// when closed.
        /// </summary>
        static Action<string> Failure(Action<string>? onError) => error =>
        {
            if (onError != null) onError(error);
            else FarmAPIHandler.RaiseOnNetworkError(error, null);
        };
    }
}
