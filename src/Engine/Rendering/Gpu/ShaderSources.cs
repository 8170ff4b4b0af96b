namespace Engine;

/// <summary>
/// GLSL 330 sources of the engine's shaders. The surface shader is built in variants (see
/// <see cref="SurfaceFeatures"/>): a software rasteriser runs both sides of every branch for every pixel,
/// so features a draw does not use are left out at compile time rather than skipped at run time.
/// </summary>
internal static class ShaderSources
{
    /// <summary>The surface shader with one #define per feature in <paramref name="features"/>.</summary>
    public static (string Vertex, string Fragment) Surface(SurfaceFeatures features)
    {
        var defines = Defines(features);
        return ("#version 330\n" + defines + SurfaceVertexBody, "#version 330\n" + defines + SurfaceFragmentBody);
    }

    private static string Defines(SurfaceFeatures f)
    {
        var s = "";
        if (f.HasFlag(SurfaceFeatures.Lit)) s += "#define LIT\n";
        if (f.HasFlag(SurfaceFeatures.Textured)) s += "#define TEXTURED\n";
        if (f.HasFlag(SurfaceFeatures.Specular)) s += "#define SPECULAR\n";
        if (f.HasFlag(SurfaceFeatures.Reflection)) s += "#define REFLECTION\n";
        if (f.HasFlag(SurfaceFeatures.ReflectionMap)) s += "#define REFLECTION_MAP\n";
        if (f.HasFlag(SurfaceFeatures.Fog)) s += "#define FOG\n";
        if (f.HasFlag(SurfaceFeatures.Blob)) s += "#define BLOB\n";
        if (f.HasFlag(SurfaceFeatures.VertexMaterial)) s += "#define VERTEX_MATERIAL\n";
        if (f.HasFlag(SurfaceFeatures.Specular) || f.HasFlag(SurfaceFeatures.Reflection)) s += "#define PER_PIXEL_NORMAL\n";
        if (f.HasFlag(SurfaceFeatures.Textured) || f.HasFlag(SurfaceFeatures.Blob)) s += "#define TEXCOORDS\n";
        return s;
    }

    // Sun and ambient light are worked out per vertex: exact for the flat faces most of the world is made
    // of, and smooth enough on round ones. Highlights and reflections, which change across a face, stay per pixel.
    private const string SurfaceVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec3 toView;
        #ifdef TEXCOORDS
        out vec2 fragTexCoord;
        #endif
        #ifdef LIT
        out vec3 diffuseLight;
        #endif
        #ifdef VERTEX_MATERIAL
        // Colour, and highlight exponent, highlight strength and reflectivity, of the part this vertex came from.
        in vec4 vertexColor;
        in vec4 vertexTangent;
        out vec4 tint;
        out vec3 surface;
        #endif
        #ifdef PER_PIXEL_NORMAL
        out vec3 fragNormal;
        #endif
        void main()
        {
            toView = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef VERTEX_MATERIAL
            tint = vertexColor;
            surface = vertexTangent.xyz;
        #endif
        #ifdef BLOB
            // The blob's round edge spans the quad once; tiling belongs to materials, which blobs have none of.
            fragTexCoord = vertexTexCoord;
        #elif defined(TEXCOORDS)
            fragTexCoord = vertexTexCoord * tiling;
        #endif
        #ifdef LIT
            vec3 N = normalize(mat3(matNormal) * vertexNormal);
            diffuseLight = mix(ambientGround, ambientSky, N.y * 0.5 + 0.5) + lightColor * max(dot(N, -lightDir), 0.0);
        #ifdef PER_PIXEL_NORMAL
            fragNormal = N;
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SurfaceFragmentBody = """
        in vec3 toView;
        #ifdef TEXCOORDS
        in vec2 fragTexCoord;
        #endif
        #ifdef LIT
        in vec3 diffuseLight;
        #endif
        #ifdef PER_PIXEL_NORMAL
        in vec3 fragNormal;
        #endif
        #ifdef VERTEX_MATERIAL
        in vec4 tint;
        in vec3 surface;
        #define SPECULAR_OF surface.xy
        #define REFLECTIVITY_OF surface.z
        #else
        #define SPECULAR_OF specular
        #define REFLECTIVITY_OF reflectivity
        #endif
        uniform sampler2D texture0;
        #ifdef REFLECTION_MAP
        uniform samplerCube reflectionMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec2 specular;
        uniform float reflectivity;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform float opacity;
        out vec4 finalColor;

        #if defined(REFLECTION) && !defined(REFLECTION_MAP)
        vec3 skyAt(vec3 d)
        {
            if (d.y >= 0.0) return mix(skyHorizon, skyZenith, pow(clamp(d.y, 0.0, 1.0), 0.45));
            return mix(skyHorizon, skyGround, clamp(-d.y * 6.0, 0.0, 1.0));
        }
        #endif

        void main()
        {
        #ifdef BLOB
            float r = length(fragTexCoord * 2.0 - 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, colDiffuse.a * (1.0 - smoothstep(0.5, 1.0, r)));
        #else
        #ifdef VERTEX_MATERIAL
            vec4 base = tint;
        #else
            vec4 base = colDiffuse;
        #endif
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            vec3 color = base.rgb;
            float alpha = base.a;
        #ifdef LIT
            color *= diffuseLight;
        #endif
        #if defined(PER_PIXEL_NORMAL) || defined(FOG)
            float dist = length(toView);
        #endif
        #ifdef PER_PIXEL_NORMAL
            vec3 V = toView / max(dist, 0.0001);
            vec3 N = normalize(fragNormal);
        #endif
        #ifdef REFLECTION
            vec3 R = reflect(-V, N);
            float fresnel = REFLECTIVITY_OF * mix(0.35, 1.0, pow(1.0 - max(dot(N, V), 0.0), 4.0));
        #ifdef REFLECTION_MAP
            // The scene's cube map: glossier surfaces mirror more of it.
            vec3 env = texture(reflectionMap, R).rgb;
            fresnel *= mix(0.4, 1.0, clamp(SPECULAR_OF.y, 0.0, 1.0));
        #else
            vec3 env = skyAt(R);
        #endif
            color = mix(color, env, fresnel);
            alpha = alpha + fresnel * (1.0 - alpha);
        #endif
        #ifdef SPECULAR
            vec3 L = -lightDir;
            vec3 H = normalize(L + V);
            // specular.x: exponent, specular.y: strength; no highlight on faces turned from the sun.
            float highlight = pow(max(dot(N, H), 0.0), SPECULAR_OF.x) * SPECULAR_OF.y * step(0.0, dot(N, L));
            color += lightColor * (highlight * 0.7);
            alpha = max(alpha, min(highlight, 1.0));
        #endif
            color += emission;
        #ifdef FOG
            float f = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0);
            color = mix(color, fogColor, f * (2.0 - f));
        #endif
            finalColor = vec4(color, alpha * opacity);
        #endif
        }
        """;

    // The sky is a low dome around the camera whose colours (gradient, sun glow, brightness curve, the
    // same as SkyModel on the CPU) are worked out per vertex; the pixels only copy them. It is drawn
    // after the opaque world at the far end of the depth range, so it only fills pixels nothing covers.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 tint;
        uniform float exposure;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunSize;
        out vec3 skyColor;
        void main()
        {
            vec3 d = normalize(vertexPosition);
            vec3 c = d.y >= 0.0
                ? mix(horizon, zenith, pow(clamp(d.y, 0.0, 1.0), 0.45))
                : mix(horizon, ground, clamp(-d.y * 6.0, 0.0, 1.0));
            if (sunSize > 0.0)
                c += sunColor * (pow(max(dot(d, sunDir), 0.0), 10.0) * 0.3) * smoothstep(-0.05, 0.02, d.y);
            skyColor = vec3(1.0) - exp(-(c * tint * 2.0 * exposure * 0.3));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        """;

    // The sun disc: a small quad towards the sun, blended over the dome; only its pixels pay for the disc.
    public const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 direction;
        void main()
        {
            direction = vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SunFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 sunDir;
        uniform vec3 discColor;
        uniform float cosRadius;
        uniform float discStrength;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            float disc = smoothstep(cosRadius - 0.0006, cosRadius + 0.0002, dot(d, sunDir)) * smoothstep(-0.05, 0.02, d.y);
            // The disc is added before the brightness curve, which saturates its soft edge.
            finalColor = vec4(discColor, 1.0 - exp(-disc * discStrength));
        }
        """;

    /// <summary>
    /// Edge smoothing: finds the local edge direction from luma and blends along it. Drawn 1:1, the centre
    /// and its four diagonal neighbours are whole texels and are fetched rather than filtered (a software
    /// rasteriser pays for every filtered tap); a supersampled picture is bigger than the screen, so there
    /// the filtered taps also average each block of texels down.
    /// </summary>
    public static string EdgeSmoothFragment(bool supersampled) =>
        "#version 330\n" + (supersampled ? "#define SUPERSAMPLED\n" : "") + EdgeSmoothBody;

    private const string EdgeSmoothBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            const vec3 toLuma = vec3(0.299, 0.587, 0.114);
            vec2 uv = fragTexCoord;
        #ifdef SUPERSAMPLED
            vec3 rgbM = texture(texture0, uv).rgb;
            float lNW = dot(texture(texture0, uv + vec2(-1.0, -1.0) * texelStep).rgb, toLuma);
            float lNE = dot(texture(texture0, uv + vec2(1.0, -1.0) * texelStep).rgb, toLuma);
            float lSW = dot(texture(texture0, uv + vec2(-1.0, 1.0) * texelStep).rgb, toLuma);
            float lSE = dot(texture(texture0, uv + vec2(1.0, 1.0) * texelStep).rgb, toLuma);
        #else
            ivec2 hi = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(uv * vec2(hi + 1));
            vec3 rgbM = texelFetch(texture0, p, 0).rgb;
            float lNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), hi), 0).rgb, toLuma);
            float lNE = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), hi), 0).rgb, toLuma);
            float lSW = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), hi), 0).rgb, toLuma);
            float lSE = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), hi), 0).rgb, toLuma);
        #endif
            float lM = dot(rgbM, toLuma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelStep;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb +
                            texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = dot(b, toLuma);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
