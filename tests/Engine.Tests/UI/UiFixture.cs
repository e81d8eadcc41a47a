/*
 * Builds the hosts, canvases, boxes and buttons that UI tests lay out, and a component that logs
 * the control events bound to it. A test creates its nodes in the host's load callback, drives
 * input and frames, and then reads the journal or the screen rectangles. Recorders given the same
 * list write into one journal, which keeps the order of events across controls.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

/// <summary>Writes every control event it receives into a journal, in order.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Can be replaced by a shared list; the label in each line then tells the controls apart.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public List<float> Values { get; } = [];

    public void Pressed() => Journal.Add($"press {Label}");

    public void Released() => Journal.Add($"release {Label}");

    public void Clicked() => Journal.Add($"click {Label}");

    /// <summary>
    /// The journal line writes the value in the current culture, while Values keeps the number
    /// itself.
    /// </summary>
    public void Changed(float value)
    {
        Values.Add(value);
        Journal.Add($"value {Label} {value}");
    }

    public void ChangedWhole(int value) => Journal.Add($"whole {Label} {value}");

    public void Fails() => throw new InvalidOperationException("handler broke");
}

/// <summary>Builds small canvases with controls at known reference positions.</summary>
internal static class UiFixture
{
    /// <summary>
    /// Every call makes a new host, which the caller disposes. The fixed seed gives each one the
    /// same random start.
    /// </summary>
    public static HeadlessHost Host(bool rethrow = true) => new(new RuntimeOptions { EchoLog = false, RethrowHookErrors = rethrow, Seed = 3 });

    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0, Node? parent = null)
    {
        var canvas = scene.CreateNode(name, parent).Add<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A box placed by its top-left corner in reference pixels.</summary>
    public static Node Box(Node parent, string name, float x, float y, float width, float height)
    {
        // The position counts from the parent's corner, not the window's: at scale 1, y 400 inside
        // a parent at y 100 lands at 500.
        var node = parent.CreateChild(name);
        node.Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(width, height));
        return node;
    }

    /// <summary>A button whose press, release and click are written into <paramref name="recorder"/>'s journal.</summary>
    public static UiButton Button(Node parent, string name, float x, float y, Recorder recorder, float width = 200, float height = 80)
    {
        var node = Box(parent, name, x, y, width, height);
        node.Add<UiImage>();
        var button = node.Add<UiButton>();
        Wire(button, recorder);
        return button;
    }

    /// <summary>
    /// Adds to the button's lists without clearing them, so wiring a button twice adds each binding
    /// twice.
    /// </summary>
    public static void Wire(UiButton button, Recorder recorder)
    {
        // The type is reached through its namespace because the method named Recorder in this
        // class would otherwise be found first.
        button.OnPress.Add(new Binding(recorder, nameof(UI.Recorder.Pressed)));
        button.OnRelease.Add(new Binding(recorder, nameof(UI.Recorder.Released)));
        button.OnClick.Add(new Binding(recorder, nameof(UI.Recorder.Clicked)));
    }

    /// <summary>
    /// Without a journal the recorder keeps the list it was created with.
    /// </summary>
    public static Recorder Recorder(Scene scene, string label = "", List<string>? journal = null)
    {
        var recorder = scene.CreateNode("Recorder " + label).Add<Recorder>();
        recorder.Label = label;
        if (journal is not null)
            recorder.Journal = journal;
        return recorder;
    }

    /// <summary>
    /// The node must have a UiBox. The result is in window pixels, ready to use as a pointer
    /// position.
    /// </summary>
    public static Vector2 CentreOf(Node node) => node.Get<UiBox>()!.ScreenRect.Center;
}
