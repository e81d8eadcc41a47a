using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>
/// Clumps of trees across the land, in the same places on every level; those too near the
/// track clear themselves away at the start, those in a station's way as soon as it stands.
/// </summary>
public static class Woods
{
    /// <summary>Seed of the woods' own placement stream; the game's global stream is left alone.</summary>
    private const int ScenerySeed = 20261222;

    /// <summary>Where the woods grow round the start; a longer railway takes them on along it, as thick.</summary>
    public static readonly LandArea HomeWoods = new(new Vector2(-760, -180), new Vector2(760, 1450));

    private const int HomeClumps = 90;

    /// <summary>How far beyond the railway the woods reach.</summary>
    public const float Margin = 250f;

    public static void Build(Scene scene, LandArea railway, LevelMood mood)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(mood);
        var area = HomeWoods.Union(railway.Grown(Margin));
        var clumps = (int)(HomeClumps * (area.Size.X * area.Size.Y) / (HomeWoods.Size.X * HomeWoods.Size.Y));
        var stream = new RandomStream(ScenerySeed);
        var foliage = new Material("Foliage", Color.White);
        var woods = scene.CreateNode("Woods");
        var kinds = new[]
        {
            TreeMeshes.Conifer(0.9f, mood.Leaves(Color.FromHex(0x2F6B34), evergreen: true)),
            TreeMeshes.Conifer(1.15f, mood.Leaves(Color.FromHex(0x3C7A35), evergreen: true)),
            TreeMeshes.Conifer(1.35f, mood.Leaves(Color.FromHex(0x28592E), evergreen: true)),
            TreeMeshes.Broadleaf(leaves: mood.Leaves(TreeMeshes.BroadleafGreen)),
        };
        for (var clump = 0; clump < clumps; clump++)
        {
            var centre = new Vector3(stream.Range(area.Min.X, area.Max.X), 0, stream.Range(area.Min.Y, area.Max.Y));
            if (Vector3.Distance(centre, HeritageLoop.Centre) < HeritageLoop.RadiusX + 30)
                continue;
            var count = stream.Range(3, 9);
            for (var i = 0; i < count; i++)
            {
                var tree = woods.CreateChild("Tree");
                tree.IsStatic = true;
                tree.Position = centre + new Vector3(stream.Range(-28f, 28f), 0, stream.Range(-28f, 28f));
                tree.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, stream.Range(0f, float.Tau));
                var scale = stream.Range(0.8f, 1.3f);
                tree.LocalScale = new Vector3(scale);
                Scenery.Draw(tree, kinds[stream.Range(0, kinds.Length)], foliage);
                tree.Add<TrainOverlap>().distance = 9f;
                // Woods give way to a station and its surroundings.
                var crown = tree.Add<BoxCollider>();
                crown.IsTrigger = true;
                crown.Size = new Vector3(3f, 8f, 3f);
                crown.Center = new Vector3(0, 4f, 0);
                tree.Add<destroyer>();
            }
        }
    }
}
