namespace Branchline.Engine;

/// <summary>
/// Draws its node and everything below it with one opacity, so a set of controls can fade
/// as one. It changes only how they look: a faded control still takes its keys and the pointer.
/// </summary>
public sealed class UiGroup : Component
{
    private float _opacity = 1f;

    /// <summary>0 (not drawn) to 1 (as each widget says).</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
