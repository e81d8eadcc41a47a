/*
 * Builds small stations in a headless host and checks what the dressing component makes of them:
 * name boards, plate materials, and the surroundings and trees put on each spot. Build returns
 * with that work already done, so the station tests run no frames and read the nodes straight
 * away. Results hang on the host's seed and the entry of the played level, so tests either search
 * for a seed with a known draw or gather results over several seeds. The last test stands apart
 * and uses a bare host to check that scenery disappears when it touches certain colliders.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class StationSurroundingsTests
{
    private static readonly Near s_near = new(1e-3f);

    /// <summary>
    /// Carries what a test reads after the load. The host is still open, so whoever calls Build
    /// must dispose it.
    /// </summary>
    private sealed class Station
    {
        public required HeadlessHost Host { get; init; }
        public required prefabsponer Dressing { get; init; }
        public required Node Ordinary { get; init; }
    }

    /// <summary>
    /// A station turned a quarter by the track, with <paramref name="spots"/> spots, one
    /// surrounding template named <paramref name="surrounding"/> (two white materials on its
    /// first child) and one tree.
    /// </summary>
    private static Station Build(int? entry = null, int spots = 0, string surrounding = "Kiosk h1", int seed = 1, int[]? choices = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { EchoLog = false, RethrowHookErrors = true, Seed = seed });
        // The level has to be set before the load, because the dressing reads it while the scene
        // loads. A null entry leaves the host with no level started.
        if (entry is { } e)
            PlayedLevel.Start(host.Settings, PlayedLevel.OfEntry(e));
        prefabsponer dressing = null!;
        Node ordinary = null!;
        host.Load(scene =>
        {
            var station = scene.CreateNode("Station");
            station.Position = new Vector3(100, 0, 50);
            station.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi / 2);
            dressing = station.Add<prefabsponer>();

            var boards = station.CreateChild("Name board");
            boards.CreateChild("Posts");
            ordinary = boards.CreateChild("Ordinary board");
            dressing.komolapur = [.. Enumerable.Range(0, 5).Select(i => boards.CreateChild($"Special {i}"))];
            // Special boards are authored hidden; the station shows the one it picks.
            foreach (var board in dressing.komolapur)
                board.SetActive(false);

            dressing.mat = [.. Enumerable.Range(0, 6).Select(i => new Material($"plate {i}", Color.White))];
            // The plates start with a material that is not in mat, so a plate the station passed
            // over would give index -1 and could not pass for one of the six.
            dressing.nameplate = [.. Enumerable.Range(0, 5).Select(i => Renderer(station.CreateChild($"Plate {i}"), new Material("unset", Color.White)).Node)];
            dressing.sttnmat = [new Material("brick", Color.White), new Material("stone", Color.White)];
            dressing.station_col_foChange = [Renderer(station.CreateChild("Walls"), new Material("unset", Color.White)).Node];

            // The template is made outside the scene; what stands on a spot is a copy, known by
            // the " (Clone)" ending. Its scale of 4 lets a halving show plainly as 2.
            var template = new Node(surrounding);
            template.LocalScale = new Vector3(4);
            Renderer(template.CreateChild("Body"), new Material("a", Color.White), new Material("b", Color.White));
            dressing.spon = [template];
            dressing.tree = [new Node("Tree")];
            dressing.validChoices = choices ?? [2];
            dressing.poinds = station.CreateChild("Spots");
            // Spots lie 20 apart along the station's own X axis, at 10, 30, 50 and so on. The
            // quarter turn lays that row along world Z, so mixing up local and world positions
            // shows in the results.
            for (var i = 0; i < spots; i++)
                dressing.poinds.CreateChild("Spot").LocalPosition = new Vector3(10 + i * 20, 3, 0);
        });
        return new Station { Host = host, Dressing = dressing, Ordinary = ordinary };
    }

    private static MeshRenderer Renderer(Node node, params Material[] materials)
    {
        var renderer = node.Add<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>
    /// The special board comes when the entry divides by nine, as 0, 9 and 45 do and 10 and 49 do
    /// not. With no level started the station behaves as for entry 0.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(0, true)]
    [InlineData(null, true)]
    [InlineData(45, true)]
    [InlineData(10, false)]
    [InlineData(49, false)]
    public void Every_ninth_level_shows_one_special_name_board_in_place_of_the_ordinary_one(int? entry, bool special)
    {
        var station = Build(entry);
        using var _ = station.Host;

        var shown = station.Dressing.komolapur.Where(b => b.ActiveSelf).ToList();
        Assert.Equal(special ? 1 : 0, shown.Count);
        Assert.Equal(!special, station.Ordinary.ActiveSelf);
        Assert.Contains(station.Host.LogLines, l => l.Text == $"yes!{entry ?? 0}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_name_plates_take_one_of_five_patterns_of_the_six_materials(int pattern)
    {
        // Entry 1 draws no board, and with no spots the pattern is the first draw of the start.
        var seed = DesignerRig.SeedWhere(r => r.Range(0, 5) == pattern);
        // This rests on the order of draws: a new draw made ahead of the pattern would shift it,
        // and the seed found would no longer give the pattern asked for.
        var station = Build(entry: 1, seed: seed);
        using var _ = station.Host;
        var d = station.Dressing;

        // Turns each plate's material back into its index in mat, so a pattern reads as five
        // numbers.
        var used = d.nameplate.Select(p => Array.IndexOf(d.mat, p.Get<MeshRenderer>()!.SharedMaterial)).ToArray();
        Assert.Equal(prefabsponer.PlatePatterns[pattern], used);
        // The numbers are written out again because the check against PlatePatterns alone would
        // follow any change made to that table.
        Assert.Equal(new[] { [3, 2, 1, 0, 4], [0, 1, 2, 3, 4], [5, 4, 3, 2, 1], [5, 3, 2, 4, 0], new[] { 2, 4, 1, 5, 0 } }[pattern], used);
        Assert.Contains(d.station_col_foChange[0].Get<MeshRenderer>()!.SharedMaterial, d.sttnmat);
    }

    /// <summary>
    /// The ending of the name decides: h2 and h5 rule out scaling and tint, h1 lets both materials
    /// be tinted, h3 only the second and h4 only the first. A name with no such ending is scaled
    /// but not tinted.
    /// </summary>
    [Theory]
    [InlineData("Kiosk h1", true, true, true)]
    [InlineData("Flower bed h2", false, false, false)]
    [InlineData("Shed h3", true, false, true)]
    [InlineData("Car h4", true, true, false)]
    [InlineData("Fence h5", false, false, false)]
    [InlineData("Bench", true, false, false)]
    public void A_surrounding_s_name_decides_its_scaling_and_which_materials_are_tinted(string name, bool scaled, bool firstTinted, bool secondTinted)
    {
        var tinted = (false, false);
        var everScaled = false;
        var station = default(Station);
        // Over a few seeds, so that a halving or a tint shows whenever the name allows it.
        for (var seed = 1; seed <= 12; seed++)
        {
            station = Build(entry: 1, spots: 3, surrounding: name, seed: seed);
            // Declared inside the loop, so each seed's host is disposed before the next one is
            // built.
            using var _ = station.Host;
            foreach (var spot in station.Dressing.poinds!.Children)
            {
                var clone = spot.Children.Single(c => c.Name == name + " (Clone)");
                var s = clone.LocalScale;
                // A copy keeps the template's 4 or is halved to 2; nothing between or beyond is
                // allowed on any axis.
                Assert.All(new[] { s.X, s.Y, s.Z }, v => Assert.Contains(v, new[] { 4f, 2f }));
                everScaled |= s != new Vector3(4);
                var materials = clone.Children[0].Get<MeshRenderer>()!.SharedMaterials;
                // The flags can only turn on. One tinted copy among the 36 (12 seeds of 3 spots)
                // is enough for an expected true, while an expected false needs all 36 to stay
                // white.
                tinted = (tinted.Item1 | materials[0].Color != Color.White, tinted.Item2 | materials[1].Color != Color.White);
                foreach (var m in materials.Where(m => m.Color != Color.White))
                    Assert.All(new[] { m.Color.R, m.Color.G, m.Color.B }, c => Assert.InRange(c, 0.2f, 0.8f));
            }
        }
        Assert.Equal(scaled, everScaled);
        Assert.Equal((firstTinted, secondTinted), tinted);
    }

    [Fact]
    public void Surroundings_stand_half_a_unit_down_on_their_spot_turned_in_the_world_with_one_or_two_trees_beside_them()
    {
        var counts = new HashSet<int>();
        for (var seed = 1; seed <= 8; seed++)
        {
            var station = Build(entry: 1, spots: 4, seed: seed);
            using var _ = station.Host;
            foreach (var spot in station.Dressing.poinds!.Children)
            {
                var surrounding = spot.Children.Single(c => c.Name.StartsWith("Kiosk", StringComparison.Ordinal));
                // The height is an absolute -0.5 in the world, whereas the trees below are
                // measured from the spot's own position.
                Assert.Equal(new Vector3(spot.Position.X, -0.5f, spot.Position.Z), surrounding.Position, s_near);
                // The station's own quarter turn does not carry over to its surroundings.
                var turn = LevelDesigner.Heading(surrounding.Forward);
                // A half turn can come back with either sign, so both 180 and -180 are accepted.
                Assert.Contains(float.Round(turn), new[] { 0f, 90f, -90f, 180f, -180f });
                Assert.Equal(Axes.Up, surrounding.Up, s_near);

                var trees = spot.Children.Where(c => c.Name == "Tree (Clone)").ToList();
                counts.Add(trees.Count);
                Assert.All(trees, t => Assert.Equal(spot.Position + new Vector3(2, -0.5f, 2), t.Position, s_near));
            }
        }
        // Over 32 spots both counts must turn up and no other may: a spot with no tree or with
        // three would fail here.
        Assert.Equal([1, 2], counts.Order());
    }

    // ---- scenery that gives way --------------------------------------------------------

    [Theory]
    [InlineData("Kiosk h5 (Clone)", "Body", true)]
    [InlineData("Car h1 (Clone)", "Body", true)]
    [InlineData("Oak", "Body", false)]
    [InlineData("Oak", "Wall h5", false)]
    [InlineData(null, "Shed h3", false)]
    public void Scenery_goes_when_it_touches_a_collider_whose_parent_is_named_for_a_surrounding(string? parentName, string colliderName, bool removed)
    {
        using var host = Fixtures.Host();
        Node scenery = null!;
        host.Load(scene =>
        {
            scenery = scene.CreateNode("House");
            var trigger = scenery.Add<BoxCollider>();
            trigger.IsTrigger = true;
            // The trigger spans -2 to 2 on each axis and the other box 0 to 2 along X, so they
            // overlap from the start and only the names decide the outcome.
            trigger.Size = new Vector3(4);
            scenery.Add<destroyer>();

            var holder = parentName is null ? null : scene.CreateNode(parentName);
            // With no parent name the collider is a root node. That case shows that a
            // surrounding's name on the collider itself does not count, just as "Wall h5" under
            // "Oak" does not.
            var other = holder is null ? scene.CreateNode(colliderName) : holder.CreateChild(colliderName);
            (holder ?? other).Add<RigidBody>().IsKinematic = true;
            other.Add<BoxCollider>().Size = new Vector3(2);
            other.Position = new Vector3(1, 0, 0);
        });

        host.RunFrames(6);

        Assert.Equal(removed, !scenery.Alive);
    }
}
