using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The level select's line under its legend: what the level under the pointer (or the
/// focus) holds for the player. A locked one says what opens it, a completed one what a
/// replay pays, the next new one what completing it pays.
/// </summary>
public class LevelGridHint : Component
{
    public const string Idle = "Complete a level to open the next one";

    public selectlevel? grid;

    public UiText? line;

    private int _shownLevel = int.MinValue;

    /// <summary>The level the pointer (or the focus) was on last, kept while it is on anything else; 0 before any.</summary>
    public int LastLevel { get; private set; }

    protected override void OnStart() => Show(0);

    protected override void OnFrame()
    {
        var level = LevelUnder(Runtime.Ui.Hovered ?? Runtime.Ui.Focused);
        if (level > 0)
            LastLevel = level;
        Show(level);
    }

    /// <summary>The level a grid entry or a level card stands for, or 0 for anything else.</summary>
    private int LevelUnder(UiControl? control)
    {
        if (control is null)
            return 0;
        var node = control.Node;
        if (node.Get<LevelCard>() is { } card)
            return card.LevelnumShow;
        if (grid is not null && ReferenceEquals(node.Parent?.Parent, grid.Node)
            && int.TryParse(node.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var entry))
            return PlayedLevel.OfEntry(entry);
        return 0;
    }

    private void Show(int level)
    {
        if (level == _shownLevel || line is null)
            return;
        _shownLevel = level;
        line.Text = TextFor(Settings, level);
    }

    public static string TextFor(SettingsStore settings, int level)
    {
        if (level < PlayedLevel.First || level > PlayedLevel.Count)
            return Idle;
        var n = Number(level);
        if (!PlayedLevel.IsOpen(settings, level))
            return $"Level {n} is locked:\nit opens once level {Number(level - 1)} is complete";
        if (PlayedLevel.IsReplay(settings, level))
            return $"Level {n} is complete:\na replay pays {Number(GameGuiManager.ReplayReward)} coins";
        return $"Level {n} is your next level:\ncompleting it pays {Number(GameGuiManager.FirstCompleteReward)} coins";
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
