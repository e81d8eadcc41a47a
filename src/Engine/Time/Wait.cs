namespace Branchline.Engine;

/// <summary>What a routine waits for before it resumes.</summary>
public readonly struct Wait
{
    private Wait(float seconds) => Seconds = seconds;

    /// <summary>Seconds of game time to wait; 0 means until the next frame.</summary>
    public float Seconds { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed; game time stands still while paused.</summary>
    public static Wait For(float seconds) => new(float.Max(0, seconds));
}
