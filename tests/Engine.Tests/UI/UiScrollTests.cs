/*
 * Checks scrolling by keys, pad, wheel and direct offset over a column of buttons, together with
 * the focus and pointer hits that depend on it. Each test builds a Screen with its own host and
 * item count, sends input, runs frames, and then compares the offset, the focused control or the
 * shared journal. Six items overflow the viewport and two fit inside it, which separates the
 * scrolling cases from the still one.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class UiScrollTests
{
    /// <summary>
    /// A 400x200 viewport at (100, 100) over a column of <c>count</c> buttons, 80 tall and
    /// 100 apart from its top, and a button "Outside" beside it at (600, 100).
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public HeadlessHost Host { get; } = UiFixture.Host();
        public List<string> Journal { get; } = [];
        public List<UiButton> Items { get; } = [];
        public UiScroll Scroll { get; private set; } = null!;

        /// <summary>
        /// Runs one frame after loading, so that the tests start from a laid-out screen. Item i
        /// starts at i * 100 in the content, and the wheel moves 50 a notch.
        /// </summary>
        public Screen(int count)
        {
            Host.Load(scene =>
            {
                var root = UiFixture.Canvas(scene).Node;
                var view = UiFixture.Box(root, "View", 100, 100, 400, 200);
                Scroll = view.Add<UiScroll>();
                Scroll.WheelStep = 50;
                // With no margin, a revealed item stops exactly on the viewport's edge, which the
                // expected offsets rely on.
                Scroll.RevealMargin = 0;
                // The items and the outside button write into one journal under their own labels,
                // so a stray click on another control would show up.
                for (var i = 0; i < count; i++)
                    Items.Add(UiFixture.Button(view, $"Item {i}", 0, i * 100, UiFixture.Recorder(scene, $"{i}", Journal), 400, 80));
                UiFixture.Button(root, "Outside", 600, 100, UiFixture.Recorder(scene, "outside", Journal));
            });
            Host.RunFrame();
        }

        public UiControl? Focused => Host.Runtime.Ui.Focused;

        public void Tap(Key key)
        {
            Host.Input.TapKey(key);
            Host.RunFrames(2);
        }

        /// <summary>
        /// The pointer moves first because the tap lands where it stands. One frame is enough for
        /// press, release and click to reach the journal.
        /// </summary>
        public void TapPointer(Vector2 at)
        {
            Host.Input.MovePointer(at);
            Host.Input.TapPointer();
            Host.RunFrame();
        }

        /// <summary>
        /// Gives the box in the window after scrolling, not cut to the viewport, so an item out of
        /// view still has a full rectangle.
        /// </summary>
        public Rect RectOf(UiControl control) => control.Node.Get<UiBox>()!.ScreenRect;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_arrows_walk_the_focus_past_the_edge_and_the_view_follows_it_both_ways()
    {
        using var screen = new Screen(6);
        // Five steps of 100 and the last item's 80 make 580. Less the viewport's 200, the offset
        // can run from 0 to 380.
        Assert.Equal(new Vector2(400, 580), screen.Scroll.ContentSize);
        // With nothing focused yet, the first press goes to item 0, so the loop below starts at
        // item 1.
        screen.Tap(Key.Down);
        Assert.Same(screen.Items[0], screen.Focused);
        for (var i = 1; i < 6; i++)
        {
            screen.Tap(Key.Down);
            Assert.Same(screen.Items[i], screen.Focused);
            Assert.True(screen.Scroll.ViewRect.Contains(screen.RectOf(screen.Items[i])), $"item {i} at {screen.RectOf(screen.Items[i])} is not in view");
        }
        // As little as it takes: the last item sits on the viewport's bottom edge.
        Assert.Equal(380f, screen.Scroll.Offset.Y, 3);
        for (var i = 4; i >= 0; i--)
            screen.Tap(Key.Up);
        Assert.Same(screen.Items[0], screen.Focused);
        Assert.Equal(0f, screen.Scroll.Offset.Y, 3);

        // From outside, the focus comes in where the list shows, not at an item out of view.
        screen.Tap(Key.Right);
        Assert.Equal("Outside", screen.Focused?.Node.Name);
        // Content from 300 to 500 now shows, which is items 3 and 4. Item 3 stands level with the
        // outside button and takes the focus, although item 0 was the last one focused in the
        // list.
        screen.Scroll.Offset = new Vector2(0, 300);
        screen.Host.RunFrame();
        screen.Tap(Key.Left);
        Assert.Same(screen.Items[3], screen.Focused);
    }

    [Fact]
    public void Page_down_and_up_jump_the_focus_a_viewport_at_a_time()
    {
        using var screen = new Screen(6);
        screen.Tap(Key.Down);
        // A page is 200 high, two items of 100, so the focus goes 0, 2, 4. The third page would
        // pass the end and stops at item 5.
        screen.Tap(Key.PageDown);
        Assert.Same(screen.Items[2], screen.Focused);
        screen.Tap(Key.PageDown);
        Assert.Same(screen.Items[4], screen.Focused);
        screen.Tap(Key.PageDown);
        Assert.Same(screen.Items[5], screen.Focused);
        Assert.Equal(380f, screen.Scroll.Offset.Y, 3);
        // The left shoulder button acts as page up, from item 5 to item 3.
        screen.Host.Input.HoldPad(PadButton.LeftShoulder);
        screen.Host.RunFrames(2);
        Assert.Same(screen.Items[3], screen.Focused);
    }

    [Fact]
    public void The_wheel_scrolls_only_under_the_pointer_and_stops_at_the_ends()
    {
        using var screen = new Screen(6);
        // This point is over the outside button, so the notch must leave the list alone.
        screen.Host.Input.MovePointer(new Vector2(700, 140));
        screen.Host.Input.Wheel(-1);
        screen.Host.RunFrame();
        Assert.Equal(Vector2.Zero, screen.Scroll.Offset);

        screen.Host.Input.MovePointer(new Vector2(300, 200));
        // Negative notches move down the content: two of 50 make 100. The twenty that follow ask
        // for 1000 more and stop at 380, and thirty back stop at 0.
        screen.Host.Input.Wheel(-2);
        screen.Host.RunFrame();
        Assert.Equal(100f, screen.Scroll.Offset.Y, 3);
        screen.Host.Input.Wheel(-20);
        screen.Host.RunFrame();
        Assert.Equal(380f, screen.Scroll.Offset.Y, 3);
        screen.Host.Input.Wheel(30);
        screen.Host.RunFrame();
        Assert.Equal(0f, screen.Scroll.Offset.Y, 3);
    }

    [Fact]
    public void Content_out_of_view_takes_no_pointer_and_a_scrolled_item_is_clicked_where_it_shows()
    {
        using var screen = new Screen(6);
        var ui = screen.Host.Runtime.Ui;
        var hidden = screen.Items[4];
        // Item 4 lies at 500 to 580 in the window, below the viewport's bottom at 300.
        var below = screen.RectOf(hidden).Center;
        Assert.Null(ui.ControlAt(below));
        screen.TapPointer(below);
        Assert.Empty(screen.Journal);
        // Scrolled by 50, half of item 2 shows: that half takes the pointer, the other half does not.
        screen.Scroll.Offset = new Vector2(0, 50);
        screen.Host.RunFrame();
        // Item 2 now covers 250 to 330 in the window and the viewport ends at 300, so 290 hits it
        // and 310 does not.
        Assert.Same(screen.Items[2], ui.ControlAt(new Vector2(300, 290)));
        Assert.Null(ui.ControlAt(new Vector2(300, 310)));

        screen.Scroll.Offset = new Vector2(0, 350);
        screen.Host.RunFrame();
        var shown = screen.RectOf(hidden);
        Assert.Equal(100 + 400 - 350, shown.Y, 3);
        screen.TapPointer(shown.Center);
        // Exactly these three lines also prove that the earlier tap below the viewport reached
        // nothing.
        Assert.Equal(["press 4", "release 4", "click 4"], screen.Journal);
        Assert.True(screen.Scroll.Overflows);
        Assert.True(screen.Scroll.Bar(vertical: true, out var track, out var thumb));
        Assert.True(track.Contains(thumb, 0.01f) && thumb.Height < track.Height);
        // The items are as wide as the viewport, so there is no horizontal bar to report.
        Assert.False(screen.Scroll.Bar(vertical: false, out _, out _));
    }

    /// <summary>
    /// Two items reach down to 180, inside the 200 of the viewport, so neither wheel nor keys may
    /// move it.
    /// </summary>
    [Fact]
    public void Content_that_fits_the_viewport_does_not_scroll()
    {
        using var screen = new Screen(2);
        screen.Host.Input.MovePointer(new Vector2(300, 200));
        screen.Host.Input.Wheel(-3);
        screen.Host.RunFrame();
        screen.Tap(Key.Down);
        screen.Tap(Key.Down);
        screen.Tap(Key.PageDown);
        screen.Scroll.Offset = new Vector2(40, 40);
        // Read back without running a frame: the offset is held to its range as soon as it is set.
        Assert.Equal(Vector2.Zero, screen.Scroll.Offset);
        Assert.Equal(Vector2.Zero, screen.Scroll.MaxOffset);
        Assert.False(screen.Scroll.Overflows);
        Assert.False(screen.Scroll.Bar(vertical: true, out _, out _));
    }
}
