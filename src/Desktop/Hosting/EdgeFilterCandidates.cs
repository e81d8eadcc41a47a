using Branchline.Desktop.Rendering;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The edge filters the post pass was measured with: the game's at High and at Ultra, and
/// the others they were chosen over, so that the choice can be measured again. Each has a
/// program for a frame drawn at the window's size and one for a frame drawn smaller.
/// </summary>
internal static class EdgeFilterCandidates
{
    /// <summary>A filter's name, the texture reads it makes per window pixel, and its fragment programs (none: plain scaling).</summary>
    public readonly record struct Candidate(string Name, string Reads, string? Whole, string? Scaled)
    {
        public Candidate(string name, string reads, string? both)
            : this(name, reads, both, both)
        {
        }
    }

    public static IReadOnlyList<Candidate> All { get; } =
    [
        new("none, scaling only", "1", null),
        new("cross, branch", "5 or 11", ShaderSources.WithFeatures(CrossFragment)),
        new("cross, branch, wide", "5 or 13", ShaderSources.WithFeatures(CrossFragment, searchSteps: 2)),
        new("game's High", "3+4f / 7", Game(1, false), Game(1, true)),
        new("game's Ultra", "5+4f / 9", Game(2, false), Game(2, true)),
        new("fetched, High", "3+4f", Game(1, false)),
        new("fetched, Ultra", "5+4f", Game(2, false)),
        new("means, High", "7", Game(1, true)),
        new("means, Ultra", "9", Game(2, true)),
        new("fetched, green luma", "3+4f", ShaderSources.WithFeatures(Changed(ShaderSources.EdgeFragment, "dot(c, vec3(0.299, 0.587, 0.114))", "c.g"))),
        new("fetched, derivatives", "3+4f", ShaderSources.WithFeatures(Changed(ShaderSources.EdgeFragment, "textureLod(texture0, min(uv, uvMax), 0.0)", "texture(texture0, min(uv, uvMax))"))),
        new("fetched, branch", "1 or 3+4f", ShaderSources.WithFeatures(Changed(ShaderSources.EdgeFragment, "vec2 dir = vec2(", "if ((hi - lo) < max(flatness.x, hi * flatness.y)) { finalColor = vec4(centre, 1.0); return; }\n    vec2 dir = vec2("))),
        new("fetched, reach 1", "3+4f", ShaderSources.WithFeatures(Changed(ShaderSources.EdgeFragment, "0.5, 1.5);", "0.5, 1.0);"))),
        new("fetched, reach 2", "3+4f", ShaderSources.WithFeatures(Changed(ShaderSources.EdgeFragment, "0.5, 1.5);", "0.5, 2.0);"))),
        new("fetched, axes", "3+4f", ShaderSources.WithFeatures(Axes)),
        new("corner blur", "5", ShaderSources.WithFeatures(CornerBlurFragment)),
    ];

    private static string Game(int searchSteps, bool scaled) => ShaderSources.WithFeatures(ShaderSources.EdgeFragment, searchSteps: searchSteps, scaled: scaled);

    /// <summary>The game's filter with the edge found from the four neighbours on the axes instead of the diagonals.</summary>
    private static string Axes => Changed(Changed(Changed(Changed(Changed(ShaderSources.EdgeFragment,
        "float lnw = lumaAt(clamp(p + ivec2(-1, 1), ivec2(0), last));", "float lnw = lumaAt(min(p + ivec2(0, 1), last));"),
        "float lne = lumaAt(min(p + ivec2(1, 1), last));", "float lne = lumaAt(min(p + ivec2(1, 0), last));"),
        "float lsw = lumaAt(max(p - ivec2(1, 1), ivec2(0)));", "float lsw = lumaAt(max(p - ivec2(1, 0), ivec2(0)));"),
        "float lse = lumaAt(clamp(p + ivec2(1, -1), ivec2(0), last));", "float lse = lumaAt(max(p - ivec2(0, 1), ivec2(0)));"),
        "vec2 dir = vec2((lsw + lse) - (lnw + lne), (lne + lse) - (lnw + lsw));", "vec2 dir = vec2(lse - lnw, lne - lsw);");

    /// <summary><paramref name="source"/> with <paramref name="from"/> replaced, which must be there: a variant that silently equals its original would measure nothing.</summary>
    private static string Changed(string source, string from, string to) =>
        source.Contains(from, StringComparison.Ordinal)
            ? source.Replace(from, to, StringComparison.Ordinal)
            : throw new InvalidOperationException($"the edge filter no longer contains '{from}'");

    /// <summary>
    /// Luma of the centre and its four neighbours on the axes; where their range is small the
    /// pixel leaves early, else four diagonal neighbours give the edge's direction and two
    /// (four when wide) reads along it blend it.
    /// </summary>
    private const string CrossFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec2 uvMax;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return texture(texture0, min(uv, uvMax)).rgb; }

        void main()
        {
            vec2 uv = min(fragTexCoord, uvMax);
            vec3 centre = at(uv);
            float lc = luma(centre);
            float ln = luma(at(uv + vec2(0.0, texel.y)));
            float ls = luma(at(uv - vec2(0.0, texel.y)));
            float le = luma(at(uv + vec2(texel.x, 0.0)));
            float lw = luma(at(uv - vec2(texel.x, 0.0)));
            float lo = min(lc, min(min(ln, ls), min(le, lw)));
            float hi = max(lc, max(max(ln, ls), max(le, lw)));
            float range = hi - lo;
            if (range < max(0.04, hi * 0.12))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            float lne = luma(at(uv + texel));
            float lsw = luma(at(uv - texel));
            float lnw = luma(at(uv + vec2(-texel.x, texel.y)));
            float lse = luma(at(uv + vec2(texel.x, -texel.y)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((ln + ls + le + lw) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (at(uv - dir * (1.0 / 6.0)) + at(uv + dir * (1.0 / 6.0)));
            vec3 result = a;
            #if SEARCH_STEPS > 1
            vec3 b = a * 0.5 + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float lb = luma(b);
            result = (lb < lo || lb > hi) ? a : b;
            #endif
            finalColor = vec4(result, 1.0);
        }
        """;

    /// <summary>
    /// The centre blended towards the mean of the four diagonal half-texel reads (sixteen
    /// texels) by how much contrast they show: no direction, the fewest reads.
    /// </summary>
    private const string CornerBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec2 uvMax;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return textureLod(texture0, min(uv, uvMax), 0.0).rgb; }

        void main()
        {
            vec2 uv = min(fragTexCoord, uvMax);
            vec2 h = 0.5 * texel;
            vec3 centre = at(uv);
            vec3 nw = at(uv + vec2(-h.x, h.y));
            vec3 ne = at(uv + h);
            vec3 sw = at(uv - h);
            vec3 se = at(uv + vec2(h.x, -h.y));
            float lc = luma(centre);
            float lnw = luma(nw);
            float lne = luma(ne);
            float lsw = luma(sw);
            float lse = luma(se);
            float lo = min(lc, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lc, max(max(lnw, lne), max(lsw, lse)));
            float edge = clamp(((hi - lo) - max(0.03, hi * 0.1)) * 8.0, 0.0, 1.0);
            finalColor = vec4(mix(centre, 0.25 * (nw + ne + sw + se), 0.5 * edge), 1.0);
        }
        """;
}
