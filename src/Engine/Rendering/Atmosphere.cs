using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// The sky, the light and the air of a scene as one value: the sun (or the moon), the
/// ambient light from the sky and the ground, the sky's colours, the distance fog and how
/// dark the sun's shadows fall. A scene's <see cref="SceneEnvironment"/> carries one.
/// </summary>
public readonly record struct Atmosphere(
    Vector3 SunDirection,
    Color SunColor,
    float SunIntensity,
    Color SkyAmbient,
    Color GroundAmbient,
    Color SkyTop,
    Color SkyHorizon,
    Color FogColor,
    float FogStart,
    float FogEnd,
    float ShadowStrength)
{
    /// <summary>A clear day: a sun high in a blue sky, and a light haze far off.</summary>
    public static readonly Atmosphere ClearDay = new(
        SunDirection: Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.35f)),
        SunColor: new Color(1f, 0.96f, 0.88f),
        SunIntensity: 1f,
        SkyAmbient: new Color(0.55f, 0.62f, 0.75f),
        GroundAmbient: new Color(0.35f, 0.32f, 0.28f),
        SkyTop: Color.FromHex(0x3C7DD0),
        SkyHorizon: Color.FromHex(0xBFD8EE),
        FogColor: Color.FromHex(0xC4D6E6),
        FogStart: 120f,
        FogEnd: 600f,
        ShadowStrength: 1f);

    /// <summary>Whether the sun's shadows show at all: a sun above the horizon that casts them.</summary>
    public bool CastsShadows => ShadowStrength > 0.01f && -Vector3.Normalize(SunDirection).Y > 0.05f;
}
