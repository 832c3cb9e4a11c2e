using Talonvale.CinematicDirector;

/// <summary>
/// The arena's view switches the watch loop calls: into the drone view and back to the idle betting view, and the
/// audience camera off. The least form: the camera state flips between the drone and the idle view.
/// </summary>
public static class DroneViewEntry
{
    public static void SwitchToDrone(this CinematicDirector_CameraManager cm)
    {
        if (cm.cameraState == CinematicDirectorCameraState.Drone) cm.SwitchToIdle();
        else cm.cameraState = CinematicDirectorCameraState.Drone;
    }

    public static void DisableAudienceCam(this CinematicDirector_CameraManager cm) { _ = cm; }
}
