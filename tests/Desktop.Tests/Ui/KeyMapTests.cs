/*
 * Checks that KeyMap turns engine keys, pad buttons and pad axes into window library values. The
 * first test sweeps whole enums for missing or shared targets; the theory then pins exact pairs,
 * because two swapped keys would still pass the sweep.
 */
using Branchline.Desktop.Input;
using Branchline.Engine;
using Raylib_cs;

namespace Branchline.Desktop.Tests.Ui;

public class KeyMapTests
{
    [Fact]
    public void Every_key_and_pad_button_the_game_can_bind_has_its_own_window_key()
    {
        // The values come from the enum at run time, so a newly added key is covered without an
        // edit here.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(KeyMap.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(keys.Length, mapped.Distinct().Count());

        var buttons = Enum.GetValues<PadButton>().Select(KeyMap.ToRaylib).ToArray();
        Assert.DoesNotContain(GamepadButton.Unknown, buttons);
        Assert.Equal(buttons.Length, buttons.Distinct().Count());

        var axes = Enum.GetValues<PadAxis>().Select(KeyMap.ToRaylib).ToArray();
        Assert.Equal(axes.Length, axes.Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    public void Ranges_of_keys_line_up_with_the_window_s_names(Key key, KeyboardKey expected)
    {
        Assert.Equal(expected, KeyMap.ToRaylib(key));
    }
}
