using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The level select's "Export ghost": offered for the level the pointer was on last when that
/// level is complete and has a best run kept, it writes that run to a file to share, beside the
/// player's documents (see <see cref="GhostExport.Folder"/>), and says on the notice bar where,
/// or why it could not.
/// </summary>
public class LevelGhostExport : Component
{
    /// <summary>Tells which level the player pointed at last; the button acts on that one.</summary>
    public LevelGridHint? hint;

    public Node? button;

    /// <summary>The button's caption, which names the level.</summary>
    public UiText? caption;

    public SaveNotice? notice;

    /// <summary>Lays a level to learn what a run of it must have been driven on.</summary>
    public Func<int, GhostIdentity>? identityOf;

    /// <summary>Where exports go; null for the player's documents or downloads folder.</summary>
    public string? folder;

    private int _offeredFor = int.MinValue;

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    /// <summary>Shows the button while the level told of has a best run to export; the folder is looked at only when the level changes.</summary>
    private void Follow()
    {
        var level = hint?.LastLevel ?? 0;
        if (level == _offeredFor)
            return;
        _offeredFor = level;
        var offered = PlayedLevel.IsReplay(Settings, level) && HasBestRun(level);
        button?.SetActive(offered);
        if (offered && caption is not null)
            caption.Text = $"Export ghost of level {level.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// <paramref name="lay"/> run on a thread of its own: laying the level starts a runtime, which
    /// becomes the current one of the thread it runs on, and this thread's stays the game's.
    /// </summary>
    private static Func<int, GhostIdentity> Apart(Func<int, GhostIdentity> lay) =>
        level => Task.Run(() => lay(level)).GetAwaiter().GetResult();

    /// <summary>True when a best run of <paramref name="level"/> is kept, whether or not it still fits: a refusal says why.</summary>
    private bool HasBestRun(int level) =>
        Settings.ReadDataFile(GhostStore.FileName(level), GhostRecording.MaxBytes, out var problem) is not null || problem is not null;

    public void Export()
    {
        var level = hint?.LastLevel ?? 0;
        if (level < PlayedLevel.First || identityOf is null)
            return;
        var n = level.ToString(CultureInfo.InvariantCulture);
        var into = folder ?? GhostExport.Folder(GhostExport.Home(), Settings.Folder);
        string? problem;
        string? file = null;
        if (into is null)
            problem = "there is no folder to write it to";
        else
            file = GhostExport.IntoFolder(Settings, level, DriverName.Clean(DriverName.OfThisUser()), Apart(identityOf), into, out problem);
        if (file is null)
        {
            Log.Error($"ghost: the best run of level {n} was not exported: {problem}");
            notice?.Tell($"The ghost of level {n} was not exported: {problem}");
            return;
        }
        Log.Info($"ghost: exported the best run of level {n} to {file}");
        notice?.Tell($"The ghost of level {n} was written to {file}");
    }
}
