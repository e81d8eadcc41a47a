namespace Branchline.Paths;

/// <summary>How finely a <see cref="SampledPath"/> samples its curve.</summary>
/// <param name="Spacing">Target distance between vertices, in metres. The path uses the largest even spacing not above it.</param>
/// <param name="Accuracy">
/// Arc-length measuring steps per metre of curve. Each step is integrated by Gauss-Legendre quadrature and a vertex
/// inside a step is placed by a Newton step on that integral, so a step can be long before it costs accuracy.
/// </param>
public readonly record struct SamplingSettings(float Spacing, float Accuracy)
{
    /// <summary>
    /// Half-metre vertices, measured in half-metre steps. On a 15 m radius a half-metre chord strays about 2 mm from
    /// the arc, which keeps every looked-up point within a centimetre of the curve with room to spare; the distances
    /// themselves are good to well under a millimetre over two kilometres.
    /// </summary>
    public static SamplingSettings Default { get; } = new(0.5f, 2f);
}
