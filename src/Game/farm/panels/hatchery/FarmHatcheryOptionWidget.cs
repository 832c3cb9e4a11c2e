using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Yield = Talonvale.Farm.Base.Constants.Hatchery.Yield;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// One breeding choice of the hatchery panel: its cooldown as a number and a unit, its breeding-point cost, and
    /// a toggle of the panel's one toggle group, so exactly one choice is on.
    /// </summary>
    public class FarmHatcheryOptionWidget : Component
    {
        public const string Minutes = "Min", Hours = "Hrs";
        public static readonly Vector2 Size = new(76, 68);

        public Label? lblTime, lblUnit, lblCost;
        public Toggle? toggle;
        Yield _yield = Base.Constants.Hatchery.Yield0;
        int _id;
        Action? _onToggle;

        /// <summary>A cooldown in whole hours from an hour on, else in whole minutes.</summary>
        public static (int Value, string Unit) TimeText(int seconds)
            => seconds >= 3600 ? (seconds / 3600, Hours) : (seconds / 60, Minutes);

        public void Initialize(Yield entry, int id, Action? onToggle, bool isOn)
        {
            _yield = entry;
            _id = id;
            var (value, unit) = TimeText(entry.time);
            if (lblTime != null) lblTime.Text = value.ToString(CultureInfo.InvariantCulture);
            if (lblUnit != null) lblUnit.Text = unit;
            if (lblCost != null) lblCost.Text = entry.cost.ToString(CultureInfo.InvariantCulture);
            _onToggle = onToggle;
            if (toggle != null)
            {
                toggle.OnChange.Clear();
                toggle.OnChange.Add(Changed);
                toggle.Set(isOn);
            }
        }

        // The group turns one toggle off as it turns another on; the estimate follows the one that came on.
        void Changed(bool on)
        {
            if (on) _onToggle?.Invoke();
        }

        /// <summary>Forgets the panel's reaction; the panel clears every option when it unsubscribes.</summary>
        public void ClearHandlers()
        {
            _onToggle = null;
            toggle?.OnChange.Clear();
        }

        public bool isToggled => toggle != null && toggle.Value;

        public int GetCost() => _yield.cost;
        public int GetMax() => _yield.max;
        public Yield GetYield() => _yield;
        public int GetId() => _id;

        /// <summary>A choice's card: the whole card is the toggle; the selected card is lit.</summary>
        public static FarmHatcheryOptionWidget Build(GameObject parent, string name, Vector2 at, int group)
        {
            var card = parent.Box(name, at, Size, Palette.PanelRaised, Theme.ButtonCorner, depth: 2, outline: Palette.PanelBorder);
            var w = card.AddComponent<FarmHatcheryOptionWidget>();
            w.lblTime = card.Label("lbl_Time", "", new(2, -12), Theme.FontButton, Palette.Text, TextAlign.Right, bold: true, depth: 4);
            w.lblUnit = card.Label("lbl_Unit", "", new(5, -10), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 4);
            card.Sprite("BreedingPoints", FarmArt.IconBreedingPoints, new(-14, 18), new(20, 20), depth: 4);
            w.lblCost = card.Label("lbl_Cost", "", new(-2, 18), Theme.FontBody, Palette.Text, TextAlign.Left, bold: true, depth: 4);
            var t = card.AddComponent<Toggle>();
            t.Group = group;
            t.Background = card;
            t.OnColor = Palette.Blue;
            t.OffColor = Palette.PanelRaised;
            t.TouchArea.Size = Size;
            w.toggle = t;
            return w;
        }
    }
}
