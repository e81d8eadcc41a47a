/*
 * Checks the four pieces named in Templates, from track piece to trackside light. The theory
 * builds one by name, clones it through TemplateCheck.CloneTwice and asserts that both clones
 * refer to the same mesh and material; a separate fact measures the track piece's mesh directly on
 * the template, without cloning.
 */
using Branchline.Engine;

namespace Branchline.Content.Tests;

public sealed class TestMapTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public TestMapTemplateTests() => _host.Load(_ => { });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Templates => [TrackPieceTemplate.Name, TestStationTemplate.Name, ElectricPoleTemplate.Name, TracksideLightTemplate.Name];

    /// <summary>
    /// The last arm takes whatever name is left, so a name added to Templates needs an arm of its
    /// own or it would be tested as a trackside light.
    /// </summary>
    private static Node Build(string name) => name switch
    {
        TrackPieceTemplate.Name => TrackPieceTemplate.Build(),
        TestStationTemplate.Name => TestStationTemplate.Build(),
        ElectricPoleTemplate.Name => ElectricPoleTemplate.Build(),
        _ => TracksideLightTemplate.Build(),
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Clones_share_one_mesh_and_material_so_the_laid_ones_merge_and_start_movable(string name)
    {
        var (first, second) = TemplateCheck.CloneTwice(_host, Build(name));

        var a = first.Get<MeshRenderer>()!;
        var b = second.Get<MeshRenderer>()!;
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.True(a.Mesh!.TriangleCount > 0);
        // The generator decides which clones are static; a template is not.
        Assert.False(first.IsStatic);
        Assert.Empty(first.Children);
    }

    [Fact]
    public void A_track_piece_reaches_a_little_past_the_next_metre_and_is_centred_on_its_curve()
    {
        var bounds = TrackPieceTemplate.Build().Get<MeshRenderer>()!.Mesh!.Bounds;

        Assert.Equal(0f, bounds.Min.Z, 1e-4f);
        // Pieces laid a metre apart therefore overlap by up to 0.1 and leave no gap between them.
        Assert.InRange(bounds.Max.Z, 1f, 1.1f);
        Assert.Equal(0f, bounds.Center.X, 1e-4f);
    }
}
