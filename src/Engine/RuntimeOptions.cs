namespace Branchline.Engine;

/// <summary>How a runtime is set up.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Folder for settings and the log; null keeps both in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Echo log lines to the console.</summary>
    public bool EchoLog { get; init; } = true;

    /// <summary>
    /// Let an exception thrown by a component hook escape the frame instead of being logged.
    /// Tests turn this on so a fault fails the test where it happened.
    /// </summary>
    public bool RethrowHookErrors { get; init; }

    /// <summary>Seed of the global random stream at start-up.</summary>
    public int Seed { get; init; } = Environment.TickCount;
}
