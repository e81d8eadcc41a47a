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

    private static readonly Color s_ink = Color.FromHex(0xF4F1EA);

    public static void Build(Scene scene, TestMapControls controls, ConnectedPath joints)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateNode("Workshop UI");
        root.Add<Canvas>();

        var y = 24f;
        foreach (var (name, caption, key, method) in MapButtons)
        {
            var button = Button(root, name, caption, key.ToString()[^1..], new Vector2(24, y), Color.FromHex(0x2F6FB5));
            button.OnClick.Add(new Binding(controls, method));
            button.Keys.Add(key);
            y += 62;
        }
        var next = Button(root, NextJointName, "NEXT JOINT", "J", new Vector2(24, y + 16), Color.FromHex(0xC98A1B));
        next.OnClick.Add(new Binding(joints, nameof(ConnectedPath.CalculateNextJointPath)));
        next.Keys.Add(Key.J);

        var readoutNode = root.CreateChild(ReadoutName);
        readoutNode.Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(24, y + 80), new Vector2(520, 36));
        var readout = Text(readoutNode, "Next joint: none", 22, TextAlignment.Left);
        var shows = root.Add<JointReadout>();
        shows.path = joints;
        shows.text = readout;

        var help = root.CreateChild("Help");
        help.Add<UiBox>().Place(UiAnchor.Bottom, new Vector2(0, -18), new Vector2(900, 32));
        Text(help, "Hold the right mouse button to look · W A S D to fly · Shift to fly fast", 20, TextAlignment.Center);
    }

    private static UiButton Button(Node parent, string name, string caption, string hint, Vector2 offset, Color colour)
    {
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Place(UiAnchor.TopLeft, offset, new Vector2(250, 52));
        var image = node.Add<UiImage>();
        image.Color = colour;
        image.CornerRadius = 12;
        var button = node.Add<UiButton>();
        var label = node.CreateChild("Label");
        label.Add<UiBox>().Stretch(10, 0, 40, 0);
        var text = label.Add<UiText>();
        text.Text = caption;
        text.FontSize = 20;
        text.Bold = true;
        text.Color = s_ink;
        text.Alignment = TextAlignment.Left;
        var key = node.CreateChild("Key");
        key.Add<UiBox>().Place(UiAnchor.Right, new Vector2(-10, 0), new Vector2(30, 30));
        var keyText = key.Add<UiText>();
        keyText.Text = hint;
        keyText.FontSize = 18;
        keyText.Color = new Color(1, 1, 1, 0.75f);
        keyText.Alignment = TextAlignment.Center;
        return button;
    }

    private static UiText Text(Node node, string text, float size, TextAlignment alignment)
    {
        var label = node.Add<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = s_ink;
        label.Alignment = alignment;
        label.ShadowOffset = new Vector2(1.5f, 1.5f);
        return label;
    }
}
