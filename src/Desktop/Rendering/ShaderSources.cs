namespace Branchline.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs. Attribute names are those the GL wrapper binds to fixed
/// locations (vertexPosition 0, vertexTexCoord 1, vertexNormal 2, vertexColor 3).
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// <paramref name="source"/> with the features a variant compiles in defined after its
    /// version line: <c>SHADOW_TAPS</c> (0, 4 or 9), <c>NIGHT_LIGHTS</c> (0 or 1), <c>TEXTURE_ARRAY</c>
    /// (0 or 1: the layers of merged scenery instead of one texture), <c>SEARCH_STEPS</c>,
    /// <c>SCALED</c> (0 or 1).
    /// Features are compiled in or out rather than switched by uniforms, because a software
    /// GL runs both sides of a branch for every pixel, taken or not.
    /// </summary>
    public static string WithFeatures(string source, int shadowTaps = 0, bool nightLights = false, int searchSteps = 1, bool textureArray = false, bool scaled = false)
    {
        var end = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        return string.Concat(source.AsSpan(0, end),
            $"#define SHADOW_TAPS {shadowTaps}\n#define NIGHT_LIGHTS {(nightLights ? 1 : 0)}\n#define SEARCH_STEPS {searchSteps}\n#define TEXTURE_ARRAY {(textureArray ? 1 : 0)}\n#define SCALED {(scaled ? 1 : 0)}\n",
            source.AsSpan(end));
    }

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform vec4 uvTransform;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColour;
        #if SHADOW_TAPS > 0
        out vec3 fragShadow;
        #endif
        #if TEXTURE_ARRAY
        flat out float fragLayer;
        flat out float fragFootprint;
        #endif

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColour = vertexColor;
            #if TEXTURE_ARRAY
            // The colour's alpha names the layer (low six bits) and how many times smaller than
            // a layer the texture is, as a power of two (top two); merged surfaces are opaque.
            float code = floor(vertexColor.a * 255.0 + 0.5);
            fragLayer = mod(code, 64.0);
            fragFootprint = exp2(floor(code / 64.0));
            fragColour.a = 1.0;
            #endif
            #if SHADOW_TAPS > 0
            fragShadow = (lightViewProjection * world).xyz * 0.5 + 0.5;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColour;

        #if TEXTURE_ARRAY
        flat in float fragLayer;
        flat in float fragFootprint;
        uniform sampler2DArray layers;
        uniform float layerSize;

        // A texture smaller than a layer fills it with each pixel repeated, so each of its mip
        // levels is one of the layer's: read no finer than its own size (the footprint, in layer
        // pixels per pixel of it), it is sampled exactly as on its own. The footprint is measured
        // as the GL's level of detail is at its finest, the largest coordinate step.
        vec4 surfaceTexel()
        {
            vec2 dx = dFdx(fragUv);
            vec2 dy = dFdy(fragUv);
            vec4 steps = abs(vec4(dx, dy)) * layerSize;
            float finest = max(max(steps.x, steps.y), max(steps.z, steps.w));
            float widen = max(1.0, fragFootprint / max(finest, 1e-8));
            return textureGrad(layers, vec3(fragUv, fragLayer), dx * widen, dy * widen);
        }
        #else
        uniform sampler2D texture0;

        vec4 surfaceTexel()
        {
            return texture(texture0, fragUv);
        }
        #endif
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 sunToward;
        uniform vec3 sunColour;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform vec3 cameraPosition;
        uniform int emissive;
        uniform vec3 emission;
        uniform sampler2D emissionMask;

        out vec4 finalColor;

        #if SHADOW_TAPS > 0
        in vec3 fragShadow;
        // Read with depth comparison and linear filtering: one read compares the four texels
        // around the point and weighs them by where it falls between them, so shadow edges
        // are smooth instead of stepped, for the price of a single fetch.
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform float shadowStrength;

        float lightAt(vec2 uv, float depth)
        {
            return texture(shadowMap, vec3(uv, depth));
        }

        // How much sun reaches this point: 1 in light, 0 in shadow, soft at the edges.
        float sunVisibility(float facing)
        {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            // Surfaces turned away from the sun need more bias against acne.
            float depth = p.z - shadowBias * (1.0 + 3.0 * (1.0 - facing));
            #if SHADOW_TAPS >= 9
            float h = shadowTexel;
            float visible = (lightAt(p.xy + vec2(-h, -h), depth) + lightAt(p.xy + vec2(h, -h), depth)
                           + lightAt(p.xy + vec2(-h, h), depth) + lightAt(p.xy + vec2(h, h), depth)) * 0.25;
            #else
            float visible = lightAt(p.xy, depth);
            #endif
            // Fade out towards the edge of the shadowed area instead of ending on a line.
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 1.0, max(edge.x, edge.y));
            return mix(visible, 1.0, fade);
        }
        #endif

        #if NIGHT_LIGHTS
        uniform sampler2D lightField;
        uniform vec4 lightArea;
        uniform float lightGain;
        uniform vec3 spotPosition;
        uniform vec3 spotDirection;
        uniform vec3 spotColour;
        uniform vec3 spotShape;

        // The lamps' pools, read from the light field painted from above (fading with height
        // over the ground, none above 12.5 m), and the one headlight beam within its reach:
        // all the night's light in one texture read and a few instructions.
        vec3 lampLight(vec3 n)
        {
            vec3 light = vec3(0.0);
            float lift = 1.0 - fragWorld.y * 0.08;
            if (lift > 0.0)
                light = textureLod(lightField, (fragWorld.xz - lightArea.xy) / lightArea.zw, 0.0).rgb * (lightGain * min(lift, 1.0));
            vec3 ray = fragWorld - spotPosition;
            float reach = length(ray);
            if (reach < spotShape.z)
            {
                ray /= max(reach, 0.001);
                float cone = smoothstep(spotShape.x, spotShape.y, dot(ray, spotDirection));
                float fade = 1.0 - reach / spotShape.z;
                light += spotColour * cone * fade * fade * (0.25 + 0.75 * max(dot(n, -ray), 0.0));
            }
            return light;
        }
        #endif

        void main()
        {
            vec4 albedo = surfaceTexel() * colDiffuse * fragColour;
            vec3 colour = albedo.rgb;
            float distance = length(fragWorld - cameraPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            float haze = fog * (2.0 - fog);
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                float facing = dot(n, sunToward);
                float direct = max(facing, 0.0);
                #if SHADOW_TAPS > 0
                if (direct > 0.0)
                    direct *= mix(1.0, sunVisibility(direct), shadowStrength);
                #endif
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                // Weighted so that a surface facing a sun high in the sky comes out near its own colour, not blown out.
                vec3 light = ambient * 0.6 + sunColour * direct * 0.7;
                // Where the fog leaves little to see, the lamps' light is not worth reading.
                #if NIGHT_LIGHTS
                if (haze < 0.85)
                    light += lampLight(n);
                #endif
                colour *= light;
            }
            #if !TEXTURE_ARRAY
            if (emissive == 1)
                colour += emission * texture(emissionMask, fragUv).rgb;
            #endif
            colour = mix(colour, fogColour, haze);
            finalColor = vec4(colour, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Writes the depth read from a depth texture: copies texels of one shadow map into another.</summary>
    public const string CopyDepthFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texture(texture0, fragTexCoord).r;
            finalColor = vec4(1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 screen;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            screen = gl_Position.xy / gl_Position.w;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 screen;
        uniform vec3 viewForward;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec2 tanHalfFov;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColour;
        uniform vec3 sunToward;
        uniform vec3 sunColour;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(viewForward + screen.x * tanHalfFov.x * viewRight + screen.y * tanHalfFov.y * viewUp);
            float h = dir.y;
            vec3 colour = mix(skyHorizon, skyTop, smoothstep(0.0, 0.55, h));
            // The fog colour meets the ground at the horizon, so distant scenery melts into the sky.
            colour = mix(fogColour, colour, smoothstep(-0.02, 0.16, h));
            float toSun = max(dot(dir, sunToward), 0.0);
            colour += sunColour * (0.22 * pow(toSun, 48.0) + smoothstep(0.9993, 0.9997, toSun)) * smoothstep(-0.05, 0.02, h);
            finalColor = vec4(colour, 1.0);
        }
        """;

    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Smooths the edges of the finished frame in the same pass that scales it onto the
    /// window. The edge is found from the four diagonal neighbours: on a frame drawn at the
    /// window's size, fetched texel by texel without filtering (the cheapest reads a software
    /// sampler makes); on one drawn smaller (<c>SCALED</c> 1), by filtered reads half a texel
    /// off the centre, each the mean of four texels, which slide with the pixel across a
    /// texel where whole texels would jump and leave grain along the edges. Two filtered
    /// reads along the edge (four with <c>SEARCH_STEPS</c> 2) blend it, unless the blend
    /// leaves the neighbourhood's range (a thin line crossing, not an edge). There is no
    /// early way out for flat pixels: a software GL runs both sides of a branch whenever a
    /// block of pixels is split, so a flat pixel keeps its centre by a select instead.
    /// Samples are kept inside the part of the source drawn this frame (<c>uvMax</c>).
    /// </summary>
    public const string EdgeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec2 uvMax;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        // The source has no mipmaps: an explicit level spares the sampler its derivatives.
        vec3 at(vec2 uv) { return textureLod(texture0, min(uv, uvMax), 0.0).rgb; }
        float lumaAt(ivec2 p) { return luma(texelFetch(texture0, p, 0).rgb); }

        void main()
        {
            vec2 uv = min(fragTexCoord, uvMax);
            vec3 centre = at(uv);
            #if SCALED
            vec2 h = 0.5 * texel;
            float lnw = luma(at(uv + vec2(-h.x, h.y)));
            float lne = luma(at(uv + h));
            float lsw = luma(at(uv - h));
            float lse = luma(at(uv + vec2(h.x, -h.y)));
            // The means halve an edge's contrast.
            const vec2 flatness = vec2(0.02, 0.06);
            #else
            ivec2 p = ivec2(uv / texel);
            ivec2 last = ivec2(uvMax / texel);
            float lnw = lumaAt(clamp(p + ivec2(-1, 1), ivec2(0), last));
            float lne = lumaAt(min(p + ivec2(1, 1), last));
            float lsw = lumaAt(max(p - ivec2(1, 1), ivec2(0)));
            float lse = lumaAt(clamp(p + ivec2(1, -1), ivec2(0), last));
            const vec2 flatness = vec2(0.04, 0.12);
            #endif
            float lc = luma(centre);
            float lo = min(lc, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lc, max(max(lnw, lne), max(lsw, lse)));
            // Along the edge, which runs across the luma's gradient.
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lne + lse) - (lnw + lsw));
            dir /= length(dir) + 0.0001;
            // Near an axis the steps of an edge are long, so the reads reach further along it.
            float reach = clamp(0.5 / (min(abs(dir.x), abs(dir.y)) + 0.125), 0.5, 1.5);
            dir *= reach * texel;
            vec3 near = 0.5 * (at(uv - dir) + at(uv + dir));
            float lnear = luma(near);
            vec3 result = (lnear < lo || lnear > hi) ? centre : near;
            #if SEARCH_STEPS > 1
            // Twice as far, again only where that stays within the neighbourhood's range.
            vec3 wide = 0.5 * near + 0.25 * (at(uv - 2.0 * dir) + at(uv + 2.0 * dir));
            float lwide = luma(wide);
            result = (lwide < lo || lwide > hi) ? result : wide;
            #endif
            // A flat neighbourhood keeps its centre, so textures keep their detail.
            finalColor = vec4((hi - lo) < max(flatness.x, hi * flatness.y) ? centre : result, 1.0);
        }
        """;
}
