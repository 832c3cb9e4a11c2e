using System.Numerics;
using Engine;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// Edit mode's panel: what the build panel and its shop read from the farm, the saving of a moved building's
    /// place, and the purchase of a new building placed on the first free footprint.
    /// </summary>
    public class FarmControllerBuild : FarmController
    {
        public const string MovingText = "Moving", BuildingText = "Building", SavingText = "Saving", SavedLog = "SAVED!";
        public const string FailedHeader = "Action Failed", FailedConfirm = "Ok";
        public const string NoRoomMessage = "There is no free place on the farm for this building";
        public const string UnknownKindMessage = "This building cannot be bought in the shop";
        /// <summary>How close the camera comes to a building just bought.</summary>
        public const float NewBuildingZoom = 3f;

        FarmViewBuild? _buildView;
        List<FarmTile> _fts = new();

        public FarmViewBuild? BuildView => _buildView;

        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            base.Initialize(views, models, viewParams);
            _buildView = Views.GetView<FarmViewBuild>();
            _buildView?.Initialize(this);
        }

        public override void Deinitialize()
        {
            base.Deinitialize();
            _buildView?.Deinitialize();
        }

        static SOFarmRepositoryServer? Server => FarmRepository.Instance?.server;
        static FarmComponentManager? C => FarmComponentManager.Instance;

        public SOFarmPlayer? GetPlayerData() => Server?.player;

        public FarmBuildingAssets GetBuildingInfo(FarmObjectType kind)
            => (FarmRepository.Instance?.local?.farmObjectAssets ?? new SOFarmObjectInfo()).GetAssets(kind);

        public XFarmUpgradeTree? GetUpgradeTree(FarmObjectType kind) => Server?.upgradeData.GetTree(kind, 1);

        public FarmBuildTouch? GetBuildTouch() => FarmTouchHandler.Instance?.buildTouch as FarmBuildTouch;

        public int GetBuildingCount(FarmObjectType kind) => Server?.GetBuildingCount(kind) ?? 0;

        public void ToggleGameEventSystem(bool enable)
        {
            if (C?.cameraHandler?.gameCamera is { } events) events.Enabled = enable;
        }

        public void AllowCameraMovement(bool allow) => FarmCamera.Main?.AllowCameraMovement(allow);

        /// <summary>Sends one building's place. A refused move leaves the building where the player set it down.</summary>
        public void MoveBuilding(string buildingId, int x, int y) => MoveBuildings([(buildingId, x, y)]);

        /// <summary>
        /// Sends the places one after another, in the order given. The server checks each against the places it
        /// holds, which are the old ones until the other moves arrive: a building set down where another one stood
        /// is refused while that one has not been moved away. So the refused moves go again as long as a round
        /// moved something; what is refused in the end shows the server's message.
        /// </summary>
        public void MoveBuildings(IReadOnlyList<(string Id, int X, int Y)> moves)
        {
            if (moves.Count == 0) return;
            WaitScreen.Create(MovingText);
            SendRound(moves.ToList());
        }

        void SendRound(List<(string Id, int X, int Y)> round)
        {
            var refused = new List<((string Id, int X, int Y) Move, string Message)>();
            bool moved = false;
            int next = 0;
            void Send()
            {
                if (next == round.Count)
                {
                    if (refused.Count > 0 && moved) { SendRound(refused.Select(r => r.Move).ToList()); return; }
                    WaitScreen.Close();
                    // One dialog: each further refusal replaces the text of the one still open.
                    foreach (var (_, message) in refused) DialogBox.CreateError(FailedHeader, message, FailedConfirm);
                    return;
                }
                var m = round[next++];
                FarmAPIHandler.MoveBuilding(m.Id, m.X, m.Y, reply =>
                {
                    if (reply.Success)
                    {
                        moved = true;
                        Log.Info(SavedLog);
                        if (FindModel(m.Id) is { } model) (model.xPos, model.yPos) = (m.X, m.Y);
                    }
                    else refused.Add((m, reply.Message ?? ""));
                    Send();
                });
            }
            Send();
        }

        static FarmBuildingData? FindModel(string id)
        {
            foreach (var b in C?.farmData.farmObjects?.allBuildings ?? [])
                if (b.Data?.id == id) return b.Data;
            return null;
        }

        /// <summary>The kinds a bought building can be made of on the map.</summary>
        public static bool CanBuy(FarmObjectType kind)
            => kind is FarmObjectType.BreedingPen or FarmObjectType.Hatchery or FarmObjectType.Brooder or FarmObjectType.Teepee;

        /// <summary>
        /// Buys a building of <paramref name="kind"/> and places it on the first free footprint of its size. The room is
        /// looked for before anything is sent, so no crowns go on a building the map cannot hold. Every end (placed,
        /// refused, no room) runs <paramref name="onComplete"/> once.
        /// </summary>
        public void BuildNewBuilding(string buildingId, FarmObjectType kind, XFarmUpgradeTree? upgradeTree, Action? onComplete)
        {
            var map = C?.farmData.tileMap?.data;
            if (!CanBuy(kind) || upgradeTree?.id == null || map == null)
            {
                DialogBox.CreateError(FailedHeader, UnknownKindMessage, FailedConfirm, onComplete);
                return;
            }
            int size = GetBuildingInfo(kind).tileSize;
            if (map.GetFreeTiles(size).Count == 0)
            {
                DialogBox.CreateError(FailedHeader, NoRoomMessage, FailedConfirm, onComplete);
                return;
            }
            WaitScreen.Create(BuildingText);
            FarmAPIHandler.BuildOrUpgrade(buildingId, upgradeTree.id, reply =>
            {
                if (!reply.Success)
                {
                    WaitScreen.Close();
                    DialogBox.CreateError(FailedHeader, reply.Message ?? "", FailedConfirm, onComplete);
                    return;
                }
                string id = reply.Data ?? "";
                if (GetPlayerData() is { } player) player.Crowns -= upgradeTree.GetReq(XFarmRequirements.HAS_GOLD);
                _fts = map.GetFreeTiles(size);
                if (_fts.Count == 0)
                {
                    WaitScreen.Close();
                    onComplete?.Invoke();
                    return;
                }
                var first = _fts[0];
                int x = first.gridPositionX, y = first.gridPositionY;
                Log.Info("ID " + id + " " + x + " , " + y);
                WaitScreen.Create(SavingText);
                FarmAPIHandler.MoveBuilding(id, x, y, moved =>
                {
                    WaitScreen.Close();
                    if (!moved.Success)
                    {
                        DialogBox.CreateError(FailedHeader, moved.Message ?? "", FailedConfirm, onComplete);
                        return;
                    }
                    Place(kind, id, x, y, onComplete);
                });
            });
        }

        static void Place(FarmObjectType kind, string id, int x, int y, Action? onComplete)
        {
            var builder = C?.buildingMaker;
            FarmObject? placed = null;
            try { placed = builder?.CreateFarmObject(kind, id, new Vector2(x, y)); }
            catch (ArgumentException ex) { Log.Warning($"the bought {kind} {id} could not be placed: {ex.Message}"); }
            var cam = FarmCamera.Main;
            if (placed?.OccupiedTile is not { } main || cam == null)
            {
                onComplete?.Invoke();
                return;
            }
            cam.FocusBuilding(main.worldPosition, NewBuildingZoom, onComplete);
        }
    }
}
