using Talonvale.CinematicDirector;

/// <summary>The arena's audience camera switch the watch loop calls; the arenas have no audience camera of their own.</summary>
public static class DroneViewEntry
{
    public static void DisableAudienceCam(this CinematicDirector_CameraManager cm) { _ = cm; }
}
