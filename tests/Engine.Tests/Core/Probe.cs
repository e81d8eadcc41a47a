/*
 * Shared helpers for the engine tests: a component that counts or journals its hooks, and a
 * factory for headless hosts. The factory's hosts rethrow exceptions raised in hooks, so a broken
 * hook fails the test, and use a fixed seed so that runs repeat.
 */
using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a private list; probes share a journal only once a test assigns them the same one.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public int Frames { get; private set; }

    public int FixedSteps { get; private set; }

    public int Calls { get; private set; }

    protected override void OnCreate() => Journal.Add($"create {Label}");

    protected override void OnStart() => Journal.Add($"start {Label}");

    protected override void OnFrame() => Frames++;

    protected override void OnFixedStep() => FixedSteps++;

    protected override void OnDestroy() => Journal.Add($"destroy {Label}");

    public void Ping()
    {
        Calls++;
        Journal.Add($"ping {Label}");
    }
}

internal static class Hosts
{
    public static HeadlessHost New(string? dataFolder = null) => new(new RuntimeOptions
    {
        DataFolder = dataFolder,
        EchoLog = false,
        RethrowHookErrors = true,
        Seed = 7,
    });
}
