using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Rooster;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The teepee panel's own view: in the panel's card the teepee's state badges and the status block; left of the
    /// card, under the focused teepee, the rooster's card with its fight values and the feed block; over everything, when an enhancement runs,
    /// the enhance screen.
    /// </summary>
    public class FarmViewTeepee : FarmView
    {
        public FarmControllerTeepee? Controller;
        public Sprite? _buildingState, _buffState;
        public FarmRoosterUI? _roosterInfo;
        public FarmTeepeeFeedUI? _feedUI;
        public FarmTeepeeStatusUI? _roosterStatus;
        public FarmTeepeeEnhanceUI? _roosterEnhance;
        public FarmTeepeeDebug? _debugUI;
        /// <summary>Stands where the rooster's card would be while the teepee is empty.</summary>
        public GameObject? _noRooster;
        /// <summary>The back key may close the enhance screen: a result has been applied in this panel.</summary>
        public bool canSkipEnhance;
        public Label? title, level;
        public Button? btnBack;

        public FarmTeepee? Teepee => Controller?.Info;

        public override void Initialize(IFarmController c)
        {
            Controller = c as FarmControllerTeepee;
            canSkipEnhance = false;
            var t = Teepee;
            if (title != null) title.Text = t?.name is { Length: > 0 } n ? n : "Teepee";
            if (level != null) level.Text = string.Format(CultureInfo.InvariantCulture, FarmViewHeader.LevelFormat, t?.level ?? 0);
            _feedUI?.Initialize(this);
            _roosterInfo?.Initialize(t?.rooster);
            _roosterStatus?.Initialize(this);
            _roosterEnhance?.Initialize(this);
            SetBuildingBuffState();
            SetTeepeeStatus();
            base.Initialize(c);
        }

        public override void Deinitialize()
        {
            _roosterInfo?.Deinitialize();
            _feedUI?.Deinitialize();
            _roosterStatus?.Deinitialize();
            _roosterEnhance?.Deinitialize();
            base.Deinitialize();
        }

        public override void SubscribeToEvents()
        {
            btnBack?.OnClick.Clear();
            FarmPanelLayout.BackToHeader(btnBack);
        }

        public override void UnsubscribeToEvents() => btnBack?.OnClick.Clear();

        /// <summary>Everything again from the models (after the teepee was read back from the server).</summary>
        public void Redraw()
        {
            var t = Teepee;
            _roosterInfo?.Initialize(t?.rooster);
            _feedUI?.Redraw();
            _roosterStatus?.GetStatus(t?.rooster);
            SetTeepeeStatus();
        }

        /// <summary>No rooster: no card, the feed block shown; a dead rooster: no feed block.</summary>
        public void SetTeepeeStatus()
        {
            var t = Teepee;
            _noRooster?.SetActive(t is not { HasRooster: true });
            if (t is not { HasRooster: true })
            {
                _roosterInfo?.Deinitialize();
                _feedUI?.GameObject.SetActive(true);
            }
            else if (t.rooster!.status == FarmRoosterStatus.Deceased) _feedUI?.GameObject.SetActive(false);
            else _feedUI?.GameObject.SetActive(true);
        }

        public void SetBuildingBuffState()
        {
            var t = Teepee;
            if (t == null) return;
            if (_buildingState != null) _buildingState.SpriteName = BuildingState(t);
            if (_buffState != null && BuffState(t) is { } buff) _buffState.SpriteName = buff;
        }

        /// <summary>The teepee's building-state badge.</summary>
        public static string BuildingState(FarmTeepee t)
            => !t.HasRooster ? FarmPanelSprites.TeepeeEmpty
            : t.isDead ? FarmPanelSprites.NoState
            : !string.IsNullOrEmpty(t.rooster!.conditioning) ? FarmPanelSprites.TeepeeConditioned
            : t.rooster.grade == Base.Constants.Teepee.MaxRoosterGrade ? FarmPanelSprites.NoState
            : t.charge > 0 ? FarmPanelSprites.TeepeeEnergy
            : FarmPanelSprites.NoState;

        /// <summary>The teepee's buff-state badge; none (the badge unchanged) for a negative hunger stack.</summary>
        public static string? BuffState(FarmTeepee t)
            => t.isDead ? FarmPanelSprites.Dead
            : !t.HasRooster || t.HasFeed ? FarmPanelSprites.NoState
            : t.rooster!.hungerStack == 0 ? FarmPanelSprites.CautionHungry
            : t.rooster.hungerStack >= 1 ? FarmPanelSprites.CriticalHungry
            : null;

        public void AnimateEnhance() => _roosterEnhance?.AnimateEnhance();

        /// <summary>A result has been applied; the screen shows it once its build-up ends.</summary>
        public void AnimateEnhanceResult(bool success)
        {
            canSkipEnhance = true;
            _roosterStatus?.GetStatus(Teepee?.rooster);
            _roosterStatus?.AfterEnhanceResult();
            _roosterEnhance?.AnimateEnhanceResult(success);
        }

        public void UnequipSupplement() => _roosterStatus?.ResetSupplement();

        public bool IsEnhancing => _roosterEnhance != null && _roosterEnhance.IsShown;

        public void CloseEnhance() => _roosterEnhance?.Hide();

        // ---------------------------------------------------------------- layout

        /// <summary>
        /// The side card's size and centre: under the screen's middle line, from the left margin to the panel's card,
        /// level with its bottom. The tap's focus puts the teepee's foot on that middle line, left of the panel's card,
        /// so the teepee stands above this card and stays in view whatever its width.
        /// </summary>
        public static readonly Vector2 SideSize = new(FarmPanelLayout.CardCentre.X - FarmPanelLayout.CardSize.X / 2 - FarmPanelLayout.Gap - Theme.SafeMargin,
            FarmPanelLayout.CardCentre.Y + FarmPanelLayout.CardSize.Y / 2 - Theme.ScreenHeight / 2 - 2 * FarmPanelLayout.Gap);
        public static Vector2 SideCentre => new(Theme.SafeMargin + SideSize.X / 2,
            FarmPanelLayout.CardCentre.Y + FarmPanelLayout.CardSize.Y / 2 - SideSize.Y / 2);

        /// <summary>In the side card: the title band, then the rooster's card at the left and the feed block at the right.</summary>
        const float SideTitle = 52, SideInset = 10, FeedWidth = 320;

        /// <summary>The teepee's card of the panel layout, hidden, with its side card and enhance screen.</summary>
        public static FarmViewTeepee Build(Component ui)
        {
            var (card, view) = FarmPanelLayout.Open<FarmViewTeepee>(() => FarmPanelLayout.Build(ui, "TeepeeView"));
            view.title = card.title;
            view.level = card.level;
            view.btnBack = card.back;

            // The state badges sit at the title band's right.
            float right = FarmPanelLayout.CardSize.X / 2 - FarmPanelLayout.Inset, top = -FarmPanelLayout.CardSize.Y / 2;
            view._buildingState = FarmPanelArt.Sprite(card.card, "spr_BuildingState", FarmPanelSprites.NoState, new(right - 84, top + 52), new(44, 44), depth: 3);
            view._buffState = FarmPanelArt.Sprite(card.card, "spr_BuffState", FarmPanelSprites.NoState, new(right - 28, top + 52), new(44, 44), depth: 3);
            view._roosterStatus = FarmTeepeeStatusUI.Build(card.content, card.contentSize);

            var side = card.panel.Box("RoosterSide", SideCentre, SideSize, Palette.Panel, Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
            side.AddComponent<TouchArea>();
            side.Box("Accent", new(0, -SideSize.Y / 2 + 3), new(SideSize.X - 24, 4), Palette.Yellow, 2, depth: 1);
            side.Label("lbl_Title", "Rooster", new(-SideSize.X / 2 + 28, -SideSize.Y / 2 + SideTitle / 2 + 2), Theme.FontButton, Palette.Text, TextAlign.Left, bold: true, depth: 2);
            float bodyH = SideSize.Y - SideTitle - SideInset, bodyY = -SideSize.Y / 2 + SideTitle + bodyH / 2;
            var cardSize = new Vector2(SideSize.X - 3 * SideInset - FeedWidth, bodyH);
            var cardAt = new Vector2(-SideSize.X / 2 + SideInset + cardSize.X / 2, bodyY);
            var none = side.GameObject.Child("NoRooster", cardAt);
            FarmRoosterCardArt.Register();
            none.Sprite("spr_Empty", FarmRoosterUI.IconTeepee, new(0, -30), new(96, 96), depth: 2).Atlas = FarmRoosterCardArt.AtlasName;
            none.Label("lbl_Empty", "No rooster lives here yet.", new(0, 50), Theme.FontBody, Palette.TextSecondary, depth: 2);
            none.SetActive(false);
            view._noRooster = none;
            view._roosterInfo = FarmRoosterUI.Build(side.GameObject, cardAt, cardSize, depth: 2);
            view._feedUI = FarmTeepeeFeedUI.Build(side.GameObject, new(SideSize.X / 2 - SideInset - FeedWidth / 2, bodyY), new(FeedWidth, bodyH));
            view._debugUI = FarmTeepeeDebug.Build(side.GameObject, new(SideSize.X / 2 - SideInset - FeedWidth / 2, bodyY));
            // Over the shared views of the panel too, which draw above the card.
            view._roosterEnhance = FarmTeepeeEnhanceUI.Build(ui.GameObject);
            return view;
        }
    }
}
