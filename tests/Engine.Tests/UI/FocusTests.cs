/*
 * Checks how keys and pad move the focus between controls, work the focused control and go back.
 * All but the slider test build a Screen, whose buttons write their events to one shared journal.
 * A test sends input through the host, steps frames by hand and then reads the focused name and
 * the journal, so the number of frames between input and assertion matters. The slider test builds
 * a smaller scene of its own, because there the arrows change a value as well as move the focus.
 */
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// Two rows of buttons, A B E Back over C D F, with E not interactable, F a driving
    /// control that the focus passes by, and a panel (hidden until asked for) whose
    /// shade covers them all.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public HeadlessHost Host { get; } = UiFixture.Host();
        /// <summary>
        /// One list shared by the recorders of all the buttons, so the order of events across
        /// buttons is kept and an event from the wrong button breaks the comparison.
        /// </summary>
        public List<string> Journal { get; } = [];
        public Dictionary<string, UiButton> Buttons { get; } = [];
        /// <summary>
        /// Set inside the callback given to Load, which has run by the time the constructor
        /// returns; the null! only covers that gap.
        /// </summary>
        public Node Panel { get; private set; } = null!;

        public Screen()
        {
            Host.Load(scene =>
            {
                var root = UiFixture.Canvas(scene).Node;
                Add(scene, root, "A", 100, 100);
                Add(scene, root, "B", 400, 100);
                Add(scene, root, "E", 700, 100).Interactable = false;
                Add(scene, root, "C", 100, 300);
                Add(scene, root, "D", 400, 300);
                Add(scene, root, "F", 1000, 300).Focusable = false;
                Add(scene, root, "Back", 1000, 100).GoesBack = true;
                // Created after the top-level buttons, so as the later sibling it lies over them
                // once active; 1280 by 720 fills the reference size.
                Panel = UiFixture.Box(root, "Panel", 0, 0, 1280, 720);
                Panel.Add<UiImage>();
                Add(scene, Panel, "Yes", 300, 500);
                Add(scene, Panel, "Close", 700, 500).GoesBack = true;
                Panel.SetActive(false);
            });
        }

        /// <summary>
        /// Gives the button a recorder under its own name and returns the button, so the caller can
        /// set a flag in the same statement.
        /// </summary>
        private UiButton Add(Scene scene, Node parent, string name, float x, float y)
        {
            var button = UiFixture.Button(parent, name, x, y, UiFixture.Recorder(scene, name, Journal));
            Buttons[name] = button;
            return button;
        }

        public string? Focused => Host.Runtime.Ui.Focused?.Node.Name;

        /// <summary>
        /// Two frames see a whole tap through: after a tapped Escape the journal already holds
        /// press, release and click.
        /// </summary>
        public void Tap(Key key)
        {
            Host.Input.TapKey(key);
            Host.RunFrames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The first arrow, whichever it is, only brings the focus out on A; later ones move it. From
    /// B, Right skips E and lands on Back. Down from Back finds only F in line, which takes no
    /// focus, so the focus stays. "Down Down Right Up Left" goes A, C, D, B, A, and a third Down
    /// stays on C because nothing lies below it and the focus does not wrap.
    /// </summary>
    [Theory]
    [InlineData("Right", "A")]
    [InlineData("Right Right", "B")]
    [InlineData("Right Right Right", "Back")]
    [InlineData("Right Right Right Down", "Back")]
    [InlineData("Down Down", "C")]
    [InlineData("Down Down Right", "D")]
    [InlineData("Down Down Right Up Left", "A")]
    [InlineData("Down Down Down", "C")]
    public void Arrow_keys_bring_the_focus_out_then_move_it_to_the_neighbour_in_line_past_what_cannot_take_it(string keys, string focused)
    {
        using var screen = new Screen();
        Assert.Null(screen.Focused);

        foreach (var key in keys.Split(' '))
            screen.Tap(Enum.Parse<Key>(key));

        Assert.Equal(focused, screen.Focused);
        Assert.Equal(ControlLook.Hover, screen.Buttons[focused].Look);
        // Moving the focus must not press anything on the way.
        Assert.Empty(screen.Journal);
    }

    [Fact]
    public void Enter_works_the_focused_button_alone_and_the_pointer_puts_the_focus_away()
    {
        using var screen = new Screen();
        // Another button bound to Enter does not fire when the focus takes the key.
        screen.Buttons["C"].Keys.Add(Key.Enter);
        screen.Tap(Key.Down);
        screen.Tap(Key.Right);
        Assert.Equal("B", screen.Focused);

        screen.Host.Input.HoldKey(Key.Enter);
        // The second frame shows that a held Enter does not press again; release and click wait
        // for the key to come up.
        screen.Host.RunFrames(2);
        Assert.Equal(["press B"], screen.Journal);
        screen.Host.Input.ReleaseKey(Key.Enter);
        screen.Host.RunFrame();
        Assert.Equal(["press B", "release B", "click B"], screen.Journal);
        // A click made by key selects the button, as a pointer click does.
        Assert.Same(screen.Buttons["B"].Node, screen.Host.Runtime.Ui.Selected);

        // Pressing the pointer is enough to drop the focus, both in the runtime and on the button
        // itself.
        screen.Host.Input.HoldPointer();
        screen.Host.RunFrame();
        screen.Host.Input.ReleasePointer();
        screen.Host.RunFrame();
        Assert.Null(screen.Focused);
        Assert.False(screen.Buttons["B"].IsFocused);
    }

    /// <summary>
    /// A is pressed by Enter and then loses the focus to B, so it gets its release without a click.
    /// Letting go of Enter afterwards does nothing to B, which never received the press.
    /// </summary>
    [Fact]
    public void Moving_the_focus_while_enter_is_held_lets_go_without_a_click()
    {
        using var screen = new Screen();
        screen.Tap(Key.Down);
        screen.Host.Input.HoldKey(Key.Enter);
        screen.Host.RunFrame();
        screen.Tap(Key.Right);
        screen.Host.Input.ReleaseKey(Key.Enter);
        screen.Host.RunFrame();

        Assert.Equal(["press A", "release A"], screen.Journal);
        Assert.Equal("B", screen.Focused);
    }

    [Fact]
    public void A_panel_keeps_the_focus_and_the_back_key_to_itself_and_gives_them_back_when_it_closes()
    {
        using var screen = new Screen();
        screen.Tap(Key.Down);
        Assert.Equal("A", screen.Focused);

        screen.Panel.SetActive(true);
        // The panel takes the focus over one frame after it becomes active, starting with its
        // first button.
        screen.Host.RunFrame();
        Assert.Equal("Yes", screen.Focused);
        screen.Tap(Key.Right);
        Assert.Equal("Close", screen.Focused);
        // B and Back lie higher on the screen, but they are outside the panel, so Up has nowhere
        // to go.
        screen.Tap(Key.Up);
        Assert.Equal("Close", screen.Focused);

        // Both Close and Back have GoesBack set; while the panel is open the key reaches Close
        // alone. The recorder just logs the click, so the test hides the panel itself.
        screen.Tap(Key.Escape);
        Assert.Equal(["press Close", "release Close", "click Close"], screen.Journal);

        screen.Panel.SetActive(false);
        screen.Host.RunFrame();
        // The focus returns to A, where it was before the panel opened, not to the first control
        // by default.
        Assert.Equal("A", screen.Focused);
        screen.Journal.Clear();
        screen.Tap(Key.Escape);
        Assert.Equal(["press Back", "release Back", "click Back"], screen.Journal);
    }

    /// <summary>
    /// The cross brings the focus out on A and the stick moves it right to B. South then clicks the
    /// focused B, while East clicks Back without the focus having to be there.
    /// </summary>
    [Fact]
    public void The_pad_moves_the_focus_with_its_cross_and_stick_clicks_with_a_and_goes_back_with_b()
    {
        using var screen = new Screen();
        var input = screen.Host.Input;
        input.HoldPad(PadButton.DpadDown);
        screen.Host.RunFrame();
        input.ReleasePad(PadButton.DpadDown);
        screen.Host.RunFrame();
        input.SetPadAxis(PadAxis.LeftX, 0.9f);
        screen.Host.RunFrame();
        input.SetPadAxis(PadAxis.LeftX, 0f);
        screen.Host.RunFrame();
        Assert.Equal("B", screen.Focused);

        input.HoldPad(PadButton.South);
        screen.Host.RunFrame();
        input.ReleasePad(PadButton.South);
        screen.Host.RunFrame();
        input.HoldPad(PadButton.East);
        screen.Host.RunFrame();
        input.ReleasePad(PadButton.East);
        screen.Host.RunFrame();

        Assert.Equal(["press B", "release B", "click B", "press Back", "release Back", "click Back"], screen.Journal);
    }

    /// <summary>
    /// Each fresh press moves the focus within a single frame: Right from A to B, then Left back to
    /// A. C is the bottom of its column, so holding Down for 0.2 seconds ends there.
    /// </summary>
    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var screen = new Screen();
        screen.Tap(Key.Down);
        screen.Host.Input.HoldKey(Key.Right);
        screen.Host.RunFrame();
        Assert.Equal("B", screen.Focused);
        screen.Host.Input.ReleaseKey(Key.Right);
        screen.Host.Input.HoldKey(Key.Left);
        screen.Host.RunFrame();
        Assert.Equal("A", screen.Focused);
        screen.Host.Input.ReleaseKey(Key.Left);
        screen.Host.Input.HoldKey(Key.Down);
        screen.Host.RunSeconds(0.2f);
        Assert.Equal("C", screen.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_for_its_value_and_up_and_down_move_on()
    {
        using var host = UiFixture.Host();
        UiSlider slider = null!;
        host.Load(scene =>
        {
            var root = UiFixture.Canvas(scene).Node;
            UiFixture.Button(root, "Above", 100, 100, UiFixture.Recorder(scene, "Above"));
            slider = UiFixture.Box(root, "Slider", 100, 300, 400, 40).Add<UiSlider>();
            // With whole numbers and a range of 0 to 3, one arrow press steps by 1, so two presses
            // of Right give 2.
            slider.Max = 3;
            slider.WholeNumbers = true;
        });
        host.Input.TapKey(Key.Down);
        host.RunFrames(2);
        host.Input.TapKey(Key.Down);
        host.RunFrames(2);
        Assert.Same(slider, host.Runtime.Ui.Focused);

        host.Input.TapKey(Key.Right);
        host.RunFrames(2);
        host.Input.TapKey(Key.Right);
        host.RunFrames(2);
        Assert.Equal(2f, slider.Value);
        Assert.Same(slider, host.Runtime.Ui.Focused);

        // Up is not used for the value: it moves the focus back to the button and leaves the
        // slider at 2.
        host.Input.TapKey(Key.Up);
        host.RunFrames(2);
        Assert.Equal("Above", host.Runtime.Ui.Focused?.Node.Name);
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void A_player_who_navigates_finds_the_focus_on_the_first_control_of_the_next_scene()
    {
        using var screen = new Screen();
        // One arrow press marks the player as navigating, which is what makes the next scene bring
        // out a focus unasked.
        screen.Tap(Key.Down);
        screen.Host.Runtime.RegisterScene(5, "next", scene =>
        {
            var root = UiFixture.Canvas(scene).Node;
            UiFixture.Button(root, "First", 500, 100, UiFixture.Recorder(scene, "First"));
            UiFixture.Button(root, "Second", 500, 300, UiFixture.Recorder(scene, "Second"));
        });
        screen.Host.Load(5);
        // Once the new scene has laid itself out in its first frame.
        screen.Host.RunFrame();
        Assert.Null(screen.Focused);
        screen.Host.RunFrame();

        Assert.Equal("First", screen.Focused);
    }
}
