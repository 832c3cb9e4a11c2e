using System.Globalization;
using Engine;

/// <summary>
/// The send button's spam limiter: <see cref="SpamLimit"/> sends within <see cref="Rate"/> seconds of the first are
/// allowed; then the player is flagged for <see cref="Cooldown"/> seconds and every send shows the spam notice instead.
/// </summary>
public class ChatSpamController : ChatElement
{
    public const string FlaggedText = "You have been flagged for spamming the chat. Please wait for {0} seconds.";

    public int SpamLimit = 5;
    public float Rate = 10f;
    public float Cooldown = 15f;

    public bool Flagged;
    public bool RateTimerEnable, CdTimerEnable;
    public int CurrentSpamCount;
    public float rateDeltaTime, cdDeltaTime;

    protected override void Awake()
    {
        var s = Runtime.Current.Settings;
        SpamLimit = s.Get("chat.spamLimit", SpamLimit);
        Rate = (float)s.GetDouble("chat.spamRate", Rate);
        Cooldown = (float)s.GetDouble("chat.spamCooldown", Cooldown);
    }

    /// <summary>The send control.</summary>
    public void Check()
    {
        var chat = Chat;
        var input = chat?.model?.input_ChatMessage;
        if (Flagged)
        {
            chat?.view?.AddSpamMessage(NoticeText(Cooldown - cdDeltaTime));
            return;
        }
        if (string.IsNullOrWhiteSpace(input?.Value))
        {
            if (input != null) input.Value = "";
            return;
        }
        chat?.controller?.SendChatMessage();
        RateTimerEnable = true;
        CurrentSpamCount++;
    }

    /// <summary>The notice with the seconds left, to two places (ties to even), without trailing zeros.</summary>
    public static string NoticeText(float secondsLeft)
    {
        var left = Math.Round((decimal)Math.Max(0f, secondsLeft), 2, MidpointRounding.ToEven);
        return string.Format(CultureInfo.InvariantCulture, FlaggedText, left.ToString("0.##", CultureInfo.InvariantCulture));
    }

    protected override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        if (CurrentSpamCount >= SpamLimit)
        {
            CurrentSpamCount = 0;
            rateDeltaTime = cdDeltaTime = 0;
            Flagged = CdTimerEnable = true;
            RateTimerEnable = false;
        }
        else if (RateTimerEnable)
        {
            rateDeltaTime += dt;
            if (rateDeltaTime >= Rate) Reset();
        }
        if (CdTimerEnable)
        {
            cdDeltaTime += dt;
            if (cdDeltaTime >= Cooldown) Reset();
        }
    }

    public void Reset()
    {
        Flagged = RateTimerEnable = CdTimerEnable = false;
        CurrentSpamCount = 0;
        rateDeltaTime = cdDeltaTime = 0;
    }
}
