using System.Collections;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Events;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Model;
using Talonvale.Farm.Tables;
using Talonvale.Farm.View;

namespace Talonvale.Farm.Controller
{
    /// <summary>
    /// The brooder panel: the hatchlings growing in the brooders, the bloodline that grows, the feed, the appraisal of
    /// ready hatchlings for golden crowns with its ball-drop show, and the split of the result into kept roosters and
    /// sold hatchlings with its receipt. The farm server decides every outcome; the panel mirrors its replies into the
    /// brooder model and keeps the local crown balance in step.
    /// </summary>
    public class FarmControllerAppraisal : FarmBuildingPanelController
    {
        public const string FailedHeader = "Action Failed", Ok = "Ok";
        public const string YieldsVerb = "Getting yields", BloodlineVerb = "Changing Bloodline", FeedVerb = "Updating feeds",
            AppraiseVerb = "Please wait", ClaimVerb = "Claiming Gamefowls";
        public const string NoCrowns = "Not enough Golden Crowns";
        public const string MismatchHeader = "Error", MismatchText = "Mismatched data.";

        public SOFarmAppraisal? AppraisalModel;
        public SOFarmBrooders? BroodersModel;
        public FarmViewBrooder? AppraisalView;

        /// <summary>The bloodline the player last tapped in the bloodline list; it survives closing the panel.</summary>
        public FarmBrooderYieldBloodline? SelectedBloodline;
        /// <summary>An equipped feed record; no flow assigns one, the feed block reads its name.</summary>
        public PlayerInventory? Feed;
        /// <summary>The appraisal booster chosen for the next appraisal, or none.</summary>
        public PlayerInventory? Vitamin;

        public Coroutine? feedRoutine, growRoutine;
        // Counts the panel's openings and closings, so a fetch that comes back after the panel closed starts nothing.
        int opening;

        /// <summary>The placed brooder the panel shows.</summary>
        public FarmObjectBrooder? BrooderModel => building as FarmObjectBrooder;
        public FarmViewInspectUpgrade? InspectUpgradeView => inspectView;
        public FarmViewBuildingList? BuildingListView => buildingList;

        protected override FarmUpgradeVariant Variant => FarmUpgradeVariant.Brooder;

        static SOFarmRepositoryServer? Server => FarmRepository.Instance?.server;

        // ---------------------------------------------------------------- lifecycle

        // The name plate reads the countdown from the farm root even before the panel first opens.
        protected override void Awake()
        {
            if (FarmComponentManager.Instance is { } c) c.appraisal = this;
        }

        /// <summary>
        /// Fetches the brooder's yield and feed behind the wait screen before the panel starts, so it opens on what
        /// the server holds now.
        /// </summary>
        public override void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            // The framework's own start would run before the fetch; the panel starts when the brooder chain is back.
            Views = new FarmViewCollection();
            foreach (var v in views) if (v != null) Views.AddView(v);
            Models = new FarmModelCollection();
            foreach (var m in models) if (m != null) Models.AddModel(m);
            ViewParameters = viewParams;
            building = FarmObjectModel.In(Models);
            inspectView = Views.GetView<FarmViewInspectUpgrade>();
            buildingList = Views.GetView<FarmViewBuildingList>();
            AppraisalModel = Models.GetModel<SOFarmAppraisal>() ?? Server?.appraisal;
            BroodersModel = Models.GetModel<SOFarmBrooders>() ?? Server?.brooders;
            AppraisalView = Views.GetView<FarmViewBrooder>();
            Vitamin = null;
            var server = Server;
            if (server == null)
            {
                StartController();
                return;
            }
            WaitScreen.Create(YieldsVerb);
            int mine = ++opening;
            var asked = building;
            void Start()
            {
                WaitScreen.Close();
                // The panel may have been closed or moved on while the chain ran.
                if (mine != opening || !ReferenceEquals(asked, building) || !asked.IsAlive()) return;
                if (AppraisalModel is { } a)
                {
                    a.SetBrooderData(BrooderModel?.Info);
                    // A brooder without an open appraisal has no session record; the panel reads an empty one.
                    a.sessionData ??= new FarmBrooderSession();
                }
                StartController();
            }
            // A refused feed status has shown its dialog; the panel still opens on what the brooder model holds.
            server.GetBrooder(Start, Start);
        }

        protected override void StartController()
        {
            if (LiftsBuilding) building?.SetInspectSortingLayer(true);
            SetCapacity();
            ConsumeFeed();
            GrowHatchlings();
            inspectView?.Initialize(this);
            buildingList?.Initialize(this);
            AppraisalView?.Initialize(this);
        }

        public override void Deinitialize()
        {
            opening++;
            StopTasks();
            if (building.IsAlive()) building!.SetInspectSortingLayer(false);
            inspectView?.Deinitialize();
            buildingList?.Deinitialize();
            AppraisalView?.Deinitialize();
        }

        void StopTasks()
        {
            StaticTaskRunner.Stop(feedRoutine);
            StaticTaskRunner.Stop(growRoutine);
            feedRoutine = growRoutine = null;
        }

        /// <summary>The capacity of all brooders together.</summary>
        public void SetCapacity()
        {
            if (AppraisalModel != null && BroodersModel != null) AppraisalModel.capacity = BroodersModel.GetTotalCapacity();
        }

        /// <summary>The feed runs down while the brooder holds hatchlings; a running feed task is replaced, never doubled.</summary>
        public void ConsumeFeed()
        {
            var a = AppraisalModel;
            if (a == null || a.yieldData.breedBatches.Count == 0 || a.yieldData.TotalHatchlings <= 0) return;
            StaticTaskRunner.Stop(feedRoutine);
            feedRoutine = StaticTaskRunner.Start(a.feedData.ConsumeFeed());
        }

        public void GrowHatchlings()
        {
            StaticTaskRunner.Stop(growRoutine);
            growRoutine = AppraisalModel is { } a ? StaticTaskRunner.Start(a.GrowCurrentYield()) : null;
        }

        /// <summary>Seconds to the next hatchling of the growing bloodline; 0 when nothing grows.</summary>
        public float GetCurrentTime()
        {
            var a = AppraisalModel ?? Server?.appraisal;
            return a?.selectedBloodlineData is { totalQueued: > 0 } ? a.currentTime : 0f;
        }

        // ---------------------------------------------------------------- reads

        /// <summary>
        /// The breed name of the bloodline (the selected one when none is given); empty without a selection. A
        /// bloodline the farm has no breed for is a data fault: the player is told and sent back to the map, and the
        /// answer is null.
        /// </summary>
        public string? GetBloodlineBreed(string? bloodlineId = null)
        {
            if (SelectedBloodline == null || string.IsNullOrEmpty(SelectedBloodline.id)) return "";
            string? name = Server?.breeds.GetBloodlineBreedName(bloodlineId ?? SelectedBloodline.bloodlineId);
            if (name != null) return name;
            DialogBox.CreateError(MismatchHeader, MismatchText, Ok, () => FarmStateHandler.Instance?.ChangeState(FarmState.View));
            return null;
        }

        public int GetEmptyTeepee() => Server?.teepees.EmptyTeepees ?? 0;

        public void SetSelectedBloodline(FarmBrooderYieldBloodline? bloodline) => SelectedBloodline = bloodline;

        public void SetAppraisedHatchlings(int count)
        {
            if (AppraisalModel != null) AppraisalModel.appraisedHatchlings = Math.Max(0, count);
        }

        public void SetRoostersToClaim(int s1, int s2, int s3, int s4, int s5) => AppraisalModel?.claimData.claimed.Set(s1, s2, s3, s4, s5);

        /// <summary>The sold side: every hen and unfit hatchling of the result, and the grades not kept.</summary>
        public void SetRoostersToSell(int s1, int s2, int s3, int s4, int s5)
        {
            var s = AppraisalModel?.sessionData;
            AppraisalModel?.claimData.sold.Set(s?.hen ?? 0, s?.s0 ?? 0, s1, s2, s3, s4, s5);
        }

        // ---------------------------------------------------------------- arithmetic

        /// <summary>The crowns an appraisal of <paramref name="hatchlings"/> costs: ceil(n × 1.4) in single precision.</summary>
        public static int AppraisalCost(int hatchlings)
            => hatchlings <= 0 ? 0 : (int)MathF.Ceiling(hatchlings * Constants.Selection.HatchlingValue);

        /// <summary>A reappraisal of the result: ceil(1.4^(count + 1) × total), each step in single precision.</summary>
        public static int ReappraisalCost(int appraisalCount, int totalHatchlings)
        {
            float factor = MathF.Pow(Constants.Selection.HatchlingValue, Math.Max(0, appraisalCount) + 1);
            float product = factor * Math.Max(0, totalHatchlings);
            return (int)MathF.Ceiling(product);
        }

        /// <summary>
        /// The crowns a sale brings: hens at the fixed hen price, the unfit and each grade at the hatchling table's
        /// price of its row (row 0 the unfit). The table rows are summed in integers.
        /// </summary>
        public static float CalculateSellValue(int unfit, int hen, int s1, int s2, int s3, int s4, int s5)
            => CalculateSellValue(FarmRepository.Instance?.local?.table.hatchlingTable.table, unfit, hen, s1, s2, s3, s4, s5);

        public static float CalculateSellValue(HatchlingTable[]? table, int unfit, int hen, int s1, int s2, int s3, int s4, int s5)
        {
            int T(int row) => table != null && row < table.Length && table[row] != null ? table[row].sellValue : 0;
            long rows = (long)unfit * T(0) + (long)s1 * T(1) + (long)s2 * T(2) + (long)s3 * T(3) + (long)s4 * T(4) + (long)s5 * T(5);
            return hen * (float)Constants.Selection.HenSellValue + rows;
        }

        // ---------------------------------------------------------------- feed and bloodline

        /// <summary>Opens the item picker on the brooder feeds; the feed used there is followed by a fresh feed status.</summary>
        public void OpenFeedInventory()
            => FarmComponentManager.Instance?.inventory?.Open(FarmInventoryUI.BrooderState, FarmInventoryUI.BrooderFeedGroup, BrooderModel,
                (PlayerInventory used, Action<bool> settle) => UseFeed(used, settle));

        // The feed item goes to the server first; only its success takes the item and reads the new feed.
        void UseFeed(PlayerInventory item, Action<bool> settle)
        {
            WaitScreen.Create(FeedVerb);
            FarmAPIHandler.UseBrooderFeed(item.Code ?? "", reply =>
            {
                WaitScreen.Close();
                bool ok = reply is { Success: true };
                settle(ok);
                if (!ok)
                {
                    DialogBox.CreateError(FailedHeader, reply?.Message ?? "", Ok);
                    return;
                }
                OnFeedUse(item);
            });
        }

        /// <summary>After a feed was used: the feed status is read again and the feed starts running down.</summary>
        public void OnFeedUse(PlayerInventory? item)
        {
            WaitScreen.Create(FeedVerb);
            FarmAPIHandler.GetBrooderFeed(reply =>
            {
                if (!WaitScreen.Settle(reply, FailedHeader)) return;
                AppraisalModel?.feedData.UpdateFeed(reply.Data);
                BuildingListView?.Redraw();
                ConsumeFeed();
                // A hungry brooder's growth stopped with its feed: fed again, its hatchlings grow on the screen too.
                if (growRoutine is null or { IsDone: true }) GrowHatchlings();
            });
        }

        /// <summary>Makes the selected bloodline the one that grows, once the server agrees; then the completion.</summary>
        public void SetBloodline(Action? onComplete)
        {
            string id = SelectedBloodline?.bloodlineId ?? "";
            WaitScreen.Create(BloodlineVerb);
            FarmAPIHandler.SetSelectedBloodline(id, reply =>
            {
                if (!WaitScreen.Settle(reply, FailedHeader)) return;
                AppraisalModel?.SetBloodline(id);
                onComplete?.Invoke();
            });
        }

        // ---------------------------------------------------------------- appraisal

        /// <summary>The item picker on the appraisal boosters; the chosen one is equipped for the next appraisal (no request).</summary>
        public void OpenBoosterInventory(Action? onComplete)
            => FarmComponentManager.Instance?.inventory?.Open(FarmInventoryUI.AppraisalState, FarmInventoryUI.BrooderBoosterGroup, BrooderModel,
                item =>
                {
                    Vitamin = item;
                    onComplete?.Invoke();
                });

        /// <summary>
        /// Appraises the count last chosen on the selection screen for <paramref name="cost"/> crowns. A first
        /// appraisal sends its vitamin; a reappraisal (an open result) sends none. On success the crowns go, the
        /// result becomes every brooder's session and the show plays, then the completion runs. A refusal changes
        /// nothing: the player stays where they were, and only an open result is shown again.
        /// </summary>
        public void Appraise(int cost, Action? onComplete, int vitaminCount = 0)
        {
            var a = AppraisalModel;
            if (a == null) return;
            bool first = !a.HasSession;
            var vitamin = first ? Vitamin : null;
            string code = vitamin?.Code ?? "";
            int qty = vitamin != null ? Math.Max(0, vitaminCount) : 0;
            WaitScreen.Create(AppraiseVerb);
            FarmAPIHandler.Appraise(a.appraisedHatchlings, building?.Data?.id ?? "", SelectedBloodline?.bloodlineId ?? "", code, qty,
                (typed, bare) => OnAppraised(typed, bare, cost, onComplete));
        }

        void OnAppraised(XFarmResponse<XFarmBrooderReturn>? typed, XFarmResponse bare, int cost, Action? onComplete)
        {
            WaitScreen.Close();
            var a = AppraisalModel;
            if (a == null) return;
            if (!bare.Success || typed?.Data is not { } data)
            {
                // A refused reappraisal goes back to the result it was asked from; a refused first appraisal has no
                // result to show and stays on the selection screen.
                bool open = a.HasSession;
                DialogBox.CreateError(FailedHeader, (bare.Success ? typed?.Message : bare.Message) ?? "", Ok);
                if (open) AppraisalView?.OpenSelectionResult();
                return;
            }
            if (Server?.player is { } p) p.Crowns = p.crowns - cost;
            var session = FarmBrooderSession.From(data.Session);
            a.sessionData = session;
            a.appraisalCount = Math.Max(0, data.AppraiseCount);
            foreach (var b in BroodersModel?.Buildings ?? Enumerable.Empty<FarmBrooder>())
            {
                b.session = session;
                b.appraisalCount = a.appraisalCount;
            }
            OpenPachinko(onComplete);
        }

        /// <summary>The six bucket counts of the show: hens and unfit together, then grades 1 to 5.</summary>
        public static int[] ShowCounts(FarmBrooderSession s) => [s.hen + s.s0, s.s1, s.s2, s.s3, s.s4, s.s5];

        /// <summary>
        /// The show of the open result in its own camera view; when it ends the completion runs, and a second later
        /// the map's cameras leave their menu settings. Without a show the completion runs at once.
        /// </summary>
        public void OpenPachinko(Action? onComplete)
        {
            var c = FarmComponentManager.Instance;
            var session = AppraisalModel?.sessionData ?? new FarmBrooderSession();
            c?.cameraHandler?.DisableGameCameras();
            void Done()
            {
                onComplete?.Invoke();
                StaticTaskRunner.Start(MenuSettingsOff());
            }
            if (c?.slotMachine is { } machine) machine.Initialize(ShowCounts(session), Done);
            else Done();
        }

        static IEnumerator MenuSettingsOff()
        {
            yield return new WaitForSeconds(1);
            FarmComponentManager.Instance?.cameraHandler?.UseMenuSettings(false);
        }

        /// <summary>
        /// Takes <paramref name="count"/> appraised hatchlings out of the selected bloodline's ready batches in list
        /// order; the ready total drops by what was taken. A brooder left without ready hatchlings stops its badge,
        /// its animation and the feed. Answers how many were taken.
        /// </summary>
        public int MoveHatchlingsFromSelectedBloodline(int count)
        {
            var y = AppraisalModel?.yieldData;
            if (y == null || count <= 0) return 0;
            string? id = SelectedBloodline?.bloodlineId;
            int left = count, removed = 0;
            foreach (var batch in y.breedBatches)
            {
                if (left == 0) break;
                if (batch.BloodlineId != id || batch.Ready <= 0) continue;
                int take = Math.Min(left, batch.Ready);
                batch.Ready -= take;
                left -= take;
                removed += take;
            }
            if (left > 0) Log.Info($"brooder: {left} appraised hatchlings found no ready batch of bloodline {id}");
            y.totalReady = Math.Max(0, y.totalReady - removed);
            if (SelectedBloodline != null) SelectedBloodline.totalReady = Math.Max(0, SelectedBloodline.totalReady - removed);
            if (removed > 0 && y.totalReady == 0)
            {
                foreach (var b in Buildings()?.brooders ?? Enumerable.Empty<FarmObject>())
                {
                    b.Notification?.Toggle(false);
                    b.StopAnim();
                }
                StaticTaskRunner.Stop(feedRoutine);
                feedRoutine = null;
            }
            return removed;
        }

        // ---------------------------------------------------------------- claim

        /// <summary>
        /// Keeps the six counts (unfit always 0) as roosters and sells the rest. On success the vitamin goes, the
        /// crowns of the sale are credited, the session closes and the completion runs; a refusal leaves everything
        /// as it was and shows the result again.
        /// </summary>
        public void ClaimRoosters(int[] kept, Action? onComplete)
        {
            var counts = new int[6];
            for (int i = 1; i < 6 && i < kept.Length; i++) counts[i] = Math.Max(0, kept[i]);
            WaitScreen.Create(ClaimVerb);
            FarmAPIHandler.ClaimRooster(counts, reply =>
            {
                WaitScreen.Close();
                if (reply is not { Success: true })
                {
                    // The result is still the server's and the model's: the player goes back to it to choose again.
                    DialogBox.CreateError(FailedHeader, reply?.Message ?? "", Ok);
                    AppraisalView?.OpenSelectionResult();
                    return;
                }
                Vitamin = null;
                if (Server?.player is { } p) p.Crowns = CreditedCrowns(p.crowns, reply.Data);
                if (AppraisalModel is { } a)
                {
                    a.appraisalCount = 0;
                    a.sessionData?.ClearSession();
                    foreach (var b in BroodersModel?.Buildings ?? Enumerable.Empty<FarmBrooder>())
                    {
                        b.session?.ClearSession();
                        b.appraisalCount = 0;
                    }
                }
                // The claim has gone through, so its receipt shows whatever follows. The kept roosters are in their
                // teepees on the server now: they are read back at once behind the receipt, so leaving it with Back
                // instead of its confirm loses none of them, and a refused read leaves the receipt to confirm.
                onComplete?.Invoke();
                if (counts.Sum() > 0) UpdateTeepees(null);
            });
        }

        /// <summary>
        /// The balance after a sale: the server's own balance when its reply carries one, else the local balance
        /// plus the sale's value of the sold counts, the figure the result screen showed.
        /// </summary>
        public int CreditedCrowns(int before, XFarmBrooderClaim? reply)
        {
            if (reply is { UpdatedCoinAmount: > 0 } r) return r.UpdatedCoinAmount;
            var s = AppraisalModel?.claimData.sold;
            if (s == null) return before;
            return before + (int)CalculateSellValue(s.unfit, s.hen, s.s1, s.s2, s.s3, s.s4, s.s5);
        }

        /// <summary>After the receipt: the teepees are read again, the farm's rooster list follows them, the list redraws.</summary>
        public void UpdateTeepees(Action? onComplete)
        {
            var server = Server;
            if (server == null)
            {
                onComplete?.Invoke();
                return;
            }
            server.teepees.UpdateTeepees(() =>
            {
                server.UpdateFarmRoosters();
                BuildingListView?.Redraw();
                onComplete?.Invoke();
            });
        }

        // ---------------------------------------------------------------- moving along the list

        /// <summary>Moves to another brooder: the panel restarts on it without fetching again.</summary>
        public override void ChangeTarget(FarmObject target) => base.ChangeTarget(target);
    }
}
