/*
 * Checks which node or control lies under a point when several overlap. Each test loads
 * overlapping boxes and asks the runtime's UI directly: HitTest returns the topmost node that
 * blocks the pointer, while ControlAt returns the control that node belongs to, or null. Canvases
 * are ranked first by sort order and then by hierarchy, and within a canvas later siblings win.
 * The tests step no frames themselves, so changes to visibility or blocking must count in the very
 * next query.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Lies inside the buttons placed at (100, 100) and at (120, 120), so the answer depends on
    /// stacking alone.
    /// </summary>
    private static readonly Vector2 Overlap = new(150, 150);

    [Fact]
    public void Within_a_canvas_the_later_sibling_is_on_top()
    {
        using var host = UiFixture.Host();
        UiButton under = null!, over = null!;
        host.Load(scene =>
        {
            var recorder = UiFixture.Recorder(scene);
            var canvas = UiFixture.Canvas(scene).Node;
            under = UiFixture.Button(canvas, "Under", 100, 100, recorder);
            over = UiFixture.Button(canvas, "Over", 120, 120, recorder);
        });

        Assert.Same(over, host.Runtime.Ui.ControlAt(Overlap));
        // Left of and above Over's corner at (120, 120), so only Under is there.
        Assert.Same(under, host.Runtime.Ui.ControlAt(new Vector2(105, 105)));
        Assert.Null(host.Runtime.Ui.ControlAt(new Vector2(5, 5)));
    }

    /// <summary>
    /// Orders 5 and 0 put First on top although its canvas comes earlier; 0 and 0 fall back to
    /// hierarchy, where the later canvas B wins.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "First")]
    [InlineData(0, 5, "Second")]
    [InlineData(0, 0, "Second")]
    public void A_higher_sort_order_wins_and_equal_orders_go_by_hierarchy(int firstOrder, int secondOrder, string expected)
    {
        using var host = UiFixture.Host();
        host.Load(scene =>
        {
            var recorder = UiFixture.Recorder(scene);
            UiFixture.Button(UiFixture.Canvas(scene, "A", firstOrder).Node, "First", 100, 100, recorder);
            UiFixture.Button(UiFixture.Canvas(scene, "B", secondOrder).Node, "Second", 100, 100, recorder);
        });

        Assert.Equal(expected, host.Runtime.Ui.ControlAt(Overlap)!.Node.Name);
        // Canvases is listed from bottom to top, so the canvas that wins the hit comes last.
        var order = host.Runtime.Ui.Canvases.Select(c => c.Node.Name).ToArray();
        Assert.Equal(expected == "First" ? ["B", "A"] : new[] { "A", "B" }, order);
    }

    /// <summary>
    /// Popup is a child of Outer but is ranked by its own sort order: 0 is below 10, so it lies
    /// under its parent's contents. Its button is hit only after the outer button is hidden.
    /// </summary>
    [Fact]
    public void A_canvas_nested_in_another_takes_its_own_place_in_the_order()
    {
        using var host = UiFixture.Host();
        host.Load(scene =>
        {
            var recorder = UiFixture.Recorder(scene);
            var outer = UiFixture.Canvas(scene, "Outer", sortOrder: 10);
            var popup = UiFixture.Canvas(scene, "Popup", sortOrder: 0, parent: outer.Node);
            UiFixture.Button(popup.Node, "Inner", 100, 100, recorder);
            UiFixture.Button(outer.Node, "Outer button", 100, 100, recorder);
        });

        Assert.Equal("Outer button", host.Runtime.Ui.ControlAt(Overlap)!.Node.Name);
        host.Scene.Find("Outer button")!.SetActive(false);
        Assert.Equal("Inner", host.Runtime.Ui.ControlAt(Overlap)!.Node.Name);
    }

    [Fact]
    public void Panels_block_the_pointer_texts_do_not_and_a_button_s_own_children_lead_to_it()
    {
        using var host = UiFixture.Host();
        UiButton button = null!;
        UiImage panel = null!;
        host.Load(scene =>
        {
            var recorder = UiFixture.Recorder(scene);
            var canvas = UiFixture.Canvas(scene).Node;
            button = UiFixture.Button(canvas, "Button", 100, 100, recorder);
            // Covers 110 to 140 on both axes, so the point (115, 115) lands on the icon inside the
            // button and not on the panel, which starts at 140.
            var icon = UiFixture.Box(button.Node, "Icon", 10, 10, 30, 30);
            icon.Add<UiImage>();
            UiFixture.Box(canvas, "Label", 0, 0, 1280, 720).Add<UiText>().Text = "over everything";
            panel = UiFixture.Box(canvas, "Panel", 140, 140, 400, 400).Add<UiImage>();
        });
        var ui = host.Runtime.Ui;

        Assert.Same(button, ui.ControlAt(new Vector2(115, 115)));
        Assert.Equal("Icon", ui.HitTest(new Vector2(115, 115))!.Name);
        // The panel is hit but belongs to no control, so ControlAt gives null and does not look
        // further down to the button.
        Assert.Null(ui.ControlAt(Overlap));
        Assert.Equal("Panel", ui.HitTest(Overlap)!.Name);

        // Two separate ways to open the way to the button: the image stops blocking while still
        // active, or blocks again but its node is hidden.
        panel.BlocksPointer = false;
        Assert.Same(button, ui.ControlAt(Overlap));
        panel.BlocksPointer = true;
        panel.Node.SetActive(false);
        Assert.Same(button, ui.ControlAt(Overlap));
    }

    [Fact]
    public void Hidden_canvases_take_no_pointer()
    {
        using var host = UiFixture.Host();
        Canvas top = null!;
        host.Load(scene =>
        {
            var recorder = UiFixture.Recorder(scene);
            UiFixture.Button(UiFixture.Canvas(scene, "Back").Node, "Back button", 100, 100, recorder);
            top = UiFixture.Canvas(scene, "Front", 1);
            UiFixture.Button(top.Node, "Front button", 100, 100, recorder);
        });

        Assert.Equal("Front button", host.Runtime.Ui.ControlAt(Overlap)!.Node.Name);
        // Hiding the canvas node takes its button out of the hit test too, so the canvas below
        // answers.
        top.Node.SetActive(false);
        Assert.Equal("Back button", host.Runtime.Ui.ControlAt(Overlap)!.Node.Name);
    }
}
