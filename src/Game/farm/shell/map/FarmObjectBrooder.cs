using System.Numerics;
using Engine;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>
    /// A brooder on the map: its badge asks for feed while hatchlings grow without any, its animation shows how full
    /// it is, and a press on the badge feeds it.
    /// </summary>
    public class FarmObjectBrooder : FarmObject
    {
        public const string FeedingText = "Updating feeds";

        public FarmBrooder? Info => GetData<FarmBrooder>();

        // The appraisal model and its feed as subscribed, so the very objects are let go (the farm start makes a new feed).
        SOFarmAppraisal? appraisal;
        FarmBrooderFeed? feed;

        public override void Initialize(FarmBuildingData data)
        {
            base.Initialize(data);
            FarmBuildingAnimation.Of(this);
            _notification?.SetPressAction(FeedBrooder);
            ShowStatus();
            Animate();
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            appraisal = FarmMapReach.Appraisal;
            feed = appraisal?.feedData;
            if (appraisal != null) appraisal.OnHatcheryBreed += OnHatcheryBreed;
            if (feed != null)
            {
                feed.OnFeedAdd += OnFeedChanged;
                feed.OnFeedEmpty += OnFeedChanged;
            }
        }

        public override void UnsubscribeToEvents()
        {
            if (appraisal != null) appraisal.OnHatcheryBreed -= OnHatcheryBreed;
            if (feed != null)
            {
                feed.OnFeedAdd -= OnFeedChanged;
                feed.OnFeedEmpty -= OnFeedChanged;
            }
            appraisal = null;
            feed = null;
        }

        void OnHatcheryBreed(object? sender, EventArgs e)
        {
            ShowStatus();
            Animate();
        }

        void OnFeedChanged(object? sender, EventArgs e) => ShowStatus();

        /// <summary>Hatchlings without feed ask for it; otherwise the badge goes.</summary>
        void ShowStatus()
        {
            if (_notification == null) return;
            var a = appraisal ?? FarmMapReach.Appraisal;
            bool hungry = a != null && a.yieldData.TotalHatchlings > 0 && a.feedData.feed.Feeds <= 0;
            _notification.Play(hungry ? FarmBadgeState.Hungry2 : FarmBadgeState.ClearNotification);
            _notification.Toggle(hungry);
        }

        /// <summary>One of "Min", "Mid", "Max" drawn anew with each breeding while hatchlings grow; "Empty" without.</summary>
        void Animate()
        {
            var a = appraisal ?? FarmMapReach.Appraisal;
            if (a != null && a.yieldData.breedBatches.Count > 0 && a.yieldData.TotalHatchlings > 0)
                PlayAnim(Draws.Next(0, 3) switch { 0 => FarmBuildingAnimation.Min, 1 => FarmBuildingAnimation.Mid, _ => FarmBuildingAnimation.Max }, true);
            else
                PlayAnim(FarmBuildingAnimation.Empty, false);
        }

        /// <summary>
        /// The badge's press: feeds with the player's stack of the brooder's feed; without one the item picker
        /// offers the brooder feeds, and the one used there feeds. An empty stack does nothing.
        /// </summary>
        public void FeedBrooder()
        {
            var inventory = FarmComponentManager.Instance?.inventory;
            var code = (appraisal ?? FarmMapReach.Appraisal)?.feedData.feed.FeedCode;
            var item = inventory?.GetItem(code);
            if (item == null)
            {
                inventory?.Open(FarmInventoryUI.BrooderState, FarmInventoryUI.BrooderFeedGroup, this,
                    (PlayerInventory used, Action<bool> settle) => Feed(used.Code, settle));
                return;
            }
            if (item.Qty > 0) Feed(item.Code, null);
        }

        /// <summary>
        /// One claim-item request for the code, then the feed status; <paramref name="settle"/> hears whether the
        /// server took the item, so the picker takes it off its stack only then.
        /// </summary>
        void Feed(string? code, Action<bool>? settle)
        {
            FarmMapReach.BeginFeed(FeedingText);
            FarmAPIHandler.UseBrooderFeed(code ?? "", reply =>
            {
                bool ok = reply is { Success: true };
                settle?.Invoke(ok);
                if (!ok)
                {
                    FarmMapReach.EndFeed(reply ?? new XFarmResponse());
                    return;
                }
                FarmAPIHandler.GetBrooderFeed(status =>
                {
                    bool read = status is { Success: true };
                    FarmMapReach.EndFeed(read ? null : status ?? new XFarmResponse());
                    if (read) (appraisal ?? FarmMapReach.Appraisal)?.feedData.UpdateFeed(status!.Data);
                });
            });
        }

        public override void Upgrade(string? sprite)
        {
            base.Upgrade(sprite);
            _data?.Upgrade(FarmMapReach.Settings?.GetBrooder((_data?.level ?? 0) + 1));
        }

        public override void OnClick() => FarmTap.Tap(this, FarmState.Appraisal, 3, new Vector2(3 - FarmTap.SpriteSize(this).X / 2, 0), anyState: true);
    }
}
