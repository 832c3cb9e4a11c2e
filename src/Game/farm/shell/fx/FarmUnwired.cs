using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Render2D;
using Engine.UI;
using VORNClassification;

// Pieces the farm scene carries that nothing in the farm calls yet: an effect player, an audio handler with a music
// source, an older coin burst with its own rolling label, an older header and a slide show. Their operations are
// there for controls bound to them.

namespace Talonvale.Farm
{
    public partial class FarmComponentManager
    {
        public FarmAudioHandler? audioHandler;
        public FarmFX? fx;
    }

    /// <summary>Adds the farm's unwired pieces to the scene; its builder calls this once with the farm's root.</summary>
    public static class FarmUnwired
    {
        public static void Build(FarmComponentManager c)
        {
            c.audioHandler = FarmAudioHandler.Build(c.GameObject);
            c.fx = FarmFX.Build(c.GameObject);
        }
    }

    /// <summary>Two sources, one for effects and one for music: each plays the clip it is handed.</summary>
    public class FarmAudioHandler : Component
    {
        public AudioSource? effects, music;

        public static FarmAudioHandler Build(GameObject parent)
        {
            var go = new GameObject("FarmAudioHandler", parent);
            var h = go.AddComponent<FarmAudioHandler>();
            h.effects = go.AddComponent<AudioSource>();
            h.music = go.AddComponent<AudioSource>();
            return h;
        }

        public void PlayClip(AudioClip? clip) => Play(effects, clip);
        public void PlayBGM(AudioClip? clip) => Play(music, clip);

        static void Play(AudioSource? source, AudioClip? clip)
        {
            if (source == null || !source.IsAlive()) return;
            source.Clip = clip;
            source.Play();
        }
    }

    /// <summary>An effect on the map: its animator plays a named state, after moving there when asked.</summary>
    public class FarmFX : Component
    {
        public FarmAnimator? animator;

        public static FarmFX Build(GameObject parent)
        {
            var go = new GameObject("FarmFX", parent);
            go.AddComponent<SpriteRenderer2D>().SortingLayer = FarmMapLook.LayerBadge;
            var fx = go.AddComponent<FarmFX>();
            fx.animator = go.AddComponent<FarmAnimator>();
            return fx;
        }

        public void PlayEffect(string state) => animator?.Play(state);

        public void PlayEffectAt(string state, Vector3 position)
        {
            Transform.Position = position;
            PlayEffect(state);
        }
    }

    /// <summary>
    /// A slide show over a list of pictures with next and previous buttons; the last picture's next button reads
    /// "Finish" and ends the show.
    /// </summary>
    public class FarmTutorial : Component
    {
        public const string NextText = "Next", FinishText = "Finish";

        public List<string> sprites = new();
        public Sprite? slide;
        public Button? next, previous;
        public int index;

        public static FarmTutorial Build(GameObject parent, IEnumerable<string> slides)
        {
            var layer = parent.Panel("FarmTutorial", default, FarmModalWidgets.DialogDepth - 5);
            layer.AddComponent<Modal>();
            layer.Backdrop();
            var t = layer.AddComponent<FarmTutorial>();
            t.sprites.AddRange(slides);
            var centre = new Vector2(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2);
            t.slide = layer.Sprite("Slide", t.sprites.FirstOrDefault() ?? "", centre - new Vector2(0, 40), new Vector2(720, 420));
            t.previous = layer.Button("Previous", "Previous", centre + new Vector2(-160, 250), new Vector2(220, 64), style: ButtonStyle.Secondary);
            t.next = layer.Button("Next", NextText, centre + new Vector2(160, 250), new Vector2(220, 64));
            layer.GameObject.SetActive(false);
            return t;
        }

        /// <summary>Opens the show on its first picture.</summary>
        public void Show()
        {
            GameObject.SetActive(true);
            index = 0;
            next?.OnClick.Clear();
            next?.OnClick.Add(Next);
            previous?.OnClick.Clear();
            previous?.OnClick.Add(Previous);
            Display();
            if (previous != null) previous.IsEnabled = false;
            SetNext(sprites.Count <= 1 ? FinishText : NextText);
        }

        public void Next()
        {
            if (index >= sprites.Count - 1)
            {
                End();
                return;
            }
            index++;
            Display();
            if (previous != null) previous.IsEnabled = true;
            if (index == sprites.Count - 1) SetNext(FinishText);
        }

        public void Previous()
        {
            if (index > 0) index--;
            Display();
            if (previous != null) previous.IsEnabled = index > 0;
            if (next != null) next.IsEnabled = true;
            SetNext(NextText);
        }

        public void End()
        {
            next?.OnClick.Clear();
            previous?.OnClick.Clear();
            GameObject.SetActive(false);
        }

        void Display()
        {
            if (slide != null && index < sprites.Count) slide.SpriteName = sprites[index];
        }

        void SetNext(string text)
        {
            if (next?.Label != null) next.Label.Text = text;
        }
    }

    /// <summary>
    /// An older farm header: the farm's name, its level in a group that can be hidden, the crown and breeding-point
    /// labels, a back button whose action can be replaced, and a shop button opening the shop on its farm tab.
    /// </summary>
    public class FarmPlayerUI : Component
    {
        public const string LevelPrefix = "Lvl. ";

        public Label? farmName, level, crowns, breedingPoints;
        public GameObject? levelGroup;
        public Button? back, shop;

        public static FarmPlayerUI Build(GameObject parent)
        {
            var bar = parent.Box("FarmPlayerUI", new(Theme.ScreenWidth / 2, 40), new(Theme.ScreenWidth - 40, 64), Palette.Deep.WithAlpha(0.9f), 16);
            var ui = bar.AddComponent<FarmPlayerUI>();
            ui.back = bar.Button("Back", "Back", new(-560, 0), new(110, 48), style: ButtonStyle.Secondary);
            ui.farmName = bar.Label("FarmName", "", new(-380, 0), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true);
            ui.levelGroup = bar.GameObject.Child("LevelGroup", new(-120, 0));
            ui.level = ui.levelGroup.Label("Level", LevelPrefix + "1", Vector2.Zero, Theme.FontBody, Palette.Text);
            ui.crowns = bar.Label("Crowns", "0", new(140, 0), Theme.FontBody, Palette.Text);
            ui.breedingPoints = bar.Label("BreedingPoints", "0", new(320, 0), Theme.FontBody, Palette.Text);
            ui.shop = bar.Button("Shop", "Shop", new(560, 0), new(110, 48), ui.OpenShop, ButtonStyle.Secondary);
            return ui;
        }

        public void UpdateLevel(int value, bool display)
        {
            if (level != null) level.Text = LevelPrefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            levelGroup?.SetActive(display);
        }

        /// <summary>The back button runs <paramref name="onClick"/> alone from now on.</summary>
        public void SetOnClick(Action onClick)
        {
            if (back == null) return;
            back.OnClick.Clear();
            back.OnClick.Add(onClick);
        }

        public void EnableBackButton(bool enable) => back?.GameObject.SetActive(enable);

        public void ToggleHeader(bool display) => GameObject.SetActive(display);

        public void OpenShop() => ShopElement.Shop?.controller?.ShowFarmShop();
    }

    /// <summary>
    /// An older coin burst with a rolling balance label: coins spread from the pressed button, the collect sound plays,
    /// the coins fly one by one into the label and the label rolls up by the amount.
    /// </summary>
    public class BoomExplodeCoins : Component
    {
        public int numberOfMaxCoinToBoom = 10, minAmount = 200, maxAmount = 10000;
        public float explosionDistance = 0.5f, boomMultiplier = 5f, valueSpeed = 2f;
        /// <summary>Seconds between two coins released towards the label, and their easing rate on the way.</summary>
        public float releaseInterval = 0.05f, flightRate = 10f;
        /// <summary>Interface pixels per scene unit, as the claim burst counts them.</summary>
        public float unitPixels = 72f;
        public CurrencyType currency = CurrencyType.GoldenCrowns;
        public int amount;
        public string coinSprite = GameIcons.GoldenCrowns;
        public Vector2 coinSize = new(30, 30);
        public Label? valueLabel;
        public int currentValue, initialValue, finalValue;
        public bool isBooming, rolling, isAdding;
        public readonly List<(GameObject Coin, Vector3 Point)> coins = new();
        public Random random = new();

        protected override void Start()
        {
            for (int i = 0; i < numberOfMaxCoinToBoom; i++)
            {
                var coin = GameObject.Sprite("Coin" + i, coinSprite, Vector2.Zero, coinSize).GameObject;
                coin.SetActive(false);
                coins.Add((coin, InsideUnitSphere()));
            }
        }

        Vector3 InsideUnitSphere()
        {
            while (true)
            {
                var p = new Vector3((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
                if (p.LengthSquared() <= 1) return p;
            }
        }

        /// <summary>The shown value starts at the balance of the currency.</summary>
        public void SetUpCurrentValue() => currentValue = CrownsBehaviour.BalanceOf(currency) ?? 0;

        /// <summary>
        /// How many coins an amount shows: one up to the small amount, all ten from the large amount on, and between
        /// them one more for each tenth of the large amount past the first (counted from 1.1 tenths, a tenth apart).
        /// </summary>
        public static int CoinCount(int amount, int minAmount = 200, int maxAmount = 10000)
        {
            if (amount <= minAmount) return 1;
            if (amount >= maxAmount || maxAmount <= 0) return 10;
            // In hundredths of a tenth, so that the bracket edges are exact: b = amount / maxAmount × 10.
            long scaled = 100L * amount, m = maxAmount;
            if (scaled <= 11 * m) return 1;
            long k = (scaled - 11 * m + 10 * m - 1) / (10 * m);
            return (int)Math.Min(10, k + 1);
        }

        /// <summary>A burst from the button (or the one held down now); nothing while one runs or without an amount.</summary>
        public void BoomCoins(Button? button = null)
        {
            button ??= Runtime.FindAll<Button>().FirstOrDefault(b => b.IsActiveAndEnabled && b.State == ButtonState.Pressed);
            if (isBooming || amount <= 0 || button == null || !IsActiveAndEnabled) return;
            isBooming = true;
            StartCoroutine(Burst(Boom.OnScreen(button.Transform)));
        }

        IEnumerator Burst(Vector3 from)
        {
            int n = Math.Min(CoinCount(amount, minAmount, maxAmount), coins.Count);
            var shown = coins.Take(n).ToList();
            foreach (var (coin, _) in shown)
            {
                coin.SetActive(true);
                coin.Transform.Position = from;
            }
            for (double t = 0; t < 0.5; t += Time.DeltaTime)
            {
                float k = Math.Min(1f, (1 + boomMultiplier) * Time.DeltaTime);
                foreach (var (coin, point) in shown)
                {
                    var goal = from + new Vector3(point.X, point.Y, 0) * explosionDistance * unitPixels;
                    coin.Transform.Position = Vector3.Lerp(coin.Transform.Position, goal, k);
                }
                yield return null;
            }
            GameData.Instance?.SFX?.CollectCrowns(amount);
            AddValue();
            var flying = new List<GameObject>();
            foreach (var (coin, _) in shown)
            {
                flying.Add(coin);
                for (double w = 0; w < releaseInterval; w += Time.DeltaTime)
                {
                    Fly(flying);
                    yield return null;
                }
            }
            for (double w = 0; w < 1; w += Time.DeltaTime)
            {
                Fly(flying);
                yield return null;
            }
            foreach (var coin in flying) coin.SetActive(false);
            isBooming = false;
        }

        void Fly(List<GameObject> flying)
        {
            if (valueLabel == null) { foreach (var c in flying) c.SetActive(false); return; }
            var to = valueLabel.Transform.Position;
            float k = Math.Min(1f, flightRate * Time.DeltaTime);
            foreach (var coin in flying)
            {
                if (!coin.ActiveSelf) continue;
                coin.Transform.Position = Vector3.Lerp(coin.Transform.Position, to, k);
                if (Vector3.Distance(coin.Transform.Position, to) < 0.1f * unitPixels) coin.SetActive(false);
            }
        }

        void AddValue()
        {
            initialValue = currentValue;
            finalValue = currentValue + amount;
            amount = 0;
            isAdding = true;
            rolling = true;
        }

        /// <summary>Rolls the label down by the amount, without coins.</summary>
        public void DeductCoins(int value, Label? label)
        {
            if (label != null) valueLabel = label;
            initialValue = currentValue;
            finalValue = currentValue - value;
            isAdding = false;
            rolling = true;
        }

        protected override void FixedUpdate()
        {
            if (!rolling) return;
            float step = (float)Time.FixedDeltaTime;
            int span = Math.Abs(finalValue - initialValue);
            int move = (int)(valueSpeed * step * span + 1);
            currentValue = isAdding ? Math.Min(finalValue, currentValue + move) : Math.Max(finalValue, currentValue - move);
            if (valueLabel != null) valueLabel.Text = GlobalUIManager.Amount(currentValue);
            if (currentValue == finalValue) rolling = false;
        }
    }
}
