using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.Events;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The brooder's bloodlines with hatchlings, one thumbnail each in a row that scrolls sideways: the one the player
    /// tapped shows its breed and its queued and ready counts, the growing one its countdown. A brooder without
    /// hatchlings shows its marker and "-" counts. The appraise button opens the selection of the tapped bloodline.
    /// </summary>
    public class FarmBrooderBloodlineUI : FarmBrooderScreen
    {
        public const string NoCount = "-", NoHatchlingsText = "No hatchlings in the brooder", SelectionText = "Appraise";

        public List<FarmBrooderBloodlineThumbnail> _bloodlineThumbnails = new();
        public FarmBrooderBloodlineThumbnail? selectedThumbnail;
        /// <summary>Makes each thumbnail; the layout's builder by default.</summary>
        public Func<Component, string, FarmBrooderBloodlineThumbnail> _thumbnailTemplate = FarmBrooderBloodlineThumbnail.Build;
        public Component? _thumbnailParent;
        public Table? _bloodlineListTable;
        public ScrollView? _bloodlineScroll;
        public GameObject? _NoHatchlings;
        public Label? _bloodlineName, _queued, _ready;
        public Button? _selection;

        public void Initialize(FarmViewBrooder view)
        {
            _brooder = view;
            DestroyThumbnails();
            ShowCounts(null);
            var model = Model;
            bool any = model != null && model.yieldData.TotalHatchlings > 0;
            _NoHatchlings?.SetActive(!any);
            if (any) CreateBloodlineList(model!.yieldData.GetBloodlinesWithYields(), model.yieldData.selectedBloodline);
            Subscribe();
        }

        public void Deinitialize()
        {
            StopFollowingGrowth();
            _selection?.OnClick.Clear();
        }

        void Subscribe()
        {
            Deinitialize();
            FollowGrowth();
            _selection?.OnClick.Add(() => _brooder?.OpenSelection());
            RefreshSelection();
        }

        /// <summary>
        /// The breed of a bloodline, as the panel names it. The panel's lookup answers only once a bloodline is
        /// selected, so the thumbnails made before that read the farm's bloodlines themselves.
        /// </summary>
        public string? GetBreed(string? bloodlineId)
        {
            if (Controller?.SelectedBloodline is { id.Length: > 0 }) return Controller.GetBloodlineBreed(bloodlineId);
            return FarmRepository.Instance?.server?.breeds.GetBloodlineBreedName(bloodlineId);
        }

        /// <summary>One thumbnail per bloodline, the growing one marked and selected.</summary>
        public void CreateBloodlineList(IList<FarmBrooderYieldBloodline> bloodlines, string? growingBloodlineId)
        {
            var parent = _thumbnailParent;
            if (parent == null) return;
            if (_bloodlineListTable != null) _bloodlineListTable.Columns = Math.Max(1, bloodlines.Count);
            foreach (var b in bloodlines)
            {
                var t = _thumbnailTemplate(parent, "Thumbnail_" + (b.bloodlineId ?? ""));
                _bloodlineListTable?.Reposition();
                _bloodlineThumbnails.Add(t);
                t.Initialize(this, b, b.bloodlineId != null && b.bloodlineId == growingBloodlineId);
            }
            _bloodlineListTable?.Reposition();
        }

        /// <summary>The player looks at this bloodline: it alone is drawn large, and the counts and the panel's choice follow it.</summary>
        public void ChangeSelected(FarmBrooderBloodlineThumbnail thumbnail, string? bloodlineId)
        {
            UnselectOtherBloodLines();
            thumbnail.SelectThis();
            selectedThumbnail = thumbnail;
            var model = Model;
            if (model == null || Controller == null) return;
            var record = model.yieldData.GetBloodlineTotalHatchlings(bloodlineId, hasPendingOnly: false);
            Controller.SelectedBloodline = record;
            if (_bloodlineName != null) _bloodlineName.Text = GetBreed(bloodlineId) ?? "";
            ShowCounts(record);
            RefreshSelection();
        }

        /// <summary>A bloodline may be set to grow while it has hatchlings queued.</summary>
        public bool IsSetAllowed(string? bloodlineId)
            => Model?.yieldData.GetBloodlineTotalHatchlings(bloodlineId, hasPendingOnly: false).totalQueued > 0;

        public void UnselectOtherBloodLines()
        {
            foreach (var t in _bloodlineThumbnails) t.UnselectThis();
        }

        public void UnsetOtherBloodlines()
        {
            foreach (var t in _bloodlineThumbnails) t.UnsetThis();
        }

        /// <summary>The thumbnail's set button: the server is asked to grow its bloodline, and only its yes moves the mark.</summary>
        public void SetBloodline(FarmBrooderBloodlineThumbnail thumbnail)
        {
            var controller = Controller;
            if (controller == null || thumbnail._bloodlineId == null) return;
            // The panel sends its selected bloodline: the one whose button this is.
            if (controller.SelectedBloodline?.bloodlineId != thumbnail._bloodlineId) ChangeSelected(thumbnail, thumbnail._bloodlineId);
            controller.SetBloodline(() =>
            {
                if (!thumbnail.IsAlive()) return;
                thumbnail.UnselectThis();
                UnsetOtherBloodlines();
                thumbnail.SetThis();
                // The growth task ends with the last queued hatchling of the bloodline it grew: without a new one the
                // chosen bloodline's countdown would stand until the panel opens again.
                if (controller.growRoutine is null or { IsDone: true }) controller.GrowHatchlings();
            });
        }

        /// <summary>The thumbnail with the set mark: the one that grows.</summary>
        public FarmBrooderBloodlineThumbnail? GrowingThumbnail => _bloodlineThumbnails.FirstOrDefault(t => t._set);

        // The countdown belongs to the bloodline that grows, whichever thumbnail the player has tapped since.
        protected override void OnGrowingHatchlings(object? sender, FarmCustomEventArgs e)
        {
            if (GrowingThumbnail is not { } t) return;
            t.UpdateTime(Seconds(e, 0), Seconds(e, 1));
        }

        // The model counts the growing bloodline's hatchlings; the counts shown change only when that is the one shown.
        protected override void OnHatchlingReady(object? sender, EventArgs e)
        {
            var model = Model;
            if (model == null || selectedThumbnail == null || !selectedThumbnail._set) return;
            ShowCounts(model.selectedBloodlineData);
        }

        static float Seconds(FarmCustomEventArgs e, int i)
            => i < e.Args.Length ? e.Args[i] switch { float f => f, double d => (float)d, int n => n, _ => 0f } : 0f;

        void ShowCounts(FarmBrooderYieldBloodline? record)
        {
            if (record == null && _bloodlineName != null) _bloodlineName.Text = "";
            if (_queued != null) _queued.Text = record == null ? NoCount : record.totalQueued.ToString(CultureInfo.InvariantCulture);
            if (_ready != null) _ready.Text = record == null ? NoCount : record.totalReady.ToString(CultureInfo.InvariantCulture);
        }

        // Appraising needs a bloodline to appraise.
        void RefreshSelection()
        {
            if (_selection != null) _selection.IsEnabled = selectedThumbnail != null && selectedThumbnail.IsAlive();
        }

        void DestroyThumbnails()
        {
            foreach (var t in _bloodlineThumbnails)
                if (t.IsAlive()) EngineObject.Destroy(t.GameObject);
            _bloodlineThumbnails = new List<FarmBrooderBloodlineThumbnail>();
            selectedThumbnail = null;
        }

        // ---------------------------------------------------------------- layout

        /// <summary>
        /// The list block, <paramref name="size"/> wide and high, centred at <paramref name="at"/>: the thumbnails' row on
        /// top, then the selected bloodline's breed, its counts and the appraise button.
        /// </summary>
        public static FarmBrooderBloodlineUI Build(GameObject parent, Vector2 at, Vector2 size)
        {
            var block = parent.Child("BloodlineList", at);
            var ui = block.AddComponent<FarmBrooderBloodlineUI>();
            float left = -size.X / 2, top = -size.Y / 2, right = size.X / 2;
            const float footer = 36;
            float rowH = size.Y - footer;
            var back = ui.Box("RowBack", new(0, top + rowH / 2), new(size.X, rowH), Palette.Deep.WithAlpha(0.5f), Theme.PanelCorner, depth: 2);
            // Clipped sideways only: a selected thumbnail grows into the row's margins.
            var scroll = ui.ScrollView("sv_Bloodlines", new(0, top + rowH / 2), new(size.X - 8, rowH), ScrollMovement.Horizontal, depth: 3);
            ui._bloodlineScroll = scroll;
            var table = scroll.Content.GameObject.Child("tbl_Bloodlines", new(6, rowH / 2 - FarmBrooderBloodlineThumbnail.Size.Y / 2 - 8))
                .AddComponent<Table>();
            table.Padding = new Vector2(8, 8);
            table.Pivot = Vector2.Zero;
            ui._bloodlineListTable = table;
            ui._thumbnailParent = table;

            var marker = back.Box("NoHatchlings", Vector2.Zero, new(size.X, rowH), Rgba.Clear, depth: 3);
            FarmPanelArt.Sprite(marker, "spr_Empty", FarmPanelSprites.BrooderEmpty, new(0, -12), new(40, 40), depth: 4);
            marker.Label("lbl_NoHatchlings", NoHatchlingsText, new(0, 24), Theme.FontFine, Palette.TextSecondary, depth: 4);
            ui._NoHatchlings = marker.GameObject;

            float y = top + rowH + footer / 2 + 2;
            ui._bloodlineName = ui.Label("lbl_BloodlineName", "", new(left + 4, y - 9), Theme.FontBody, Palette.Text,
                TextAlign.Left, bold: true, depth: 3);
            ui._queued = Count(ui, "Queued", new(left + 4, y + 10));
            ui._ready = Count(ui, "Ready", new(left + 112, y + 10));
            ui._selection = ui.Button("btn_Selection", SelectionText, new(right - 60, y), new(120, 34), null,
                ButtonStyle.Primary, Theme.FontBody, depth: 3);
            return ui;
        }

        static Label Count(Component block, string caption, Vector2 at)
        {
            block.Label("lbl_" + caption + "Caption", caption, at, Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
            return block.Label("lbl_" + caption, NoCount, at + new Vector2(58, 0), Theme.FontFine, Palette.Yellow,
                TextAlign.Left, bold: true, depth: 3);
        }
    }
}
