using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The level designer of the game scene with its templates, and the loading page it
/// keeps over the driver's controls while the level's blocks build.
/// </summary>
public static class LevelDressing
{
    public const string DesignerName = "Level designer";
    public const string LoadingPageName = "Loading page";

    /// <summary>
    /// The layout seeds of levels 1 to 50, chosen so that every level lays out its railway
    /// and its extras in its own way, and each has a level crossing or a river.
    /// </summary>
    private static readonly int[] s_seeds =
    [
        1, 2, 3, 6, 7, 9, 11, 12, 13, 4, 16, 17, 21, 22, 23, 24, 27, 31, 5, 32, 34, 38, 40, 42, 43,
        49, 50, 14, 53, 54, 57, 59, 60, 61, 62, 67, 41, 68, 75, 88, 89, 90, 94, 100, 102, 52, 108, 109, 110, 128,
    ];

    /// <summary>The seed of a level's layout: the same on every load.</summary>
    public static int SeedOf(int level) => s_seeds[Math.Clamp(level, PlayedLevel.First, PlayedLevel.Count) - PlayedLevel.First];

    /// <summary>The layout seed of <paramref name="line"/>: a level's own, or the daily line's draw of its day.</summary>
    public static int SeedOf(PlayedLine line) => line.IsDaily ? line.Draw : SeedOf(line.Level);

    /// <summary>How far from a generated railway the block grid lays blocks.</summary>
    public const float BlockReach = 320f;

    /// <summary>The ground the level's block grid covers: round the start, and along a drawn railway as far as it runs.</summary>
    public static LandArea GridOf(Railway railway)
    {
        ArgumentNullException.ThrowIfNull(railway);
        return railway.Generated
            ? LevelBlockSet.HomeGrid.Union(railway.Area.Grown(LevelBlockSet.Side)).InSteps(LevelBlockSet.Side / 2)
            : LevelBlockSet.HomeGrid;
    }

    public static LevelDesigner Build(Scene scene, Node hud, Railway railway)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(railway);
        var designer = scene.CreateNode(DesignerName).Add<LevelDesigner>();
        var mood = Moods.Of(scene);
        designer.station = StationTemplate.Build(mood);
        designer.road = LevelCrossingTemplate.Build();
        designer.river = RiverTemplate.Build();
        designer.seed = SeedOf(PlayedLine.Of(scene));
        designer.liatplacements = LevelBlockSet.Build(new SceneryLooks(mood));
        designer.trackdressing = new TrackDressing();
        designer.interval = LevelBlockSet.Side;
        var grid = GridOf(railway);
        if (railway.Generated)
        {
            // A drawn railway keeps its branches, and the grid lays blocks only near the line.
            designer.pruneChance = 0;
            designer.trackblack = railway.Twin;
            designer.reach = BlockReach;
        }
        designer.blockSize = new Int2((int)grid.Size.X, (int)grid.Size.Y);
        designer.levelholder = scene.CreateNode("Level blocks");
        // The holders keep the grid's layout relative to their parent, so both stand on the grid's centre.
        designer.Node.Position = grid.Centre3;
        designer.levelholder.Position = grid.Centre3;
        LoadingPage(hud, designer);
        return designer;
    }

    /// <summary>The page covers the whole screen, above every control, with a ring that fills once a second.</summary>
    private static void LoadingPage(Node hud, LevelDesigner designer)
    {
        var page = hud.CreateChild(LoadingPageName);
        page.Add<UiBox>().Stretch();
        var back = page.Add<UiImage>();
        back.Color = Color.FromHex(0x162029);
        designer.loadingpage = back;
        page.Add<LoadingCover>();

        var title = page.CreateChild("Title");
        title.Add<UiBox>().Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(800, 70));
        var text = title.Add<UiText>();
        text.Text = "Laying out the level…";
        text.FontSize = 40;
        text.Color = Color.FromHex(0xF4F1EA);
        text.Alignment = TextAlignment.Center;

        var icon = page.CreateChild("Loading icon");
        icon.Add<UiBox>().Place(UiAnchor.Center, new Vector2(0, 70), new Vector2(96, 96));
        var ring = icon.Add<UiImage>();
        ring.Picture = UiArt.Ring;
        ring.Color = Color.FromHex(0xF2B33D);
        ring.Fill = FillMethod.Radial360;
        ring.FillAmount = 0;
        ring.BlocksPointer = false;
        designer.loadinicon = ring;
    }
}
