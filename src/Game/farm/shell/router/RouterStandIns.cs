using Engine;
using Talonvale.Farm.Model;

// STAND-IN until the farm's dialogs and the placed-building base land: each class here is deleted when the real one
// of the same name comes in (DialogBox and DialogBoxRoosterInfo with the dialogs; FarmObject and FarmNotification
// with the map; the two reads at the end with the map's touch handler and registry). The router only needs what is here.

namespace Talonvale.Farm
{
    public static class DialogBox
    {
        public static bool open;
        public static Action? confirm, exit;
        public static string header = "", message = "";

        public static bool IsOpen() => open;

        public static void CreateConfirm(string header, string message, string confirmLabel, string cancelLabel,
            Action? OnConfirm = null, Action? OnCancel = null, Action? SomeStuff = null)
        {
            SomeStuff?.Invoke();
            DialogBox.header = header;
            DialogBox.message = message;
            confirm = OnConfirm;
            exit = OnCancel;
            open = true;
        }

        public static void CreateInfo(string header, string message, string confirmLabel, Action? OnConfirm = null, Action? SomeStuff = null)
        {
            SomeStuff?.Invoke();
            DialogBox.header = header;
            DialogBox.message = message;
            confirm = null;
            exit = OnConfirm;
            open = true;
        }

        /// <summary>The confirm button: its action, then the dialog's exit action.</summary>
        public static void PressConfirm() { var c = confirm; c?.Invoke(); Close(); }

        public static void Close()
        {
            if (!open) return;
            var e = exit;
            open = false;
            e?.Invoke();
        }
    }

    public static class DialogBoxRoosterInfo
    {
        public static bool open;
        public static bool IsOpen() => open;
    }

    public class FarmNotification : Component
    {
        public void Toggle(bool show) => GameObject.SetActive(show);
    }

    public class FarmObject : Component, IFarmModel
    {
        public FarmBuildingData? Data { get; set; }
        public FarmNotification? Notification { get; set; }
        public void Initialize(object? data) { }
    }

    public static class FarmRouterReads
    {
        public static FarmObject? lastTouched;
        public static bool? bubbles;
        public static FarmObject? LastTouched(this FarmTouchHandler? _) => lastTouched;
        public static void ToggleBuildingBubble(this FarmObjectData _, bool show) => bubbles = show;
    }
}
