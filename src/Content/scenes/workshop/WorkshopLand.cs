using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The workshop's land: a kilometre square of rolling hills around the test network, low
/// and gentle near the line (which runs at 20 m) and climbing towards the edges, with
/// woods of two kinds of tree. The land is made once; each load of the workshop gets a copy
/// of its own, which the line reshapes while the scene runs and gives back when it goes, so
/// that two workshops running side by side never see each other's cuts.
/// </summary>
public static class WorkshopLand
{
    public const int Resolution = 513;

    /// <summary>The corner with the smallest x, y and z.</summary>
    public static readonly Vector3 Corner = new(0, 0, -150);

    public static readonly Vector3 Size = new(1000, 160, 1000);

    public const int TreeCount = 2400;

    private const int Seed = 4;

    private static readonly Lazy<TerrainData> s_data = new(Make);

    /// <summary>A copy of the land, as it is made, for one load of the workshop.</summary>
    public static TerrainData NewData()
    {
        var made = s_data.Value;
        var copy = new TerrainData(Resolution, Size) { TreePrototypes = made.TreePrototypes, Trees = made.Trees };
        copy.SetHeights(0, 0, made.GetHeights(0, 0, Resolution, Resolution));
        return copy;
    }

    /// <summary>The line the test network takes, in world x and z: the valley floor the hills keep back from.</summary>
    private static readonly Vector2[][] s_valley =
    [
        [new(500, 0), new(510, 200), new(500, 300)],
        [new(500, 300), new(600, 500), new(750, 700)],
        [new(500, 300), new(450, 500), new(300, 700)],
    ];

    /// <summary>Places kept clear of trees, as (centre, radius): the meadow where the welded curves stand, and the lookout the camera starts at.</summary>
    public static readonly (Vector2 Centre, float Radius)[] Clearings = [(new(600, 50), 75f), (Lookout, 45f)];

    /// <summary>Where the camera starts, in world x and z, looking up the line from behind its start.</summary>
    public static readonly Vector2 Lookout = new(470, -70);

    /// <summary>
    /// Ground height in metres above the corner at (x, z) metres from it: near 20 m along the
    /// valley the network runs in, rolling hills beside it, rising to ridges at the edges.
    /// </summary>
    public static float Height(Noise noise, float x, float z)
    {
        ArgumentNullException.ThrowIfNull(noise);
        var world = new Vector2(x + Corner.X, z + Corner.Z);
        var rolling = noise.Fractal(x / 260f, z / 260f, 4) - 0.5f;
        var ridges = noise.Fractal(x / 120f + 17f, z / 120f + 5f, 3) - 0.5f;
        var fromValley = float.Clamp((DistanceToValley(world) - 10f) / 90f, 0f, 1f);
        var hills = fromValley * fromValley * (3f - 2f * fromValley);
        var fromCentre = Vector2.Distance(new Vector2(x, z), new Vector2(Size.X / 2, Size.Z / 2)) / (Size.X / 2);
        var rise = float.Clamp((fromCentre - 0.6f) / 0.4f, 0f, 1f);
        // A spur of the hills across the root's way, which the line cuts through.
        var spur = 11f * float.Exp(-float.Pow((world.Y - 175f) / 38f, 2f)) * float.Clamp(1f - float.Abs(world.X - 505f) / 170f, 0f, 1f);
        return 19.5f + rolling * 6f + spur + hills * (rolling * 50f + ridges * 24f + 10f) + rise * rise * 30f;
    }

    private static float DistanceToValley(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var line in s_valley)
        {
            for (var i = 0; i + 1 < line.Length; i++)
            {
                var a = line[i];
                var ab = line[i + 1] - a;
                var t = float.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                best = float.Min(best, Vector2.Distance(p, a + t * ab));
            }
        }
        return best;
    }

    /// <summary>The ground's height in world space under world (x, z).</summary>
    public static float GroundAt(float x, float z) => Corner.Y + s_data.Value.HeightAt(x - Corner.X, z - Corner.Z);

    private static TerrainData Make()
    {
        var data = new TerrainData(Resolution, Size);
        var noise = new Noise(Seed);
        var heights = new float[Resolution, Resolution];
        var cell = Size.X / (Resolution - 1);
        for (var row = 0; row < Resolution; row++)
        {
            for (var column = 0; column < Resolution; column++)
                heights[row, column] = Math.Clamp(Height(noise, column * cell, row * cell) / Size.Y, 0f, 1f);
        }
        data.SetHeights(0, 0, heights);
        data.TreePrototypes = [new TreePrototype(Conifer(), Foliage), new TreePrototype(Broadleaf(), Foliage)];
        data.Trees = Woods(noise);
        return data;
    }

    private static readonly Material Foliage = new("Workshop trees", Color.White);

    /// <summary>Trees gathered in woods where a slow noise is high, none on the steepest ground.</summary>
    private static TreeRecord[] Woods(Noise noise)
    {
        var stream = new RandomStream(Seed);
        var trees = new List<TreeRecord>(TreeCount);
        for (var tries = 0; trees.Count < TreeCount && tries < TreeCount * 20; tries++)
        {
            var x = stream.Range(0f, 1f);
            var z = stream.Range(0f, 1f);
            if (noise.Fractal(x * 6f + 40f, z * 6f + 40f, 2) < 0.5f)
                continue;
            var world = new Vector2(Corner.X + x * Size.X, Corner.Z + z * Size.Z);
            if (Array.Exists(Clearings, c => Vector2.Distance(world, c.Centre) < c.Radius))
                continue;
            var size = stream.Range(0.8f, 1.4f);
            trees.Add(new TreeRecord(new Vector3(x, 0, z), size, size * stream.Range(0.9f, 1.2f), stream.Range(0, 3) == 0 ? 1 : 0));
        }
        return [.. trees];
    }

    private static Mesh Conifer() => new MeshCombiner()
        .Add(Shapes.Cylinder(0.3f, 2.6f, 6), new Vector3(0, 1.3f, 0), tint: Color.FromHex(0x5A3D24))
        .Add(Shapes.Cone(2.6f, 6f, 8), new Vector3(0, 2f, 0), tint: Color.FromHex(0x2F6B34))
        .Add(Shapes.Cone(1.9f, 4.4f, 8), new Vector3(0, 4.8f, 0), tint: Color.FromHex(0x3A7A3A))
        .Build("workshop conifer");

    private static Mesh Broadleaf() => new MeshCombiner()
        .Add(Shapes.Cylinder(0.35f, 3.4f, 6), new Vector3(0, 1.7f, 0), tint: Color.FromHex(0x5A3D24))
        .Add(Shapes.Sphere(3f, 8, 6), new Vector3(0, 5f, 0), scale: new Vector3(1f, 0.85f, 1f), tint: Color.FromHex(0x4F8A3A))
        .Build("workshop broadleaf");
}
