/*
 * Builds the developer-options card in code and wires it to a DebugModeChecker. Each switch and
 * input is wrapped in a small adapter, so the checker works with plain isOn and text values and
 * need not know the UI kit. Build hands over the window object first and then the fields, and the
 * Confirm button calls straight into the checker.
 */
using Engine;
using Engine.UI;

/// <summary>The developer-options window of the developer lock, built in code; hidden until a valid key is found.</summary>
public static class DevOptionsWindow
{
    sealed class ToggleField(Toggle toggle) : IDevToggle
    {
        public bool isOn { get => toggle.Value; set => toggle.Value = value; }
    }

    sealed class TextField(TextInput input) : IDevText
    {
        /// <summary>
        /// A null written by the checker becomes an empty text, so the input gets no null through
        /// this adapter.
        /// </summary>
        public string text { get => input.Value; set => input.Value = value ?? ""; }
    }

    public static void Build(GameObject lockObject, DebugModeChecker checker)
    {
        var root = Ui.Root("DeveloperOptions", UIRoot.Layers.Popup);
        root.GameObject.Transform.SetParent(lockObject.Transform);
        var card = root.Window("Window", new(900, 600), "Developer Options");
        checker.Window = root.GameObject;

        const float left = -210, right = 230, top = -190, row = 54;
        // Row i lies at y -190 + 54 * i. In the right column the switches take rows 0, 2 and 4 and
        // their inputs rows 1, 3 and 5, so the version input sits at y -136, just under its
        // switch.
        IDevToggle T(string name, string caption, float x, int i) =>
            new ToggleField(card.Toggle(name, caption, new(x, top + i * row), width: 380));

        checker.Maintenance = T("Maintenance", "Ignore maintenance", left, 0);
        checker.DevServer = T("DevServer", "Development server", left, 1);
        checker.Logging = T("Logging", "Debug logging", left, 2);
        checker.AssetBundleDev = T("AssetBundleDev", "Development bundles", left, 3);
        checker.VersionOverride = T("VersionOverride", "Override version", right - 20, 0);
        checker.CacheOverride = T("CacheOverride", "Override cache version", right - 20, 2);
        checker.AseetBundleOverride = T("AseetBundleOverride", "Override bundle list", right - 20, 4);

        checker.VersionTextOverride = new TextField(card.Input("VersionTextOverride", new(right - 20, top + 1 * row), new(380, 44), "version"));
        checker.CacheTextOverride = new TextField(card.Input("CacheTextOverride", new(right - 20, top + 3 * row), new(380, 44), "cache version"));
        checker.LinkOverride = new TextField(card.Input("LinkOverride", new(right - 20, top + 5 * row), new(380, 44), "bundle list path"));

        card.Label("Hint", "Switches apply when you confirm; stored overrides only fill the fields.",
            new(0, 170), Theme.FontFine, Palette.TextSecondary);
        card.Button("Confirm", "Confirm", new(0, 240), new(240, Theme.PrimaryButtonHeight), checker.Confirm);
    }
}
