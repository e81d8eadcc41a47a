using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Opens the pause panel when the window loses the focus mid-run, unless the player has
/// turned that off: the train does not run on unseen, and the player comes back to a
/// paused game. An outcome on show is left as it is.
/// </summary>
public class FocusPause : Component
{
    public GameGuiManager? hud;

    private bool _wasFocused = true;

    protected override void OnFrame()
    {
        // Only the moment the focus goes pauses: a window that stays unfocused (or that the
        // window system never reports as focused) can still be resumed and driven.
        var focused = Runtime.Input.WindowFocused;
        var lost = _wasFocused && !focused;
        _wasFocused = focused;
        if (!lost || hud is not { Alive: true } h || h.Outcome is not null)
            return;
        if (h.pausemenu is { ActiveSelf: true } || !Preferences.PauseOnFocusLoss(Settings))
            return;
        h.ShowPauseMenu();
    }
}
