using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;
using Talonvale.Farm.Rooster.Breed;

// One collection per building kind. The farm state fills them at every farm start; the map, the panels and the
// notifier read them. A collection owns its building models.

namespace Talonvale.Farm
{
    /// <summary>
    /// The buildings of one kind, in the server's order with buildings added locally at the end, and the server's
    /// id of the kind.
    /// </summary>
    public abstract class SOFarmBuildingCollection<TModel, TRecord> : FarmModel
        where TModel : FarmBuildingData, new()
        where TRecord : class, IXFarmBuilding
    {
        /// <summary>
        /// The server's id of the kind: the type of the first building of the kind in the latest farm state. A state
        /// without one leaves it as it was.
        /// </summary>
        public string TypeId;

        public List<TModel> Buildings { get; private set; } = new();

        public FarmObjectType Kind { get; }

        protected SOFarmBuildingCollection(FarmObjectType kind)
        {
            Kind = kind;
            TypeId = SOFarmObjectInfo.AuthoredTypeId(kind);
        }

        public override void Initialize(object? data)
        {
            if (data is null or TRecord[]) Initialize(data as TRecord[]);
            else Log.Warning($"farm {GetType().Name} was given {data.GetType().Name}; its buildings stay");
        }

        /// <summary>
        /// A new list from the records, in order. A missing list keeps the buildings as they were (a broken reply
        /// must not empty the farm); an empty one empties it. Records that are missing, carry no id or repeat an id
        /// already read are left out with a log line: no request could address them, and a lookup by id must find
        /// one building.
        /// </summary>
        public void Initialize(TRecord[]? records)
        {
            if (records == null)
            {
                Log.Warning($"the farm state has no list for {Kind}; its buildings stay as they were");
                return;
            }
            var list = new List<TModel>(records.Length);
            var ids = new HashSet<string>(StringComparer.Ordinal);
            string? firstType = null;
            foreach (var record in records)
            {
                if (record == null) { Log.Warning($"farm state: an empty {Kind} record was left out"); continue; }
                if (string.IsNullOrEmpty(record.Id)) { Log.Warning($"farm state: a {Kind} without an id was left out"); continue; }
                if (!ids.Add(record.Id)) { Log.Warning($"farm state: a second {Kind} with the id {record.Id} was left out"); continue; }
                var model = new TModel();
                model.Initialize(record);
                list.Add(model);
                firstType ??= record.Type;
            }
            Buildings = list;
            if (!string.IsNullOrEmpty(firstType)) TypeId = firstType;
        }

        /// <summary>
        /// A building the build shop has just built: a model of this kind with the given head, the kind's starting
        /// values, at the end of the list. None (with a log line) for no data or an id the list already holds.
        /// </summary>
        public TModel? AddBuilding(FarmBuildingData? data)
        {
            if (data == null) { Log.Warning($"farm: no building to add to the {Kind} list"); return null; }
            if (Get(data.id) != null)
            {
                Log.Warning($"farm: a {Kind} with the id {data.id} is already listed; not added again");
                return null;
            }
            if (data.type != Kind) Log.Warning($"farm: a building of type {data.type} was added to the {Kind} list; it is a {Kind}");
            var model = new TModel
            {
                id = data.id ?? "",
                name = data.name ?? "",
                type = Kind,
                xPos = data.xPos,
                yPos = data.yPos,
                level = Math.Max(1, data.level),
                size = data.size,
            };
            SetStartingValues(model);
            Buildings.Add(model);
            return model;
        }

        protected virtual void SetStartingValues(TModel model) { }

        /// <summary>The building with that id, or none.</summary>
        protected TModel? Get(string? id)
            => string.IsNullOrEmpty(id) ? null : Buildings.Find(b => string.Equals(b.id, id, StringComparison.Ordinal));

        /// <summary>The position of the building with that id, −1 when none.</summary>
        protected int IndexOf(string? id)
            => string.IsNullOrEmpty(id) ? -1 : Buildings.FindIndex(b => string.Equals(b.id, id, StringComparison.Ordinal));
    }

    /// <summary>The one farm house.</summary>
    public class SOFarmHouse : FarmModel
    {
        public string TypeId = SOFarmObjectInfo.AuthoredTypeId(FarmObjectType.FarmHouse);
        public FarmHouse Building { get; } = new() { type = FarmObjectType.FarmHouse };

        public override void Initialize(object? data)
        {
            if (data is null or XFarmMain[]) Initialize(data as XFarmMain[]);
            else Log.Warning($"farm house was given {data.GetType().Name}; it stays");
        }

        /// <summary>From the first record; a state without one (or with only empty ones) leaves the house as it was.</summary>
        public void Initialize(XFarmMain[]? records)
        {
            var first = records?.FirstOrDefault(r => r != null);
            if (first == null) { Log.Warning("the farm state has no farm house; it stays as it was"); return; }
            Building.Initialize(first);
            if (!string.IsNullOrEmpty(first.Type)) TypeId = first.Type;
        }
    }

    public class SOFarmBreedingPens() : SOFarmBuildingCollection<FarmBreedingPen, XFarmBreedingPen>(FarmObjectType.BreedingPen)
    {
        public FarmBreedingPen? GetBreedingPen(string? id) => Get(id);
        protected override void SetStartingValues(FarmBreedingPen model) => model.SetStartingValues();
    }

    public class SOFarmHatcheries() : SOFarmBuildingCollection<FarmHatchery, XFarmHatchery>(FarmObjectType.Hatchery)
    {
        public FarmHatchery? GetHatchery(string? id) => Get(id);
        protected override void SetStartingValues(FarmHatchery model) => model.ResetCurrentTime();

        /// <summary>Every hatchery without a bloodline gets this one; the others keep theirs.</summary>
        public void SetSelectedBloodline(FarmPlayerBloodline? bloodline)
        {
            foreach (var h in Buildings)
                if (!h.HasBloodline) h.SetBloodline(bloodline);
        }
    }

    public class SOFarmBrooders() : SOFarmBuildingCollection<FarmBrooder, XFarmBrooder>(FarmObjectType.Brooder)
    {
        public FarmBrooder? GetBrooder(string? id) => Get(id);

        /// <summary>The hatchlings all brooders hold, each by its level's capacity (a level outside the table as level 1).</summary>
        public int GetTotalCapacity()
        {
            long total = 0;
            foreach (var b in Buildings) total += Constants.Brooder.GetCapacity(b.level);
            return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        }
    }

    public class SOFarmTeepees() : SOFarmBuildingCollection<FarmTeepee, XFarmTeepee>(FarmObjectType.Teepee)
    {
        public const string RefreshingText = "Claiming";
        public const string RefusedHeader = "Action Failed";
        public const string RefusedButton = "Ok";

        public FarmTeepee? GetTeepee(string? id) => Get(id);
        /// <summary>The teepee's place in the list; its number on the map is this plus one.</summary>
        public int GetTeepeeIndex(string? id) => IndexOf(id);
        protected override void SetStartingValues(FarmTeepee model) => model.SetStartingValues();

        /// <summary>The teepees that house no rooster.</summary>
        public int EmptyTeepees => Buildings.Count(t => !t.HasRooster);

        /// <summary>
        /// Refreshes every listed teepee from the server. A refusal shows the server's message and leaves the
        /// teepees as they were, without <paramref name="onComplete"/>; records of teepees the farm does not hold
        /// are ignored, and no teepee is added or removed.
        /// </summary>
        public void UpdateTeepees(Action? onComplete)
        {
            FarmWaitScreen.Show(RefreshingText);
            FarmAPIHandler.GetTeepees(reply =>
            {
                FarmWaitScreen.Close();
                if (reply == null || !reply.Success)
                {
                    FarmAPIHandler.CreateError(RefusedHeader, reply?.Message ?? "", RefusedButton, null);
                    return;
                }
                foreach (var record in reply.Data ?? [])
                {
                    if (record == null || string.IsNullOrEmpty(record.Id)) continue;
                    foreach (var teepee in Buildings)
                        if (string.Equals(teepee.id, record.Id, StringComparison.Ordinal)) teepee.Initialize(record);
                }
                onComplete?.Invoke();
            });
        }
    }

    /// <summary>The pens of one training kind.</summary>
    public abstract class SOFarmTrainingPens<TModel>(FarmObjectType kind) : SOFarmBuildingCollection<TModel, XFarmTrainingFacility>(kind)
        where TModel : FarmTrainingPen, new()
    {
        /// <summary>The training points the pens of the kind hold together.</summary>
        public int GetTotalPoints()
        {
            long total = 0;
            foreach (var p in Buildings) total += p.energy;
            return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        }
    }

    public class SOFarmFlyPens() : SOFarmTrainingPens<FarmFlyPen>(FarmObjectType.FlyPen);

    public class SOFarmRoundPens() : SOFarmTrainingPens<FarmRoundPen>(FarmObjectType.RoundPen);

    public class SOFarmScratchPens() : SOFarmTrainingPens<FarmScratchPen>(FarmObjectType.ScratchPen);

    public class SOFarmSquarePens() : SOFarmTrainingPens<FarmSquarePen>(FarmObjectType.SquarePen);

    /// <summary>
    /// The nine building collections together: filled from one farm state in the order the farm loads them, and
    /// the source of the kinds' type ids by which the upgrade settings are split.
    /// </summary>
    public class FarmBuildingCollections : IFarmKindTypeIds
    {
        public readonly SOFarmHouse farmHouse = new();
        public readonly SOFarmHatcheries hatcheries = new();
        public readonly SOFarmBreedingPens breedingPens = new();
        public readonly SOFarmBrooders brooders = new();
        public readonly SOFarmTeepees teepees = new();
        public readonly SOFarmFlyPens flyPens = new();
        public readonly SOFarmRoundPens roundPens = new();
        public readonly SOFarmScratchPens scratchPens = new();
        public readonly SOFarmSquarePens squarePens = new();

        /// <summary>
        /// Every collection from the farm state: farm house, hatcheries, breeding pens, brooders, teepees, then the
        /// four training-pen kinds from the shared list by their exact code. No state at all changes nothing.
        /// </summary>
        public void Initialize(XFarmInitializeFarmData? state)
        {
            if (state == null) { Log.Warning("the farm state is empty; every building stays as it was"); return; }
            farmHouse.Initialize(state.FarmHouse);
            hatcheries.Initialize(state.BreedingFacility);
            breedingPens.Initialize(state.BreedingPen);
            brooders.Initialize(state.Brooder);
            teepees.Initialize(state.TeepeeList);
            if (state.Generic == null)
            {
                Log.Warning("the farm state has no training pens list; the training pens stay as they were");
                return;
            }
            flyPens.Initialize(state.PensOf(XFarmInitializeFarmData.FlyPenCode).ToArray());
            roundPens.Initialize(state.PensOf(XFarmInitializeFarmData.RoundPenCode).ToArray());
            scratchPens.Initialize(state.PensOf(XFarmInitializeFarmData.ScratchPenCode).ToArray());
            squarePens.Initialize(state.PensOf(XFarmInitializeFarmData.SquarePenCode).ToArray());
            int unknown = state.Generic.Count(p => p != null && p.Code is not (XFarmInitializeFarmData.FlyPenCode
                or XFarmInitializeFarmData.RoundPenCode or XFarmInitializeFarmData.ScratchPenCode or XFarmInitializeFarmData.SquarePenCode));
            if (unknown > 0) Log.Warning($"the farm state holds {unknown} training pen(s) of no known kind; left out");
        }

        public string? TypeIdOf(FarmObjectType kind) => kind switch
        {
            FarmObjectType.FarmHouse => farmHouse.TypeId,
            FarmObjectType.BreedingPen => breedingPens.TypeId,
            FarmObjectType.Hatchery => hatcheries.TypeId,
            FarmObjectType.Brooder => brooders.TypeId,
            FarmObjectType.Teepee => teepees.TypeId,
            FarmObjectType.FlyPen => flyPens.TypeId,
            FarmObjectType.RoundPen => roundPens.TypeId,
            FarmObjectType.ScratchPen => scratchPens.TypeId,
            FarmObjectType.SquarePen => squarePens.TypeId,
            _ => null,
        };
    }

    /// <summary>A conditioning regimen: the stats it adds to a rooster, the training points it takes, its price.</summary>
    public class FarmRegimen
    {
        public string regimenName = "";
        public string Id = "";
        public int addedAgility, addedStrength, addedToughness, addedIntellect, addedGameness;
        public int requiredFlyPenPoints, requiredRoundPenPoints, requiredScratchPenPoints, requiredSquarePenPoints;
        /// <summary>Golden crowns.</summary>
        public int price;
    }

    /// <summary>The conditioning regimens the server offers.</summary>
    public class SOFarmRegimens : FarmModel
    {
        public List<FarmRegimen> regimens = new();

        public override void Initialize(object? data)
        {
            if (data is null or XFarmResponseArray<XFarmConditioningList>)
                Initialize(data as XFarmResponseArray<XFarmConditioningList>);
            else Log.Warning($"farm regimens were given {data.GetType().Name}; they stay");
        }

        /// <summary>
        /// The list anew from the reply, in order. A price or a required amount below 0 is 0: it would pay the
        /// player for conditioning or give a pen points.
        /// </summary>
        public void Initialize(XFarmResponseArray<XFarmConditioningList>? reply)
        {
            regimens.Clear();
            if (reply?.Data == null) { Log.Warning("the farm's regimen reply holds no list; no regimens"); return; }
            foreach (var r in reply.Data)
            {
                if (r == null) continue;
                regimens.Add(new FarmRegimen
                {
                    regimenName = r.Name ?? "",
                    Id = r.Id ?? "",
                    addedAgility = r.Agility,
                    addedStrength = r.Strength,
                    addedToughness = r.Toughness,
                    addedIntellect = r.Intellect,
                    addedGameness = r.Gameness,
                    requiredFlyPenPoints = NotNegative(r.FlyPen, r.Id, "fly pen points"),
                    requiredRoundPenPoints = NotNegative(r.RoundPen, r.Id, "round pen points"),
                    requiredScratchPenPoints = NotNegative(r.ScratchPen, r.Id, "scratch pen points"),
                    requiredSquarePenPoints = NotNegative(r.SquarePen, r.Id, "square pen points"),
                    price = NotNegative(r.Price, r.Id, "price"),
                });
            }
        }

        static int NotNegative(int value, string? id, string what)
        {
            if (value >= 0) return value;
            Log.Warning($"farm regimen {id}: {what} came as {value}; read as 0");
            return 0;
        }
    }

    /// <summary>
    /// The farm's wait screen as the models reach it; the farm's own wait screen puts itself here. Until then a
    /// request's wait is only logged.
    /// </summary>
    public static class FarmWaitScreen
    {
        public static Action<string> Show { get; set; } = text => Log.Info($"farm wait: {text}");
        public static Action Close { get; set; } = () => { };
    }
}
