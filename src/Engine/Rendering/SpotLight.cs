namespace Branchline.Engine;

/// <summary>
/// A beam along its node's forward axis, such as a headlight. The renderer lights the scene
/// with the first active one only: one beam costs a few instructions a pixel, many would not.
/// </summary>
public sealed class SpotLight : Component
{
    public Color Color { get; set; } = new(1f, 0.93f, 0.78f);

    /// <summary>Where the beam has faded out, in metres.</summary>
    public float Range { get; set; } = 70f;

    /// <summary>Half-angle of the beam's bright core, in degrees.</summary>
    public float InnerAngle { get; set; } = 10f;

    /// <summary>Half-angle where the beam's edge has faded out, in degrees.</summary>
    public float OuterAngle { get; set; } = 24f;

    protected override void OnCreate() => Runtime.Graphics.Registry.Add(this);

    protected override void OnDestroy() => Runtime.Graphics.Registry.Remove(this);

    /// <summary>The first active beam among <paramref name="spots"/>, or null.</summary>
    public static SpotLight? FirstActive(IReadOnlyList<SpotLight> spots)
    {
        ArgumentNullException.ThrowIfNull(spots);
        for (var i = 0; i < spots.Count; i++)
        {
            if (spots[i].IsActive)
                return spots[i];
        }
        return null;
    }
}
