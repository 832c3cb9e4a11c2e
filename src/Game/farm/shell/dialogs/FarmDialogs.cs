using System.Numerics;
using Engine;
using Engine.UI;

// The farm's modal screens: one widget per facade, built from its template under the farm's "UIRoot" on first use
// and reused for every later call. Callers only ever talk to the static facades.

namespace Talonvale.Farm
{
    /// <summary>
    /// The templates of the farm's modal widgets. A template builds its widget under the given parent and returns
    /// the widget's component; a template left empty means that facade has no widget to show.
    /// </summary>
    public class SOFarmUITemplates
    {
        /// <summary>The templates every farm scene uses; a test swaps one out with <see cref="Override"/>.</summary>
        public static SOFarmUITemplates Current { get; private set; } = new();

        public Func<GameObject, FarmDialogBoxUI>? dialogBox = FarmDialogBoxUI.Build;
        public Func<GameObject, FarmDialogBoxRoosterInfoUI>? dialogBoxRoosterInfo = FarmDialogBoxRoosterInfoUI.Build;
        public Func<GameObject, FarmWaitScreenUI>? waitScreen = FarmWaitScreenUI.Build;
        public Func<GameObject, FarmLoadingScreenUI>? loading = FarmLoadingScreenUI.Build;
        public Func<GameObject, FarmUpgradePopUpUI>? upgradePopUp = FarmUpgradePopUpUI.Build;
        public Func<GameObject, FarmBoomUI>? boomFX = FarmBoomUI.Build;
        public Func<GameObject, FarmWorldUIFollow>? teepeeIndex = FarmTeepeeIndexLabel.Build;

        /// <summary>Other templates until the scope ends, then the ones in use before.</summary>
        public static IDisposable Override(SOFarmUITemplates templates) => Hook.Swap(() => Current, v => Current = v, templates);
    }

    /// <summary>Where the farm's modal widgets live and how a facade gets its one widget.</summary>
    public static class FarmModalWidgets
    {
        /// <summary>The UI object the widgets are added under when the farm scene has no dialog layer of its own.</summary>
        public const string UIRootName = "UIRoot";

        /// <summary>
        /// Draw order of the widgets inside the farm's UI, above every panel of the farm: an error that comes up
        /// while the loading screen shows (a dead server during the start) must be seen and closed above it.
        /// </summary>
        public const int UpgradePopUpDepth = 900, WaitScreenDepth = 910, LoadingDepth = 920, DialogDepth = 930, RoosterInfoDepth = 940;

        /// <summary>
        /// The facade's live widget, or a new one from its template under "UIRoot". Null when the template is missing
        /// or the farm scene has no "UIRoot": there is nothing to show then.
        /// </summary>
        public static T? Obtain<T>(ref T? widget, Func<SOFarmUITemplates, Func<GameObject, T>?> template) where T : Component
        {
            if (Live(widget)) return widget;
            widget = null;
            if (!Runtime.HasCurrent) return null;
            var make = template(SOFarmUITemplates.Current);
            if (make == null)
            {
                Log.Error($"the farm has no template for its {typeof(T).Name}; nothing is shown");
                return null;
            }
            var root = Parent();
            if (root == null)
            {
                Log.Warning($"no \"{UIRootName}\" in the loaded scenes for the farm's {typeof(T).Name}; nothing is shown");
                return null;
            }
            widget = make(root);
            return widget;
        }

        /// <summary>The farm's dialog layer, else the scene object named "UIRoot".</summary>
        static GameObject? Parent()
        {
            var farm = FarmComponentManager.Instance;
            if (FarmModalWidgets.Live(farm) && farm!.ui?.dialogs is { } dialogs && dialogs.IsAlive()) return dialogs.GameObject;
            return Runtime.Current.Find(UIRootName);
        }

        /// <summary>A widget destroyed with its scene counts as absent.</summary>
        public static bool Live<T>(T? widget) where T : Component => widget.IsAlive() && !widget.DestroyPending && !widget.GameObject.DestroyPending;

        /// <summary>The widget's own full-screen panel under the farm's UI, switched off until first shown.</summary>
        internal static Panel Layer(GameObject parent, string name, int depth)
        {
            var panel = parent.Panel(name, default, depth);
            panel.GameObject.SetActive(false);
            return panel;
        }

        /// <summary>
        /// A popup window card in the game's style (dimmed backdrop, shadowed card, "ShowWindow" and "HideWindow"),
        /// inside <paramref name="layer"/>, which is what shows and hides.
        /// </summary>
        internal static (ShellPopup Popup, Box Card, Label Title) Window(Panel layer, Vector2 size)
        {
            layer.AddComponent<Modal>();
            layer.Backdrop();
            var card = layer.Box("Card", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2), size, Palette.Panel,
                Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
            card.AddComponent<TouchArea>();
            var title = card.Label("Title", "", new(0, -size.Y / 2 + 38), Theme.FontTitle, bold: true, width: size.X - 64);
            title.Overflow = Overflow.ShrinkContent;
            title.Size = new(size.X - 64, 44);
            return (new ShellPopup(layer.GameObject, card.AddComponent<UIAnimation>()), card, title);
        }

        /// <summary>
        /// The popup takes the keys and touches from now on: of two shown at once in one layer, the one opened last
        /// counts, and a dialog put up again over a loading screen must count as the last.
        /// </summary>
        internal static void TakeInput(GameObject layer)
        {
            if (layer.GetComponent<Modal>() is not { } modal || !layer.ActiveInHierarchy) return;
            modal.Enabled = false;
            modal.Enabled = true;
        }

        /// <summary>
        /// The back key handed to an open farm dialog: true on the frame the key comes up after it went down while
        /// the dialog was up. The press and the release are taken, so no other handler of the back key acts on the
        /// same key; a release whose press opened the dialog closes nothing.
        /// </summary>
        internal static bool BackReleased(ref bool armed)
        {
            var input = Runtime.Current.Input;
            if (input.BackPressed)
            {
                armed = true;
                input.Consume(Key.Escape);
            }
            if (!input.GetKeyUp(Key.Escape) || !armed) return false;
            armed = false;
            input.Consume(Key.Escape);
            return true;
        }
    }

    /// <summary>
    /// Puts the farm's dialog and wait screen behind the seams the farm's models call while the farm scene lives, and
    /// the game's own behind them again when the scene goes: outside the farm an error still reaches the player.
    /// </summary>
    public class FarmDialogHookup : Component
    {
        // The game's own, kept while any farm scene lives: on a reload the next farm scene wakes before the last one goes.
        static Action<string, string, string, Action?>? gameError;
        static Action<string>? gameWaitShow;
        static Action? gameWaitClose;
        static int live;
        // The engine the count belongs to: hookups left from an engine that has ended (a test's host) count for none.
        static Runtime? liveIn;
        bool counted;

        /// <summary>Adds the hookup to the farm scene; its builder calls this once with the farm's root.</summary>
        public static FarmDialogHookup Build(FarmComponentManager components)
            => components.GetComponent<FarmDialogHookup>() ?? components.AddComponent<FarmDialogHookup>();

        protected override void Awake()
        {
            counted = true;
            if (!ReferenceEquals(liveIn, Runtime.Current))
            {
                if (live > 0) Restore();
                live = 0;
                liveIn = Runtime.Current;
            }
            if (live++ > 0) return;
            gameError = FarmAPIHandler.CreateError;
            gameWaitShow = FarmWaitScreen.Show;
            gameWaitClose = FarmWaitScreen.Close;
            FarmAPIHandler.CreateError = ShowError;
            FarmWaitScreen.Show = WaitScreen.Create;
            FarmWaitScreen.Close = WaitScreen.Close;
        }

        /// <summary>Without a farm dialog to show it in, the game's error popup shows it: the closing action must run.</summary>
        static void ShowError(string header, string message, string button, Action? onClose)
        {
            if (!DialogBox.CreateError(header, message, button, onClose)) gameError?.Invoke(header, message, button, onClose);
        }

        protected override void OnDestroy()
        {
            if (!counted || !ReferenceEquals(liveIn, Runtime.HasCurrent ? Runtime.Current : null)) return;
            counted = false;
            if (--live > 0) return;
            Restore();
        }

        static void Restore()
        {
            if (gameError != null) FarmAPIHandler.CreateError = gameError;
            if (gameWaitShow != null) FarmWaitScreen.Show = gameWaitShow;
            if (gameWaitClose != null) FarmWaitScreen.Close = gameWaitClose;
        }
    }
}
