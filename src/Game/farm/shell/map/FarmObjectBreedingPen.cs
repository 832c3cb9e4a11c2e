using System.Numerics;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>
    /// A breeding pen on the map: its badge shows waiting points, its animation runs while it fills, and a press on
    /// the badge claims its points for the player.
    /// </summary>
    public class FarmObjectBreedingPen : FarmObject
    {
        public const string ClaimingText = "Claiming";
        public const string FullHeader = "Action Failed", FullMessage = "Breeding points are full.", RefusedHeader = "Action failed", Ok = "Ok";

        public FarmBreedingPen? Info => GetData<FarmBreedingPen>();
        // The kind's own model; a model of another kind (a bare building record) drives nothing.
        FarmBreedingPen? Pen => _data as FarmBreedingPen;

        public override void Initialize(FarmBuildingData data)
        {
            base.Initialize(data);
            FarmBuildingAnimation.Of(this);
            _notification?.SetPressAction(ClaimBreedingPoints);
            OnGenerateEnergy(this, Pen?.energy ?? 0);
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            if (Pen is not { } p) return;
            p.OnGenerateEnergy += OnGenerateEnergy;
            p.OnClaimEnergy += OnClaimEnergy;
        }

        public override void UnsubscribeToEvents()
        {
            if (Pen is not { } p) return;
            p.OnGenerateEnergy -= OnGenerateEnergy;
            p.OnClaimEnergy -= OnClaimEnergy;
        }

        void OnGenerateEnergy(object? sender, int points)
        {
            _notification?.Play(points > 0 ? FarmBadgeState.BreedingPen : FarmBadgeState.Clear);
            Animate();
        }

        void OnClaimEnergy(object? sender, int claimed)
        {
            _notification?.Play((Pen?.energy ?? 0) > 0 ? FarmBadgeState.BreedingPen : FarmBadgeState.ClearNotification);
            Animate();
        }

        /// <summary>"Active" while the pen fills, "Empty" once it is full.</summary>
        void Animate()
        {
            if (Pen is not { } p) return;
            PlayAnim(p.energy < p.maxEnergy ? FarmBuildingAnimation.Active : FarmBuildingAnimation.Empty, false);
        }

        /// <summary>
        /// The badge's press: with room left under the farm house's maximum, the pen's points are asked for; the points
        /// move in the models only on the server's yes, and the burst to the header only shows it.
        /// </summary>
        public void ClaimBreedingPoints()
        {
            if (Pen is not { } pen) return;
            var player = FarmMapReach.Player;
            if (player == null) return;
            if (player.breedingPoints >= Constants.FarmHouse.GetMaxBreedingPoints(player.playerLevel))
            {
                FarmAudio.Play(FarmRepository.Instance?.local?.audioPlayer?.noClaim);
                DialogBox.CreateError(FullHeader, FullMessage, Ok);
                return;
            }
            WaitScreen.Create(ClaimingText);
            FarmAPIHandler.ClaimBreedingPoints(pen.id, reply => OnClaimReply(reply, pen));
        }

        void OnClaimReply(XFarmResponse<string>? reply, FarmBreedingPen pen)
        {
            if (!WaitScreen.Settle(reply, RefusedHeader)) return;
            var player = FarmMapReach.Player;
            int claimed = pen.UseEnergy(player?.GetBreedingPointSpace() ?? 0);
            player?.AddBreedingPoints(claimed);
            FarmAudio.Play(FarmRepository.Instance?.local?.audioPlayer?.claimBP);
            var target = FarmAppView.Instance?.headerView?.GetElements().Args.FirstOrDefault() as Transform;
            if (_notification != null && _notification.IsAlive() && target != null)
                Boom.Create(_notification.Transform, target, () => FDebug.Log("Claimed points", "Farm_Objects"));
        }

        public override void Upgrade(string? sprite)
        {
            base.Upgrade(sprite);
            _data?.Upgrade(FarmMapReach.Settings?.GetBreedingPen((_data?.level ?? 0) + 1));
        }

        public override void OnClick() => FarmTap.Tap(this, FarmState.BreedingPen, 3, new Vector2(3 - FarmTap.SpriteSize(this).X / 2, 0));
    }
}
