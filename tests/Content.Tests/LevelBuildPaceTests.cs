using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>How a level's blocks and its railway's dressing spread their building over the frames under the loading page.</summary>
public sealed class LevelBuildPaceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(50)]
    public void No_frame_s_clones_and_track_pieces_weigh_more_than_the_allowance_and_the_page_goes_the_frame_all_is_done(int level)
    {
        using var host = LevelLoads.Level(level);
        var holders = host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).Where(n => n.Name == "Block holder").ToList();
        var designer = host.Scene.FindFirst<LevelDesigner>()!;
        var page = host.Scene.Find(LevelDressing.LoadingPageName)!;
        var track = Curves(designer.track!);
        var bed = Curves(designer.trackblack!);
        // The load itself lays no track: the level designer dresses what is left of the line once it has pruned it.
        Assert.Equal(0, Pieces(track, "Track piece") + Pieces(bed, "Ballast piece"));

        var work = new List<int>();
        int clones = 0, rails = 0, beds = 0;
        while (LevelDesigner.StillBuilding(host.Runtime) && work.Count < 600)
        {
            host.RunFrame();
            int c = holders.Sum(h => h.Children.Count), r = Pieces(track, "Track piece"), b = Pieces(bed, "Ballast piece");
            work.Add(c - clones + (r - rails) * TrackLaying.TrackPieceClones + (b - beds) * TrackLaying.BedPieceClones);
            (clones, rails, beds) = (c, r, b);
        }

        Assert.NotEmpty(holders);
        Assert.InRange(work.Max(), 1, BlockAllowance.DefaultPerFrame);
        // Under a second of frames: the villages' columns a tenth of a second apart set the floor.
        Assert.True(work.Count < 60, $"the level took {work.Count} frames to build");
        // Every curve left is dressed whole, once.
        var dressing = new TrackDressing();
        Assert.All(track, c => Assert.Equal(dressing.PieceCount(c), c.Node.Children.Count(p => p.Name == "Track piece")));
        Assert.All(bed, c => Assert.Equal(dressing.PieceCount(c), c.Node.Children.Count(p => p.Name == "Ballast piece")));
        host.RunFrames(1);
        Assert.False(page.ActiveSelf, "the page stayed after the level was built");
    }

    private static List<PathCurve> Curves(PathData root) => [root.pathCurve!, .. root.connectedPath.SelectMany(Curves)];

    private static int Pieces(List<PathCurve> curves, string name) => curves.Sum(c => c.Node.Children.Count(p => p.Name == name));
}
