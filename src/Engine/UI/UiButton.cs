namespace Branchline.Engine;

/// <summary>
/// A push button. One hold, from whichever source (the pointer, a bound key or pad button,
/// a script), reports <see cref="OnPress"/> once when it begins and <see cref="OnRelease"/>
/// once when it ends; <see cref="OnClick"/> follows the release when the hold ended over
/// the button: the pointer let go on it, a key came up, a script released it. The pointer
/// leaving the button while held ends the hold at once without a click, so a button held
/// to drive something never sticks.
/// </summary>
public sealed class UiButton : UiControl, ICloneAware
{
    private UiImage? _image;
    private HoldSources _holds;
    private readonly List<Key> _keysDown = [];
    private readonly List<PadButton> _padDown = [];

    public List<Binding> OnPress { get; private set; } = [];

    public List<Binding> OnRelease { get; private set; } = [];

    public List<Binding> OnClick { get; private set; } = [];

    /// <summary>Keys that work this button as the pointer does: down presses, up releases and clicks.</summary>
    public List<Key> Keys { get; private set; } = [];

    /// <summary>Gamepad buttons that work this button, as <see cref="Keys"/> do.</summary>
    public List<PadButton> PadButtons { get; private set; } = [];

    /// <summary>
    /// A back control: Esc or the pad's B works the topmost one the pointer could reach,
    /// so a panel's close button answers before the screen's back button beneath it.
    /// </summary>
    public bool GoesBack { get; set; }

    /// <summary>The image that shows the button's looks; none means the image on the button's node.</summary>
    public UiImage? Image
    {
        get => _image;
        set
        {
            if (_image is not null && _image.ShownBy == this)
                _image.ShownBy = null;
            _image = value;
            if (value is not null)
                value.ShownBy = this;
        }
    }

    public override bool IsHeld => _holds != HoldSources.None;

    internal bool HeldBy(HoldSources source) => (_holds & source) != 0;

    internal bool Begin(HoldSources source)
    {
        if (!Usable || (_holds & source) != 0)
            return false;
        var first = _holds == HoldSources.None;
        _holds |= source;
        if (first && Ui is { } ui)
        {
            ui.Held(this);
            ui.Select(Node);
            ui.Fire(OnPress, null);
        }
        return true;
    }

    internal bool End(HoldSources source, bool click)
    {
        if ((_holds & source) == 0)
            return false;
        _holds &= ~source;
        if (source == HoldSources.Keys)
            _keysDown.Clear();
        else if (source == HoldSources.Pad)
            _padDown.Clear();
        if (_holds != HoldSources.None || Ui is not { } ui)
            return true;
        ui.Unheld(this);
        ui.Fire(OnRelease, null);
        if (click && Usable)
        {
            ui.Select(Node);
            ui.Fire(OnClick, null);
        }
        return true;
    }

    internal void KeyDown(Key key)
    {
        if (!_keysDown.Contains(key) && Usable)
        {
            _keysDown.Add(key);
            Begin(HoldSources.Keys);
        }
    }

    internal void KeyUp(Key key)
    {
        if (_keysDown.Remove(key) && _keysDown.Count == 0)
            End(HoldSources.Keys, click: true);
    }

    internal void PadDown(PadButton button)
    {
        if (!_padDown.Contains(button) && Usable)
        {
            _padDown.Add(button);
            Begin(HoldSources.Pad);
        }
    }

    internal void PadUp(PadButton button)
    {
        if (_padDown.Remove(button) && _padDown.Count == 0)
            End(HoldSources.Pad, click: true);
    }

    internal override void Cancel(bool notify)
    {
        if (_holds == HoldSources.None)
            return;
        _holds = HoldSources.None;
        _keysDown.Clear();
        _padDown.Clear();
        if (Ui is { } ui)
        {
            ui.Unheld(this);
            if (notify)
                ui.Fire(OnRelease, null);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_image is not null)
            _image.ShownBy = this;
    }

    void ICloneAware.OnCloned(Component source)
    {
        _holds = HoldSources.None;
        _keysDown.Clear();
        _padDown.Clear();
        IsHovered = false;
        IsFocused = false;
    }
}

/// <summary>What holds a button down; a hold lasts while any of them does.</summary>
[Flags]
internal enum HoldSources
{
    None = 0,
    Pointer = 1,
    Script = 2,
    Keys = 4,
    Pad = 8,
    Focus = 16,
}
