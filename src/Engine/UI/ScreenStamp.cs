using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// A fingerprint of what the UI would put on screen now: every widget to draw with its place, size, clip, alpha and
/// look. Two frames with the same stamp draw the same picture, so a window may show the last one again instead of
/// drawing it anew (an idle menu where nothing moves).
/// </summary>
public static class ScreenStamp
{
    public static int Of(UISystem ui, double realTime)
    {
        var h = new HashCode();
        var items = ui.DrawList;
        h.Add(items.Count);
        // A sprite draws differently when its atlas was painted again or the fonts changed.
        h.Add(UIFonts.Version);
        foreach (var atlas in Atlases.All) { h.Add(atlas.Version); h.Add(atlas.IsPainted); }
        for (int i = 0; i < items.Count; i++)
        {
            var (w, clip, alpha) = items[i];
            h.Add(RuntimeHelpers.GetHashCode(w));
            h.Add(w.Version);
            h.Add(w.Transform.LocalToWorld);
            h.Add(w.LocalRect);
            h.Add(clip);
            h.Add(alpha);
            // What the widgets draw from without counting it as a change of theirs.
            switch (w)
            {
                case Box b:
                    h.Add(b.CornerRadius); h.Add(b.OutlineColor); h.Add(b.OutlineWidth); h.Add(b.GradientBottom);
                    h.Add(b.Shadow); h.Add(b.ShadowOffset); h.Add(b.ShadowColor); h.Add(b.Round);
                    break;
                case Sprite s:
                    h.Add(s.Type); h.Add(s.FillDirection); h.Add(s.FillAmount); h.Add(s.InvertFill); h.Add(s.Flip);
                    break;
                case Label l:
                    h.Add(l.Text); h.Add(l.Align); h.Add(l.VerticalAlign); h.Add(l.Italic); h.Add(l.Shadow); h.Add(l.ShadowColor);
                    h.Add(l.SelectionStart); h.Add(l.SelectionEnd); h.Add(l.CaretIndex);
                    // The caret blinks by the clock, as the renderer draws it.
                    if (l.CaretIndex >= 0) h.Add(realTime % 1.0 < 0.55);
                    break;
                case TextureWidget t:
                    h.Add(t.ImageVersion); h.Add(t.PreserveAspect); h.Add(t.Flip); h.Add(t.DecodeFailed);
                    break;
            }
        }
        return h.ToHashCode();
    }
}
