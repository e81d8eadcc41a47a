/*
 * Exercises ghost export from the level select, using real files in a temporary folder. Each test
 * stores a best run in the settings before loading the scene, points the component at the test's
 * own export folder, then hovers a level tile and clicks the button. One test follows a good run
 * through to import by a second host; the other checks that a run from a different layout is
 * refused with a reason.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The level select's "Export ghost": the best run of the level pointed at, as a file another player can import.</summary>
public sealed class GhostExportTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own folder, so parallel or repeated runs cannot meet each
    /// other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-export-" + Guid.NewGuid().ToString("N"));
    private readonly string _exports;
    private readonly HeadlessHost _host;

    public GhostExportTests()
    {
        _exports = Path.Combine(_folder, "documents");
        Directory.CreateDirectory(_exports);
        // The host's data sits beside the export folder, not in it, so a listing of the exports
        // shows only what was exported.
        _host = Scenes.Host(Path.Combine(_folder, "data"));
    }

    public void Dispose()
    {
        // The host goes first, so it has finished with its data folder before that is deleted.
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private Node Find(string name) =>
        _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name);

    private LevelGhostExport Export => _host.Scene.FindFirst<LevelGhostExport>()!;

    /// <summary>
    /// Entries are named from zero, so "0" is level 1. The tile's holder has a child of the same
    /// name, and the pointer goes to the centre of that inner node.
    /// </summary>
    private void Point(string entry)
    {
        var grid = Find(LevelSelectScene.GridName);
        _host.Input.MovePointer(UiBox.ScreenRectOf(grid.FindChild(entry)!.FindChild(entry)!).Center);
        _host.RunFrames(2);
    }

    private void ClickExport()
    {
        // Moving to the button takes the pointer off the tile, and the frames let that register,
        // so the export must still remember the level last pointed at.
        _host.Input.MovePointer(UiBox.ScreenRectOf(Export.button!).Center);
        _host.RunFrames(2);
        _host.Click(Export.button!);
        _host.RunFrames(2);
    }

    [Fact]
    public void A_completed_level_s_best_run_is_written_beside_the_documents_as_a_file_import_accepts_never_over_another()
    {
        _host.Settings.SetInt(ProgressKeys.Progress, 2);
        var best = new GhostRecording(LevelRailway.IdentityOf(1), 40f, 0f) { Marks = 2 };
        for (var i = 0; i < 300; i++)
            best.Append(DriverControls.Throttle);
        Assert.True(GhostStore.Offer(_host.Settings, best, Clock.FixedStep, log: null));
        _host.Load(SceneCatalog.LevelSelect);
        // Set after the load, since the component exists only once the scene does.
        Export.folder = _exports;
        _host.RunFrames(2);

        // Level 2 is complete but has no best run: nothing to export.
        Point("1");
        Assert.False(Export.button!.ActiveSelf);
        Point("0");
        Assert.True(Export.button!.ActiveSelf);
        Assert.Equal("Export ghost of level 1", Export.caption!.Text);

        var taken = Path.Combine(_exports, GhostExport.FileName(1));
        // Takes the plain file name in advance, so the export has to move on to "(2)", and the
        // second click below to "(3)".
        File.WriteAllText(taken, "a file of the player's own");
        ClickExport();
        var written = Path.Combine(_exports, "branchline-level-1-ghost (2).run");
        Assert.Equal("a file of the player's own", File.ReadAllText(taken));
        Assert.True(File.Exists(written), string.Join("\n", _host.LogLines.Select(l => l.Text)));
        Assert.Contains(written, Find(NoticeBar.Name).Get<SaveNotice>()!.Told, StringComparison.Ordinal);

        // Another player's copy of the game takes it as the shared ghost of level 1.
        using var other = Scenes.Host(Path.Combine(_folder, "other"));
        var imported = GhostStore.Import(other.Settings, File.ReadAllBytes(written), written, LevelRailway.IdentityOf, other.Runtime.Log);
        Assert.NotNull(imported);
        Assert.Equal(best.Steps, imported.Steps);

        ClickExport();
        Assert.True(File.Exists(Path.Combine(_exports, "branchline-level-1-ghost (3).run")));
        Assert.Equal(SceneCatalog.LevelSelect, _host.Scene.BuildIndex);
    }

    [Fact]
    public void A_best_run_that_no_longer_fits_its_level_is_refused_with_the_reason()
    {
        _host.Settings.SetInt(ProgressKeys.Progress, 1);
        // Only the seed differs from level 1's real identity. The store still accepts the run
        // below, so the refusal comes at export.
        var stale = new GhostRecording(LevelRailway.IdentityOf(1) with { Seed = 99 }, 40f, 0f) { Marks = 2 };
        for (var i = 0; i < 300; i++)
            stale.Append(DriverControls.Throttle);
        Assert.True(GhostStore.Offer(_host.Settings, stale, Clock.FixedStep, log: null));
        _host.Load(SceneCatalog.LevelSelect);
        Export.folder = _exports;
        _host.RunFrames(2);
        Point("0");
        ClickExport();
        // A refusal leaves nothing behind, not even an empty file.
        Assert.Empty(Directory.GetFiles(_exports));
        var told = Find(NoticeBar.Name).Get<SaveNotice>()!.Told;
        Assert.Contains("was not exported", told, StringComparison.Ordinal);
        Assert.Contains("was driven on layout 99", told, StringComparison.Ordinal);
    }
}
