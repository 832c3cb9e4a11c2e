#pragma warning disable CS8981 // the component keeps the lower-case name other modules know it by
using Engine;

/// <summary>
/// The content download the splash hands over to when bundle mode is on. Only the switch the developer lock sets
/// exists so far; the download itself comes with the content-bundle work.
/// </summary>
public class splashDownload : Component
{
    public bool ignoreServerMaintenance;
}
