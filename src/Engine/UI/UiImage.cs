namespace Branchline.Engine;

/// <summary>How much of an image is drawn, given its fill amount.</summary>
public enum FillMethod
{
    /// <summary>All of it; the fill amount is ignored.</summary>
    None,
    /// <summary>From the left edge rightwards.</summary>
    Horizontal,
    /// <summary>From the bottom edge upwards.</summary>
    Vertical,
    /// <summary>A sector swept clockwise from twelve o'clock.</summary>
    Radial360,
}

/// <summary>
/// A coloured rectangle in its node's box, optionally showing a picture (tinted by the
/// colour), partly filled, with rounded corners. An image takes the pointer unless
/// <see cref="BlocksPointer"/> is off, so a panel keeps clicks from what lies beneath it.
/// </summary>
public sealed class UiImage : Component
{
    private Color _color = Color.White;
    private Texture? _picture;
    private float _fillAmount = 1f;
    private FillMethod _fill;
    private float _cornerRadius;
    private int _version;

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>The picture stretched over the box; none draws the colour alone.</summary>
    public Texture? Picture
    {
        get => _picture;
        set
        {
            if (ReferenceEquals(_picture, value))
                return;
            _picture = value;
            _version++;
        }
    }

    /// <summary>0 to 1; used by every fill method but <see cref="FillMethod.None"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
    }

    public FillMethod Fill
    {
        get => _fill;
        set => Set(ref _fill, value);
    }

    /// <summary>Corner radius in reference pixels; 0 draws square corners.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, float.IsFinite(value) ? Math.Max(0f, value) : 0f);
    }

    public bool BlocksPointer { get; set; } = true;

    /// <summary>Grows with every change to what this image looks like (not with the tint of a control).</summary>
    public int Version => _version;

    /// <summary>A control other than one on this node whose looks this image shows.</summary>
    internal UiControl? ShownBy { get; set; }

    /// <summary>The colour to draw with: <see cref="Color"/> tinted by the look of the control this image belongs to.</summary>
    public Color DisplayColor
    {
        get
        {
            UiControl? control = ShownBy;
            if (control is null && Node?.Get<UiButton>() is { Image: null } own)
                control = own;
            return control is { Alive: true, Enabled: true } ? _color * control.LookColor : _color;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _version++;
    }
}
