using Engine.UI;

/// <summary>
/// The match card's animations: the selection ring closing in around a selected card and fading from a card that is
/// left, and the status badge's moves from open to finished to the claimed result. Short, as the game's motion is.
/// </summary>
public static class MatchCardClips
{
    public const string OnSelect = "FC_OnSelect", UnSelect = "FC_UnSelect";
    public const string OpenState = "FC_OpenState", FinishState = "FC_FinishState", ResultReveal = "FC_ResultReveal";

    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        UIClips.Register(OnSelect, () => new UIClip(OnSelect, 0.25f)
            .Track(ClipProperty.Alpha, Ease.OutQuad, (0, 0f), (0.2f, 1f))
            .Track(ClipProperty.Scale, Ease.OutBack, (0, 1.12f), (0.25f, 1f)));
        UIClips.Register(UnSelect, () => new UIClip(UnSelect, 0.15f) { DeactivateAtEnd = true }
            .Track(ClipProperty.Alpha, Ease.InQuad, (0, 1f), (0.15f, 0f))
            .Track(ClipProperty.Scale, Ease.InQuad, (0, 1f), (0.15f, 1.03f)));
        // Open: a light pulse as the badge first shows.
        UIClips.Register(OpenState, () => new UIClip(OpenState, 0.3f)
            .Track(ClipProperty.Scale, Ease.InOutSine, (0, 1f), (0.15f, 1.08f), (0.3f, 1f)));
        // Finished: stamped down onto the card, a little askew at first.
        UIClips.Register(FinishState, () => new UIClip(FinishState, 0.3f)
            .Track(ClipProperty.Scale, Ease.OutBack, (0, 1.4f), (0.3f, 1f))
            .Track(ClipProperty.Rotation, Ease.OutCubic, (0, -12f), (0.3f, 0f)));
        // The result: the badge turns up from nothing and overshoots once.
        UIClips.Register(ResultReveal, () => new UIClip(ResultReveal, 0.4f)
            .Track(ClipProperty.Scale, Ease.OutQuad, (0, 0.2f), (0.22f, 1.2f), (0.4f, 1f))
            .Track(ClipProperty.Rotation, Ease.OutCubic, (0, -30f), (0.4f, 0f)));
    }
}
