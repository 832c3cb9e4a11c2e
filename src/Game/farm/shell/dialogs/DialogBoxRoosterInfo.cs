using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.Rooster.Breed;

namespace Talonvale.Farm
{
    /// <summary>A dialog with one farm rooster's card and one button; closing it in any way runs its confirm action.</summary>
    public static class DialogBoxRoosterInfo
    {
        public static FarmDialogBoxRoosterInfoUI? dialogBox;

        public static bool Display(FarmRooster? rooster, string header, string confirmLabel, Action? OnConfirm = null, Action? SomeStuff = null)
        {
            var w = FarmModalWidgets.Obtain(ref dialogBox, t => t.dialogBoxRoosterInfo);
            if (w == null) return false;
            SomeStuff?.Invoke();
            w.Show(rooster, header, confirmLabel, OnConfirm);
            return true;
        }

        public static bool IsOpen => FarmModalWidgets.Live(dialogBox) && dialogBox!.IsShown;
    }

    /// <summary>The rooster info dialog's widget.</summary>
    public class FarmDialogBoxRoosterInfoUI : FarmDialogUI
    {
        public Label? header, confirmBtnLabel;
        public Button? btnConfirm;
        public FarmRoosterUI? roosterInfo;

        protected override Button? Front => btnConfirm;

        public static FarmDialogBoxRoosterInfoUI Build(GameObject parent)
        {
            var layer = FarmModalWidgets.Layer(parent, "FarmDialogBoxRoosterInfo", FarmModalWidgets.RoosterInfoDepth);
            var (popup, card, title) = FarmModalWidgets.Window(layer, new(720, 450));
            var ui = layer.AddComponent<FarmDialogBoxRoosterInfoUI>();
            ui.popup = popup;
            ui.header = title;
            ui.roosterInfo = FarmRoosterUI.Build(card.GameObject, new(0, -12));
            ui.btnConfirm = card.Button("Confirm", "", new(0, 178), new(240, Theme.PrimaryButtonHeight));
            ui.confirmBtnLabel = ui.btnConfirm.Label;
            return ui;
        }

        public void Show(FarmRooster? rooster, string header, string confirmLabel, Action? onConfirm)
        {
            int mine = BeginShowing();
            btnConfirm?.GameObject.SetActive(true);
            roosterInfo?.Initialize(rooster);
            SetText(this.header, header);
            SetText(confirmBtnLabel, confirmLabel);
            exitMethod = onConfirm;
            btnConfirm?.OnClick.Add(() => Close(mine));
        }

        protected override void ClearButtons() => btnConfirm?.OnClick.Clear();
    }

    /// <summary>
    /// The rooster card: breeder, breed, shown weight, grade, potential, the five stats, the teepee it lives in and
    /// the breed's portrait (grey for a dead rooster). A card given no rooster hides itself.
    /// </summary>
    public class FarmRoosterUI : Component
    {
        public const string NoTeepee = " N/A";

        public Label? _breeder, _breed, _weight, _potential, _grade, _agility, _strength, _toughness, _intellect, _gameness, _teepeeNumber;
        public Sprite? _portrait;
        public FarmRooster? _rooster;

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        /// <summary>Fills the card from <paramref name="rooster"/> and shows it; one without an id hides the card.</summary>
        public void Initialize(FarmRooster? rooster)
        {
            if (rooster == null || string.IsNullOrEmpty(rooster.id))
            {
                Deinitialize();
                return;
            }
            _rooster = rooster;
            GameObject.SetActive(true);
            Set(_breeder, rooster.breeder);
            Set(_breed, rooster.breed);
            Set(_weight, FarmRooster.ComputeWeight(rooster.weight).ToString("#.##", Inv));
            Set(_grade, rooster.grade.ToString(Inv));
            Set(_potential, rooster.potential.ToString(Inv));
            var s = rooster.primaryStats;
            Set(_agility, s.agility.ToString(Inv));
            Set(_strength, s.strength.ToString(Inv));
            Set(_toughness, s.toughness.ToString(Inv));
            Set(_intellect, s.intellect.ToString(Inv));
            Set(_gameness, s.gameness.ToString(Inv));
            Set(_teepeeNumber, TeepeeNumber(rooster));
            if (_portrait != null)
            {
                _portrait.SpriteName = Portrait(rooster.breed);
                _portrait.Color = rooster.status == FarmRoosterStatus.Deceased ? Palette.MidGray : Rgba.White;
            }
        }

        public void Deinitialize() => GameObject.SetActive(false);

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

        static void Set(Label? label, string? text) { if (label != null) label.Text = text ?? ""; }

        /// <summary>The card's widgets under <paramref name="parent"/>, centred at <paramref name="at"/>.</summary>
        public static FarmRoosterUI Build(GameObject parent, Vector2 at)
        {
            var card = parent.Box("RoosterCard", at, new(640, 284), Palette.Deep.WithAlpha(0.55f), Theme.PanelCorner, depth: 1,
                outline: Palette.PanelBorder);
            var ui = card.AddComponent<FarmRoosterUI>();
            var frame = card.Box("PortraitFrame", new(-218, -30), new(150, 150), Palette.PanelRaised, 75, depth: 2, outline: Palette.Yellow.WithAlpha(0.7f));
            frame.Round = true;
            BreedPictures.Register();
            ui._portrait = frame.Sprite("Portrait", GameIcons.RoosterHead, Vector2.Zero, new(124, 124), depth: 3);
            ui._breed = card.Label("Breed", "", new(-218, 74), Theme.FontButton, Palette.Yellow, bold: true, depth: 3);
            ui._breeder = card.Label("Breeder", "", new(-218, 104), Theme.FontFine, Palette.TextSecondary, depth: 3);

            Label Row(string name, string caption, float x, float y, Rgba? ink = null)
            {
                card.Label(name + "Caption", caption, new(x, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
                return card.Label(name, "", new(x + 190, y), Theme.FontBody, ink ?? Palette.Text, TextAlign.Right, bold: true, depth: 3);
            }
            ui._weight = Row("Weight", "Weight", -100, -104);
            ui._grade = Row("Grade", "Grade", -100, -62, Palette.Yellow);
            ui._potential = Row("Potential", "Potential", -100, -20);
            ui._teepeeNumber = Row("Teepee", "Teepee", -100, 22);
            ui._agility = Row("Agility", "Agility", 120, -104, Palette.Green);
            ui._strength = Row("Strength", "Strength", 120, -62, Palette.Red);
            ui._toughness = Row("Toughness", "Toughness", 120, -20, Palette.Platinum);
            ui._intellect = Row("Intellect", "Intellect", 120, 22, Palette.Blue);
            ui._gameness = Row("Gameness", "Gameness", 120, 64, Palette.Yellow);
            return ui;
        }
    }
}
