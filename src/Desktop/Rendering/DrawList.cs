using System.Numerics;
using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>One draw call waiting to be made: a GPU part with a material and a pose.</summary>
internal struct DrawItem
{
    public GpuPart Part;
    public Material Material;
    public Matrix4x4 World;
    /// <summary>World-space vertices (a chunk): no model matrix to apply.</summary>
    public bool InWorldSpace;
    /// <summary>A chunk drawn from the texture array of merged scenery, by the lit variant that reads it.</summary>
    public bool Layered;
    public float Distance;
}

/// <summary>A reusable, growable list of draws with in-place sorting, so a frame allocates nothing.</summary>
internal sealed class DrawList
{
    // Comparisons made once: sorting through a comparer object would wrap it in a new delegate on every call.
    private static readonly Comparison<DrawItem> s_frontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> s_backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    private DrawItem[] _items = new DrawItem[1024];

    public int Count { get; private set; }

    public ref DrawItem this[int index] => ref _items[index];

    public void Clear()
    {
        // Drops references so that parts and materials of a finished scene can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawItem Add()
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }

    /// <summary>Nearest first: opaque surfaces hide what lies behind them before it is shaded.</summary>
    public void SortFrontToBack() => _items.AsSpan(0, Count).Sort(s_frontToBack);

    /// <summary>Farthest first: blended surfaces must be laid over what is behind them.</summary>
    public void SortBackToFront() => _items.AsSpan(0, Count).Sort(s_backToFront);
}

/// <summary>What the last frame cost, for the benchmark and the log.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    public int Triangles { get; internal set; }

    public int ChunksDrawn { get; internal set; }

    public int ObjectsDrawn { get; internal set; }

    public int Culled { get; internal set; }

    public int Particles { get; internal set; }

    /// <summary>Chunks whose geometry was made this frame, merged whole or grown by a segment.</summary>
    public int ChunksMerged { get; internal set; }

    /// <summary>Renderers put into the geometry of those chunks this frame.</summary>
    public int MembersMerged { get; internal set; }

    /// <summary>Triangles drawn into the shadow maps this frame.</summary>
    public int ShadowTriangles { get; internal set; }

    /// <summary>Of those, the static scenery's drawn into a kept map: all of it when the map was drawn again whole, else a slice of the one to replace it.</summary>
    public int ShadowStaticTriangles { get; internal set; }

    /// <summary>Whether the kept shadow map was drawn again whole this frame.</summary>
    public bool ShadowRedrawn { get; internal set; }

    /// <summary>Whether a shadow map drawn a slice a frame replaced the kept one this frame.</summary>
    public bool ShadowReplaced { get; internal set; }

    /// <summary>The share of a shadow map's texels copied from one map into another this frame.</summary>
    public float ShadowCopied { get; internal set; }

    /// <summary>Bytes of meshes and textures sent to the GPU this frame.</summary>
    public long UploadedBytes { get; internal set; }

    /// <summary>The share of the quality level's render scale the 3D scene was drawn at (dynamic resolution).</summary>
    public float RenderShare { get; internal set; } = 1f;

    /// <summary>Where the last frame's rendering went, in milliseconds of the CPU's clock.</summary>
    public RenderStages Stages { get; internal set; }

    /// <summary>What the last frame's rendering allocated, stage by stage.</summary>
    public StageBytes Garbage { get; internal set; }

    internal void Reset()
    {
        DrawCalls = ShadowDrawCalls = Triangles = ChunksDrawn = ObjectsDrawn = Culled = Particles = 0;
        ChunksMerged = MembersMerged = ShadowTriangles = ShadowStaticTriangles = 0;
        ShadowRedrawn = ShadowReplaced = false;
        UploadedBytes = 0;
        ShadowCopied = 0;
        Stages = default;
        Garbage = default;
    }
}

/// <summary>
/// One frame's rendering by stage: gathering what to draw (chunks merged, renderers
/// listed), the shadow map, the 3D scene into its target, scaling it onto the window,
/// the UI, and handing the frame over. A software renderer rasterises while later
/// calls are made, so a stage's figure is the time its calls took to return; the hand-over
/// waits for whatever the GPU still had to do.
/// </summary>
public readonly record struct RenderStages(double Gather, double Shadow, double Scene, double Present, double Ui, double Swap)
{
    public double Total => Gather + Shadow + Scene + Present + Ui + Swap;

    public static RenderStages operator +(RenderStages a, RenderStages b) =>
        new(a.Gather + b.Gather, a.Shadow + b.Shadow, a.Scene + b.Scene, a.Present + b.Present, a.Ui + b.Ui, a.Swap + b.Swap);

    public RenderStages Scaled(double factor) =>
        new(Gather * factor, Shadow * factor, Scene * factor, Present * factor, Ui * factor, Swap * factor);
}

/// <summary>The bytes one frame's rendering allocated, by the stages of <see cref="RenderStages"/>.</summary>
public readonly record struct StageBytes(long Gather, long Shadow, long Scene, long Present, long Ui, long Swap)
{
    public long Total => Gather + Shadow + Scene + Present + Ui + Swap;
}
