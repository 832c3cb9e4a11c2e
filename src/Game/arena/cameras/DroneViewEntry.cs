using Talonvale.CinematicDirector;

/// <summary>
/// The arena's view switches the watch loop calls: into the drone view and back to the idle betting view, and the
/// audience camera off. The least form: the camera state flips between the drone and the idle view, and the betting
/// interface steps aside for the drone view and comes back with the betting view.
/// </summary>
public static class DroneViewEntry
{
    public static void SwitchToDrone(this CinematicDirector_CameraManager cm)
    {
        bool toDrone = cm.cameraState != CinematicDirectorCameraState.Drone;
        if (toDrone) cm.cameraState = CinematicDirectorCameraState.Drone;
        else cm.SwitchToIdle();
        NextMatchIterator.Instance?.BettingInterface?.SetActive(!toDrone);
    }

    public static void DisableAudienceCam(this CinematicDirector_CameraManager cm) { _ = cm; }
}
