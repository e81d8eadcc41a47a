namespace Branchline.Engine;

/// <summary>The state a control is drawn in.</summary>
public enum ControlLook
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>A control's colour in each of its looks; multiplied into the control's image, or drawn as is when it has none.</summary>
public readonly record struct ControlLooks(Color Normal, Color Hover, Color Pressed, Color Disabled)
{
    public static readonly ControlLooks Default = new(
        Color.White,
        new Color(0.9f, 0.9f, 0.9f),
        new Color(0.7f, 0.7f, 0.7f),
        new Color(0.6f, 0.6f, 0.6f, 0.55f));

    public Color this[ControlLook look] => look switch
    {
        ControlLook.Hover => Hover,
        ControlLook.Pressed => Pressed,
        ControlLook.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Something the player operates on a canvas: found by the pointer through its node's box
/// (or any box below it), and by its keys and gamepad buttons.
/// </summary>
public abstract class UiControl : Component
{
    /// <summary>A control that is not interactable ignores everything, and still keeps the pointer from what lies beneath it.</summary>
    public bool Interactable { get; set; } = true;

    public ControlLooks Looks { get; set; } = ControlLooks.Default;

    /// <summary>Whether the arrow keys and the pad can bring the focus here; off for controls that are driven by keys of their own.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>True while this control has the keyboard and pad focus.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>True while the pointer is over this control (and no other control above it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while the control is held down (a button) or dragged (a slider).</summary>
    public abstract bool IsHeld { get; }

    /// <summary>Takes input: interactable, enabled, alive and on an active node.</summary>
    public bool Usable => Interactable && IsActive;

    public ControlLook Look => !Usable ? ControlLook.Disabled
        : IsHeld ? ControlLook.Pressed
        : IsHovered || IsFocused ? ControlLook.Hover
        : ControlLook.Normal;

    public Color LookColor => Looks[Look];

    /// <summary>The UI system of the running scene, or none while the scene is being built.</summary>
    private protected UiSystem? Ui => Owner?.Ui;

    /// <summary>Lets go without a click: the control was disabled, hidden or removed while held, or the scene went.</summary>
    internal abstract void Cancel(bool notify);

    protected override void OnCreate() => Runtime.Ui.Add(this);

    protected override void OnDestroy() => Runtime.Ui.Remove(this);
}
