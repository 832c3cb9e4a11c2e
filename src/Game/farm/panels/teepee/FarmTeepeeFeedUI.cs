using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The teepee's feed: what is left, how fast the rooster eats it, when it runs out, the feed's picture and the
    /// button that adds one from the inventory. It follows the teepee's feed task second by second.
    /// </summary>
    public class FarmTeepeeFeedUI : Component
    {
        public const string NoFeed = "No Feed Equipped", None = "-", ExpiryFormat = "{0} {1} @ {2:hh:mm:ss tt}";

        public FarmViewTeepee? _teepee;
        public Label? _feedPoints, _hungerRate, _expiry;
        public Sprite? _feedSprite;
        public Button? _addFeed;
        FarmTeepee? listening;

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public void Initialize(FarmViewTeepee view)
        {
            Deinitialize();
            _teepee = view;
            GameObject.SetActive(true);
            Redraw();
            listening = view.Teepee;
            if (listening != null) listening.OnFeedUpdate += OnFeedUpdate;
            _addFeed?.OnClick.Add(AddFeed);
        }

        public void Deinitialize()
        {
            if (listening != null) listening.OnFeedUpdate -= OnFeedUpdate;
            listening = null;
            _addFeed?.OnClick.Clear();
        }

        protected override void OnDestroy() => Deinitialize();

        /// <summary>The block as on opening.</summary>
        public void Redraw()
        {
            var t = _teepee?.Teepee;
            if (t == null) return;
            Show(t.hunger, rateAlways: false, t.HasRooster);
        }

        void OnFeedUpdate(object? sender, XFarmTeepeeHunger hunger) => Show(hunger, rateAlways: true, housed: true);

        void Show(XFarmTeepeeHunger h, bool rateAlways, bool housed)
        {
            bool fed = h.Feeds > 0;
            if (_feedPoints != null) _feedPoints.Text = fed ? h.Feeds.ToString("0.##", Inv) : NoFeed;
            if (_hungerRate != null) _hungerRate.Text = fed || rateAlways ? h.Rate.ToString("G4", Inv) : None;
            if (_expiry != null) _expiry.Text = housed ? ExpiryText(h.EstimatedHungerTime) : None;
            if (_feedSprite != null)
            {
                _feedSprite.SpriteName = fed ? GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(h.FeedCode ?? "null")) : FarmPanelSprites.Equip;
                _feedSprite.Atlas = fed ? null : FarmPanelArt.AtlasName;
            }
        }

        /// <summary>When the feed runs out, as month, day and time; "-" once that time is past on the farm clock or unreadable.</summary>
        public static string ExpiryText(string? estimatedHungerTime)
        {
            var at = FNetwork.ParseServerTime(estimatedHungerTime);
            if (at == DateTime.MinValue || !FGameData.HasClock || at <= FGameData.gameInfo!.Time) return None;
            return string.Format(Inv, ExpiryFormat, at.ToString("MMM", Inv), at.Day, at);
        }

        void AddFeed() => _teepee?.Controller?.AddFeed(_ =>
        {
            Redraw();
            _teepee?.SetBuildingBuffState();
        });

        /// <summary>The block in a box of <paramref name="size"/> centred at <paramref name="at"/>.</summary>
        public static FarmTeepeeFeedUI Build(GameObject parent, Vector2 at, Vector2 size)
        {
            var box = parent.Box("Feed", at, size, Palette.Deep.WithAlpha(0.55f), Theme.PanelCorner, depth: 1, outline: Palette.PanelBorder);
            var ui = box.AddComponent<FarmTeepeeFeedUI>();
            float left = -size.X / 2, top = -size.Y / 2, right = size.X / 2;
            box.Label("lbl_Title", "Feed", new(left + 16, top + 20), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 2);
            var slot = box.Box("FeedSlot", new(left + 58, top + 84), new(84, 84), Palette.Panel, Theme.PanelCorner, depth: 2, outline: Palette.PanelBorder);
            ui._feedSprite = FarmPanelArt.Sprite(slot, "spr_Feed", FarmPanelSprites.Equip, Vector2.Zero, new(64, 64), depth: 3);
            Label Row(string caption, float y, float valueDrop = 0)
            {
                box.Label(caption + "Caption", caption, new(left + 116, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
                return box.Label("lbl_" + caption, "", new(right - 16, y + valueDrop), Theme.FontFine, Palette.Text, TextAlign.Right, bold: true, depth: 2);
            }
            ui._feedPoints = Row("Left", top + 52);
            ui._hungerRate = Row("Rate", top + 82);
            // A whole date is wider than the room beside its caption: it takes the line under it.
            ui._expiry = Row("Runs out", top + 112, valueDrop: 24);
            ui._addFeed = box.Button("btn_AddFeed", "Add Feed", new(right - 82, size.Y / 2 - 32), new(148, 44), null, ButtonStyle.Success, depth: 2);
            return ui;
        }
    }

    /// <summary>The hunger figures for a look under the hood: hunger time, total hunger time and stack; nothing fills them.</summary>
    public class FarmTeepeeDebug : Component
    {
        public Label? _estimatedHungerTime, _totalHungerTime, _hungerStack;

        public static FarmTeepeeDebug Build(GameObject parent, Vector2 at)
        {
            var root = parent.Child("Debug", at);
            var ui = root.AddComponent<FarmTeepeeDebug>();
            ui._estimatedHungerTime = root.Label("lbl_EstimatedHungerTime", "", new(0, 0), Theme.FontFine, Palette.TextSecondary, depth: 2);
            ui._totalHungerTime = root.Label("lbl_TotalHungerTime", "", new(0, 20), Theme.FontFine, Palette.TextSecondary, depth: 2);
            ui._hungerStack = root.Label("lbl_HungerStack", "", new(0, 40), Theme.FontFine, Palette.TextSecondary, depth: 2);
            root.SetActive(false);
            return ui;
        }
    }
}
