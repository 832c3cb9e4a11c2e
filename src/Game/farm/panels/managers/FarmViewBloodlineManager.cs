using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Rooster.Breed;
using Talonvale.Farm.Tables;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The bloodline manager's view: the count of the player's bloodlines against the level's maximum, the starting
    /// breeds as thumbnails (owned first; the last owned one is chosen as they come in), the chosen breed's card, and
    /// Select (an owned breed, for the hatcheries) or Unlock (a new bloodline while the level allows one more).
    /// </summary>
    public class FarmViewBloodlineManager : FarmView
    {
        public const string Title = "Bloodline Manager", SelectText = "Select", UnlockText = "Unlock", CountCaption = "Bloodlines";
        public const string HintText = "Tap a breed to see its card.";
        public const string ChooseLine = "Choose a breed to start your first bloodline";
        public const int PerLine = 3;
        public const float Spacing = 6;

        public Label? lblCount, title, subtitle, lblHint;
        public ScrollView? scrollView;
        public Grid? tbl_bloodlines;
        public Func<GameObject, FarmBloodlineManagerThumbnail>? breedThumbnail;
        public FarmBloodlineManagerInfo? bloodlineInfo;
        public Button? btnSelect, btnUnlock, btnBack;

        FarmControllerBloodlineManager? controller;
        readonly List<FarmBloodlineManagerThumbnail> thumbnails = new();
        FarmRoosterBreed? shownBreed;
        /// <summary>Set when a bloodline was added while the view was open.</summary>
        public bool bloodlineAdded;

        public IReadOnlyList<FarmBloodlineManagerThumbnail> Thumbnails => thumbnails;
        public FarmRoosterBreed? ShownBreed => shownBreed;

        public override void Initialize(IFarmController c)
        {
            controller = c as FarmControllerBloodlineManager;
            bloodlineAdded = false;
            // Nothing is chosen until a thumbnail comes on: a player with no bloodline sees neither button.
            btnSelect?.GameObject.SetActive(false);
            btnUnlock?.GameObject.SetActive(false);
            bloodlineInfo?.GameObject.SetActive(false);
            lblHint?.GameObject.SetActive(true);
            // Shown before the thumbnails come: a toggle turns the others of its group off only once it is awake
            // and enabled, and every owned breed's toggle is switched on as it comes.
            Activate(true);
            UpdateCount();
            CreateBloodlines();
            base.Initialize(c);
        }

        public override void Deinitialize()
        {
            DestroyThumbnails();
            base.Deinitialize();
        }

        public override void SubscribeToEvents()
        {
            UnsubscribeToEvents();
            btnSelect?.OnClick.Add(() => controller?.SetHatcheryBloodline());
            btnUnlock?.OnClick.Add(() => controller?.CreateBloodline(() => controller?.ReturnToPrevious()));
            FarmPanelLayout.BackToHeader(btnBack);
        }

        public override void UnsubscribeToEvents()
        {
            btnSelect?.OnClick.Clear();
            btnUnlock?.OnClick.Clear();
            btnBack?.OnClick.Clear();
        }

        int Owned => controller?.GetBreeds()?.bloodlines.Count ?? 0;

        /// <summary>The player's bloodlines and the level's maximum, as "1/2".</summary>
        public static string CountText(int owned, int max) => owned.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

        void UpdateCount()
        {
            if (lblCount != null) lblCount.Text = CountText(Owned, controller?.MaxBloodlines ?? 0);
            if (subtitle != null) subtitle.Text = Owned == 0 ? ChooseLine : "";
        }

        /// <summary>
        /// One thumbnail per starting breed, owned breeds first and each group in the list's order. Every owned
        /// breed's toggle is switched on in turn, so the last owned breed is the chosen one.
        /// </summary>
        public void CreateBloodlines()
        {
            DestroyThumbnails();
            var breeds = controller?.GetBreeds();
            if (breeds == null || tbl_bloodlines == null || breedThumbnail == null) return;
            foreach (var breed in OwnedFirst(breeds))
            {
                bool owned = breeds.HasBreed(breed.Id);
                var thumb = breedThumbnail(tbl_bloodlines.GameObject);
                thumb.GameObject.Name = owned ? "a" : "b";
                thumbnails.Add(thumb);
                thumb.Initialize(breed, owned, OnSelect, owned);
            }
            tbl_bloodlines.Reposition();
            scrollView?.ResetPosition();
        }

        /// <summary>The starting breeds, the ones the player owns a bloodline of first, each group in the list's order.</summary>
        public static IEnumerable<FarmRoosterBreed> OwnedFirst(SOFarmBreeds breeds)
            => breeds.b.Where(x => x != null).OrderBy(x => breeds.HasBreed(x.Id) ? 0 : 1);

        void DestroyThumbnails()
        {
            foreach (var t in thumbnails) if (t.IsAlive()) EngineObject.Destroy(t.GameObject);
            thumbnails.Clear();
        }

        /// <summary>The breed becomes the chosen one: its card, and Select for an owned breed or Unlock for another.</summary>
        public void OnSelect(FarmRoosterBreed breed, bool owned)
        {
            controller?.SetSelected(breed);
            shownBreed = breed;
            if (bloodlineInfo != null)
            {
                bloodlineInfo.GameObject.SetActive(true);
                bloodlineInfo.Initialize(breed, owned);
            }
            lblHint?.GameObject.SetActive(false);
            btnSelect?.GameObject.SetActive(owned);
            btnUnlock?.GameObject.SetActive(!owned);
            if (btnUnlock != null) btnUnlock.IsEnabled = Owned < (controller?.MaxBloodlines ?? 0);
        }

        public void CloseBloodlineManager() => Activate(false);

        public void AddBloodlineSuccess()
        {
            bloodlineAdded = true;
            Activate(false);
        }

        /// <summary>Remembers the breed and refills the card, its own buttons by ownership.</summary>
        public void UpdateBloodlineInfo(FarmRoosterBreed breed, FarmPlayerBloodline? bloodline, bool unlocked)
        {
            shownBreed = breed;
            bloodlineInfo?.UpdateInfo(breed, unlocked);
        }

        /// <summary>Lays the breeds table out again one frame later, once added thumbnails have settled.</summary>
        public System.Collections.IEnumerator _INextFrame()
        {
            yield return null;
            tbl_bloodlines?.Reposition();
        }

        // ---------------------------------------------------------------- layout

        /// <summary>The manager's card, hidden: the count in the title band, the breeds at the left, the card at the right, Select and Unlock in the button row.</summary>
        public static FarmViewBloodlineManager Build(Component ui)
        {
            var (card, view) = FarmPanelLayout.Open<FarmViewBloodlineManager>(() => FarmManagerLayout.Build(ui, "BloodlineManagerView", Title));
            view.title = card.title;
            view.subtitle = card.level;
            view.btnBack = card.back;
            var region = card.content;
            Vector2 size = card.contentSize;
            float left = -size.X / 2, right = size.X / 2;

            // The count at the title band's right: a caption over the figure.
            float countX = FarmManagerLayout.CardSize.X / 2 - FarmManagerLayout.Inset - 8, top = -FarmManagerLayout.CardSize.Y / 2;
            card.card.Label("lbl_CountCaption", CountCaption, new(countX, top + 34), Theme.FontFine, Palette.TextSecondary, TextAlign.Right, depth: 2);
            view.lblCount = card.card.Label("lbl_Count", "", new(countX, top + 68), Theme.FontTitle, Palette.Yellow, TextAlign.Right, bold: true, depth: 2);

            var step = FarmBloodlineManagerThumbnail.Size + new Vector2(Spacing, Spacing);
            float listWidth = PerLine * step.X - Spacing + 16;
            var scroll = FarmManagerLayout.ThumbnailWell(region, size, listWidth);
            view.scrollView = scroll;
            var grid = scroll.Content.GameObject.Child("tbl_bloodlines", new(4, 4)).AddComponent<Grid>();
            grid.CellSize = FarmBloodlineManagerThumbnail.Size;
            grid.Spacing = new(Spacing, Spacing);
            grid.MaxPerLine = PerLine;
            view.tbl_bloodlines = grid;
            view.breedThumbnail = FarmBloodlineManagerThumbnail.Build;

            float cardLeft = left + listWidth + 16;
            view.lblHint = region.Label("lbl_Hint", HintText, new((cardLeft + right) / 2, 0), Theme.FontBody, Palette.TextSecondary, depth: 1);
            view.bloodlineInfo = FarmBloodlineManagerInfo.Build(region, new((cardLeft + right) / 2, 0));
            view.bloodlineInfo.manager = view;

            view.btnSelect = card.card.Button("btn_Select", SelectText, FarmManagerLayout.At(FarmManagerLayout.ActionCentre(0)),
                FarmManagerLayout.ButtonSize, null, ButtonStyle.Primary, depth: 2);
            view.btnUnlock = card.card.Button("btn_Unlock", UnlockText, FarmManagerLayout.At(FarmManagerLayout.ActionCentre(0)),
                FarmManagerLayout.ButtonSize, null, ButtonStyle.Primary, depth: 2);
            return view;
        }
    }
}
