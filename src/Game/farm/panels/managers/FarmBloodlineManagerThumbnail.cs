using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// One starting breed of the bloodline manager: its name and portrait (darkened when the player does not own
    /// it), and a toggle of the manager's toggle group; the breed that comes on is handed on with whether it is owned.
    /// </summary>
    public class FarmBloodlineManagerThumbnail : Component
    {
        /// <summary>The bloodline manager's toggle group; no other toggles of the farm share it.</summary>
        public const int ToggleGroup = 8;
        public static readonly Vector2 Size = new(96, 112);
        public static readonly Rgba NotOwnedTint = new(0.2f, 0.2f, 0.2f);

        public Label? lblName;
        public Sprite? sprPortrait;
        public Engine.UI.Toggle? toggle;
        public FarmRoosterBreed? breed;
        public bool owned;
        Action<FarmRoosterBreed, bool>? onClick;

        public void Initialize(FarmRoosterBreed breed, bool owned, Action<FarmRoosterBreed, bool>? onClick, bool switchOn)
        {
            this.breed = breed;
            this.owned = owned;
            this.onClick = onClick;
            if (lblName != null) lblName.Text = breed.BreedName ?? "";
            if (sprPortrait != null)
            {
                sprPortrait.SpriteName = FarmRoosterUI.Portrait(breed.BreedName);
                sprPortrait.Color = owned ? Rgba.White : NotOwnedTint;
            }
            if (toggle == null) return;
            toggle.OnChange.Clear();
            toggle.OnChange.Add(_ => Select());
            if (switchOn) toggle.Set(true);
        }

        /// <summary>Hands the breed on while its toggle is the group's chosen one.</summary>
        public void Select()
        {
            if (toggle is { Value: true } && breed != null) onClick?.Invoke(breed, owned);
        }

        /// <summary>A click on the thumbnail hands the breed on whatever its toggle says.</summary>
        public void OnClick()
        {
            if (breed != null) onClick?.Invoke(breed, owned);
        }

        /// <summary>A thumbnail under <paramref name="parent"/>, its origin at its centre; the whole card is the toggle.</summary>
        public static FarmBloodlineManagerThumbnail Build(GameObject parent)
        {
            var (root, card, portrait, toggle) = FarmManagerLayout.PortraitCard(parent, "BreedThumbnail", Size, ToggleGroup);
            var ui = root.AddComponent<FarmBloodlineManagerThumbnail>();
            ui.sprPortrait = portrait;
            ui.toggle = toggle;
            ui.lblName = card.Label("lbl_Name", "", new(0, Size.Y / 2 - 14), Theme.FontFine - 2, Palette.Text, bold: true, depth: 4);
            return ui;
        }
    }
}
