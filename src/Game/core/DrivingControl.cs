namespace Branchline.Game;

/// <summary>The controls a player drives with, each on a key of the player's choosing.</summary>
public enum DrivingControl
{
    Throttle,
    Brake,
    Turn,
    Horn,
    CameraView,
}
