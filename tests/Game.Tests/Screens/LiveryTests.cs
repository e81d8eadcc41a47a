/*
 * Checks that Livery.Apply paints train parts by index: 0 to 3 take a copy of the coloured
 * material in the matching colour, and higher ones a copy of the plain material in white. Model
 * supplies parts that share one material, so the tests can tell painting a part's own copy from
 * painting the shared one. The last test goes through TrainController, which reads the index from
 * "COLR_ME".
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Screens;

public class LiveryTests
{
    /// <summary>
    /// Four colours for indexes 0 to 3; the rows with 4 and 9 lie past the end, so the plain look
    /// must not look them up here.
    /// </summary>
    private static readonly Color[] Colors = [Color.Red, Color.Green, Color.Blue, new Color(1, 1, 0)];

    private static (Node[] Parts, Material Coloured, Material Plain) Model(int count = 3)
    {
        // Neither grey is a livery colour, so a material left unpainted is noticed.
        var coloured = new Material("coloured", new Color(0.2f, 0.2f, 0.2f));
        var plain = new Material("plain", new Color(0.7f, 0.7f, 0.7f));
        var parts = Enumerable.Range(0, count).Select(i =>
        {
            var node = new Node($"Part {i}");
            node.Add<MeshRenderer>().SharedMaterial = coloured;
            return node;
        }).ToArray();
        return (parts, coloured, plain);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    public void Indexes_up_to_three_are_coloured_and_the_rest_plain_white(int index, bool plainLook)
    {
        var (parts, coloured, plain) = Model();

        Livery.Apply(parts, index, Colors, [coloured, plain]);

        foreach (var part in parts)
        {
            var renderer = part.Get<MeshRenderer>()!;
            Assert.True(renderer.HasOwnMaterials);
            // The "(Instance)" suffix marks the renderer's own copy, and the name before it tells
            // which material was copied.
            Assert.Equal(plainLook ? "plain (Instance)" : "coloured (Instance)", renderer.Material!.Name);
            Assert.Equal(plainLook ? Color.White : Colors[index], renderer.Material.Color);
        }
        // The shared materials must keep their greys, or one train's livery would spread to
        // whatever else uses them.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), coloured.Color);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), plain.Color);
    }

    [Fact]
    public void A_later_livery_replaces_an_earlier_one_and_each_part_keeps_its_own_copy()
    {
        var (parts, coloured, plain) = Model();

        Livery.Apply(parts, 2, Colors, [coloured, plain]);
        // Going from 2 to 5 changes the material as well as the colour.
        Livery.Apply(parts, 5, Colors, [coloured, plain]);

        Assert.All(parts, p => Assert.Equal(Color.White, p.Get<MeshRenderer>()!.Material!.Color));
        // As many distinct materials as parts means that no two parts share a copy.
        Assert.Equal(parts.Length, parts.Select(p => p.Get<MeshRenderer>()!.Material).Distinct().Count());
    }

    [Fact]
    public void A_part_count_limits_the_parts_painted()
    {
        var (parts, coloured, plain) = Model(5);

        Livery.Apply(parts, 1, Colors, [coloured, plain], partCount: 3);

        Assert.All(parts.Take(3), p => Assert.Equal(Color.Green, p.Get<MeshRenderer>()!.Material!.Color));
        // Parts past the count keep the shared material and get no copy of their own.
        Assert.All(parts.Skip(3), p => Assert.False(p.Get<MeshRenderer>()!.HasOwnMaterials));
    }

    [Fact]
    public void The_train_wears_the_stored_livery_from_its_creation()
    {
        using var host = Fixtures.Host();
        var (parts, coloured, plain) = Model();
        // Stored before the load, because the livery is asserted with no frame or step run after
        // it.
        host.Settings.SetInt("COLR_ME", 5);
        host.Load(scene =>
        {
            var train = scene.CreateNode("Train").Add<TrainController>();
            train.Trainparts = parts;
            train.mycolor = Colors;
            train.datmat = [coloured, plain];
        });

        Assert.All(parts, p => Assert.Equal(Color.White, p.Get<MeshRenderer>()!.Material!.Color));
        Assert.Equal("plain (Instance)", parts[0].Get<MeshRenderer>()!.Material!.Name);
    }
}
