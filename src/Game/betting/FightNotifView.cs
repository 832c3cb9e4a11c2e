using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;

/// <summary>Moves the popup, writes its labels, plays its sounds and lets the player swipe it away.</summary>
public class FightNotifView : FightNotifElement
{
    public GameObject? NotifButton;
    public Button? ActualButton;
    public GameObject[] States = [];
    public Label? CountdownHeader, CountdownContent, CountdownTimer, DefaultHeader, DefaultContent;
    /// <summary>How long "Ready!" and a timed message stay (seconds): long enough to tap "Ready!" for the watch offer.</summary>
    public float NotifShowDuration = 10;
    public Vector3 HiddenPosition, PartialShowPosition, CompleteShowPosition;
    /// <summary>A swipe may dismiss the popup.</summary>
    public bool AllowClosing;
    public Coroutine? HideProcess;
    public TweenPosition? positionTweener;
    public TouchArea? bgCollider;
    /// <summary>The last timed message (what the data loader and the registration announced).</summary>
    public string lastMessage = "";
    public float lastDuration;

    float TweenDuration => positionTweener?.Duration ?? 0.3f;

    protected override void Start()
    {
        if (NotifButton == null) return;
        positionTweener ??= NotifButton.GetComponent<TweenPosition>();
        bgCollider ??= NotifButton.GetComponent<TouchArea>();
        ActualButton ??= NotifButton.GetComponent<Button>();
    }

    void SetState(FightNotifState state) => NotifController?.SetState((int)state);

    void PlayOnce(AudioClip? clip, bool when)
    {
        if (clip != null && when) AudioSystem.Current.PlayOneShot(clip);
    }

    void Forward(Vector3? target)
    {
        if (positionTweener is not { } t) return;
        t.From = HiddenPosition;
        if (target is { } to) t.To = to;
        t.Play(true);
    }

    public void Show(FightNotifState state)
    {
        SetState(state);
        SlideIn(null);
    }

    public void Show(string headline, bool partial, FightNotifState state)
    {
        SetState(state);
        SetHeadline(state, headline);
        SlideIn(partial ? PartialShowPosition : CompleteShowPosition);
    }

    public void InstantShow(string headline, bool partial, FightNotifState state)
    {
        SetState(state);
        SetHeadline(state, headline);
        Forward(partial ? PartialShowPosition : CompleteShowPosition);
        positionTweener?.PlayFrom(1, true);
    }

    public bool NotifDisplayed() => positionTweener is { Factor: >= 1 };

    public void TimedShow(string text, FightNotifState state = FightNotifState.Default) => ShowFor(text, NotifShowDuration, state, null);

    public void TimedShow(string text, float seconds, FightNotifState state = FightNotifState.Default)
    {
        lastDuration = seconds;
        ShowFor(text, seconds, state, CompleteShowPosition);
    }

    /// <summary>
    /// A message that hides itself after the given time. One sent to its own target puts the target it replaced back
    /// once it has gone, so the next countdown slides to where it always did.
    /// </summary>
    void ShowFor(string text, double seconds, FightNotifState state, Vector3? target)
    {
        lastMessage = text ?? "";
        SetState(state);
        Vector3? before = target is null ? null : positionTweener?.To;
        var label = state == FightNotifState.CountDown ? CountdownTimer : DefaultContent;
        if (label != null) label.Text = text ?? "";
        SlideIn(target);
        StopTimedHide();
        HideProcess = StartCoroutine(TimedHide(seconds, before));
    }

    void SetHeadline(FightNotifState state, string? headline)
    {
        var label = state == FightNotifState.CountDown ? CountdownHeader : DefaultHeader;
        if (label != null) label.Text = headline ?? "";
    }

    /// <summary>The appear sound plays only when the popup was not already fully out.</summary>
    void SlideIn(Vector3? target)
    {
        PlayOnce(NotifModel?.AppearSound, !NotifDisplayed());
        Forward(target);
    }

    IEnumerator TimedHide(double seconds, Vector3? restore)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Hide();
        yield return new WaitForSecondsRealtime(TweenDuration);
        HideProcess = null;
        NotifModel?.RemoveFinished();
        if (restore is { } to && positionTweener != null) positionTweener.To = to;
    }

    public void StopTimedHide()
    {
        if (HideProcess != null) StopCoroutine(HideProcess);
        HideProcess = null;
    }

    public void Hide()
    {
        PlayOnce(NotifModel?.DisappearSound, NotifDisplayed());
        positionTweener?.Play(false);
    }

    public void InstantHide()
    {
        positionTweener?.Play(false);
        positionTweener?.PlayFrom(0, false);
    }

    /// <summary>Whether a point lies within the popup's touch area, borders included.</summary>
    public bool withinButton(Vector2 point)
    {
        if (bgCollider == null) return false;
        var r = bgCollider.WorldRect;
        return point.X >= r.Left && point.X <= r.Right && point.Y >= r.Top && point.Y <= r.Bottom;
    }

    protected override void Update()
    {
        // A swipe to the right on the shown popup dismisses it and the fights starting about now.
        if (!NotifDisplayed() || !AllowClosing || !Input.PointerHeld) return;
        var delta = Runtime.Current.Input.PointerDelta;
        if (!withinButton(Input.PointerPosition) || delta.X < 0.025f * Theme.ScreenWidth) return;
        NotifController?.CancelTimer();
        NotifModel?.RemoveWithinTimeFrame();
        Hide();
    }
}
