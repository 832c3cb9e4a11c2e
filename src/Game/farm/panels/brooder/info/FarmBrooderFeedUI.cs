using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The brooder's feed: the picture of the feed it eats, how much is left, how fast it goes and when it runs out,
    /// and the button that opens the item picker on the brooder feeds. It follows the feed as it is added, eaten and
    /// gone; the status sprites follow an added or finished feed.
    /// </summary>
    public class FarmBrooderFeedUI : FarmBrooderScreen
    {
        public const string NoFeedText = "No Feed", NoValue = "-", RateUnit = "FP / Sec", FeedButtonText = "Add Feed";
        public const string PremiumFeed = "BROODER_PREMIUM_FEED_A_500000", NormalFeed = "BROODER_NORMAL_FEED_10000";
        /// <summary>Above this much feed the brooder shows the premium feed's picture.</summary>
        public const float PremiumAmount = 70000;

        public Sprite? _noFeed, _feedImage;
        public Label? _amount, _rate, _expiry;
        public Button? _selectFeed;

        FarmBrooderFeed? subscribed;

        /// <summary>Draws the block from the feed record.</summary>
        public void Initialize(FarmViewBrooder view)
        {
            _brooder = view;
            Redraw();
        }

        /// <summary>Listens to the feed and the feed button; subscribing again replaces the old handlers.</summary>
        public void Subscribe()
        {
            Deinitialize();
            subscribed = Model?.feedData;
            if (subscribed != null)
            {
                subscribed.OnFeedAdd += OnFeedChanged;
                subscribed.OnFeedEmpty += OnFeedChanged;
                subscribed.OnFeedConsume += OnFeedConsume;
            }
            _selectFeed?.OnClick.Add(() => Controller?.OpenFeedInventory());
        }

        public void Deinitialize()
        {
            if (subscribed != null)
            {
                subscribed.OnFeedAdd -= OnFeedChanged;
                subscribed.OnFeedEmpty -= OnFeedChanged;
                subscribed.OnFeedConsume -= OnFeedConsume;
                subscribed = null;
            }
            _selectFeed?.OnClick.Clear();
        }

        void Redraw()
        {
            var model = Model;
            if (model == null) return;
            var feed = model.feedData.feed;
            UpdateFeedEquipped(FeedSprite(Controller?.Feed?.Name, feed.Feeds), feed.Feeds, feed.Rate, model.feedData.FeedExpiry);
        }

        /// <summary>The whole block: picture (none keeps the one shown), amount, rate and expiry.</summary>
        public void UpdateFeedEquipped(string? feedSprite, float amount, float rate, DateTime expiry)
        {
            bool hatchlings = Model?.yieldData.TotalHatchlings > 0;
            _noFeed?.GameObject.SetActive(amount < 0);
            if (_feedImage != null && feedSprite != null) _feedImage.SpriteName = feedSprite;
            if (_amount != null) _amount.Text = AmountText(amount);
            if (_rate != null) _rate.Text = RateText(amount, rate, hatchlings);
            if (_expiry != null) _expiry.Text = ExpiryText(expiry, FarmClockNow, hatchlings);
        }

        /// <summary>The feed left as it is eaten.</summary>
        public void UpdateFeedLeft(float amount)
        {
            if (_amount != null) _amount.Text = amount > 0 ? string.Format(CultureInfo.InvariantCulture, "{0:F2}", amount) : NoFeedText;
        }

        void OnFeedChanged(object? sender, EventArgs e)
        {
            Redraw();
            _brooder?.SetBuildingBuffState();
        }

        void OnFeedConsume(object? sender, float left) => UpdateFeedLeft(left);

        // ---------------------------------------------------------------- texts

        /// <summary>
        /// The picture of the feed: with no equipped feed named, the premium feed's above <see cref="PremiumAmount"/>
        /// and the normal feed's up to it; with one named, none (the picture shown stays).
        /// </summary>
        public static string? FeedSprite(string? equippedName, float amount)
        {
            if (!string.IsNullOrEmpty(equippedName)) return null;
            string code = amount > PremiumAmount ? PremiumFeed : NormalFeed;
            return GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(code));
        }

        public static string AmountText(float amount)
            => amount > 0 ? amount.ToString("#.##", CultureInfo.InvariantCulture) : NoFeedText;

        public static string RateText(float amount, float rate, bool hatchlings)
            => amount > 0 && hatchlings ? rate.ToString(CultureInfo.InvariantCulture) + RateUnit : NoValue;

        /// <summary>"Dec 28 @ 08:15:00 PM" while the feed lasts beyond now and hatchlings eat it; "-" otherwise.</summary>
        public static string ExpiryText(DateTime expiry, DateTime now, bool hatchlings)
            => expiry > now && hatchlings
                ? string.Format(CultureInfo.InvariantCulture, "{0} {1} @ {2:hh:mm:ss tt}", expiry.ToString("MMM", CultureInfo.InvariantCulture), expiry.Day, expiry)
                : NoValue;

        static DateTime FarmClockNow => FGameData.HasClock ? FGameData.gameInfo!.Time : DateTime.MinValue;

        // ---------------------------------------------------------------- layout

        /// <summary>The block, <paramref name="size"/> at <paramref name="at"/>: the feed's picture at the left, its figures beside it, the button under them.</summary>
        public static FarmBrooderFeedUI Build(GameObject parent, Vector2 at, Vector2 size)
        {
            FarmBrooderArt.Register();
            var box = parent.Box("BrooderFeed", at, size, Palette.Deep.WithAlpha(0.5f), Theme.PanelCorner, depth: 2);
            var ui = box.AddComponent<FarmBrooderFeedUI>();
            float left = -size.X / 2, top = -size.Y / 2;
            var frame = box.Box("FeedFrame", new(left + 30, top + 30), new(48, 48), Palette.Panel, 10, depth: 3, outline: Palette.PanelBorder);
            ui._feedImage = frame.Sprite("spr_Feed", GameIcons.OrUnknown(null), Vector2.Zero, new(40, 40), depth: 4);
            ui._noFeed = FarmPanelArt.Sprite(frame, "spr_NoFeed", FarmPanelSprites.CautionHungry, new(16, -16), new(22, 22), depth: 5);
            ui._noFeed.GameObject.SetActive(false);
            float x = left + 62;
            ui._amount = box.Label("lbl_Amount", NoFeedText, new(x, top + 13), Theme.FontBody, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
            ui._rate = box.Label("lbl_Rate", NoValue, new(x, top + 31), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            ui._expiry = box.Label("lbl_Expiry", NoValue, new(x, top + 47), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            // A long rate or date shrinks to the block rather than run out of it.
            foreach (var l in new[] { ui._amount, ui._rate, ui._expiry })
            {
                l.Overflow = Overflow.ShrinkContent;
                l.Size = new(size.X / 2 - 6 - x, l == ui._amount ? 22 : 18);
            }
            ui._selectFeed = box.Button("btn_SelectFeed", FeedButtonText, new(0, size.Y / 2 - 16), new(size.X - 16, 26), null,
                ButtonStyle.Secondary, Theme.FontFine, depth: 3);
            return ui;
        }
    }
}
