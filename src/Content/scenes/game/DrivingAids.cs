using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The aids to driving that sit beside the controls: the stop and limit boards at the final
/// station, the approach readout on the last segment, the junction card, their sound cues,
/// the level number, the route map, and the braking coach's line on an outcome's card. They draw on a canvas of their own beneath
/// the HUD's, so that the pause panel and the loading cover still cover them.
/// </summary>
public static class DrivingAids
{
    public const string CanvasName = "Driving aids";
    public const string ReadoutName = "Stop readout";
    public const string JunctionName = "Junction card";
    public const string LevelName = "Level";
    public const string CoachName = "Coach";
    public const string RatingName = "Stop rating";

    private static readonly float StripWidth = HudLayout.CardSize.X - 40f;


    public static void Build(Scene scene, GameHud.Parts hud, BaricatePlacer route, LevelRun run, GhostRun.Ghosts ghosts)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(run);
        var boards = scene.CreateNode("Stop boards").Add<StopBoards>();
        boards.board = StopBoardTemplate.Build();
        boards.limit = StopBoardTemplate.Limit();
        boards.route = route;
        boards.run = run;

        var root = UiKit.Canvas(scene, CanvasName, sortOrder: -1);
        var readout = Readout(root, hud.Hud, route, run);
        var card = Junctions(root, hud.Hud, route, run);
        SoundCues.Build(root, readout, card, hud.Hud, route, run);
        Badges(root);
        RouteMapPanel.Build(root, hud.Hud, route, run, ghosts);
        Coach(hud, run);
        Rating(hud, run);
    }

    /// <summary>The stop rating of a completed level, on the outcome's card: three marks and the figures.</summary>
    private static void Rating(GameHud.Parts hud, LevelRun run)
    {
        var panel = UiKit.Panel(GameHud.CardOf(hud.Panel), RatingName, UiAnchor.Top, HudLayout.OutcomeLineOffset, new Vector2(560, HudLayout.OutcomeLineHeight));
        var rating = hud.Hud.Node.Add<StopRating>();
        rating.run = run;
        rating.panel = panel;
        rating.marks = new UiImage[StopRating.MostMarks];
        for (var i = 0; i < rating.marks.Length; i++)
            rating.marks[i] = UiKit.Mark(panel, "Mark", UiArt.Star, StopRating.NotEarned, UiAnchor.Left, new Vector2(18 + i * 52, 0), new Vector2(48, 48));
        var line = UiKit.Label(panel, "", 19, UiStyle.Ink);
        line.Node.Get<UiBox>()!.Stretch(182, 8, 18, 8);
        line.Alignment = TextAlignment.Left;
        rating.label = line;
    }

    /// <summary>The coach's line, on the outcome's card.</summary>
    private static void Coach(GameHud.Parts hud, LevelRun run)
    {
        var panel = UiKit.Panel(GameHud.CardOf(hud.Panel), CoachName, UiAnchor.Top, HudLayout.OutcomeLineOffset, new Vector2(HudLayout.OutcomeTextSize.X, HudLayout.OutcomeLineHeight));
        var line = UiKit.Label(panel, "", 19, UiStyle.Ink);
        line.Node.Get<UiBox>()!.Stretch(18, 8, 18, 8);
        var coach = hud.Hud.Node.Add<BrakingCoach>();
        coach.hud = hud.Hud;
        coach.run = run;
        coach.panel = panel;
        coach.label = line;
    }

    private static StopReadout Readout(Node root, GameGuiManager hud, BaricatePlacer route, LevelRun run)
    {
        var panel = UiKit.Panel(root, ReadoutName, UiAnchor.Top, HudLayout.CardOffset, HudLayout.CardSize);
        panel.Get<UiImage>()!.BlocksPointer = false;
        var readout = root.Add<StopReadout>();
        readout.hud = hud;
        readout.placer = route;
        readout.run = run;
        readout.panel = panel;
        readout.stripWidth = StripWidth;

        var distances = UiKit.Label(panel, "", UiStyle.HeadingSize, UiStyle.Ink, "Distances");
        distances.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(StripWidth, 36));
        distances.Bold = true;
        readout.distances = distances;

        // The strip: grey before the zone, the zone in green, red past the limit, and a tick
        // where braking from now would bring the train to a stand.
        var strip = panel.CreateChild("Strip");
        strip.Add<UiBox>().Place(UiAnchor.Top, new Vector2(0, 54), new Vector2(StripWidth, 16));
        Bar(strip, "Track", new Color(0.35f, 0.38f, 0.42f, 0.9f), 0, StripWidth);
        readout.zoneBar = Bar(strip, "Zone", StateColours.Of(StateTone.Good, false), 0, 0);
        readout.beyondBar = Bar(strip, "Beyond", StateColours.Of(StateTone.Bad, false), 0, 0);
        var tick = strip.CreateChild("Braking point");
        readout.stopTick = tick.Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(0, -6), new Vector2(6, 28), Vector2.Zero);
        readout.stopTickImage = tick.Add<UiImage>();
        readout.stopTickImage.BlocksPointer = false;

        var mark = UiKit.Mark(panel, "Forecast", UiArt.Ring, StateColours.Of(StateTone.Caution, false), UiAnchor.BottomLeft, new Vector2(16, -12), new Vector2(36, 36));
        readout.mark = mark;
        readout.shortPicture = UiArt.Ring;
        readout.inZonePicture = UiArt.Disc;
        readout.overrunPicture = DrivingAidArt.Warning;
        var status = UiKit.Label(panel, "", 19, UiStyle.Ink, "Status");
        status.Node.Get<UiBox>()!.Stretch(60, 84, 12, 8);
        status.Alignment = TextAlignment.Left;
        readout.status = status;
        return readout;
    }

    /// <summary>The junction card, where the readout shows on the last segment: the two never show together.</summary>
    private static JunctionCard Junctions(Node root, GameGuiManager hud, BaricatePlacer route, LevelRun run)
    {
        var panel = UiKit.Panel(root, JunctionName, UiAnchor.Top, HudLayout.CardOffset, HudLayout.CardSize);
        panel.Get<UiImage>()!.BlocksPointer = false;
        var card = root.Add<JunctionCard>();
        card.hud = hud;
        card.placer = route;
        card.run = run;
        card.panel = panel;
        card.title = UiKit.Label(panel, "", UiStyle.HeadingSize, UiStyle.Ink, "Title");
        card.title.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 8), new Vector2(StripWidth, 34));
        card.title.Bold = true;
        card.route = UiKit.Label(panel, "", 20, UiStyle.Ink, "Route");
        card.route.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 46), new Vector2(StripWidth, 30));
        card.mark = UiKit.Mark(panel, "Way", UiArt.Disc, StateColours.Of(StateTone.Good, false), UiAnchor.BottomLeft, new Vector2(16, -12), new Vector2(36, 36));
        card.onRoutePicture = UiArt.Disc;
        card.offRoutePicture = DrivingAidArt.Warning;
        card.going = UiKit.Label(panel, "", 19, UiStyle.Ink, "Going");
        card.going.Node.Get<UiBox>()!.Stretch(60, 84, 12, 8);
        card.going.Alignment = TextAlignment.Left;
        return card;
    }

    /// <summary>
    /// What goes with the scene's camera once it is in place: the cab round the cab view's
    /// eye, and the accident's sparks, dust and jolt. The jolt sits on the camera after its
    /// chase component, so it moves the camera last.
    /// </summary>
    public static void Camera(Scene scene, GameHud.Parts hud, TrainController train, ChaseCamera chase)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(train);
        ArgumentNullException.ThrowIfNull(chase);
        var camera = chase.Node;
        var parts = CabTemplate.Build();
        var cab = camera.Add<CabInterior>();
        cab.chase = chase;
        cab.hud = hud.Hud;
        cab.train = train;
        cab.cab = scene.Clone(parts.Cab, train.compartmentList[0]);
        // The clone's moving parts, found by the template's names.
        cab.needle = cab.cab.FindDescendant(parts.Needle.Name);
        cab.throttle = cab.cab.FindDescendant(parts.Throttle.Name);
        cab.brake = cab.cab.FindDescendant(parts.Brake.Name);

        var accident = train.Node.Add<AccidentEffect>();
        var node = scene.CreateNode("Accident");
        accident.sparks = Burst(node, "Sparks", rate: 400, life: 0.5f, speed: 7f, size: 0.16f, new Color(1f, 0.86f, 0.4f, 1f), new Color(1f, 0.3f, 0.05f, 0f), gravity: -9f);
        accident.dust = Burst(node, "Dust", rate: 90, life: 1.6f, speed: 2.2f, size: 1.4f, new Color(0.55f, 0.48f, 0.38f, 0.8f), new Color(0.6f, 0.56f, 0.5f, 0f), gravity: 0.4f);
        accident.debris = Burst(node, "Debris", rate: 120, life: 1.1f, speed: 6f, size: 0.35f, new Color(0.22f, 0.2f, 0.18f, 1f), new Color(0.3f, 0.27f, 0.24f, 0.6f), gravity: -14f);
        accident.jolt = camera.Add<CameraJolt>();
        accident.flash = Flash(hud);
        hud.Hud.accidentPanelDelay = AccidentEffect.DerailSeconds + 0.4f;
    }

    /// <summary>A white sheet over the HUD's canvas, clear until an accident flashes it.</summary>
    private static UiImage Flash(GameHud.Parts hud)
    {
        var node = hud.Hud.Node.CreateChild("Flash");
        node.Add<UiBox>().Stretch();
        var image = node.Add<UiImage>();
        image.Color = new Color(1f, 0.97f, 0.9f, 0f);
        image.BlocksPointer = false;
        node.SetActive(false);
        return image;
    }

    private static ParticleEffect Burst(Node parent, string name, float rate, float life, float speed, float size, Color start, Color end, float gravity)
    {
        var effect = parent.CreateChild(name).Add<ParticleEffect>();
        effect.Rate = rate;
        effect.Lifetime = life;
        effect.Velocity = new Vector3(0, speed * 0.6f, 0);
        effect.Spread = new Vector3(speed, speed * 0.5f, speed);
        effect.Acceleration = new Vector3(0, gravity, 0);
        effect.StartSize = size;
        effect.EndSize = size * (gravity < 0 ? 0.3f : 3f);
        effect.StartColor = start;
        effect.EndColor = end;
        effect.MaxParticles = 300;
        return effect;
    }

    private static UiBox Bar(Node strip, string name, Color colour, float from, float width)
    {
        var node = strip.CreateChild(name);
        var box = node.Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(from, 0), new Vector2(width, 16), Vector2.Zero);
        var image = node.Add<UiImage>();
        image.Color = colour;
        image.BlocksPointer = false;
        return box;
    }

    /// <summary>The level, under the HUD's coin balance.</summary>
    private static void Badges(Node root)
    {
        var level = UiKit.Panel(root, LevelName, UiAnchor.TopRight, HudLayout.LevelOffset, HudLayout.LevelSize);
        level.Get<UiImage>()!.BlocksPointer = false;
        var text = UiKit.Label(level, "", UiStyle.HeadingSize, UiStyle.Ink);
        text.Bold = true;
        level.Add<LevelBadge>().label = text;
    }
}
