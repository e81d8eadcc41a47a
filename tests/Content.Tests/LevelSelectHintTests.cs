/*
 * Loads the level select with one level complete, moves the pointer over tiles and a card, and
 * reads the hint line after each move. The same line object is read throughout, so each check also
 * shows that the text was replaced.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The level select explaining itself to the pointer: the line under its legend.</summary>
public sealed class LevelSelectHintTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    private Node Find(string name) =>
        _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name);

    [Fact]
    public void The_pointer_over_a_locked_tile_or_card_learns_what_opens_it()
    {
        // Progress 1 means level 1 is complete, so levels 3 and 5 are still locked.
        _host.Settings.SetInt(ProgressKeys.Progress, 1);
        _host.Load(SceneCatalog.LevelSelect);
        _host.RunFrames(2);
        var line = Find(LevelSelectScene.HintName).Get<UiText>()!;
        Assert.Equal(LevelGridHint.Idle, line.Text);

        var grid = Find(LevelSelectScene.GridName);
        // Tiles are named from zero: "4" is level 5 and "0" is level 1, while "Card 3" is level 3.
        _host.Input.MovePointer(UiBox.ScreenRectOf(grid.FindChild("4")!.FindChild("4")!).Center);
        _host.RunFrames(2);
        Assert.Equal("Level 5 is locked:\nit opens once level 4 is complete", line.Text);

        _host.Input.MovePointer(UiBox.ScreenRectOf(Find("Card 3")).Center);
        _host.RunFrames(2);
        Assert.Equal("Level 3 is locked:\nit opens once level 2 is complete", line.Text);

        _host.Input.MovePointer(UiBox.ScreenRectOf(grid.FindChild("0")!.FindChild("0")!).Center);
        _host.RunFrames(2);
        Assert.StartsWith("Level 1 is complete", line.Text, StringComparison.Ordinal);
    }
}
