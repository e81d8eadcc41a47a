/*
 * Checks how a slider turns pointer, key, pad and scripted input into a value, and whom it tells.
 * Every test gets its slider from OneSlider, which binds a recorder to the value change and hands
 * back the host for the test to dispose. Values are clamped to the range and rounded when whole
 * numbers are asked for, and handlers run only if the result differs from the value before.
 * Pointer tests work out the expected value from the position along the track of 400 by 40.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A slider whose track runs from x = 100 to x = 500 at y 100..140.</summary>
    private static (HeadlessHost Host, UiSlider Slider, Recorder Recorder) OneSlider(Action<UiSlider> setUp)
    {
        var host = UiFixture.Host();
        UiSlider slider = null!;
        Recorder recorder = null!;
        host.Load(scene =>
        {
            recorder = UiFixture.Recorder(scene, "S");
            slider = UiFixture.Box(UiFixture.Canvas(scene).Node, "Slider", 100, 100, 400, 40).Add<UiSlider>();
            slider.OnValueChanged.Add(new Binding(recorder, nameof(Recorder.Changed)));
            setUp(slider);
        });
        return (host, slider, recorder);
    }

    /// <summary>
    /// 3.4 rounds to 3 and 3.5 to 4 when whole; 99 stops at the maximum of 10, while -5 and NaN
    /// both give the minimum of 0.
    /// </summary>
    [Theory]
    [InlineData(false, 3.4f, 3.4f)]
    [InlineData(true, 3.4f, 3f)]
    [InlineData(true, 3.5f, 4f)]
    [InlineData(true, 99f, 10f)]
    [InlineData(false, -5f, 0f)]
    [InlineData(false, float.NaN, 0f)]
    public void Set_values_stay_in_range_and_whole_when_asked_and_reach_the_binding_as_floats(bool whole, float set, float expected)
    {
        var (host, slider, recorder) = OneSlider(s =>
        {
            s.Max = 10;
            s.WholeNumbers = whole;
            // Starts away from every expected value, so each case is a real change and must notify
            // exactly once, even those that end at 0.
            s.SetValueWithoutNotify(5.25f);
        });
        using var _ = host;

        Assert.True(host.Runtime.Ui.SetSliderValue(slider, set));

        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], recorder.Values);
        Assert.Same(slider.Node, host.Runtime.Ui.Selected);
    }

    [Fact]
    public void Handlers_taking_another_number_type_get_the_value_converted_and_an_unchanged_value_notifies_nobody()
    {
        var (host, slider, recorder) = OneSlider(s =>
        {
            s.Max = 10;
            s.WholeNumbers = true;
            // Looks the recorder up in the scene because the local variable is not assigned until
            // OneSlider returns.
            s.OnValueChanged.Add(new Binding(s.Node.Scene!.FindFirst<Recorder>()!, nameof(Recorder.ChangedWhole)));
        });
        using var _ = host;

        slider.Value = 7;
        // Rounds to 7, which is already the value, so neither handler is called again.
        slider.Value = 7.2f;
        slider.SetValueWithoutNotify(2);

        Assert.Equal(["value S 7", "whole S 7"], recorder.Journal);
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void Dragging_along_the_track_follows_the_pointer_and_clamps_past_the_ends()
    {
        var (host, slider, recorder) = OneSlider(s => s.Max = 100);
        using var _ = host;

        // The track starts at 100 and is 400 long: (200 - 100) / 400 = 0.25, or 25 of 100.
        host.Input.MovePointer(new Vector2(200, 120));
        host.Input.HoldPointer();
        host.RunFrame();
        Assert.Equal(25f, slider.Value, 3);
        Assert.True(slider.IsHeld);

        // Far off the track, but the slider is still held, so it follows and stops at its end.
        host.Input.MovePointer(new Vector2(900, 700));
        host.RunFrame();
        Assert.Equal(100f, slider.Value);

        host.Input.ReleasePointer();
        host.RunFrame();
        host.Input.MovePointer(new Vector2(100, 120));
        host.RunFrame();
        Assert.Equal(100f, slider.Value);
        Assert.False(slider.IsHeld);
        // One notice for 25 and one for 100; moving the pointer after the release adds none.
        Assert.Equal(2, recorder.Values.Count);
        Assert.Equal(new Vector2(500, 120), slider.HandleCenter);
    }

    [Fact]
    public void A_tap_on_the_track_sets_the_value_there_and_leaves_nothing_dragging()
    {
        var (host, slider, recorder) = OneSlider(s => s.Max = 100);
        using var _ = host;

        host.Input.MovePointer(new Vector2(400, 120));
        host.Input.TapPointer();
        host.RunFrame();
        // If the tap had left the slider held, this move would pull it from 75 down to 12.5.
        host.Input.MovePointer(new Vector2(150, 120));
        host.RunFrames(2);

        Assert.Equal(75f, slider.Value, 3);
        Assert.False(slider.IsHeld);
        Assert.Single(recorder.Values);
    }

    /// <summary>
    /// For RightToLeft, x = 200 is a quarter from the left and so 75. The vertical cases use y: 110
    /// is a quarter of the way down from 100 to 140, giving 75 when the maximum is at the top and
    /// 25 when it is at the bottom. Their x of 300 has no influence.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.RightToLeft, 200, 120, 75f)]
    [InlineData(SliderDirection.BottomToTop, 300, 110, 75f)]
    [InlineData(SliderDirection.TopToBottom, 300, 110, 25f)]
    public void The_direction_decides_which_end_of_the_track_is_the_maximum(SliderDirection direction, float x, float y, float expected)
    {
        var (host, slider, _) = OneSlider(s =>
        {
            s.Max = 100;
            s.Direction = direction;
        });
        using var _ = host;

        host.Input.MovePointer(new Vector2(x, y));
        host.Input.HoldPointer();
        host.RunFrame();

        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void Arrow_keys_step_the_selected_slider_and_repeat_while_held()
    {
        var (host, slider, recorder) = OneSlider(s =>
        {
            s.Max = 10;
            s.WholeNumbers = true;
        });
        using var _ = host;

        // Nothing is selected yet, so this press must leave the value at 0.
        host.Input.TapKey(Key.Right);
        host.RunFrame();
        Assert.Equal(0f, slider.Value);

        host.Runtime.Ui.Select(slider.Node);
        host.Input.TapKey(Key.Right);
        host.RunFrames(2);
        Assert.Equal(1f, slider.Value);

        host.Input.HoldPad(PadButton.DpadRight);
        // The extra half interval keeps the end of the hold away from the moment of a step, so
        // frame rounding cannot add or lose one. The value goes from 1 to 5 in four steps.
        host.RunSeconds(UiSlider.RepeatDelay + 2.5f * UiSlider.RepeatInterval);
        host.Input.ReleasePad(PadButton.DpadRight);
        host.RunFrame();
        // One step on the press, one when the delay is over, then one per interval.
        Assert.Equal(5f, slider.Value);

        host.Input.TapKey(Key.Left);
        host.RunFrame();
        Assert.Equal(4f, slider.Value);
        Assert.Equal([1f, 2f, 3f, 4f, 5f, 4f], recorder.Values);
    }

    [Fact]
    public void Its_own_keys_step_it_without_selection_by_a_tenth_of_the_range_unless_told()
    {
        var (host, slider, _) = OneSlider(s =>
        {
            s.Max = 2;
            s.IncreaseKeys.Add(Key.PageUp);
            s.DecreaseKeys.Add(Key.PageDown);
        });
        using var _ = host;

        host.Input.TapKey(Key.PageUp);
        host.RunFrames(2);
        // No Step is set, so one press moves a tenth of the range of 2, which is 0.2.
        Assert.Equal(0.2f, slider.Value, 5);

        // With a step of 0.5 the value goes up to 0.7 and back down to 0.2.
        slider.Step = 0.5f;
        host.Input.TapKey(Key.PageUp);
        host.RunFrames(2);
        host.Input.TapKey(Key.PageDown);
        host.RunFrames(2);
        Assert.Equal(0.2f, slider.Value, 5);
    }

    /// <summary>
    /// Pointer and key are held together on a slider that is not interactable, and the script's
    /// attempt is answered with false; the value stays at 0 and no handler runs.
    /// </summary>
    [Fact]
    public void A_slider_that_takes_no_input_ignores_drags_keys_and_scripts()
    {
        var (host, slider, recorder) = OneSlider(s =>
        {
            s.Interactable = false;
            s.IncreaseKeys.Add(Key.Up);
        });
        using var _ = host;

        host.Input.MovePointer(new Vector2(300, 120));
        host.Input.HoldPointer();
        host.Input.HoldKey(Key.Up);
        host.RunFrames(3);

        Assert.False(host.Runtime.Ui.SetSliderValue(slider, 1f));
        Assert.Equal(0f, slider.Value);
        Assert.Empty(recorder.Values);
    }
}
