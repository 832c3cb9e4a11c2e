using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm.JSONContainers;

namespace Talonvale.Farm
{
    /// <summary>The short blocking "working" screen shown while a farm request runs; its text walks on with dots.</summary>
    public static class WaitScreen
    {
        public static FarmWaitScreenUI? loading;

        public static void Create(string message) => FarmScreens.Show(ref loading, t => t.waitScreen, message);

        /// <summary>Hides the wait screen; one never shown is left alone.</summary>
        public static void Close() => FarmScreens.Hide(loading);

        /// <summary>
        /// Ends a request's wait: closes the screen and, when the server refused (or nothing came back), shows its
        /// message under <paramref name="failedHeader"/>. True when the reply can be read.
        /// </summary>
        public static bool Settle([NotNullWhen(true)] XFarmResponse? reply, string failedHeader)
        {
            Close();
            if (reply is { Success: true }) return true;
            DialogBox.CreateError(failedHeader, reply?.Message ?? "", "Ok");
            return false;
        }
    }

    /// <summary>The full loading screen of the farm's start, exit and reload.</summary>
    public static class LoadingScreen
    {
        public static FarmLoadingScreenUI? loading;

        public static void Display(string message) => FarmScreens.Show(ref loading, t => t.loading, message);

        public static void Close() => FarmScreens.Hide(loading);

        public static bool IsOpen => FarmModalWidgets.Live(loading) && loading!.GameObject.ActiveSelf;
    }

    /// <summary>A screen that blocks the farm while something runs, telling what.</summary>
    public abstract class FarmScreenUI : Component
    {
        public Label? message;

        public abstract void Show(string text);
        public abstract void Hide();

        /// <summary>
        /// The text, then the screen; one that was already up takes the input back, as another popup may have come
        /// over it since. Says whether it was up.
        /// </summary>
        protected bool Reveal(string text)
        {
            if (message != null) message.Text = text ?? "";
            bool wasShown = GameObject.ActiveSelf;
            GameObject.SetActive(true);
            if (wasShown) FarmModalWidgets.TakeInput(GameObject);
            return wasShown;
        }

        /// <summary>The screen's widget on its layer, with the line that tells what runs.</summary>
        protected static T Attach<T>(Panel layer, GameObject text, Vector2 at, float font) where T : FarmScreenUI, new()
        {
            var ui = layer.AddComponent<T>();
            ui.message = text.Label("Message", "", at, font, Palette.Text, bold: true, depth: 2);
            ui.message.SupportMarkup = false;
            return ui;
        }
    }

    /// <summary>The farm's blocking screens, each made from its template when first shown.</summary>
    static class FarmScreens
    {
        public static void Show<T>(ref T? screen, Func<SOFarmUITemplates, Func<GameObject, T>?> template, string message) where T : FarmScreenUI
            => FarmModalWidgets.Obtain(ref screen, template)?.Show(message);

        public static void Hide<T>(T? screen) where T : FarmScreenUI
        {
            if (FarmModalWidgets.Live(screen)) screen!.Hide();
        }
    }

    /// <summary>The wait screen's widget: a dimmed screen that takes every touch, a spinner and the running action.</summary>
    public class FarmWaitScreenUI : FarmScreenUI
    {
        /// <summary>The four steps of the dots, {0} the action; the blanks keep the word in place as the dots grow.</summary>
        public static readonly string[] DotSteps = ["{0}", "  {0} .", "    {0} . .", "      {0} . . ."];
        public const double DotSeconds = 0.2;

        Coroutine? dots;

        public static FarmWaitScreenUI Build(GameObject parent)
        {
            var layer = FarmModalWidgets.Layer(parent, "FarmWaitScreen", FarmModalWidgets.WaitScreenDepth);
            layer.AddComponent<Modal>();
            layer.Backdrop(Palette.Backdrop);
            var card = layer.Box("Card", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2), new(460, 150), Palette.Panel,
                Theme.PanelCorner, shadow: true, outline: Palette.PanelBorder);
            card.AddComponent<TouchArea>();
            card.AddComponent<UIAnimation>();
            card.Spinner("Spinner", new(0, -24), 52);
            return Attach<FarmWaitScreenUI>(layer, card.GameObject, new(0, 40), Theme.FontButton);
        }

        public override void Show(string text)
        {
            if (!Reveal(text)) GameObject.Transform.Find("Card")?.GameObject.GetComponent<UIAnimation>()?.Play("Show");
            if (dots != null) StopCoroutine(dots);
            dots = StartCoroutine(Dots());
        }

        public override void Hide()
        {
            if (dots != null) StopCoroutine(dots);
            dots = null;
            GameObject.SetActive(false);
        }

        /// <summary>The label's text is the base; each cycle first makes sure the screen still shows.</summary>
        IEnumerator Dots()
        {
            string text = message?.Text ?? "";
            while (GameObject.ActiveInHierarchy)
            {
                foreach (var step in DotSteps)
                {
                    if (message != null) message.Text = string.Format(step, text);
                    yield return new WaitForSecondsRealtime(DotSeconds);
                }
            }
            dots = null;
        }
    }

    /// <summary>
    /// The farm's loading screen: an opaque screen over the whole farm with a spinner and the step the farm is on.
    /// The fight notifier keeps out of sight while it shows.
    /// </summary>
    public class FarmLoadingScreenUI : FarmScreenUI
    {
        public static FarmLoadingScreenUI Build(GameObject parent)
        {
            var layer = FarmModalWidgets.Layer(parent, "FarmLoadingScreen", FarmModalWidgets.LoadingDepth);
            layer.AddComponent<Modal>();
            var back = layer.Backdrop(Palette.Deep);
            back.GradientBottom = Rgba.Hex("#15324A");
            // A dusk over farmland: the sun going down behind two rolling fields.
            var haze = layer.Box("SunHaze", new(Theme.ScreenWidth / 2 + 250, 500), new(420, 420), Palette.Yellow.WithAlpha(0.08f), depth: -91);
            haze.Round = true;
            var sun = layer.Box("Sun", new(Theme.ScreenWidth / 2 + 250, 500), new(200, 200), Rgba.Hex("#F7C24A").WithAlpha(0.55f), depth: -90);
            sun.Round = true;
            var far = layer.Box("FarField", new(360, 720), new(1500, 430), Rgba.Hex("#1F5A3A"), depth: -80);
            far.Round = true;
            var near = layer.Box("NearField", new(980, 800), new(1700, 420), Rgba.Hex("#2C7A45"), depth: -70);
            near.Round = true;
            var centre = layer.GameObject.Child("Centre", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2 - 40));
            var ring = centre.Box("Emblem", Vector2.Zero, new(132, 132), Palette.Panel.WithAlpha(0.9f), 66, depth: 1, shadow: true,
                outline: Palette.Yellow.WithAlpha(0.8f));
            ring.Round = true;
            ring.Sprite("Icon", GameIcons.RoosterHead, Vector2.Zero, new(76, 76), depth: 2);
            ring.Spinner("Spinner", Vector2.Zero, 160, Palette.Yellow, depth: 3);
            return Attach<FarmLoadingScreenUI>(layer, centre, new(0, 122), Theme.FontTitle);
        }

        public override void Show(string text) => Reveal(text);

        /// <summary>Stops what the screen runs and hides it.</summary>
        public override void Hide()
        {
            StopAllCoroutines();
            GameObject.SetActive(false);
        }
    }
}
