using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Base;
using Talonvale.Farm.Controller;
using Talonvale.Farm.View;

namespace Talonvale.Farm
{
    /// <summary>
    /// A training pen's own part of its panel: the inspected pen's stored points and the countdown to its next point
    /// with a bar, and the stored points of every pen kind. One view serves the four pen panels; the pen's kind picks
    /// the energy icon and its colour.
    /// </summary>
    public class FarmViewTrainingFacility : FarmView
    {
        public const string FullText = "Full";
        /// <summary>The countdown bar's scale, the same for every pen kind and level.</summary>
        public const float BarSeconds = 600;
        public const string StoredFormat = "{0} / {1}";

        /// <summary>The energy icon's colour per pen kind; any other kind keeps the icon's colour.</summary>
        public static Rgba? EnergyColor(FarmObjectType kind) => kind switch
        {
            FarmObjectType.FlyPen => Rgba.Hex("#A2FA1F"),
            FarmObjectType.RoundPen => Rgba.Hex("#FF2FC9"),
            FarmObjectType.ScratchPen => Rgba.Hex("#FF5A47"),
            FarmObjectType.SquarePen => Rgba.Hex("#FF8700"),
            _ => null,
        };

        public Label? title, level;
        public Button? back;
        /// <summary>The countdown to the inspected pen's next point, and its bar.</summary>
        public Label? countdown;
        public ProgressBar? bar;
        /// <summary>The stored points of all fly, round, scratch and square pens.</summary>
        public Label? flyPenPoints, roundPenPoints, scratchPenPoints, squarePenPoints;
        public Sprite? energyIcon;
        /// <summary>Captions; they keep the text they were built with.</summary>
        public Label? rate, points;
        /// <summary>The inspected pen's stored points and its maximum.</summary>
        public Label? stored;

        public IFarmControllerTrainingFacility? trainingController;
        public IFarmControllerInspect? inspectController;

        public override void Initialize(IFarmController controller)
        {
            trainingController = controller as IFarmControllerTrainingFacility;
            inspectController = controller as IFarmControllerInspect;
            InitializeWidgets();
            base.Initialize(controller);
        }

        public override void SubscribeToEvents()
        {
            if (trainingController != null)
            {
                trainingController.OnCurrentTimeUpdate -= ListenerOnTimeUpdate;
                trainingController.OnCurrentTimeUpdate += ListenerOnTimeUpdate;
            }
            back?.OnClick.Clear();
            FarmPanelLayout.BackToHeader(back);
        }

        public override void UnsubscribeToEvents()
        {
            if (trainingController != null) trainingController.OnCurrentTimeUpdate -= ListenerOnTimeUpdate;
            back?.OnClick.Clear();
        }

        /// <summary>The totals once, the pen's icon and its countdown as at 0 seconds.</summary>
        public void InitializeWidgets()
        {
            var data = inspectController?.GetObject()?.Data;
            ShowHeading();

            var totals = trainingController?.GetPoints() ?? default;
            SetNumber(flyPenPoints, totals.flyPen);
            SetNumber(roundPenPoints, totals.roundPen);
            SetNumber(scratchPenPoints, totals.scratchPen);
            SetNumber(squarePenPoints, totals.squarePen);

            if (energyIcon != null && data != null)
            {
                energyIcon.SpriteName = data.type.ToString();
                if (EnergyColor(data.type) is { } tint) energyIcon.Color = tint;
            }
            if (bar != null) bar.Value = 1;
            ListenerOnTimeUpdate(this, 0);
        }

        /// <summary>The pen's name and level in the card's title band.</summary>
        public void ShowHeading()
        {
            var data = inspectController?.GetObject()?.Data;
            if (title != null) title.Text = data is { name.Length: > 0 } ? data.name : KindName(data?.type);
            if (level != null) level.Text = data != null ? string.Format(CultureInfo.InvariantCulture, FarmViewHeader.LevelFormat, data.level) : "";
        }

        /// <summary>Paints the countdown for <paramref name="seconds"/> to the next point: "Full" for a full pen.</summary>
        public void ListenerOnTimeUpdate(object? sender, float seconds)
        {
            int energy = trainingController?.GetEnergy() ?? 0, max = trainingController?.GetMaxEnergy() ?? 0;
            if (countdown != null) countdown.Text = energy == max ? FullText : FUtility.SecondsToTimeSpan(seconds, false);
            if (bar != null) bar.Value = 1 - seconds / BarSeconds;
            if (stored != null) stored.Text = string.Format(CultureInfo.InvariantCulture, StoredFormat, energy, max);
        }

        static void SetNumber(Label? label, int value)
        {
            if (label != null) label.Text = value.ToString("n0", CultureInfo.InvariantCulture);
        }

        static string KindName(FarmObjectType? kind) => kind switch
        {
            FarmObjectType.FlyPen => Constants.FlyPen.Name,
            FarmObjectType.RoundPen => Constants.RoundPen.Name,
            FarmObjectType.ScratchPen => Constants.ScratchPen.Name,
            FarmObjectType.SquarePen => Constants.SquarePen.Name,
            _ => "",
        };

        // ---------------------------------------------------------------- layout

        /// <summary>The four pen kinds' totals, left to right, with their captions.</summary>
        static readonly (FarmObjectType Kind, string Caption)[] TotalsOrder =
        [
            (FarmObjectType.FlyPen, "Fly"), (FarmObjectType.RoundPen, "Round"),
            (FarmObjectType.ScratchPen, "Scratch"), (FarmObjectType.SquarePen, "Square"),
        ];

        /// <summary>A pen panel's card with this view in its content region, hidden.</summary>
        public static FarmViewTrainingFacility Build(Component ui, string name)
        {
            FarmTrainingPenArt.Register();
            var card = FarmPanelLayout.Build(ui, name);
            var view = card.panel.AddComponent<FarmViewTrainingFacility>();
            view.title = card.title;
            view.level = card.level;
            view.back = card.back;

            var c = card.content;
            float w = card.contentSize.X, h = card.contentSize.Y, top = -h / 2, left = -w / 2;

            // The inspected pen: its icon on a dark disc, its stored points, and the countdown with its bar.
            var disc = c.Box("IconDisc", new(left + 36, top + 40), new(64, 64), Palette.Deep, 32, depth: 2, outline: Palette.PanelBorder);
            disc.Round = true;
            view.energyIcon = disc.Sprite("EnergyIcon", FarmObjectType.FlyPen.ToString(), Vector2.Zero, new(44, 44), depth: 3);
            view.points = c.Label("lbl_Points", "Training Points", new(left + 80, top + 22), Theme.FontFine, Palette.TextSecondary,
                TextAlign.Left, depth: 2);
            view.stored = c.Label("lbl_Stored", "", new(left + 80, top + 52), Theme.FontButton + 4, Palette.Text, TextAlign.Left,
                bold: true, depth: 2);
            view.rate = c.Label("lbl_Rate", "Next point", new(-left - 4, top + 22), Theme.FontFine, Palette.TextSecondary,
                TextAlign.Right, depth: 2);
            view.countdown = c.Label("lbl_Countdown", "", new(-left - 4, top + 52), Theme.FontButton + 4, Palette.Yellow, TextAlign.Right,
                bold: true, depth: 2);
            // Bars hang off a component: the card, at the content region's place.
            var o = new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y);
            view.bar = card.card.ProgressBar("CountdownBar", o + new Vector2(0, top + 94), new(w - 8, 18), 1, Palette.Green);
            view.bar.GetComponent<Box>()!.Depth = 2;
            if (view.bar.Foreground != null) view.bar.Foreground.Depth = 3;

            // Every pen kind's stored points, one tile each, the glyph in the kind's colour.
            c.Label("lbl_AllPens", "Stored in all pens", new(left + 4, top + 124), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 2);
            float tileW = (w - 3 * 8) / 4, tileH = 82;
            var totals = c.Row("Totals", new(left, top + 140), spacing: 8);
            foreach (var (kind, caption) in TotalsOrder)
            {
                var accent = EnergyColor(kind) ?? Palette.Text;
                var tile = totals.Box("Total_" + kind, Vector2.Zero, new(tileW, tileH), Palette.PanelRaised, 10, depth: 2, outline: accent.WithAlpha(0.45f));
                tile.Sprite("Glyph", kind.ToString(), new(0, -22), new(28, 28), accent, depth: 3);
                var value = tile.Label("lbl_Value", "0", new(0, 6), Theme.FontButton, Palette.Text, bold: true, depth: 3);
                tile.Label("lbl_Kind", caption, new(0, 28), Theme.FontFine, Palette.TextSecondary, depth: 3);
                switch (kind)
                {
                    case FarmObjectType.FlyPen: view.flyPenPoints = value; break;
                    case FarmObjectType.RoundPen: view.roundPenPoints = value; break;
                    case FarmObjectType.ScratchPen: view.scratchPenPoints = value; break;
                    default: view.squarePenPoints = value; break;
                }
            }
            totals.Reposition();
            return view;
        }
    }
}
