using Engine;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Tables;

// Where every farm screen finds the farm's data: the assets authored with the game, and the models the farm server's
// replies fill. The server half also owns the loading chains the farm start runs.

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm scene's repository: the authored assets (<see cref="local"/>) and the models the server fills
    /// (<see cref="server"/>). The first one made in a scene registers itself; a second removes its own object.
    /// </summary>
    public class FarmRepository : Component
    {
        public static FarmRepository? Instance => instance.Get();
        static RunInstance<FarmRepository> instance;

        public SOFarmRepositoryLocal? local;
        public SOFarmRepositoryServer? server;

        protected override void Awake() => FarmSceneInstance.Register(this, ref instance, "farm repository");

        protected override void OnDestroy() => instance.Clear(this);

        /// <summary>
        /// Both halves over one farm data asset, so that the repository, the farm data handler and the panels all
        /// reach the very same models. The sign-in's settings asset (which holds the raw upgrade settings) becomes
        /// the farm's settings asset when there is one.
        /// </summary>
        public void Use(SOFarmData data, SOFarmSettings? signInSettings = null)
        {
            if (signInSettings != null) data.settings = signInSettings;
            local = new SOFarmRepositoryLocal(data);
            server = new SOFarmRepositoryServer(data);
        }
    }

    /// <summary>The assets authored with the game: the building assets and the data tables.</summary>
    public class SOFarmRepositoryLocal
    {
        public SOFarmObjectInfo farmObjectAssets;
        public SOFarmTable table;
        /// <summary>The farm's sound set.</summary>
        public SOFarmAudio audioPlayer = new();

        public SOFarmRepositoryLocal() : this(new SOFarmData()) { }

        public SOFarmRepositoryLocal(SOFarmData data)
        {
            farmObjectAssets = data.buildingInfo;
            table = data.tables;
        }

        /// <summary>The building assets take their shop flags and texts from the building table; the farm start calls it once the tables are read.</summary>
        public void InitializeFarmObjectInfo()
            => farmObjectAssets.Initialize(table.buildingTable.table?.Select(r => ((int)r.type, r.shop, r.description, r.upgradeDescription)));
    }
}
