using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The edge filter programs of the post pass: the High one, and the Ultra one that blends
/// twice as far, each for a frame drawn at the window's size and for one drawn smaller.
/// </summary>
internal sealed class EdgeFilters : IDisposable
{
    private readonly ShaderProgram _high;
    private readonly ShaderProgram _highScaled;
    private readonly ShaderProgram _ultra;
    private readonly ShaderProgram _ultraScaled;

    public EdgeFilters(Logger log)
    {
        _high = Compile("edge filter", searchSteps: 1, scaled: false, log);
        _highScaled = Compile("edge filter, scaled", searchSteps: 1, scaled: true, log);
        _ultra = Compile("edge filter, wider", searchSteps: 2, scaled: false, log);
        _ultraScaled = Compile("edge filter, wider, scaled", searchSteps: 2, scaled: true, log);
    }

    /// <summary>The filter <paramref name="quality"/> smooths its edges with, or null for none (or none that compiled).</summary>
    public ShaderProgram? For(QualityLevel quality, bool scaled)
    {
        if (quality.AntiAliasing <= 0)
            return null;
        var filter = quality.AntiAliasing >= 4 ? (scaled ? _ultraScaled : _ultra) : (scaled ? _highScaled : _high);
        return filter.Valid ? filter : null;
    }

    private static ShaderProgram Compile(string name, int searchSteps, bool scaled, Logger log) =>
        new(name, ShaderSources.PostVertex, ShaderSources.WithFeatures(ShaderSources.EdgeFragment, searchSteps: searchSteps, scaled: scaled), log);

    public void Dispose()
    {
        _high.Dispose();
        _highScaled.Dispose();
        _ultra.Dispose();
        _ultraScaled.Dispose();
    }
}
