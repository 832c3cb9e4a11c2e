/// <summary>The farm upgrade settings, kept as received; the farm parses them.</summary>
public class SOFarmSettings
{
    public string UpgradeSettingsRaw { get; set; } = "";
}
