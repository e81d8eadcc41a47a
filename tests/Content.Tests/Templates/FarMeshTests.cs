using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The far versions of the scenery: drawn in place of the near ones far away, they must look like them from there.</summary>
public sealed class FarMeshTests
{
    [Fact]
    public void Every_far_mesh_of_a_dressed_level_covers_its_near_mesh_s_ground_in_its_colours_with_fewer_triangles()
    {
        using var host = Scenes.Host();
        PlayedLevel.Start(host.Settings, 1);
        host.Load(SceneCatalog.Game);
        Assert.True(host.RunUntil(() => LevelDesigner.Building(host.Runtime).Count == 0, 1200));
        host.RunFrames(5);

        var pairs = host.Runtime.Graphics.Registry.Renderers
            .Where(r => r.FarMesh is not null)
            .Select(r => (Near: r.Mesh!, Far: r.FarMesh!))
            .Distinct()
            .ToList();
        var names = pairs.Select(p => p.Near.Name).ToHashSet();
        // Trees, track and town buildings, which make most of a level's triangles, have far versions.
        Assert.All(new[] { "rails", "sleepers", "ballast", "Broadleaf", "Birch", "Conifer", "Flats" }, n => Assert.Contains(n, names));
        Assert.Contains(names, n => n.StartsWith("conifer ", StringComparison.Ordinal));
        foreach (var (near, far) in pairs)
        {
            Assert.True(far.TriangleCount < near.TriangleCount, $"{far} is no simpler than {near}");
            var size = near.Bounds.Size;
            // A few sides fewer move a round crown's sides in by a fraction of its width, no more.
            var slack = size * 0.1f + new System.Numerics.Vector3(0.01f);
            var gap = System.Numerics.Vector3.Max(System.Numerics.Vector3.Abs(far.Bounds.Min - near.Bounds.Min), System.Numerics.Vector3.Abs(far.Bounds.Max - near.Bounds.Max));
            Assert.True(gap.X <= slack.X && gap.Y <= slack.Y && gap.Z <= slack.Z, $"{far} spans {far.Bounds}, {near} {near.Bounds}");
            // Round or not, it reaches as far across the ground: its outermost points are the near one's.
            Assert.Equal(Reach(near), Reach(far), 0.02f * Reach(near));
            var colours = near.Colors?.ToHashSet() ?? [];
            Assert.True((far.Colors is null) == (near.Colors is null), $"{far} and {near} differ in having vertex colours");
            Assert.All(far.Colors ?? [], c => Assert.Contains(c, colours));
        }
        // The far versions save what they are for: at least a third of the triangles.
        Assert.True(pairs.Sum(p => p.Far.TriangleCount) < pairs.Sum(p => p.Near.TriangleCount) * 2 / 3);
    }

    /// <summary>How far the mesh spreads from its upright axis.</summary>
    private static float Reach(Mesh mesh) => mesh.Positions.Max(p => new System.Numerics.Vector2(p.X, p.Z).Length());
}
