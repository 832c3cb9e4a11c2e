/*
 * Shows one breed at a time on a card that is reused from breed to breed. Build makes the widgets
 * with both buttons hidden; Initialize and UpdateInfo then write the breed through the shared
 * Fill, and UpdateInfo also picks the button that fits whether the breed is owned. Build leaves
 * the manager field empty, and until it is set the card's select button does nothing.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The bloodline manager's breed card: the breed's portrait (darkened when not owned), the breeder line, name,
    /// description and the five base stats, with a select and a create button of its own.
    /// </summary>
    public class FarmBloodlineManagerInfo : Component
    {
        public const string BreederPrefix = "Bloodline Owner: ";
        /// <summary>The name after <see cref="BreederPrefix"/>; which name belongs there is still open.</summary>
        public const string BreederPlaceholder = "Talonvale Farms";
        public static readonly Vector2 Size = new(600, 400);
        public static readonly Rgba NotOwnedTint = new(0.2f, 0.2f, 0.2f, 1);

        public Sprite? sprPicture;
        public Label? lblBreeder, lblName, lblDescription, lblAgility, lblStrength, lblToughness, lblIntellect, lblGameness;
        /// <summary>
        /// Both buttons lie on the same spot of the card, so at most one of them should be shown at
        /// a time.
        /// </summary>
        public Button? btnSelect, btnCreate;
        /// <summary>The manager's view, which the card's own select closes.</summary>
        public FarmViewBloodlineManager? manager;

        /// <summary>
        /// Keeps the stat figures in the same format whatever the language of the device.
        /// </summary>
        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public void Initialize(FarmRoosterBreed breed, bool owned)
        {
            // Leaves both buttons as they are, so straight after Build the card shows neither.
            Fill(breed, owned);
            Set(lblBreeder, BreederPrefix + BreederPlaceholder);
        }

        /// <summary>As <see cref="Initialize"/> but the breeder line stays, and the card's select shows for an owned breed, create otherwise.</summary>
        public void UpdateInfo(FarmRoosterBreed breed, bool owned)
        {
            Fill(breed, owned);
            // Both calls use the same flag, one of them negated, so exactly one button is left
            // showing.
            btnSelect?.GameObject.SetActive(owned);
            btnCreate?.GameObject.SetActive(!owned);
        }

        void Fill(FarmRoosterBreed breed, bool owned)
        {
            if (sprPicture != null)
            {
                sprPicture.SpriteName = FarmRoosterUI.Portrait(breed.BreedName);
                // Set for owned breeds too: the sprite is reused, and without the white an owned
                // breed shown after one not owned would stay dark.
                sprPicture.Color = owned ? Rgba.White : NotOwnedTint;
            }
            Set(lblName, breed.BreedName);
            Set(lblDescription, breed.Description);
            Set(lblAgility, breed.BaseAgility.ToString(Inv));
            Set(lblStrength, breed.BaseStrength.ToString(Inv));
            Set(lblToughness, breed.BaseToughness.ToString(Inv));
            Set(lblIntellect, breed.BaseIntellect.ToString(Inv));
            Set(lblGameness, breed.BaseGameness.ToString(Inv));
        }

        public void InitialBloodline()
        {
            // Switches the buttons only; the picture, texts and stats keep what was last filled
            // in.
            btnSelect?.GameObject.SetActive(false);
            btnCreate?.GameObject.SetActive(true);
        }

        /// <summary>
        /// Does not touch the create button, which lies in the same place, so a caller that shows
        /// select needs create hidden.
        /// </summary>
        public void ToggleSelectbutton(bool shown) => btnSelect?.GameObject.SetActive(shown);

        public void CreateBreed()
        {
            btnSelect?.GameObject.SetActive(false);
            StaticTaskRunner.Start(NextFrame());
        }

        static System.Collections.IEnumerator NextFrame() { yield return null; }

        public void Select() => manager?.CloseBloodlineManager();

        /// <summary>
        /// A null text is written as an empty one, so the previous breed's text does not linger on
        /// the card.
        /// </summary>
        static void Set(Label? label, string? text) { if (label != null) label.Text = text ?? ""; }

        /// <summary>The card under <paramref name="parent"/>, centred at <paramref name="at"/>; its own two buttons start hidden.</summary>
        public static FarmBloodlineManagerInfo Build(GameObject parent, Vector2 at)
        {
            var card = parent.Box("BreedCard", at, Size, Palette.Deep.WithAlpha(0.55f), Theme.PanelCorner, depth: 1, outline: Palette.PanelBorder);
            var ui = card.AddComponent<FarmBloodlineManagerInfo>();
            // Positions count from the card's centre with y growing downwards: for 600 by 400,
            // left is -300 and top is -200.
            float left = -Size.X / 2, top = -Size.Y / 2;
            // The corner of 80 is half the side of 160, which makes the frame a circle; change the
            // two together.
            var frame = card.Box("PictureFrame", new(left + 100, top + 100), new(160, 160), Palette.PanelRaised, 80, depth: 2,
                outline: Palette.Yellow.WithAlpha(0.7f));
            frame.Round = true;
            BreedPictures.Register();
            // The rooster head is what shows until Fill sets the breed's portrait.
            ui.sprPicture = frame.Sprite("spr_Picture", GameIcons.RoosterHead, Vector2.Zero, new(132, 132), depth: 3);
            ui.lblName = card.Label("lbl_Name", "", new(left + 200, top + 40), Theme.FontTitle, Palette.Yellow, TextAlign.Left, bold: true, depth: 3);
            ui.lblBreeder = card.Label("lbl_Breeder", "", new(left + 200, top + 76), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            // The text starts 200 from the left edge and is 600 - 224 = 376 wide, which leaves 24
            // free on the right. The pivot at its top left corner lets a longer description grow
            // downwards, away from the breeder line.
            ui.lblDescription = card.Label("lbl_Description", "", new(left + 200, top + 104), Theme.FontFine, Palette.Text, TextAlign.Left,
                width: Size.X - 224, depth: 3, pivot: new(0, 0));

            // Puts the caption at x and the figure right-aligned at x + 150, so the figures of a
            // column end on one line. Only the figure's label is returned, as the caption does not
            // change.
            Label Stat(string name, float x, float y, Rgba ink)
            {
                card.Label("lbl_" + name + "Caption", name, new(x, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
                return card.Label("lbl_" + name, "", new(x + 150, y), Theme.FontBody, ink, TextAlign.Right, bold: true, depth: 3);
            }
            // With top at -200 this is 36, and the rows follow at 72 and 108. The first column's
            // figures end at left + 190, which leaves 40 before the second column starts at left +
            // 230.
            float y0 = top + 236;
            ui.lblAgility = Stat("Agility", left + 40, y0, Palette.Green);
            ui.lblStrength = Stat("Strength", left + 40, y0 + 36, Palette.Red);
            ui.lblToughness = Stat("Toughness", left + 40, y0 + 72, Palette.Platinum);
            ui.lblIntellect = Stat("Intellect", left + 230, y0, Palette.Blue);
            ui.lblGameness = Stat("Gameness", left + 230, y0 + 36, Palette.Yellow);

            ui.btnSelect = card.Button("btn_CardSelect", "Select", new(Size.X / 2 - 90, Size.Y / 2 - 36), new(150, Theme.SecondaryButtonHeight), null,
                ButtonStyle.Secondary, Theme.FontFine, depth: 3);
            ui.btnSelect.OnClick.Add(ui.Select);
            ui.btnCreate = card.Button("btn_CardCreate", "Create", new(Size.X / 2 - 90, Size.Y / 2 - 36), new(150, Theme.SecondaryButtonHeight), null,
                ButtonStyle.Secondary, Theme.FontFine, depth: 3);
            ui.btnCreate.OnClick.Add(ui.CreateBreed);
            // Hidden until UpdateInfo, InitialBloodline or ToggleSelectbutton shows one; before
            // that the card has no breed to act on.
            ui.btnSelect.GameObject.SetActive(false);
            ui.btnCreate.GameObject.SetActive(false);
            return ui;
        }
    }
}
