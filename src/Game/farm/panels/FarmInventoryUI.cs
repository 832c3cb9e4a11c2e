using Engine;

namespace Talonvale.Farm
{
    /// <summary>A placed farm building as the item picker sees it: its level decides which items it may use.</summary>
    public class FarmBuildingObject
    {
        public FarmBuildingData data = new();
    }

    /// <summary>
    /// The farm's item picker: a building panel opens the shared inventory filtered to one group in its usage state,
    /// and the inventory hands the chosen stack back here to be used.
    /// </summary>
    public class FarmInventoryUI : Component
    {
        public FarmBuildingObject? CurrentObject;
        public string state = "";
        public Action<int>? DeductItem;
        Action<PlayerInventory>? onUse;
        public int selectedIndex = -1;
        public PlayerInventory? selected;

        public void Open(string state, string codeGroup, FarmBuildingObject? building, Action<PlayerInventory>? onUse)
        {
            FarmComponentManager.Instance?.cameraHandler?.SettingsBasedOnCurrentState();
            this.state = state;
            CurrentObject = building;
            this.onUse = onUse;
            InventoryElement.Inventory?.controller?.OpenFilteredInventory(state, codeGroup, -1);
        }

        public void SetSelectedItem(InventorySlotInfo slot)
        {
            selectedIndex = slot.Index;
            selected = slot.inventory;
        }

        /// <summary>Uses the selected stack by the usage state; feeds take one item here, boosters through the panel.</summary>
        public void UseItem()
        {
            if (selected == null) return;
            onUse?.Invoke(selected);
            bool feed = state is "Brooder" || (state == "Teepee" && selected.CodeGroup == "Teepee Feed");
            if (feed) DeductItem?.Invoke(1);
            else CurrentObject = null;
        }
    }
}
