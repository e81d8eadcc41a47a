/*
 * Builds a new headless host on each call, with a fixed seed and the catalogue's scenes
 * registered, which the caller must dispose.
 */
using Branchline.Engine;

namespace Branchline.Content.Tests;

internal static class Scenes
{
    /// <summary>A headless host with every authored scene registered.</summary>
    public static HeadlessHost Host(string? dataFolder = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = dataFolder, EchoLog = false, RethrowHookErrors = true, Seed = 1 });
        SceneCatalog.RegisterAll(host.Runtime);
        return host;
    }
}
