/*
 * Builds a canvas of known controls and reports in the log what they receive and where they end
 * up. Build creates the camera, a probe component and the canvas, then binds each control's events
 * to probe methods by name and hands the probe references to the buttons and the slider. From then
 * on the probe does the work: its handlers each write one log line when a control fires, and its
 * frame callback writes the rectangles of the controls whenever the screen size differs from the
 * one last logged. The log text is the interface to the tests, so its wording and number format
 * matter.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// A canvas with buttons in the four corners, a slider in the middle, a text and a radial
/// fill, each at a known reference position. What the controls receive is written to the
/// log as "ui-test: …" lines, and the laid-out rectangles are logged whenever the window
/// changes size, so the window tests can drive the UI and check where it went.
/// </summary>
public static class UiTestScene
{
    public const string Name = "ui";

    public static readonly Vector2 ButtonSize = new(240, 90);
    public const float Margin = 40f;

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraNode = scene.CreateNode("Camera");
        cameraNode.Add<Camera>().Background = Engine.Color.FromHex(0x22303C);
        cameraNode.LocalPosition = new Vector3(0, 2, -10);

        // Created before the controls because their bindings need the probe as target.
        var probe = scene.CreateNode("Probe").Add<UiTestProbe>();
        var canvas = scene.CreateNode("Canvas").Add<Canvas>().Node;

        var title = canvas.CreateChild("Title");
        title.Add<UiBox>().Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(700, 60));
        var text = title.Add<UiText>();
        text.Text = "Controls\nclick a button, press K, drag the slider";
        text.FontSize = 26;
        text.OutlineWidth = 2;
        text.Alignment = TextAlignment.Top;

        // Offsets point inwards from the anchored corner, with y growing downwards: plus Margin
        // from the left or top, minus Margin from the right or bottom. Only A also reports press
        // and release, apart from its click.
        probe.A = Button(canvas, "A", UiAnchor.TopLeft, new Vector2(Margin, Margin), Engine.Color.FromHex(0xD64545), probe, nameof(UiTestProbe.ClickedA));
        probe.A.OnPress.Add(new Binding(probe, nameof(UiTestProbe.PressedA)));
        probe.A.OnRelease.Add(new Binding(probe, nameof(UiTestProbe.ReleasedA)));
        probe.B = Button(canvas, "B", UiAnchor.TopRight, new Vector2(-Margin, Margin), Engine.Color.FromHex(0x3D7DD8), probe, nameof(UiTestProbe.ClickedB));
        probe.C = Button(canvas, "C", UiAnchor.BottomRight, new Vector2(-Margin, -Margin), Engine.Color.FromHex(0x3FAE5A), probe, nameof(UiTestProbe.ClickedC));
        probe.K = Button(canvas, "K", UiAnchor.BottomLeft, new Vector2(Margin, -Margin), Engine.Color.FromHex(0xE0B23A), probe, nameof(UiTestProbe.KeyK));
        probe.K.Keys.Add(Key.K);
        probe.K.PadButtons.Add(PadButton.South);

        var sliderNode = canvas.CreateChild("Slider");
        sliderNode.Add<UiBox>().Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(500, 40));
        probe.Slider = sliderNode.Add<UiSlider>();
        probe.Slider.Max = 10;
        probe.Slider.WholeNumbers = true;
        probe.Slider.SetValueWithoutNotify(5);
        // Bound after the range and the starting value are set, so that setting up writes no
        // slider line to the log.
        probe.Slider.OnValueChanged.Add(new Binding(probe, nameof(UiTestProbe.SliderChanged)));

        var dial = canvas.CreateChild("Dial");
        dial.Add<UiBox>().Place(UiAnchor.Center, new Vector2(0, -110), new Vector2(120, 120));
        var ring = dial.Add<UiImage>();
        ring.Picture = Disc(96);
        ring.Color = Engine.Color.FromHex(0xF2C14E);
        ring.Fill = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        ring.BlocksPointer = false;
    }

    /// <summary>A white disc with a soft edge on a clear ground.</summary>
    private static Texture Disc(int size)
    {
        // Four bytes per pixel, rows one after another: pixel (x, y) starts at (y * size + x) * 4.
        var pixels = new byte[size * size * 4];
        // The middle in pixel indices, which lies between two pixels when the size is even: 47.5
        // for 96.
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var distance = float.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Alpha falls from 1 to 0 over one pixel at the rim. For size 96, pixel (0, 47) is
                // about 47.503 from the middle, giving 0.497 and a byte of 126; the corners clamp
                // to 0.
                pixels[i + 3] = (byte)(Math.Clamp(centre - distance + 0.5f, 0f, 1f) * 255);
            }
        }
        return new Texture("disc", size, size, pixels, repeat: false);
    }

    /// <summary>
    /// Makes one coloured button with a stretched label and binds its click to the probe method
    /// named by onClick. Callers pass nameof, so that renaming a handler keeps the binding in step.
    /// </summary>
    private static UiButton Button(Node canvas, string name, Vector2 anchor, Vector2 offset, Engine.Color colour, UiTestProbe probe, string onClick)
    {
        var node = canvas.CreateChild(name);
        node.Add<UiBox>().Place(anchor, offset, ButtonSize);
        var image = node.Add<UiImage>();
        image.Color = colour;
        image.CornerRadius = 12;
        var button = node.Add<UiButton>();
        button.OnClick.Add(new Binding(probe, onClick));
        var label = node.CreateChild("Label");
        label.Add<UiBox>().Stretch();
        var text = label.Add<UiText>();
        text.Text = name;
        text.FontSize = 40;
        text.Bold = true;
        text.ShadowOffset = new Vector2(2, 2);
        return button;
    }
}

/// <summary>Writes what the test scene's controls receive, and where they are laid out, to the log.</summary>
public sealed class UiTestProbe : Component
{
    /// <summary>
    /// Starts at a size no window has, so the first frame logs a layout.
    /// </summary>
    private Vector2 _loggedSize = new(-1, -1);

    public UiButton? A { get; set; }

    public UiButton? B { get; set; }

    public UiButton? C { get; set; }

    public UiButton? K { get; set; }

    public UiSlider? Slider { get; set; }

    protected override void OnStart() => Log.Info("ui-test: ready");

    protected override void OnFrame()
    {
        var size = Runtime.Graphics.ScreenSize;
        if (size == _loggedSize)
            return;
        _loggedSize = size;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"ui-test: layout {size.X:0}x{size.Y:0}");
        Append(line, "A", A?.Node);
        Append(line, "B", B?.Node);
        Append(line, "C", C?.Node);
        Append(line, "K", K?.Node);
        Append(line, "S", Slider?.Node);
        Log.Info(line.ToString());
    }

    /// <summary>
    /// Adds " name=x,y,width,height" to the line, or nothing when the control was not set. Commas
    /// separate the fields, so the invariant culture is needed to keep a decimal comma out; 12.34
    /// is written as 12.3 and 40 as 40.
    /// </summary>
    private static void Append(StringBuilder line, string name, Node? node)
    {
        if (node is null)
            return;
        var r = UiBox.ScreenRectOf(node);
        line.Append(CultureInfo.InvariantCulture, $" {name}={r.X:0.#},{r.Y:0.#},{r.Width:0.#},{r.Height:0.#}");
    }

    public void PressedA() => Log.Info("ui-test: pressed A");

    public void ReleasedA() => Log.Info("ui-test: released A");

    public void ClickedA() => Log.Info("ui-test: clicked A");

    public void ClickedB() => Log.Info("ui-test: clicked B");

    public void ClickedC() => Log.Info("ui-test: clicked C");

    /// <summary>
    /// Bound to the button's click, so clicking K with the pointer writes this line as well.
    /// </summary>
    public void KeyK() => Log.Info("ui-test: key K");

    public void SliderChanged(float value) => Log.Info(FormattableString.Invariant($"ui-test: slider {value}"));
}
