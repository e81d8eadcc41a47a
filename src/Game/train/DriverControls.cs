namespace Branchline.Game;

/// <summary>The driving controls a fixed step of the train consumed.</summary>
[Flags]
public enum DriverControls : byte
{
    None = 0,
    Throttle = 1,
    Brake = 2,
    Turn = 4,
}
