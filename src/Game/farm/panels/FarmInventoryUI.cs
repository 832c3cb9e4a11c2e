using Engine;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm's item picker: a building panel opens the game's inventory filtered to one code group in its usage
    /// state, and the inventory hands the chosen stack back here to be used. An item is taken off its stack only on
    /// the server's success: boosters by the panel that used them, the two feeds through the settle callback the
    /// feeding code runs with the feed request's reply.
    /// </summary>
    public class FarmInventoryUI : Component
    {
        public const string BreedingPenState = "Breeding Pen", BreedingFacilityState = "Breeding Facility", BrooderState = "Brooder",
            AppraisalState = "Appraisal", TeepeeState = "Teepee";
        public const string PenBoosterGroup = "Pen Booster", FacilityBoosterGroup = "Facility Booster", BrooderFeedGroup = "Brooder Feed",
            BrooderBoosterGroup = "Brooder Booster", TeepeeFeedGroup = "Teepee Feed", TeepeeBoosterGroup = "Teepee Booster";

        /// <summary>The stack the player tapped in the inventory, and its slot.</summary>
        public PlayerInventory? selectedItem;
        public int selectedItemSlot = -1;
        /// <summary>The usage state the inventory was opened with.</summary>
        public string inventoryState = "";
        /// <summary>Set by the inventory before each use: takes that many items off the tapped stack.</summary>
        public Action<int>? DeductItem;
        /// <summary>The building the picker was opened for; cleared after each use. The inventory reads its level.</summary>
        public FarmObject? CurrentObject;
        Action<PlayerInventory>? _onUse;
        Action<PlayerInventory, Action<bool>>? _onUseFeed;

        /// <summary>
        /// Opens the inventory for a building: the cameras take their menu settings, the inventory shows the state's
        /// code group at any item level. For a booster or the appraisal's item; its panel takes the item off.
        /// </summary>
        public void Open(string state, string codeGroup, FarmObject? building, Action<PlayerInventory>? onUse)
        {
            OpenFor(state, codeGroup, building);
            _onUse = onUse;
        }

        /// <summary>
        /// Opens the inventory for a feed: the chosen item is handed over with its settle callback, which the feeding
        /// code runs with the feed request's success; only true takes the item off its stack.
        /// </summary>
        public void Open(string state, string codeGroup, FarmObject? building, Action<PlayerInventory, Action<bool>>? onUseFeed)
        {
            OpenFor(state, codeGroup, building);
            _onUseFeed = onUseFeed;
        }

        /// <summary>Only remembers the state and opens the filtered inventory.</summary>
        public void Open(string state, string codeGroup, Action<PlayerInventory>? onUse)
        {
            inventoryState = state;
            InventoryElement.Inventory?.controller?.OpenFilteredInventory(state, codeGroup, -1);
        }

        void OpenFor(string state, string codeGroup, FarmObject? building)
        {
            FarmComponentManager.Instance?.cameraHandler?.UseMenuSettings(true);
            inventoryState = state;
            _onUse = null;
            _onUseFeed = null;
            InventoryElement.Inventory?.controller?.OpenFilteredInventory(state, codeGroup, -1);
            CurrentObject = building;
        }

        public void SetSelectedItem(InventorySlotInfo slot)
        {
            selectedItemSlot = slot.Index;
            selectedItem = slot.inventory;
        }

        /// <summary>Uses the selected stack by the usage state; nothing without a selection or in an unknown state.</summary>
        public void UseItem()
        {
            var item = selectedItem;
            if (item == null) return;
            switch (inventoryState)
            {
                case BreedingPenState or BreedingFacilityState or AppraisalState:
                    HandOver(item);
                    return;
                case BrooderState:
                case TeepeeState when item.CodeGroup == TeepeeFeedGroup:
                    HandOverFeed(item);
                    return;
                case TeepeeState when item.CodeGroup == TeepeeBoosterGroup:
                    HandOver(item);
                    return;
            }
        }

        void HandOver(PlayerInventory item)
        {
            _onUse?.Invoke(item);
            CurrentObject = null;
        }

        /// <summary>
        /// A feed goes to the feeding code with its settle callback; the item leaves its stack only when that code
        /// reports the server's success. A refused or failed feed leaves the stack as it was.
        /// </summary>
        void HandOverFeed(PlayerInventory item)
        {
            var deduct = DeductItem;
            bool settled = false;
            void Settle(bool success)
            {
                if (settled) return;
                settled = true;
                if (success) deduct?.Invoke(1);
            }
            if (_onUseFeed != null) _onUseFeed(item, Settle);
            else
            {
                Log.Warning($"the item picker used a feed ({item.Code}) without its settle callback; the stack is left until the inventory is read again");
                _onUse?.Invoke(item);
            }
            CurrentObject = null;
        }

        /// <summary>Whether the player's inventory holds a stack with the code.</summary>
        public bool ItemExists(string? code) => GetItem(code) != null;

        /// <summary>The player's first stack with the code, or none.</summary>
        public PlayerInventory? GetItem(string? code)
            => code == null ? null : GameData.Instance?.PlayerInventory.FirstOrDefault(s => s != null && s.Code == code);

        /// <summary>True when the selected stack holds fewer than two items (using one empties it).</summary>
        public bool SelectedItemEmpty => selectedItem == null || selectedItem.Qty < 2;

        public void UseVitamins(int count) => DeductItem?.Invoke(count);
    }

    /// <summary>A small label component that writes its structure's name when it starts.</summary>
    public class StructureInfo : Component
    {
        public string StructureName = "";
        /// <summary>Kept with the structure; nothing reads it.</summary>
        public int cost;
        public Engine.UI.Label? nameLabel;

        protected override void Start()
        {
            if (nameLabel != null) nameLabel.Text = StructureName;
        }
    }
}
