using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Lets the controls follow the device in the player's hand: the on-screen driving buttons
/// show while the pointer is used and fade out once the player drives by keys or a pad,
/// coming back at the next pointer move; meanwhile a compact strip along the bottom names
/// the keys as bound now, or the pad's buttons when the pad was used last.
/// </summary>
public class ControlStrip : Component
{
    /// <summary>The on-screen driving buttons, faded as one.</summary>
    public UiGroup? buttons;

    /// <summary>The strip's node, shown while the buttons are away.</summary>
    public Node? strip;

    /// <summary>The HUD whose pause and outcome panel takes the strip's place while it is up: its buttons name their own keys.</summary>
    public GameGuiManager? hud;

    /// <summary>One chip per action: its node, its cap's back and text, in the order of <see cref="actions"/>.</summary>
    public GameAction[] actions = [];
    public Node[] chips = [];
    public UiImage[] capBacks = [];
    public UiText[] caps = [];

    /// <summary>The round glyph of the pad's face buttons.</summary>
    public Texture? roundPicture;

    /// <summary>Seconds the buttons take to fade out or back in.</summary>
    public float fadeSeconds = 0.35f;

    private InputDevice _shownFor = InputDevice.Pointer;
    private Key[] _shownKeys = [];
    private bool _filled;

    protected override void OnStart()
    {
        _shownKeys = new Key[actions.Length];
        strip?.SetActive(false);
        if (buttons is not null)
            buttons.Opacity = Runtime.Input.LastDevice == InputDevice.Pointer ? 1f : 0f;
    }

    protected override void OnFrame()
    {
        var device = Runtime.Input.LastDevice;
        var pointer = device == InputDevice.Pointer;
        if (buttons is not null)
        {
            var step = fadeSeconds > 0f ? Clock.UnscaledDelta / fadeSeconds : 1f;
            buttons.Opacity += pointer ? step : -step;
        }
        var show = !pointer && hud is not { PanelShown: true };
        if (strip is not null && strip.ActiveSelf != show)
            strip.SetActive(show);
        if (!pointer)
            Fill(device);
    }

    /// <summary>Writes the chips for <paramref name="device"/>, when it or a binding changed since they were last written.</summary>
    private void Fill(InputDevice device)
    {
        var changed = !_filled || device != _shownFor;
        for (var i = 0; i < actions.Length && !changed; i++)
            changed = ControlGuide.MainKey(Settings, actions[i]) != _shownKeys[i];
        if (!changed)
            return;
        _filled = true;
        _shownFor = device;
        for (var i = 0; i < actions.Length && i < chips.Length; i++)
        {
            var action = actions[i];
            _shownKeys[i] = ControlGuide.MainKey(Settings, action);
            var pad = ControlGuide.PadOf(action);
            // The pad shows only what the pad can do.
            var shown = device != InputDevice.Pad || pad.Count > 0;
            chips[i].SetActive(shown);
            if (!shown)
                continue;
            if (device == InputDevice.Pad)
                ControlCaps.ShowPad(capBacks[i], caps[i], pad[0], roundPicture);
            else
                ControlCaps.ShowKey(capBacks[i], caps[i], KeyNames.Of(_shownKeys[i]));
            FitChip(i);
        }
    }

    /// <summary>A chip is its cap and its label side by side; it takes their width so the strip's row spaces them evenly.</summary>
    private void FitChip(int i)
    {
        if (chips[i].Get<UiBox>() is not { } chip || capBacks[i].Node.Get<UiBox>() is not { } cap || chip.Node.FindChild("Label")?.Get<UiBox>() is not { } label)
            return;
        chip.Size = new System.Numerics.Vector2(cap.Size.X + 8f + label.Size.X, chip.Size.Y);
    }
}
