using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// The light and air of a scene: a sun, the sky's ambient light and distance fog. A scene
/// carries at most one; without it the renderer uses these defaults.
/// </summary>
public sealed class SceneEnvironment : Component
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.35f));

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public float SunIntensity { get; set; } = 1f;

    /// <summary>Light from the sky above.</summary>
    public Color SkyAmbient { get; set; } = new(0.55f, 0.62f, 0.75f);

    /// <summary>Light bounced up from the ground.</summary>
    public Color GroundAmbient { get; set; } = new(0.35f, 0.32f, 0.28f);

    public Color SkyTop { get; set; } = Color.FromHex(0x3C7DD0);

    public Color SkyHorizon { get; set; } = Color.FromHex(0xBFD8EE);

    public Color FogColor { get; set; } = Color.FromHex(0xC4D6E6);

    /// <summary>Where fog begins, in metres from the camera.</summary>
    public float FogStart { get; set; } = 120f;

    /// <summary>Where fog hides everything; the draw distance of the quality level cuts in earlier when it is shorter.</summary>
    public float FogEnd { get; set; } = 600f;

    protected override void OnCreate() => Runtime.Graphics.Registry.Add(this);

    protected override void OnDestroy() => Runtime.Graphics.Registry.Remove(this);

    /// <summary>The first environment on an active node in hierarchy order, or null.</summary>
    public static SceneEnvironment? Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Runtime is not { } runtime || runtime.Scene != scene || !scene.IsLive)
            return scene.FindFirst<SceneEnvironment>();
        SceneEnvironment? first = null;
        var environments = runtime.Graphics.Registry.Environments;
        for (var i = 0; i < environments.Count; i++)
        {
            var environment = environments[i];
            if (environment.Node.ActiveInHierarchy && (first is null || HierarchyOrder.Precedes(environment.Node, first.Node)))
                first = environment;
        }
        return first;
    }
}
