namespace Branchline.Engine;

/// <summary>
/// A lamp's pool of light on the ground around it. Pools are not lit one by one in the
/// renderer: the scene's <see cref="LightField"/> paints them all into one texture that
/// every surface reads once.
/// </summary>
public sealed class PoolLight : Component
{
    public Color Color { get; set; } = new(1f, 0.82f, 0.55f);

    /// <summary>How far from the lamp's foot the pool reaches, in metres.</summary>
    public float Radius { get; set; } = 8f;

    protected override void OnCreate() => Runtime.Graphics.Registry.Add(this);

    protected override void OnDestroy() => Runtime.Graphics.Registry.Remove(this);
}
