using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The route map's round panel down the HUD's left edge, and the component that draws the railway into it.</summary>
public static class RouteMapPanel
{
    public const string Name = "Route map";
    public const string DiscName = "Map disc";

    /// <summary>Between the panel's edge and the frame the map is clipped to.</summary>
    private const float Rim = 6f;

    public static RouteMap Build(Node root, GameGuiManager hud, BaricatePlacer route, LevelRun run, GhostRun.Ghosts ghosts)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(ghosts);
        // The panel's corner follows the HUD down the left edge; the disc, a picture without
        // text, keeps its size on screen as the UI scale grows.
        var panel = root.CreateChild(Name);
        panel.Add<UiBox>().Place(UiAnchor.TopLeft, HudLayout.MapOffset, System.Numerics.Vector2.Zero);
        var disc = panel.CreateChild(DiscName);
        disc.Add<UiBox>().Place(UiAnchor.TopLeft, System.Numerics.Vector2.Zero, new(HudLayout.MapSize)).IgnoresUiScale = true;
        var back = disc.Add<UiImage>();
        back.Picture = UiArt.Disc;
        back.Color = UiStyle.Panel;
        back.BlocksPointer = false;

        var drawing = disc.CreateChild("Lines");
        drawing.Add<UiBox>().Stretch(Rim, Rim, Rim, Rim);
        var map = root.Add<RouteMap>();
        map.panel = panel;
        map.lines = drawing.Add<UiLines>();
        map.hud = hud;
        map.placer = route;
        map.run = run;
        map.ghosts = [ghosts.Own, ghosts.Shared];
        map.ghostColours = [Pale(GhostTrainTemplate.Tint), Pale(GhostTrainTemplate.SharedTint)];
        map.routeColour = UiStyle.Ink;
        map.branchColour = UiStyle.InkDim.WithAlpha(0.45f);
        map.passedColour = UiStyle.Ink.WithAlpha(0.6f);
        map.stationColour = UiStyle.Ink;
        map.trainColour = UiStyle.Gold;
        return map;
    }

    /// <summary>A ghost's tint, which lifts its model's colours, as a plain pale colour of its own hue.</summary>
    private static Color Pale(Color tint)
    {
        var most = float.Max(tint.R, float.Max(tint.G, tint.B));
        return most > 0f ? new Color(tint.R / most, tint.G / most, tint.B / most) : Color.White;
    }
}
