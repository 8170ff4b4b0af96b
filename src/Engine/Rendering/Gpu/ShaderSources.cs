namespace Engine;

/// <summary>GLSL 330 sources of the engine's shaders; small on purpose, they compile in milliseconds.</summary>
internal static class ShaderSources
{
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // mode 0: lit, 1: unlit, 2: blob shadow (radial falloff of the texture coordinates).
    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float glossiness;
        uniform float reflectivity;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform int useReflectionMap;
        out vec4 finalColor;

        vec3 skyAt(vec3 d)
        {
            if (d.y >= 0.0) return mix(skyHorizon, skyZenith, pow(clamp(d.y, 0.0, 1.0), 0.45));
            return mix(skyHorizon, skyGround, clamp(-d.y * 6.0, 0.0, 1.0));
        }

        void main()
        {
            if (mode == 2)
            {
                float r = length(fragTexCoord * 2.0 - 1.0);
                finalColor = vec4(0.0, 0.0, 0.0, colDiffuse.a * (1.0 - smoothstep(0.5, 1.0, r)));
                return;
            }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 toView = viewPos - fragPosition;
            float dist = length(toView);
            vec3 V = toView / max(dist, 0.0001);
            vec3 color = base.rgb;
            float alpha = base.a;
            if (mode == 0)
            {
                vec3 N = normalize(fragNormal);
                if (!gl_FrontFacing) N = -N;
                vec3 L = -lightDir;
                float ndl = max(dot(N, L), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, N.y * 0.5 + 0.5);
                color = base.rgb * (ambient + lightColor * ndl);
                if (reflectivity > 0.0)
                {
                    vec3 R = reflect(-V, N);
                    vec3 env;
                    if (useReflectionMap == 1)
                        env = texture(texture1, vec2(atan(R.z, R.x) * 0.15915 + 0.5, acos(clamp(R.y, -1.0, 1.0)) * 0.31831)).rgb;
                    else
                        env = skyAt(R);
                    float fresnel = reflectivity * mix(0.35, 1.0, pow(1.0 - max(dot(N, V), 0.0), 4.0));
                    color = mix(color, env, fresnel);
                    alpha = alpha + fresnel * (1.0 - alpha);
                }
                if (glossiness > 0.0 && ndl > 0.0)
                {
                    vec3 H = normalize(L + V);
                    float spec = pow(max(dot(N, H), 0.0), mix(8.0, 180.0, glossiness)) * glossiness;
                    color += lightColor * spec * 0.7;
                    alpha = max(alpha, clamp(spec, 0.0, 1.0));
                }
            }
            color += emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * (2.0 - f));
            }
            finalColor = vec4(color, alpha);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Same gradient and brightness curve as SkyModel on the CPU, plus the sun disc and its glow.
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 tint;
        uniform float exposure;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunSize;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            vec3 c = d.y >= 0.0
                ? mix(horizon, zenith, pow(clamp(d.y, 0.0, 1.0), 0.45))
                : mix(horizon, ground, clamp(-d.y * 6.0, 0.0, 1.0));
            if (sunSize > 0.0)
            {
                float s = dot(d, sunDir);
                float cosR = cos(sunSize * 0.5);
                float disc = smoothstep(cosR - 0.0006, cosR + 0.0002, s);
                float glow = pow(max(s, 0.0), 10.0) * 0.3;
                c += sunColor * (disc * 6.0 + glow) * smoothstep(-0.05, 0.02, d.y);
            }
            vec3 lin = c * tint * 2.0 * exposure * 0.3;
            finalColor = vec4(vec3(1.0) - exp(-lin), 1.0);
        }
        """;

    // Edge smoothing: finds the local edge direction from luma and blends along it.
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            const vec3 toLuma = vec3(0.299, 0.587, 0.114);
            vec2 uv = fragTexCoord;
            vec3 rgbM = texture(texture0, uv).rgb;
            float lNW = dot(texture(texture0, uv + vec2(-1.0, -1.0) * texelStep).rgb, toLuma);
            float lNE = dot(texture(texture0, uv + vec2(1.0, -1.0) * texelStep).rgb, toLuma);
            float lSW = dot(texture(texture0, uv + vec2(-1.0, 1.0) * texelStep).rgb, toLuma);
            float lSE = dot(texture(texture0, uv + vec2(1.0, 1.0) * texelStep).rgb, toLuma);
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
