/*
 * Plants a fault in a temporary data folder, starts a headless host over it, loads a scene and
 * reads back the text of the notice bar. The theory over Cases checks the notice for saving
 * trouble, and the other theory checks the notice for a crash report, which only the main menu
 * shows. Each test instance works in its own GUID-named folder, created by the constructor and
 * deleted with its contents by Dispose.
 */
using Branchline.Engine;

namespace Branchline.Content.Tests;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public enum Fault
    {
        None,
        SavingOff,
        SetAside,
        Restored,
    }

    /// <summary>
    /// Crosses five scenes with the four Fault values, giving 20 cases. A value added to Fault
    /// joins by itself, but needs its own branch in both switches of the test to be set up and
    /// checked.
    /// </summary>
    public static TheoryData<int, Fault> Cases()
    {
        var cases = new TheoryData<int, Fault>();
        foreach (var scene in new[] { SceneCatalog.MainMenu, SceneCatalog.LevelSelect, SceneCatalog.Market, SceneCatalog.Game, SceneCatalog.TrackWorkshop })
        {
            foreach (var fault in Enum.GetValues<Fault>())
                cases.Add(scene, fault);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_scene_says_exactly_what_became_of_the_progress_and_nothing_while_all_is_well(int scene, Fault fault)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, SettingsStore.FileName);
        switch (fault)
        {
            case Fault.SavingOff:
                // A file takes the folder's path, so nothing can be stored beneath it. The
                // non-recursive delete works because the folder was created empty just above.
                Directory.Delete(data);
                File.WriteAllText(data, "a file where the data folder should be");
                break;
            case Fault.SetAside:
                // The closing brace is missing, so the text does not parse as JSON.
                File.WriteAllText(settings, "{\"Coin_Mine\": 12");
                break;
            case Fault.Restored:
                File.WriteAllText(settings, "{\"Coin_Mine\": 12");
                // The backup holds 120 and the broken file 12, so reading 120 later proves the
                // value came from the backup.
                File.WriteAllText(Path.Combine(data, SettingsStore.BackupName), "{\"Coin_Mine\": 120}");
                break;
        }
        using var host = Scenes.Host(data);
        host.Load(scene);
        host.RunFrames(2);

        var bar = Bar(host);
        Assert.Equal(fault != Fault.None, bar.ActiveInHierarchy);
        // The bar breaks long lines between words to fit its place.
        var text = bar.FindInTree<UiText>()!.Text.Replace('\n', ' ');
        switch (fault)
        {
            case Fault.SavingOff:
                Assert.Equal(host.Settings.Notice, text);
                Assert.Contains("not being saved", text, StringComparison.Ordinal);
                break;
            case Fault.SetAside or Fault.Restored:
                var aside = Path.GetFileName(Assert.Single(Directory.GetFiles(data, SettingsStore.FileName + ".corrupt-*")));
                Assert.Contains(aside, text, StringComparison.Ordinal);
                Assert.Equal(fault == Fault.Restored, text.Contains("backup", StringComparison.Ordinal));
                // With no backup the count falls to 0: the 12 still legible in the broken file is
                // not salvaged.
                Assert.Equal(fault == Fault.Restored ? 120 : 0, host.Settings.GetInt("Coin_Mine"));
                break;
        }
    }

    [Theory]
    [InlineData(SceneCatalog.MainMenu, true)]
    [InlineData(SceneCatalog.Market, false)]
    public void The_main_menu_tells_of_the_last_runs_crash_report_and_where_it_is(int scene, bool tells)
    {
        using var host = Scenes.Host(_folder);
        // Only the path is set, before the scene loads; no such file is created.
        host.Runtime.PreviousCrashReport = Path.Combine(_folder, "crash-20261225-101500.txt");
        host.Load(scene);
        host.RunFrames(2);

        var bar = Bar(host);
        Assert.Equal(tells, bar.ActiveInHierarchy);
        if (tells)
        {
            // A path longer than the bar is broken after its separators: read back, it is whole.
            Assert.Contains(host.Runtime.PreviousCrashReport, string.Concat(bar.FindInTree<UiText>()!.Text.Split('\n')), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Finds the bar even while it is hidden, which the tests for silence rely on. Single throws
    /// unless the notice node has exactly one child.
    /// </summary>
    private static Node Bar(HeadlessHost host) => host.Scene.Find(NoticeBar.Name)!.Children.Single();
}
