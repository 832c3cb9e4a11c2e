using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Events;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.Rooster.Breed;

namespace Talonvale.Farm
{
    /// <summary>
    /// The rooster card: portrait (grey for a dead rooster), breed, breeder, shown weight, grade, potential, the five
    /// stats, the teepee it lives in (" N/A" for a rooster of the totebox), a mark when conditioned, its home icon and
    /// the block of fight values. It follows the shown rooster's enhancements while it shows it. A card given no
    /// rooster hides itself.
    /// <para>
    /// Make one with <see cref="Build"/> at any place and size under a parent; the parts scale with the size, so the
    /// rooster manager, the conditioning panel, the teepee panel and the rooster info dialog all show the same card.
    /// </para>
    /// </summary>
    public class FarmRoosterUI : Component
    {
        public const string NoTeepee = " N/A";
        public const string IconTotebox = "ICON_TOTEBOX", IconTeepee = "ICON_TEEPEE";
        /// <summary>The size the card's parts are laid out for; other sizes scale them.</summary>
        public static readonly Vector2 DesignSize = new(640, 300), DesignSizeWithoutSecondary = new(640, 232);

        public Label? _breeder, _breed, _weight, _potential, _grade, _agility, _strength, _toughness, _intellect, _gameness, _teepeeNumber;
        public Sprite? _portrait, _home;
        /// <summary>Shown for a conditioned rooster.</summary>
        public GameObject? _conditioned;
        public FarmSelectedRoosterSecondaryUI? _secondary;
        public FarmRooster? _rooster;

        /// <summary>The rooster whose enhancements the card follows.</summary>
        FarmRooster? listening;

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        /// <summary>Whether the card is showing a rooster.</summary>
        public bool IsShown => GameObject.ActiveSelf;

        /// <summary>Fills the card from <paramref name="rooster"/> and shows it; one without an id hides the card.</summary>
        public void Initialize(FarmRooster? rooster)
        {
            if (rooster == null || string.IsNullOrEmpty(rooster.id))
            {
                Deinitialize();
                return;
            }
            _rooster = rooster;
            Listen(rooster);
            GameObject.SetActive(true);
            Set(_breeder, rooster.breeder);
            Set(_breed, rooster.breed);
            Set(_weight, FarmRooster.ComputeWeight(rooster.weight).ToString("#.##", Inv));
            Set(_potential, rooster.potential.ToString(Inv));
            ShowStats(rooster.primaryStats, rooster.grade);
            Set(_teepeeNumber, TeepeeNumber(rooster));
            if (_portrait != null)
            {
                _portrait.SpriteName = Portrait(rooster.breed);
                _portrait.Color = rooster.status == FarmRoosterStatus.Deceased ? Palette.MidGray : Rgba.White;
            }
            _secondary?.Initialize(rooster);
            _conditioned?.SetActive(!string.IsNullOrEmpty(rooster.conditioning));
            if (_home != null) _home.SpriteName = HomeIcon(rooster);
        }

        /// <summary>Hides the card and stops following its rooster.</summary>
        public void Deinitialize()
        {
            Listen(null);
            GameObject.SetActive(false);
        }

        protected override void OnDestroy() => Listen(null);

        void Listen(FarmRooster? rooster)
        {
            if (ReferenceEquals(listening, rooster)) return;
            if (listening != null) listening.OnRoosterEnhanced -= OnRoosterEnhanced;
            listening = rooster;
            if (rooster != null) rooster.OnRoosterEnhanced += OnRoosterEnhanced;
        }

        /// <summary>An enhancement reply: the grade and the five stats from the event (stats, grade, attempts).</summary>
        void OnRoosterEnhanced(object? sender, FarmCustomEventArgs e)
        {
            if (e.Args.Length < 2 || e.Args[0] is not FarmRoosterPrimaryStats stats || e.Args[1] is not int grade) return;
            ShowStats(stats, grade);
            if (sender is FarmRooster r) _secondary?.Initialize(r);
        }

        void ShowStats(FarmRoosterPrimaryStats s, int grade)
        {
            Set(_grade, grade.ToString(Inv));
            Set(_agility, s.agility.ToString(Inv));
            Set(_strength, s.strength.ToString(Inv));
            Set(_toughness, s.toughness.ToString(Inv));
            Set(_intellect, s.intellect.ToString(Inv));
            Set(_gameness, s.gameness.ToString(Inv));
        }

        /// <summary>The breed's portrait; until the farm's portraits are painted, the game's own picture of the breed, else its rooster.</summary>
        internal static string Portrait(string? breed)
        {
            string farm = Breeds.GetPortrait(breed);
            if (Atlases.AtlasOf(farm) != null) return farm;
            return BreedPictures.OrRooster(string.IsNullOrEmpty(breed) ? null : BreedPictures.Original(breed));
        }

        /// <summary>The teepee's number on the map, or " N/A" for a rooster of the totebox.</summary>
        public static string TeepeeNumber(FarmRooster rooster)
        {
            if (string.IsNullOrEmpty(rooster.teepee)) return NoTeepee;
            int index = FarmRepository.Instance?.server?.teepees.GetTeepeeIndex(rooster.teepee) ?? -1;
            return (index + 1).ToString(Inv);
        }

        /// <summary>The tote box for a rooster no teepee houses, else the teepee.</summary>
        public static string HomeIcon(FarmRooster rooster) => string.IsNullOrEmpty(rooster.teepee) ? IconTotebox : IconTeepee;

        static void Set(Label? label, string? text) { if (label != null) label.Text = text ?? ""; }

        /// <summary>
        /// The card under <paramref name="parent"/>, centred at <paramref name="at"/>, <paramref name="size"/> in
        /// extent (its parts laid out for <see cref="DesignSize"/> and scaled to it); hidden until a rooster is shown.
        /// Without <paramref name="withSecondary"/> the block of fight values is left out and the rest fills the card.
        /// </summary>
        public static FarmRoosterUI Build(GameObject parent, Vector2 at, Vector2 size, bool withSecondary = true, int depth = 1)
        {
            FarmRoosterCardArt.Register();
            BreedPictures.Register();
            var design = withSecondary ? DesignSize : DesignSizeWithoutSecondary;
            var k = new Vector2(size.X / design.X, size.Y / design.Y);
            float f = Math.Clamp(MathF.Min(k.X, k.Y), 0.72f, 1.4f);
            Vector2 P(float x, float y) => new(x * k.X, y * k.Y);
            float left = -design.X / 2, top = -design.Y / 2;

            var card = parent.Box("RoosterCard", at, size, Palette.Deep.WithAlpha(0.55f), Theme.PanelCorner, depth: depth,
                outline: Palette.PanelBorder);
            var ui = card.AddComponent<FarmRoosterUI>();
            int d = depth + 1;

            // Portrait column: the portrait in its round frame, the breed and the breeder beneath.
            float pr = 58 * f;
            var frame = card.Box("PortraitFrame", P(left + 110, top + 86), new(pr * 2, pr * 2), Palette.PanelRaised, pr, depth: d,
                outline: Palette.Yellow.WithAlpha(0.7f));
            frame.Round = true;
            ui._portrait = frame.Sprite("Portrait", GameIcons.RoosterHead, Vector2.Zero, new(pr * 1.65f, pr * 1.65f), depth: d + 1);
            ui._home = card.Sprite("Home", IconTotebox, P(left + 110, top + 86) + new Vector2(pr * 0.78f, pr * 0.78f),
                new(40 * f, 40 * f), depth: d + 3);
            ui._home.Atlas = FarmRoosterCardArt.AtlasName;
            var mark = FarmPanelArt.Sprite(card, "Conditioned", FarmPanelSprites.TeepeeConditioned,
                P(left + 110, top + 86) + new Vector2(-pr * 0.78f, -pr * 0.78f), new(36 * f, 36 * f), depth: d + 3);
            ui._conditioned = mark.GameObject;
            ui._breed = card.Label("Breed", "", P(left + 110, top + 176), Theme.FontBody * f, Palette.Yellow, bold: true, depth: d);
            ui._breeder = card.Label("Breeder", "", P(left + 110, top + 204), Theme.FontFine * f, Palette.TextSecondary, depth: d);

            Label Row(string name, float x, float y, Rgba ink)
            {
                card.Label(name + "Caption", name, P(x, y), Theme.FontFine * f, Palette.TextSecondary, TextAlign.Left, depth: d);
                return card.Label(name, "", P(x + 184, y), Theme.FontBody * f, ink, TextAlign.Right, bold: true, depth: d);
            }
            float c1 = left + 232, c2 = left + 436, r0 = top + 30, step = 40;
            ui._weight = Row("Weight", c1, r0, Palette.Text);
            ui._grade = Row("Grade", c1, r0 + step, Palette.Yellow);
            ui._potential = Row("Potential", c1, r0 + 2 * step, Palette.Text);
            ui._teepeeNumber = Row("Teepee", c1, r0 + 3 * step, Palette.Text);
            ui._agility = Row("Agility", c2, r0, Palette.Green);
            ui._strength = Row("Strength", c2, r0 + step, Palette.Red);
            ui._toughness = Row("Toughness", c2, r0 + 2 * step, Palette.Platinum);
            ui._intellect = Row("Intellect", c2, r0 + 3 * step, Palette.Blue);
            ui._gameness = Row("Gameness", c2, r0 + 4 * step, Palette.Yellow);

            if (withSecondary)
                ui._secondary = FarmSelectedRoosterSecondaryUI.Build(card.GameObject, P(0, top + 262), new(size.X - 24 * k.X, 58 * k.Y), f, d);
            card.GameObject.SetActive(false);
            return ui;
        }
    }

    /// <summary>
    /// The fight values of a rooster beneath its card: accuracy, initiative, defense, health, power, speed, morale,
    /// the damage range and cutting, as the arena reckons them from its five stats.
    /// </summary>
    public class FarmSelectedRoosterSecondaryUI : Component
    {
        public Label? _accuracy, _initiative, _defense, _health, _power, _speed, _morale, _damage, _cutting;

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public void Initialize(FarmRooster? rooster)
        {
            if (rooster == null) return;
            Set(_accuracy, rooster.Accuracy.ToString("N0", Inv));
            Set(_initiative, rooster.Initiative.ToString("N0", Inv));
            Set(_defense, rooster.Defense.ToString("N0", Inv));
            Set(_health, rooster.Health.ToString("N0", Inv));
            Set(_power, rooster.Power.ToString("N0", Inv));
            Set(_speed, rooster.Speed.ToString("N0", Inv));
            Set(_morale, rooster.Morale.ToString("N0", Inv));
            Set(_damage, string.Format(Inv, "{0}-{1}", rooster.MinDamage.ToString("N0", Inv), rooster.MaxDamage.ToString("N0", Inv)));
            Set(_cutting, string.Format(Inv, "{0:0.##}%", rooster.Cutting));
        }

        static void Set(Label? label, string text) { if (label != null) label.Text = text; }

        /// <summary>The block: nine cells in a row, each a caption over its value.</summary>
        public static FarmSelectedRoosterSecondaryUI Build(GameObject parent, Vector2 at, Vector2 size, float fontScale = 1, int depth = 2)
        {
            var band = parent.Box("SecondaryStats", at, size, Palette.Panel.WithAlpha(0.8f), Theme.ButtonCorner, depth: depth,
                outline: Palette.PanelBorder);
            var ui = band.AddComponent<FarmSelectedRoosterSecondaryUI>();
            string[] captions = ["ACC", "INI", "DEF", "HP", "POW", "SPD", "MOR", "DMG", "CUT"];
            var labels = new Label[captions.Length];
            float cell = size.X / captions.Length;
            for (int i = 0; i < captions.Length; i++)
            {
                float x = -size.X / 2 + cell * (i + 0.5f);
                band.Label(captions[i] + "Caption", captions[i], new(x, -size.Y * 0.22f), Theme.FontFine * 0.85f * fontScale,
                    Palette.TextSecondary, depth: depth + 1);
                labels[i] = band.Label(captions[i], "", new(x, size.Y * 0.2f), Theme.FontFine * fontScale, Palette.Text, bold: true,
                    depth: depth + 1);
            }
            (ui._accuracy, ui._initiative, ui._defense, ui._health, ui._power, ui._speed, ui._morale, ui._damage, ui._cutting)
                = (labels[0], labels[1], labels[2], labels[3], labels[4], labels[5], labels[6], labels[7], labels[8]);
            return ui;
        }
    }
}
