using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// The light and air of a scene: a sun, the sky's ambient light and distance fog. A scene
/// carries at most one; without it the renderer uses these defaults.
/// </summary>
public sealed class SceneEnvironment : Component
{
    private Atmosphere _air = Atmosphere.ClearDay;

    /// <summary>All of the sky, light and fog at once.</summary>
    public Atmosphere Atmosphere
    {
        get => _air;
        set => _air = value;
    }

    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get => _air.SunDirection; set => _air = _air with { SunDirection = value }; }

    public Color SunColor { get => _air.SunColor; set => _air = _air with { SunColor = value }; }

    public float SunIntensity { get => _air.SunIntensity; set => _air = _air with { SunIntensity = value }; }

    /// <summary>Light from the sky above.</summary>
    public Color SkyAmbient { get => _air.SkyAmbient; set => _air = _air with { SkyAmbient = value }; }

    /// <summary>Light bounced up from the ground.</summary>
    public Color GroundAmbient { get => _air.GroundAmbient; set => _air = _air with { GroundAmbient = value }; }

    public Color SkyTop { get => _air.SkyTop; set => _air = _air with { SkyTop = value }; }

    public Color SkyHorizon { get => _air.SkyHorizon; set => _air = _air with { SkyHorizon = value }; }

    public Color FogColor { get => _air.FogColor; set => _air = _air with { FogColor = value }; }

    /// <summary>Where fog begins, in metres from the camera.</summary>
    public float FogStart { get => _air.FogStart; set => _air = _air with { FogStart = value }; }

    /// <summary>Where fog hides everything; the draw distance of the quality level cuts in earlier when it is shorter.</summary>
    public float FogEnd { get => _air.FogEnd; set => _air = _air with { FogEnd = value }; }

    /// <summary>How dark the sun's shadows fall, 0 (none) to 1 (no sunlight in them).</summary>
    public float ShadowStrength { get => _air.ShadowStrength; set => _air = _air with { ShadowStrength = value }; }

    /// <summary>The lamps' light on the ground, painted from the scene's pools of light; none by day.</summary>
    public LightField? Lights { get; set; }

    protected override void OnCreate() => Runtime.Graphics.Registry.Add(this);

    protected override void OnFrame() => Lights?.Update(Runtime.Graphics.Registry);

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
