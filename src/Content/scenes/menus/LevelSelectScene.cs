using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The level select screen (build index 1): the fifty-entry level grid, a strip of level
/// cards under it, the way back to the main menu, and the train on its stage at the side.
/// </summary>
public static class LevelSelectScene
{
    public const string Name = "level select";
    public const string GridName = "Level grid";
    public const string CardsName = "Level cards";

    /// <summary>How many cards the strip holds, for levels 1 up.</summary>
    public const int CardCount = 8;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var manager = scene.CreateNode("GameManager").Add<GameManager>();
        MenuSounds.Build(scene);
        var stage = Stage.Build(scene, new Vector2(0.66f, -0.2f), 1.7f);

        var root = UiKit.Canvas(scene, "Level select");
        var gui = root.Add<LevelGuiManager>();
        gui.Trainparts = stage.Trainparts;
        gui.mycolor = stage.Colours;
        gui.datmat = stage.Materials;

        UiKit.Title(root, "Choose a level", UiAnchor.Top, new Vector2(-250, 30), new Vector2(560, 70), UiStyle.HeadingSize + 14);
        manager.coincount = UiKit.CoinBadge(root);

        var panel = UiKit.Panel(root, "Grid panel", UiAnchor.TopLeft, new Vector2(28, 116), new Vector2(880, 400));
        var gridNode = panel.CreateChild(GridName);
        gridNode.Add<UiBox>().Stretch(12, 12, 12, 12);
        var layout = gridNode.Add<UiGrid>();
        layout.Columns = 10;
        layout.CellSize = LevelOptionTemplate.CellSize;
        layout.Spacing = new Vector2(6, 6);
        var grid = gridNode.Add<selectlevel>();
        grid.leveloption = LevelOptionTemplate.Build();
        grid.Trainparts = stage.Trainparts;
        grid.mycolor = stage.Colours;
        grid.datmat = stage.Materials;

        Cards(root);

        // Built after the grid, so the focus starts on the first level.
        UiKit.BackButton(root, grid, nameof(selectlevel.go_back));
        AdPanels.Script(root, manager.coincount, interstitial: false);
        AdPanels.Build(scene);
        // Over the stage beside the grid, clear of the cards.
        NoticeBar.Build(scene, UiAnchor.TopRight, new Vector2(-28, 130), 330);
    }

    private static void Cards(Node root)
    {
        var strip = UiKit.Panel(root, CardsName, UiAnchor.Bottom, new Vector2(0, -20), new Vector2(1224, 176));
        var row = strip.CreateChild("Row");
        row.Add<UiBox>().Place(UiAnchor.Center, Vector2.Zero, new Vector2(1200, LevelCardTemplate.Size.Y));
        row.Add<UiRow>().Spacing = 14;
        var template = LevelCardTemplate.Build();
        var scene = root.Scene!;
        for (var level = 1; level <= CardCount; level++)
        {
            var clone = scene.Clone(template, row);
            clone.Name = $"Card {level}";
            var card = clone.Get<LevelCard>()!;
            card.Levelnum = level;
            card.LevelnumShow = level;
        }
    }
}
