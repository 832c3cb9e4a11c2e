using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>
    /// A teepee on the map: its badge tells a dead or hungry rooster, its animation shows the rooster housed, a press
    /// on the badge feeds the rooster, and a number label follows it (the teepees counted from 1 in their list's order).
    /// </summary>
    public class FarmObjectTeepee : FarmObject
    {
        public const string FeedingText = "Adding feeds";
        /// <summary>Where the number label stands over the teepee.</summary>
        public static readonly Vector3 IndexOffset = new(0, 0.3f, 0);

        public FarmTeepee? Info => GetData<FarmTeepee>();
        /// <summary>The number label following the teepee.</summary>
        public FarmWorldUIFollow? indexLabel;

        public override void Initialize(FarmBuildingData data)
        {
            base.Initialize(data);
            FarmBuildingAnimation.Of(this);
            SetUp();
            ShowIndex();
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            if (Info is not { } t) return;
            t.OnInitializeRooster += OnRoosterChanged;
            t.OnRoosterRemoved += OnRoosterChanged;
            t.OnFeedEmpty += OnFeedEmpty;
        }

        public override void UnsubscribeToEvents()
        {
            if (Info is not { } t) return;
            t.OnInitializeRooster -= OnRoosterChanged;
            t.OnRoosterRemoved -= OnRoosterChanged;
            t.OnFeedEmpty -= OnFeedEmpty;
        }

        protected override void OnDestroy()
        {
            if (indexLabel != null && indexLabel.IsAlive()) Destroy(indexLabel.GameObject);
        }

        void OnRoosterChanged(object? sender, EventArgs e) => SetUp();
        void OnFeedEmpty(object? sender, EventArgs e) => ShowStatus();

        void SetUp()
        {
            Animate();
            _notification?.SetPressAction(FeedTeepee);
            ShowStatus();
        }

        /// <summary>Dead and hungry roosters show their badge; an empty teepee or a fed rooster none.</summary>
        void ShowStatus()
        {
            if (_notification == null || Info is not { } t) return;
            string state = !t.HasRooster ? FarmBadgeState.ClearNotification
                : t.isDead ? FarmBadgeState.Dead
                : !t.HasFeed ? FarmBadgeState.Hungry1
                : FarmBadgeState.ClearNotification;
            _notification.Play(state);
            _notification.Toggle(state != FarmBadgeState.ClearNotification);
        }

        void Animate()
        {
            if (Info is not { } t) return;
            if (!t.HasRooster) PlayAnim(FarmBuildingAnimation.Empty, false);
            else if (t.isDead) PlayAnim(FarmBuildingAnimation.Dead, false);
            else PlayAnim(FarmBuildingAnimation.HasRooster, true);
        }

        /// <summary>The number label under the builder's interface parent, following the teepee.</summary>
        void ShowIndex()
        {
            var make = SOFarmUITemplates.Current.teepeeIndex;
            var parent = FarmComponentManager.Instance?.buildingMaker?.buildingUIParent;
            if (make == null || parent == null || Info is not { } t) return;
            int index = FarmMapReach.Server?.teepees.GetTeepeeIndex(t.id) ?? -1;
            indexLabel = make(parent.GameObject);
            indexLabel.Initialize(Transform, IndexOffset, FarmCamera.Main);
            if (indexLabel.Transform.ChildCount > 0 && indexLabel.Transform.GetChild(0).GameObject.GetComponent<Label>() is { } label)
                label.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// The badge's press, with a live rooster housed only: feeds with the player's stack of the rooster's feed;
        /// without one the item picker offers the teepee feeds, and the one used there becomes the teepee's feed. An
        /// empty stack does nothing.
        /// </summary>
        public void FeedTeepee()
        {
            if (Info is not { HasRooster: true, isDead: false } t) return;
            var inventory = FarmComponentManager.Instance?.inventory;
            var item = inventory?.GetItem(t.hunger.FeedCode);
            if (item == null)
            {
                inventory?.Open(FarmInventoryUI.TeepeeState, FarmInventoryUI.TeepeeFeedGroup, this, (PlayerInventory used, Action<bool> settle) =>
                {
                    t.SetFeed(used);
                    Feed(t, t.feed?.Code, settle);
                });
                return;
            }
            if (item.Qty > 0) Feed(t, item.Code, null);
        }

        /// <summary>One add-teepee-feed request, then the teepee again; the camera stays in the panel preset until the last reply.</summary>
        void Feed(FarmTeepee t, string? code, Action<bool>? settle)
        {
            FarmMapReach.BeginFeed(FeedingText);
            FarmAPIHandler.AddRoosterFeed(t.id, code ?? t.feed?.Code ?? "", reply =>
            {
                bool ok = reply is { Success: true };
                settle?.Invoke(ok);
                if (!ok)
                {
                    FarmMapReach.EndFeed(reply ?? new XFarmResponse());
                    return;
                }
                FarmAPIHandler.GetTeepee(t.id, teepee =>
                {
                    bool read = teepee is { Success: true };
                    FarmMapReach.EndFeed(read ? null : teepee ?? new XFarmResponse());
                    if (!read) return;
                    if (teepee!.Data is { Length: > 0 } records) t.Initialize(records[0]);
                    ShowStatus();
                });
            });
        }

        public override void Upgrade(string? sprite)
        {
            base.Upgrade(sprite);
            _data?.Upgrade(FarmMapReach.Settings?.GetTeepee((_data?.level ?? 0) + 1));
        }

        public override void OnClick() => FarmTap.Tap(this, FarmState.Teepee, 2.5f, new Vector2(2.5f - FarmTap.SpriteSize(this).X / 2, 0));
    }

    /// <summary>The teepee number label: a wooden disc with the number, which fades with the disc as the camera pulls out.</summary>
    public class FarmTeepeeIndexLabel : Component
    {
        public const string DiscSprite = "FarmMap_TeepeeIndex";
        public Sprite? disc;
        public Label? number;

        public static FarmWorldUIFollow Build(GameObject parent)
        {
            Register();
            var s = parent.Sprite("TeepeeIndex", DiscSprite, Vector2.Zero, new Vector2(40, 40));
            var label = s.GameObject.Label("Number", "", Vector2.Zero, Theme.FontFine, FarmArt.Colours.Cream, bold: true, depth: 1);
            var follow = s.GameObject.AddComponent<FarmWorldUIFollow>();
            var ui = s.GameObject.AddComponent<FarmTeepeeIndexLabel>();
            ui.disc = s;
            ui.number = label;
            return follow;
        }

        protected override void LateUpdate()
        {
            if (disc != null && number != null && number.Color.A != disc.Color.A) number.Color = number.Color.WithAlpha(disc.Color.A);
        }

        static readonly Lazy<Atlas> atlas = new(() =>
        {
            var a = new Atlas("FarmMapLabels");
            a.Add(DiscSprite, 48, 48, c =>
            {
                c.Circle(new Vector2(24, 25), 22, FarmArt.Colours.Outline);
                c.Circle(new Vector2(24, 24), 20, FarmArt.Colours.WoodDark);
                c.Circle(new Vector2(24, 23), 17, FarmArt.Colours.Wood);
            });
            Atlases.Register(a);
            return a;
        });

        public static void Register() => _ = atlas.Value;
    }
}
