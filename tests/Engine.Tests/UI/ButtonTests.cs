/*
 * Drives one or two buttons with simulated pointer, key and pad input and checks the order of
 * press, release and click, along with the look and selection that follow. Tests set the input,
 * run frames so that the UI takes it in, then read the journal a Recorder fills from the button's
 * handlers. The journal keeps growing unless a test clears it, so an expected list holds
 * everything since the start. A completed press ends in release and then click; one that is broken
 * off ends in release alone.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Builds a canvas with button A, which answers to Space and the pad's South button as well as
    /// the pointer. setUp runs last within the load, when the button and recorder already exist, so
    /// it can look them up and add handlers. The caller owns the returned host and must dispose it,
    /// hence the "using var _" in its callers.
    /// </summary>
    private static (HeadlessHost Host, UiButton Button, Recorder Recorder) OneButton(Action<UiButton>? setUp = null, bool rethrow = true)
    {
        var host = UiFixture.Host(rethrow);
        UiButton button = null!;
        Recorder recorder = null!;
        host.Load(scene =>
        {
            recorder = UiFixture.Recorder(scene, "A");
            button = UiFixture.Button(UiFixture.Canvas(scene).Node, "A", 100, 100, recorder);
            button.Keys.Add(Key.Space);
            button.PadButtons.Add(PadButton.South);
            setUp?.Invoke(button);
        });
        return (host, button, recorder);
    }

    private static readonly Vector2 Inside = new(200, 140);
    private static readonly Vector2 Outside = new(600, 500);

    [Fact]
    public void A_pointer_click_presses_once_while_held_then_releases_and_clicks()
    {
        var (host, button, recorder) = OneButton();
        using var _ = host;
        host.Input.MovePointer(Inside);
        host.RunFrame();
        Assert.Equal(ControlLook.Hover, button.Look);

        host.Input.HoldPointer();
        // Ten frames of holding must still give one press: the button reacts to the change, not to
        // the state.
        host.RunFrames(10);
        Assert.Equal(["press A"], recorder.Journal);
        Assert.True(button.IsHeld);
        Assert.Equal(ControlLook.Pressed, button.Look);

        host.Input.ReleasePointer();
        host.RunFrames(3);
        Assert.Equal(["press A", "release A", "click A"], recorder.Journal);
        Assert.Same(button.Node, host.Runtime.Ui.Selected);
    }

    /// <summary>
    /// Breaking off is final for that hold. The pointer is still down when it comes back, so
    /// neither its return nor its letting go over the button may add a line.
    /// </summary>
    [Fact]
    public void Leaving_while_held_releases_at_once_without_a_click_and_coming_back_does_not_press_again()
    {
        var (host, _, recorder) = OneButton();
        using var _ = host;
        host.Input.MovePointer(Inside);
        host.Input.HoldPointer();
        host.RunFrame();

        host.Input.MovePointer(Outside);
        host.RunFrame();
        Assert.Equal(["press A", "release A"], recorder.Journal);

        host.Input.MovePointer(Inside);
        host.RunFrames(2);
        host.Input.ReleasePointer();
        host.RunFrames(2);
        Assert.Equal(["press A", "release A"], recorder.Journal);
    }

    /// <summary>
    /// Both buttons write to one journal, so a line from B would show. B gets the hover but no
    /// press or click, since the pointer went down over A.
    /// </summary>
    [Fact]
    public void Letting_go_over_another_button_clicks_neither()
    {
        using var host = UiFixture.Host();
        var journal = new List<string>();
        host.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene).Node;
            UiFixture.Button(canvas, "A", 100, 100, UiFixture.Recorder(scene, "A", journal));
            UiFixture.Button(canvas, "B", 400, 100, UiFixture.Recorder(scene, "B", journal));
        });

        host.Input.MovePointer(new Vector2(150, 150));
        host.Input.HoldPointer();
        host.RunFrame();
        host.Input.MovePointer(new Vector2(450, 150));
        host.RunFrame();
        host.Input.ReleasePointer();
        host.RunFrame();

        Assert.Equal(["press A", "release A"], journal);
        Assert.True(host.Runtime.Ui.Hovered?.Node.Name == "B");
    }

    [Fact]
    public void A_tap_within_one_frame_presses_releases_and_clicks_in_that_frame_and_only_over_the_button()
    {
        var (host, button, recorder) = OneButton();
        using var _ = host;
        host.Input.MovePointer(Outside);
        // The pointer goes down and up before the frame runs, so a button that only compared the
        // held state from frame to frame would miss the tap.
        host.Input.TapPointer();
        host.RunFrame();
        Assert.Empty(recorder.Journal);

        host.Input.MovePointer(Inside);
        host.Input.TapPointer();
        host.RunFrame();
        Assert.Equal(["press A", "release A", "click A"], recorder.Journal);
        Assert.False(button.IsHeld);

        // Two taps in a row are two clicks; nothing is left held between them.
        host.Input.TapPointer();
        host.RunFrame();
        host.RunFrames(3);
        Assert.Equal(2, recorder.Journal.Count(e => e == "click A"));
        Assert.Equal(ControlLook.Hover, button.Look);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bound_key_or_pad_button_works_the_button_like_the_pointer(bool useKey)
    {
        var (host, button, recorder) = OneButton();
        using var _ = host;
        void Hold() { if (useKey) host.Input.HoldKey(Key.Space); else host.Input.HoldPad(PadButton.South); }
        void Let() { if (useKey) host.Input.ReleaseKey(Key.Space); else host.Input.ReleasePad(PadButton.South); }

        Hold();
        host.RunFrames(5);
        Assert.Equal(["press A"], recorder.Journal);
        Let();
        host.RunFrame();
        Assert.Equal(["press A", "release A", "click A"], recorder.Journal);
        // Working the button by key or pad selects it too, though the pointer never moved over it.
        Assert.Same(button.Node, host.Runtime.Ui.Selected);
    }

    [Fact]
    public void While_a_modal_canvas_shows_the_keys_of_buttons_beneath_it_do_nothing()
    {
        using var host = UiFixture.Host();
        var journal = new List<string>();
        Canvas dialog = null!;
        host.Load(scene =>
        {
            var below = UiFixture.Button(UiFixture.Canvas(scene, "Screen").Node, "A", 100, 100, UiFixture.Recorder(scene, "A", journal));
            below.Keys.Add(Key.Space);
            dialog = UiFixture.Canvas(scene, "Dialog", sortOrder: 5);
            dialog.Modal = true;
            var own = UiFixture.Button(dialog.Node, "B", 400, 100, UiFixture.Recorder(scene, "B", journal));
            // Both buttons share Space, so the journal tells which canvas got the key: B while the
            // modal dialog shows, A once it is hidden.
            own.Keys.Add(Key.Space);
        });

        void Tap()
        {
            host.Input.HoldKey(Key.Space);
            host.RunFrame();
            host.Input.ReleaseKey(Key.Space);
            host.RunFrame();
        }

        Tap();
        Assert.Equal(["press B", "release B", "click B"], journal);
        journal.Clear();
        dialog.Node.SetActive(false);
        Tap();
        Assert.Equal(["press A", "release A", "click A"], journal);
    }

    /// <summary>
    /// The hold lasts until the last source lets go. Releasing Space while the pointer is still
    /// down writes nothing; release and click come when the pointer goes up.
    /// </summary>
    [Fact]
    public void A_hold_from_two_sources_is_one_press_and_one_release()
    {
        var (host, _, recorder) = OneButton();
        using var _ = host;
        host.Input.HoldKey(Key.Space);
        host.RunFrame();
        host.Input.MovePointer(Inside);
        host.Input.HoldPointer();
        host.RunFrame();
        host.Input.ReleaseKey(Key.Space);
        host.RunFrame();
        Assert.Equal(["press A"], recorder.Journal);

        host.Input.ReleasePointer();
        host.RunFrame();
        Assert.Equal(["press A", "release A", "click A"], recorder.Journal);
    }

    public static TheoryData<string> WaysToBeUnusable => ["not interactable", "node inactive", "component disabled", "canvas hidden"];

    /// <summary>
    /// Takes the button out of use through its own flag, its node, its component or the node above
    /// it. The names must match WaysToBeUnusable: an unknown one falls through the switch and
    /// leaves the button working.
    /// </summary>
    private static void MakeUnusable(UiButton button, string how)
    {
        switch (how)
        {
            case "not interactable": button.Interactable = false; break;
            case "node inactive": button.Node.SetActive(false); break;
            case "component disabled": button.Enabled = false; break;
            case "canvas hidden": button.Node.Parent!.SetActive(false); break;
        }
    }

    [Theory]
    [MemberData(nameof(WaysToBeUnusable))]
    public void A_button_that_takes_no_input_ignores_pointer_keys_pad_and_scripts(string how)
    {
        var (host, button, recorder) = OneButton();
        using var _ = host;
        MakeUnusable(button, how);

        host.Input.MovePointer(Inside);
        host.Input.HoldPointer();
        host.Input.HoldKey(Key.Space);
        host.Input.HoldPad(PadButton.South);
        host.RunFrame();
        // Had any of the three sources taken hold, letting go would bring out its release and
        // click in the next frame.
        host.Input.ReleaseAll();
        host.RunFrame();
        // Scripts meet the same refusal: Click answers false and no handler runs.
        Assert.False(host.Runtime.Ui.Click(button));
        host.Click(button.Node);

        Assert.Empty(recorder.Journal);
        Assert.Null(host.Runtime.Ui.Selected);
        Assert.Equal(ControlLook.Disabled, button.Look);
    }

    [Theory]
    [MemberData(nameof(WaysToBeUnusable))]
    public void A_held_button_that_stops_taking_input_releases_once_and_does_not_click(string how)
    {
        var (host, button, recorder) = OneButton();
        using var _ = host;
        host.Input.MovePointer(Inside);
        host.Input.HoldPointer();
        // Two sources hold the button, yet losing it must give one release, and letting both go
        // afterwards adds nothing.
        host.Input.HoldKey(Key.Space);
        host.RunFrame();

        MakeUnusable(button, how);
        host.RunFrames(3);
        Assert.Equal(["press A", "release A"], recorder.Journal);

        host.Input.ReleaseAll();
        host.RunFrames(2);
        Assert.Equal(["press A", "release A"], recorder.Journal);
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void A_held_button_that_is_removed_reports_its_release()
    {
        var (host, button, recorder) = OneButton();
        using var _ = host;
        host.Input.HoldKey(Key.Space);
        host.RunFrame();

        // Space is still down and stays down, so the release can only come from the removal.
        button.Node.Remove();
        host.RunFrames(2);

        Assert.Equal(["press A", "release A"], recorder.Journal);
        Assert.Null(host.Runtime.Ui.Selected);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_still_run()
    {
        // The failing handler goes in front of the recorder's, so "click A" in the journal proves
        // that the run went on past the failure. With rethrow off, the error ends up in the log
        // instead of ending the test.
        var (host, button, recorder) = OneButton(b => b.OnClick.Insert(0, new Binding(b.Node.Scene!.FindFirst<Recorder>()!, nameof(Recorder.Fails))), rethrow: false);
        using var _ = host;

        host.Click(button.Node);

        Assert.Equal(["press A", "release A", "click A"], recorder.Journal);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("handler broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// A look's colour multiplies the image's own, channel by channel and alpha included: hover
    /// turns (1, 0.5, 0) into (1 × 0.5, 0.5 × 0.5, 0 × 0.5) = (0.5, 0.25, 0).
    /// </summary>
    [Fact]
    public void The_button_image_shows_each_look_as_a_tint_of_its_own_colour()
    {
        var looks = new ControlLooks(Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(0.25f, 0.25f, 0.25f), new Color(0.1f, 0.1f, 0.1f, 0.5f));
        var (host, button, _) = OneButton(b => b.Looks = looks);
        using var _ = host;
        var image = button.Node.Get<UiImage>()!;
        image.Color = new Color(1f, 0.5f, 0f);

        host.RunFrame();
        Assert.Equal(new Color(1f, 0.5f, 0f), image.DisplayColor);
        host.Input.MovePointer(Inside);
        host.RunFrame();
        Assert.Equal(new Color(0.5f, 0.25f, 0f), image.DisplayColor);
        host.Input.HoldPointer();
        host.RunFrame();
        Assert.Equal(new Color(0.25f, 0.125f, 0f), image.DisplayColor);
        // No frame runs between this change and the check, so the disabled tint has to show at
        // once, even with the pointer still down.
        button.Interactable = false;
        Assert.Equal(new Color(0.1f, 0.05f, 0f, 0.5f), image.DisplayColor);
    }
}
