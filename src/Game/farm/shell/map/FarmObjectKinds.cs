using System.Numerics;
using Talonvale.Farm.JSONContainers;

// One placed-building class per kind: the typed model, the badge and animation that follow the model's events, the
// upgrade, and the tap of the camera's tap table (w and h are the width and height of the building picture's world
// bounds). The breeding pen, brooder and teepee, whose badges act when pressed, live in files of their own.

namespace Talonvale.Farm
{
    /// <summary>The badge states the kinds play; "Clear" and "ClearNotification" show no badge picture.</summary>
    public static class FarmBadgeState
    {
        public const string BreedingPen = "BreedingPen", Clear = "Clear", ClearNotification = "ClearNotification",
            FarmHouseUpgrade = "FarmHouseUpgrade", HatcheryIdle = "HatcheryIdle", Hungry1 = "Hungry1", Hungry2 = "Hungry2", Dead = "Dead";
    }

    /// <summary>What the placed buildings reach in the running farm: its models, settings, header and camera presets.</summary>
    static class FarmMapReach
    {
        public static SOFarmRepositoryServer? Server => FarmRepository.Instance?.server;
        public static SOFarmPlayer? Player => Server?.player;
        public static SOFarmSettings? Settings => Server?.upgradeSettings;
        public static SOFarmAppraisal? Appraisal => Server?.appraisal;
        public static FarmCameraHandler? Cameras => FarmComponentManager.Instance?.cameraHandler;

        /// <summary>The panel preset (no sorting background) and the wait screen while a badge's feed request runs.</summary>
        public static void BeginFeed(string waiting)
        {
            Cameras?.UseMenuSettings(false);
            WaitScreen.Create(waiting);
        }

        /// <summary>The feed's last reply: the wait ends and the map comes back, with the server's words when it refused.</summary>
        public static void EndFeed(XFarmResponse? refused = null)
        {
            WaitScreen.Close();
            Cameras?.UseViewSettings();
            if (refused != null) DialogBox.CreateError(FeedFailedHeader, refused.Message ?? "", Ok);
        }

        public const string FeedFailedHeader = "Action Failed", Ok = "Ok";
    }

    public class FarmObjectFarmHouse : FarmObject
    {
        public FarmHouse? Info => GetData<FarmHouse>();

        public override void Initialize(FarmBuildingData data)
        {
            base.Initialize(data);
            ShowUpgradeBadge(data.level);
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            if (_data != null) _data.OnUpgrade += OnUpgraded;
        }

        public override void UnsubscribeToEvents()
        {
            if (_data != null) _data.OnUpgrade -= OnUpgraded;
        }

        void OnUpgraded(object? sender, int level) => ShowUpgradeBadge(level);

        /// <summary>
        /// The badge asks for an upgrade while the farm house is below the last row of its upgrade tree. The rows are
        /// the levels an upgrade leads to, and the farm house is never built, so the tree starts at level 2: the last
        /// row's level, not the count of rows, is the top.
        /// </summary>
        void ShowUpgradeBadge(int level)
        {
            var tree = FarmMapReach.Server?.upgradeData.farmHouseTree;
            int top = tree is { Count: > 0 } ? tree.Max(r => r.level) : 0;
            _notification?.Play(level < top ? FarmBadgeState.FarmHouseUpgrade : FarmBadgeState.ClearNotification);
        }

        public override void Upgrade(string? sprite)
        {
            base.Upgrade(sprite);
            _data?.Upgrade(FarmMapReach.Settings?.GetFarmHouse((_data?.level ?? 0) + 1));
        }

        public override void OnClick()
        {
            var s = FarmTap.SpriteSize(this);
            FarmTap.Tap(this, FarmState.FarmHouse, 4, new Vector2(s.X / 2, s.Y / 2 - 1), ownState: false);
        }
    }

    public class FarmObjectHatchery : FarmObject
    {
        public FarmHatchery? Info => GetData<FarmHatchery>();

        public override void Initialize(FarmBuildingData data)
        {
            base.Initialize(data);
            _notification?.Play(Info?.OnCooldown == true ? FarmBadgeState.ClearNotification : FarmBadgeState.HatcheryIdle);
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            if (Info is not { } h) return;
            h.OnCooldownStart += OnCooldownStarted;
            h.OnCooldownEnd += OnCooldownEnded;
        }

        public override void UnsubscribeToEvents()
        {
            if (Info is not { } h) return;
            h.OnCooldownStart -= OnCooldownStarted;
            h.OnCooldownEnd -= OnCooldownEnded;
        }

        void OnCooldownStarted(object? sender, EventArgs e) => _notification?.Play(FarmBadgeState.ClearNotification);
        void OnCooldownEnded(object? sender, EventArgs e) => _notification?.Play(FarmBadgeState.HatcheryIdle);

        public override void Upgrade(string? sprite)
        {
            base.Upgrade(sprite);
            _data?.Upgrade(FarmMapReach.Settings?.GetHatchery((_data?.level ?? 0) + 1));
        }

        public override void OnClick() => FarmTap.Tap(this, FarmState.Hatchery, 3, new Vector2(FarmTap.SpriteSize(this).X, 0));
    }

    /// <summary>
    /// The four training pens move to the inspect layer on every tap, before the state is looked at. Their upgrade
    /// only shows the new picture: the pen panels raise the model's level themselves.
    /// </summary>
    public abstract class FarmObjectTrainingPen : FarmObject
    {
        protected abstract FarmState OwnState { get; }
        protected virtual float FocusSize => 3;

        protected FarmTrainingPen? Pen => GetData<FarmTrainingPen>();

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            if (Pen is { } p) p.OnGenerateEnergy += OnGenerateEnergy;
        }

        public override void UnsubscribeToEvents()
        {
            if (Pen is { } p) p.OnGenerateEnergy -= OnGenerateEnergy;
        }

        /// <summary>Only the fly pen shows its points on its badge; the others leave theirs alone.</summary>
        protected virtual void OnGenerateEnergy(object? sender, int points) { }

        public override void OnClick()
        {
            SetInspectSortingLayer(true);
            FarmTap.Tap(this, OwnState, FocusSize, new Vector2(FocusSize - FarmTap.SpriteSize(this).X / 2, 0));
        }
    }

    public class FarmObjectFlyPen : FarmObjectTrainingPen
    {
        public FarmFlyPen? Info => GetData<FarmFlyPen>();
        protected override FarmState OwnState => FarmState.FlyPen;

        public override void Initialize(FarmBuildingData data)
        {
            base.Initialize(data);
            OnGenerateEnergy(this, Info?.energy ?? 0);
        }

        protected override void OnGenerateEnergy(object? sender, int points)
            => _notification?.Play(points > 0 ? FarmBadgeState.BreedingPen : FarmBadgeState.Clear);
    }

    public class FarmObjectRoundPen : FarmObjectTrainingPen
    {
        public FarmRoundPen? Info => GetData<FarmRoundPen>();
        protected override FarmState OwnState => FarmState.RoundPen;
    }

    public class FarmObjectScratchPen : FarmObjectTrainingPen
    {
        public FarmScratchPen? Info => GetData<FarmScratchPen>();
        protected override FarmState OwnState => FarmState.ScratchPen;
        protected override float FocusSize => 1.5f;
    }

    public class FarmObjectSquarePen : FarmObjectTrainingPen
    {
        public FarmSquarePen? Info => GetData<FarmSquarePen>();
        protected override FarmState OwnState => FarmState.SquarePen;
    }
}
