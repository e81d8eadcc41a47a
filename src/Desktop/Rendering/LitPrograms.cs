using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The lit program in the variants a frame can ask for: no shadow, four taps or nine, each
/// with or without the night's lights, each reading one texture or the layers of merged
/// scenery. What a variant leaves out it does not pay for, pixel
/// by pixel (see <see cref="ShaderSources.WithFeatures"/>); each is compiled when first used.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private static readonly int[] s_taps = [0, 4, 9];

    private readonly LitProgram?[] _variants = new LitProgram?[s_taps.Length * 4];
    private readonly Logger _log;

    public LitPrograms(Logger log) => _log = log;

    /// <summary>
    /// The variant with <paramref name="shadowTaps"/> (0, 4 or 9; others read as the next one up),
    /// if asked the night's lights, and the texture array of merged scenery instead of one texture.
    /// </summary>
    public LitProgram For(int shadowTaps, bool nightLights, bool textureArray = false)
    {
        var t = shadowTaps <= 0 ? 0 : shadowTaps <= 4 ? 1 : 2;
        var slot = t * 4 + (nightLights ? 1 : 0) + (textureArray ? 2 : 0);
        return _variants[slot] ??= Compile(s_taps[t], nightLights, textureArray);
    }

    private LitProgram Compile(int taps, bool lights, bool array)
    {
        var name = $"lit ({(taps > 0 ? $"{taps} shadow taps" : "no shadows")}{(lights ? ", night lights" : "")}{(array ? ", texture array" : "")})";
        var program = new ShaderProgram(name, ShaderSources.WithFeatures(ShaderSources.LitVertex, taps, lights, textureArray: array),
            ShaderSources.WithFeatures(ShaderSources.LitFragment, taps, lights, textureArray: array), _log);
        return new LitProgram(program, new LitLocations(program), taps, lights);
    }

    public void Dispose()
    {
        foreach (var v in _variants)
            v?.Program.Dispose();
        Array.Clear(_variants);
    }
}

/// <summary>One compiled variant of the lit program and its uniform locations.</summary>
internal sealed record LitProgram(ShaderProgram Program, LitLocations At, int ShadowTaps, bool NightLights);

internal readonly struct LitLocations
{
    public LitLocations(ShaderProgram p)
    {
        Mvp = p.Location("mvp");
        Model = p.Location("matModel");
        Normal = p.Location("matNormal");
        LightViewProjection = p.Location("lightViewProjection");
        UvTransform = p.Location("uvTransform");
        Colour = p.Location("colDiffuse");
        Lit = p.Location("lit");
        SunToward = p.Location("sunToward");
        SunColour = p.Location("sunColour");
        SkyAmbient = p.Location("skyAmbient");
        GroundAmbient = p.Location("groundAmbient");
        FogColour = p.Location("fogColour");
        FogRange = p.Location("fogRange");
        CameraPosition = p.Location("cameraPosition");
        Texture0 = p.Location("texture0");
        ShadowMap = p.Location("shadowMap");
        ShadowTexel = p.Location("shadowTexel");
        ShadowBias = p.Location("shadowBias");
        ShadowStrength = p.Location("shadowStrength");
        LightField = p.Location("lightField");
        LightArea = p.Location("lightArea");
        LightGain = p.Location("lightGain");
        SpotPosition = p.Location("spotPosition");
        SpotDirection = p.Location("spotDirection");
        SpotColour = p.Location("spotColour");
        SpotShape = p.Location("spotShape");
        Emissive = p.Location("emissive");
        Emission = p.Location("emission");
        EmissionMask = p.Location("emissionMask");
        Layers = p.Location("layers");
        LayerSize = p.Location("layerSize");
    }

    public int Mvp { get; }
    public int Model { get; }
    public int Normal { get; }
    public int LightViewProjection { get; }
    public int UvTransform { get; }
    public int Colour { get; }
    public int Lit { get; }
    public int SunToward { get; }
    public int SunColour { get; }
    public int SkyAmbient { get; }
    public int GroundAmbient { get; }
    public int FogColour { get; }
    public int FogRange { get; }
    public int CameraPosition { get; }
    public int Texture0 { get; }
    public int ShadowMap { get; }
    public int ShadowTexel { get; }
    public int ShadowBias { get; }
    public int ShadowStrength { get; }
    public int LightField { get; }
    public int LightArea { get; }
    public int LightGain { get; }
    public int SpotPosition { get; }
    public int SpotDirection { get; }
    public int SpotColour { get; }
    public int SpotShape { get; }
    public int Emissive { get; }
    public int Emission { get; }
    public int EmissionMask { get; }
    public int Layers { get; }
    public int LayerSize { get; }
}
