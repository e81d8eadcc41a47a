/*
 * Shared helpers for the game tests: a quiet headless host with a fixed seed, straight path
 * curves, comparers that allow a tolerance, and a temporary folder that deletes itself. A test
 * that uses both a folder and a host should dispose the host first, since the host works inside
 * the folder.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game.Tests;

internal static class Fixtures
{
    public static HeadlessHost Host(string? dataFolder = null) => new(new RuntimeOptions
    {
        DataFolder = dataFolder,
        EchoLog = false,
        RethrowHookErrors = true,
        Seed = 1,
    });

    /// <summary>A straight curve node from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static PathCurve Curve(Node parent, string name, Vector3 from, Vector3 to)
    {
        var node = parent.CreateChild(name);
        var curve = node.Add<PathCurve>();
        // The middle point lies halfway between the ends, which keeps the curve straight.
        curve.Path = new BezierPath([from, (from + to) / 2, to]);
        return curve;
    }

    /// <summary>
    /// Only for segments whose pathCurve is set; a null one throws.
    /// </summary>
    public static string Name(PathData segment) => segment.pathCurve!.Node.Name;
}

/// <summary>Points equal within a distance.</summary>
internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Constant on purpose: two points within the tolerance count as equal and must therefore share
    /// a hash code.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}

/// <summary>Numbers equal within a margin.</summary>
internal sealed class Tolerance(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => float.Abs(x - y) <= tolerance;

    public int GetHashCode(float obj) => 0;
}

/// <summary>A fresh folder for one test's settings and log.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Only a unique name; nothing is created here, which is why Dispose checks that the folder
    /// exists. The property hides the Path class, hence the full System.IO names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "branchline-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
