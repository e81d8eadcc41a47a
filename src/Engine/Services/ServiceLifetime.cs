namespace Branchline.Engine;

/// <summary>How long an entry of a runtime's <see cref="ServiceRegistry"/> lasts.</summary>
public enum ServiceLifetime
{
    /// <summary>Emptied when the scene that set it unloads, with the physics, audio and UI of that scene.</summary>
    Scene,

    /// <summary>Kept for the whole run of the program, across scene loads.</summary>
    Session,
}
