using System.Numerics;
using Engine;
using Engine.UI;

// STAND-IN until the farm's dialogs land: their owner replaces (deletes) this whole file with the real loading
// screen and dialogs of the same names. A plain full-screen label, so the start chain's steps can be seen.

namespace Talonvale.Farm
{
    public class FarmLoadingScreenUI : Component
    {
        public Label? message;
    }

    public static class LoadingScreen
    {
        public static FarmLoadingScreenUI? loading;

        static bool Alive => loading != null && loading.IsAlive() && !loading.DestroyPending;

        public static bool IsOpen => Alive && loading!.GameObject.ActiveSelf;

        public static void Display(string message)
        {
            if (!Alive) return;
            loading!.message!.Text = message;
            loading.GameObject.SetActive(true);
        }

        public static void Close()
        {
            if (Alive) loading!.GameObject.SetActive(false);
        }

        public static void Build(FarmComponentManager components)
        {
            var layer = components.ui.dialogs.GameObject;
            var go = layer.Box("FarmLoadingScreen", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2),
                new(Theme.ScreenWidth, Theme.ScreenHeight), Palette.Deep, depth: 50).GameObject;
            go.AddComponent<TouchArea>();
            var ui = go.AddComponent<FarmLoadingScreenUI>();
            ui.message = go.Label("message", "", Vector2.Zero, Theme.FontTitle, bold: true, depth: 51);
            go.SetActive(false);
            loading = ui;
        }
    }
}
