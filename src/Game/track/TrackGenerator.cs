using System.Globalization;
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Fits a terrain to a track curve once, at scene start: trees within 50 m of the curve
/// are cleared, and a 3 × 3 block of height samples is set to the curve's height at every
/// metre of it. The heights as they were are written back when this component goes, since
/// the terrain data outlives the scene; the cleared trees stay cleared.
/// </summary>
public class TrackGenerator : Component
{
    /// <summary>Trees closer than this to the curve are cleared.</summary>
    public const float TreeClearance = 50f;

    /// <summary>Only the first curve shapes the terrain.</summary>
    public List<PathCurve> pathList = [];

    public Terrain? land;

    /// <summary>The data whose heights are reshaped; the data of <see cref="land"/>.</summary>
    public TerrainData? landData;

    private float[,]? mainheights;

    protected override void OnStart()
    {
        if (land is not { Alive: true } || landData is null)
        {
            Log.Error("TrackGenerator: no terrain to shape");
            return;
        }
        var origin = land.Position;
        var res = landData.HeightmapResolution;
        var heights = landData.GetHeights(0, 0, res, res);
        mainheights = (float[,])heights.Clone();
        Log.Info(res.ToString(CultureInfo.InvariantCulture));

        if (pathList.Count == 0 || pathList[0] is not { Alive: true } curve)
        {
            Log.Error("TrackGenerator: no track curve to fit the terrain to");
            return;
        }

        if (land.Data is { } treeData)
            treeData.Trees = ClearTrees(treeData, origin, curve);

        var size = landData.Size;
        for (var d = 0; d < curve.Length; d++)
            Flatten(heights, curve.PointAt(d), origin, size, res);

        landData.SetHeights(0, 0, heights);
        Log.Info("Confirm");
    }

    protected override void OnDestroy()
    {
        if (mainheights is not null && landData is not null)
            landData.SetHeights(0, 0, mainheights);
    }

    /// <summary>The trees with those nearer the curve than <see cref="TreeClearance"/> replaced by empty records, so the count stays.</summary>
    private static TreeRecord[] ClearTrees(TerrainData data, Vector3 origin, PathCurve curve)
    {
        var trees = data.Trees;
        for (var i = 0; i < trees.Length; i++)
        {
            // Each axis scales by its own size, as the height grid does.
            var world = origin + trees[i].Position * data.Size;
            if (Vector3.Distance(curve.ClosestPoint(world), world) < TreeClearance)
                trees[i] = default;
        }
        return trees;
    }

    /// <summary>
    /// Sets the 3 × 3 block around the sample under <paramref name="p"/> to its height, where
    /// the whole block lies on the grid. The grid is taken as res cells across the size.
    /// </summary>
    public static void Flatten(float[,] heights, Vector3 p, Vector3 origin, Vector3 size, int res)
    {
        ArgumentNullException.ThrowIfNull(heights);
        var x = (int)((p.X - origin.X) / size.X * res);
        var z = (int)((p.Z - origin.Z) / size.Z * res);
        if (x < 1 || x > res - 2 || z < 1 || z > res - 2)
            return;
        var h = (p.Y - origin.Y) / size.Y;
        for (var row = z - 1; row <= z + 1; row++)
        {
            for (var column = x - 1; column <= x + 1; column++)
                heights[row, column] = h;
        }
    }
}
