using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Puts the player's key for every driving control on the HUD's buttons and the camera,
/// with the arrow key each keeps besides, and writes the key into the button's hint. It
/// follows the stored bindings every frame, so a key rebound on the settings screen works
/// at once.
/// </summary>
public class DrivingKeys : Component
{
    public UiButton? throttle;

    public UiButton? brake;

    public UiButton? turn;

    public UiButton? horn;

    public ChaseCamera? view;

    private readonly Key[] _applied = new Key[Preferences.Controls.Count];

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var controls = Preferences.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var key = Preferences.Binding(Settings, control);
            if (key == _applied[i])
                continue;
            if (control == DrivingControl.CameraView)
            {
                if (view is not null)
                    view.switchKey = key;
                _applied[i] = key;
                continue;
            }
            // A held button keeps its keys until it is let go, so that its release is still seen.
            if (ButtonOf(control) is not { } button || button.IsHeld)
                continue;
            button.Keys.Clear();
            button.Keys.Add(key);
            var also = Preferences.FixedKey(control);
            if (also != Key.None)
                button.Keys.Add(also);
            if (button.Node.FindChild("Hint")?.Get<UiText>() is { } hint)
                hint.Text = Hint(control, key);
            _applied[i] = key;
        }
    }

    /// <summary>The hint under a button: its key, and the arrow it keeps.</summary>
    public static string Hint(DrivingControl control, Key key)
    {
        var keys = ControlGuide.KeysOf(control, key);
        return control == DrivingControl.Turn ? "hold " + keys : keys;
    }

    private UiButton? ButtonOf(DrivingControl control) => control switch
    {
        DrivingControl.Throttle => throttle,
        DrivingControl.Brake => brake,
        DrivingControl.Turn => turn,
        DrivingControl.Horn => horn,
        _ => null,
    };
}
