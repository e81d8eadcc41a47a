/*
 * Lays out the workshop's screen controls and wires them to objects the caller has already made.
 * Build takes the map operations from TestMapControls and the joint search from a ConnectedPath,
 * and binds buttons to their methods by name. The rows of MapButtons drive the loop that makes the
 * map buttons, so their order on screen is their order in the table. The joint button and the
 * readout share the one ConnectedPath, which is how a press on the button reaches the text.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The workshop's controls: a column of buttons for the test map's operations and the
/// joint search, the joint readout, and a line on how to fly the camera.
/// </summary>
public static class WorkshopPanel
{
    public const string PathDataName = "Path data";
    public const string CurvesName = "Curves";
    public const string TrackName = "Lay track";
    public const string StationsName = "Stations";
    public const string PolesName = "Poles";
    public const string LightsName = "Lights";
    public const string NextJointName = "Next joint";
    public const string ReadoutName = "Joint readout";

    /// <summary>Each button: its name, its caption, its key, and the operation it calls.</summary>
    public static readonly (string Name, string Caption, Key Key, string Method)[] MapButtons =
    [
        (PathDataName, "GENERATE NETWORK", Key.Digit1, nameof(TestMapControls.GeneratePathData)),
        (CurvesName, "BUILD CURVES", Key.Digit2, nameof(TestMapControls.GeneratePath)),
        (TrackName, "LAY TRACK", Key.Digit3, nameof(TestMapControls.GenerateMap)),
        (StationsName, "STATIONS", Key.Digit4, nameof(TestMapControls.PlaceStation)),
        (PolesName, "POLES", Key.Digit5, nameof(TestMapControls.PlaceElectricLine)),
        (LightsName, "LIGHTS", Key.Digit6, nameof(TestMapControls.PlaceLight)),
    ];

    public static void Build(Scene scene, TestMapControls controls, ConnectedPath joints)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = UiKit.Canvas(scene, "Workshop UI");
        // The tools column above the help line, and across the top the tools, the joint panel and the menu button.
        root.Get<Canvas>()!.Room = new Vector2(940, 620);
        var panel = UiKit.Panel(root, "Tools", UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(270, 540));
        var link = root.Add<SceneLink>();
        link.buildIndex = SceneCatalog.MainMenu;
        var back = UiKit.Button(root, UiKit.BackName, "Menu", UiAnchor.TopRight, new Vector2(-24, 20), new Vector2(150, 60), UiStyle.Neutral, "Esc", captionSize: 24);
        back.GoesBack = true;
        UiKit.Bind(back.OnClick, link, nameof(SceneLink.Open));

        var size = new Vector2(246, 64);
        // The next button's offset from the top of the panel. Six map buttons at 72 a step take it
        // from 12 to 444, so the joint button sits at 456 and ends at 520 inside the panel's 540.
        // A seventh row would push it to 592, past the edge, unless the panel and the canvas room
        // grow too.
        var y = 12f;
        foreach (var (name, caption, key, method) in MapButtons)
        {
            // The hint takes the last character of the key's name, so Digit1 reads "key 1"; a key
            // whose name ends otherwise needs another way to its hint.
            var button = UiKit.Button(panel, name, caption, UiAnchor.Top, new Vector2(0, y), size, UiStyle.Info, $"key {key.ToString()[^1..]}", captionSize: 21);
            UiKit.Bind(button.OnClick, controls, method);
            UiKit.Keys(button, [key], []);
            y += size.Y + 8;
        }
        var next = UiKit.Button(panel, NextJointName, "NEXT JOINT", UiAnchor.Top, new Vector2(0, y + 12), size, UiStyle.Warm, "key J", captionSize: 21);
        UiKit.Bind(next.OnClick, joints, nameof(ConnectedPath.CalculateNextJointPath));
        UiKit.Keys(next, [Key.J], []);

        var readoutPanel = UiKit.Panel(root, "Joint panel", UiAnchor.TopLeft, new Vector2(306, 20), new Vector2(560, 52));
        var readout = UiKit.Label(readoutPanel, "Next joint: none", UiStyle.BodySize - 2, UiStyle.Ink, ReadoutName);
        readout.Node.Get<UiBox>()!.Stretch(16, 0, 16, 0);
        readout.Alignment = TextAlignment.Left;
        // The label's text stands only as a starting value; JointReadout gets both the path to
        // read and the label to write.
        var shows = root.Add<JointReadout>();
        shows.path = joints;
        shows.text = readout;

        var help = UiKit.Label(root, "Hold the right mouse button to look · W A S D to fly · Shift to fly fast", UiStyle.HintSize + 4, UiStyle.Ink, "Help");
        help.Node.Get<UiBox>()!.Place(UiAnchor.Bottom, new Vector2(0, -16), new Vector2(900, 32));
    }
}
