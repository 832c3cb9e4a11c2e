/*
 * Runs a list of actions when outside code calls TriggerEvent, when a key condition holds in
 * Update, or when a timer coroutine begun from Start elapses. The event type picks the source, and
 * all of them go through TriggerEvent, which alone counts invocations and applies the limit. Three
 * flags record the timer's progress; once it has started or ended, ResetTimer must clear them
 * before StartTimer works again.
 */
using System.Collections;
using Engine;

namespace Essentials;

/// <summary>An event fired from outside, by a key, or by a timer once or repeatedly, up to an invoke limit.</summary>
public sealed class EssEvent : Component
{
    public enum EssEventType { Event = 0, Key = 1, TimerOnce = 2, TimerRepeat = 3 }
    public enum EssEventKeyPressType { Start = 0, Down = 1, End = 2 }

    public EssEventType m_eventType = EssEventType.Event;
    public EssEventKeyPressType m_keyPressType = EssEventKeyPressType.Start;
    public Key m_keyCode;
    public float m_timerDelay;
    public float m_timerRepeatDelay;
    /// <summary>Repeats after the first firing; below 0 means without end.</summary>
    public int m_timerRepeatsMax = 1;
    /// <summary>0 or below means without limit.</summary>
    public int m_invokesMax = 1;
    public List<Action> m_onInvoke = new();

    bool m_timerStarted, m_timerActive, m_timerEnded;
    int m_timerRepeats, m_invokes;
    Coroutine? timer;

    public EssEventType EventType => m_eventType;
    public EssEventKeyPressType KeyPressType => m_keyPressType;
    public Key KeyCode => m_keyCode;
    public float TimerDelay => m_timerDelay;
    public float TimerRepeatDelay => m_timerRepeatDelay;
    public int TimerRepeatsMax => m_timerRepeatsMax;
    public int InvokesMax => m_invokesMax;
    public List<Action> OnInvoke => m_onInvoke;
    public bool TimerStarted => m_timerStarted;
    public bool TimerActive => m_timerActive;
    public bool TimerEnded => m_timerEnded;
    public int TimerRepeats => m_timerRepeats;
    public int Invokes => m_invokes;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (m_eventType is EssEventType.TimerOnce or EssEventType.TimerRepeat) StartTimer();
    }

    protected override void Update()
    {
        if (m_eventType != EssEventType.Key) return;
        bool fire = m_keyPressType switch
        {
            EssEventKeyPressType.Start => Input.GetKeyDown(m_keyCode),
            EssEventKeyPressType.Down => Input.GetKey(m_keyCode),
            _ => Runtime.Current.Input.GetKeyUp(m_keyCode),
        };
        if (fire) TriggerEvent();
    }

    /// <summary>
    /// At the limit the call returns silently without stopping a timer, so a repeating timer keeps
    /// running and counting repeats while its actions no longer run.
    /// </summary>
    public void TriggerEvent()
    {
        if (m_invokesMax > 0 && m_invokes >= m_invokesMax) return;
        // Counted before the actions run, so an action that triggers this event again meets the
        // updated limit instead of recursing past it.
        m_invokes++;
        // Iterates over a snapshot, so actions may add or remove entries in the list; such changes
        // apply from the next firing.
        foreach (var a in m_onInvoke.ToArray()) a();
    }

    public void StartTimer()
    {
        if (m_timerStarted || m_timerActive || m_timerEnded) return;
        if (m_eventType == EssEventType.TimerOnce) timer = StartCoroutine(Once());
        else if (m_eventType == EssEventType.TimerRepeat) timer = StartCoroutine(Repeat());
    }

    IEnumerator Once()
    {
        m_timerStarted = m_timerActive = true;
        yield return new WaitForSeconds(m_timerDelay);
        TriggerEvent();
        m_timerActive = false;
        m_timerEnded = true;
    }

    IEnumerator Repeat()
    {
        m_timerStarted = m_timerActive = true;
        yield return new WaitForSeconds(m_timerDelay);
        while (true)
        {
            TriggerEvent();
            // The first firing is not a repeat: with a maximum of 1 the event triggers after the
            // delay, waits the repeat delay, triggers again and ends, and 0 gives one firing.
            if (m_timerRepeatsMax >= 0 && m_timerRepeats >= m_timerRepeatsMax)
            {
                m_timerActive = false;
                m_timerEnded = true;
                yield break;
            }
            yield return new WaitForSeconds(m_timerRepeatDelay);
            m_timerRepeats++;
        }
    }

    /// <summary>
    /// Marks the timer ended even if it never ran, which blocks StartTimer until a reset.
    /// </summary>
    public void StopTimer()
    {
        StopRunning();
        m_timerActive = false;
        m_timerEnded = true;
    }

    /// <summary>
    /// Only clears state; StartTimer or Initialize must follow to run the timer again. The invoke
    /// count is kept.
    /// </summary>
    public void ResetTimer()
    {
        StopRunning();
        m_timerStarted = m_timerActive = m_timerEnded = false;
        m_timerRepeats = 0;
    }

    public void ResetEvent()
    {
        ResetTimer();
        m_invokes = 0;
    }

    public void ResetEventCounter() => m_invokes = 0;

    void StopRunning()
    {
        if (timer != null) StopCoroutine(timer);
        timer = null;
    }
}
