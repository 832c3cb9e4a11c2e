/// <summary>A switch of the developer-options window, as the lock reads and sets it.</summary>
public interface IDevToggle
{
    bool isOn { get; set; }
}

/// <summary>A text field of the developer-options window.</summary>
public interface IDevText
{
    string text { get; set; }
}

/// <summary>Plain holders, for a window built without widgets (and for code that fills one before it shows).</summary>
public sealed class DevToggleValue : IDevToggle
{
    public bool isOn { get; set; }
}

public sealed class DevTextValue : IDevText
{
    public string text { get; set; } = "";
}
