using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Base;

namespace Talonvale.Farm
{
    /// <summary>The result screen after a building upgrade: the building at its new level and, for the farm house, what it unlocks.</summary>
    public static class UpgradePopUp
    {
        public static FarmUpgradePopUpUI? popup;

        public static void Create(FarmObjectType buildingType, string buildingName, int level)
            => FarmModalWidgets.Obtain(ref popup, t => t.upgradePopUp)?.Show(buildingType, buildingName, level);

        public static void Close()
        {
            if (FarmModalWidgets.Live(popup)) popup!.Hide();
        }
    }

    /// <summary>One unlock row of the upgrade pop-up (and of the farm house panel): a name and "+N".</summary>
    public class FarmUpgradePopUpItem : Component
    {
        public Label? name, value;

        /// <summary>Shows "+N" for an increase above 0; a row that gains nothing hides itself.</summary>
        public void Initialize(int increase)
        {
            if (increase <= 0)
            {
                GameObject.SetActive(false);
                return;
            }
            if (value != null) value.Text = "+" + increase.ToString(CultureInfo.InvariantCulture);
            GameObject.SetActive(true);
        }

        /// <summary>What a farm level unlocks, in the rows' order: the row's object, caption and icon, and the limit at a level.</summary>
        static readonly (string Name, string Caption, string Icon, Func<int, int> Limit)[] Unlocks =
        [
            ("BreedingPen", "Breeding Pens", GameIcons.Egg, Constants.BreedingPen.GetLimit),
            ("Hatchery", "Hatcheries", GameIcons.Egg, Constants.Hatchery.GetLimit),
            ("Brooder", "Brooders", GameIcons.Egg, Constants.Brooder.GetLimit),
            ("Teepee", "Teepees", GameIcons.RoosterHead, Constants.Teepee.GetLimit),
            ("Bloodline", "Bloodlines", GameIcons.Star, Constants.FarmHouse.GetMaxBloodline),
        ];

        /// <summary>The unlock rows, one a line of <paramref name="rows"/>: breeding pens, hatcheries, brooders, teepees, bloodlines.</summary>
        public static FarmUpgradePopUpItem[] BuildUnlocks(GameObject rows)
            => Unlocks.Select(u => Build(rows, u.Name, u.Caption, u.Icon)).ToArray();

        /// <summary>Each unlock row's gain on reaching farm level <paramref name="level"/>; the rows in <see cref="BuildUnlocks"/>'s order.</summary>
        public static void ShowGains(int level, params FarmUpgradePopUpItem?[] rows)
        {
            for (int i = 0; i < rows.Length && i < Unlocks.Length; i++)
                rows[i]?.Initialize(Unlocks[i].Limit(level) - Unlocks[i].Limit(level - 1));
        }

        public static FarmUpgradePopUpItem Build(GameObject parent, string objectName, string caption, string icon)
        {
            var row = parent.Box(objectName, Vector2.Zero, new(380, 40), Palette.PanelRaised, 10, depth: 2, outline: Palette.PanelBorder);
            row.Sprite("Icon", icon, new(-166, 0), new(26, 26), depth: 3);
            var item = row.AddComponent<FarmUpgradePopUpItem>();
            item.name = row.Label("Name", caption, new(-144, 0), Theme.FontBody, Palette.Text, TextAlign.Left, depth: 3);
            item.value = row.Label("Value", "", new(172, 0), Theme.FontButton, Palette.Green, TextAlign.Right, bold: true, depth: 3);
            return item;
        }
    }

    /// <summary>The upgrade pop-up's widget.</summary>
    public class FarmUpgradePopUpUI : Component
    {
        public const string NameFormat = "{0} Lvl {1}";
        /// <summary>The animator states: the farm house's, with its unlocks, and every other building's.</summary>
        public const string FarmHouseState = "FarmHouse", DefaultState = "Default";

        public Label? buildingName;
        public Sprite? buildingSprite;
        public Button? close;
        public UIAnimation? animator;
        public Grid? itemTable;
        public FarmUpgradePopUpItem? breedingPen, hatchery, brooder, teepee, bloodline;
        public ShellPopup? popup;
        Box? card;
        Transform? stage;
        /// <summary>Shown in place of a building sprite that no atlas holds.</summary>
        Sprite? missing;

        public bool IsShown => popup?.Shown == true;

        public static FarmUpgradePopUpUI Build(GameObject parent)
        {
            var layer = FarmModalWidgets.Layer(parent, "FarmUpgradePopUp", FarmModalWidgets.UpgradePopUpDepth);
            var (popup, card, title) = FarmModalWidgets.Window(layer, new(560, 600));
            var ui = layer.AddComponent<FarmUpgradePopUpUI>();
            ui.popup = popup;
            ui.card = card;
            title.Color = Palette.Yellow;
            ui.buildingName = title;

            // The building on a glow, with a ribbon of rays behind it.
            var stage = card.GameObject.Child("Stage");
            ui.stage = stage.Transform;
            var glow = stage.Box("Glow", Vector2.Zero, new(200, 200), Palette.Yellow.WithAlpha(0.16f), 100, depth: 1);
            glow.Round = true;
            stage.Sprite("Rays", GameIcons.RewardRays, Vector2.Zero, new(260, 260), Palette.Yellow.WithAlpha(0.35f), depth: 1)
                .AddComponent<Spinner>().DegreesPerSecond = 20;
            var holder = stage.Child("Building");
            ui.buildingSprite = holder.Sprite("Sprite", GameIcons.Unknown, Vector2.Zero, new(170, 170), depth: 2);
            ui.missing = holder.Sprite("Missing", GameIcons.Unknown, Vector2.Zero, new(110, 110), depth: 2);
            ui.animator = holder.AddComponent<UIAnimation>();
            ui.animator.Add(new UIClip(FarmHouseState, 0.55f)
                .Track(ClipProperty.Scale, Ease.OutBack, (0, 0.4f), (0.35f, 1.12f), (0.55f, 1f))
                .Track(ClipProperty.OffsetY, Ease.OutQuad, (0, 30f), (0.35f, -8f), (0.55f, 0f)));
            ui.animator.Add(new UIClip(DefaultState, 0.35f)
                .Track(ClipProperty.Scale, Ease.OutBack, (0, 0.6f), (0.35f, 1f)));

            ui.itemTable = card.Grid("Items", new(0, -6), new(380, 40), perLine: 1, spacing: new Vector2(0, 6));
            ui.itemTable.Pivot = new(0.5f, 0);
            var rows = ui.itemTable.GameObject;
            var unlocks = FarmUpgradePopUpItem.BuildUnlocks(rows);
            (ui.breedingPen, ui.hatchery, ui.brooder, ui.teepee, ui.bloodline) = (unlocks[0], unlocks[1], unlocks[2], unlocks[3], unlocks[4]);

            var closeBg = card.Box("Close", new(248, -268), new(44, 44), Palette.Red, 22, depth: 3, shadow: true, outline: Palette.PanelBorder);
            closeBg.Round = true;
            closeBg.Sprite("Icon", GameIcons.Close, Vector2.Zero, new(24, 24), Palette.Text, depth: 4);
            ui.close = closeBg.AddComponent<Button>();
            ui.close.OnClick.Add(ui.Hide);
            ui.Layout(rows: true);
            return ui;
        }

        public void Show(FarmObjectType buildingType, string name, int level)
        {
            popup?.Show();
            if (buildingName != null) buildingName.Text = string.Format(CultureInfo.InvariantCulture, NameFormat, name, level);
            if (buildingSprite != null)
            {
                buildingSprite.SpriteName = SpriteName(buildingType, level);
                bool painted = Atlases.AtlasOf(buildingSprite.SpriteName) != null;
                if (!painted) Log.Warning($"no sprite {buildingSprite.SpriteName} for the upgrade pop-up");
                buildingSprite.Enabled = painted;
                missing?.GameObject.SetActive(!painted);
            }
            if (buildingType == FarmObjectType.FarmHouse)
            {
                FarmUpgradePopUpItem.ShowGains(level, breedingPen, hatchery, brooder, teepee, bloodline);
            }
            // The unlock rows belong to the farm house; any other building's pop-up keeps them out of sight.
            Layout(rows: buildingType == FarmObjectType.FarmHouse);
            itemTable?.Reposition();
            animator?.Play(buildingType == FarmObjectType.FarmHouse ? FarmHouseState : DefaultState);
        }

        /// <summary>The card from its top down: the building, its name, then the unlock rows when they show.</summary>
        void Layout(bool rows)
        {
            itemTable?.GameObject.SetActive(rows);
            if (card == null) return;
            float height = rows ? 600 : 350, top = -height / 2;
            card.Size = new(card.Size.X, height);
            if (stage != null) stage.LocalPosition = new Vector3(0, top + 124, 0);
            if (buildingName != null) buildingName.Transform.LocalPosition = new Vector3(0, top + 254, 0);
            if (itemTable != null) itemTable.Transform.LocalPosition = new Vector3(0, top + 294, 0);
            if (close != null) close.Transform.LocalPosition = new Vector3(248, top + 32, 0);
        }

        /// <summary>The building's sprite at a level: the kind's name and the level, as "FarmHouse3" or "Brooder2".</summary>
        public static string SpriteName(FarmObjectType type, int level) => type.ToString() + level.ToString(CultureInfo.InvariantCulture);

        /// <summary>Stops what the pop-up runs and hides it; one never shown is left alone.</summary>
        public void Hide()
        {
            if (!IsShown) return;
            animator?.Stop();
            popup?.Hide();
        }
    }
}
