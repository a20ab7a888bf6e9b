namespace Drift.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the lit surface shader, the shadow depth shader and the post-processing pass.</summary>
internal static class ShaderSources
{
    /// <summary>Most point and spot lights one draw is lit by; the quality level may use fewer.</summary>
    public const int MaxLights = 8;

    public const string InstancedDefine = "#define INSTANCED\n";

    // The per-instance matrix sits at fixed attribute slots 10..13: raylib leaves instanced attribute state in a
    // mesh's vertex array after an instanced draw, so it must not share slots with the standard vertex attributes.

    private const string Version = "#version 330\n";

    /// <summary>Vertex stage of the lit shader; with <see cref="InstancedDefine"/> the model matrix is a per-instance attribute.</summary>
    public static string LitVertex(bool instanced) => Version + (instanced ? InstancedDefine : "") + @"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef INSTANCED
layout(location = 10) in mat4 instanceTransform;
#endif
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;
void main()
{
#ifdef INSTANCED
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // For translate-rotate-scale matrices the inverse transpose is M * (n / scale²): no per-vertex inverse.
    mat3 m = mat3(instanceTransform);
    vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    fragNormal = m * (vertexNormal / max(scale2, vec3(1e-8)));
    gl_Position = mvp * world;
#else
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragPosition = world.xyz;
    fragColor = vertexColor;
}
";

    /// <summary>
    /// Fragment stage: ambient, one directional light with a tent-filtered shadow map (looked up from a point pushed
    /// off the surface along its normal, so lit faces do not shadow themselves), point and spot lights, emission and fog.
    /// </summary>
    public const string LitFragment = Version + @"
#define MAX_LIGHTS 8
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec4 baseColor;
uniform vec3 emission;
uniform float glossiness;
uniform int opaque;
uniform vec3 viewPos;
uniform vec3 ambientColor;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform int lightCount;
uniform vec4 lightPosRange[MAX_LIGHTS];
uniform vec4 lightColorCone[MAX_LIGHTS];
uniform vec4 lightAxis[MAX_LIGHTS];
uniform int shadowsOn;
uniform sampler2D shadowMap;
uniform float shadowTexel;
uniform vec2 shadowOffsetBias;
uniform mat4 lightVP;
uniform vec4 fogColorDensity;
out vec4 finalColor;

float sunVisibility(vec3 n, float ndl)
{
    if (shadowsOn == 0) return 1.0;
    // Grazing light needs the larger push: there one texel covers the most depth.
    float grazing = 1.0 - ndl;
    vec4 lightSpace = lightVP * vec4(fragPosition + n * (shadowOffsetBias.x * (1.0 + 2.0 * grazing)), 1.0);
    vec3 p = lightSpace.xyz / lightSpace.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    // 3x3 texels weighted as a two-texel tent around the point: smooth edges from nine lookups.
    vec2 texelPos = p.xy / shadowTexel - 0.5;
    vec2 base = floor(texelPos);
    vec2 f = texelPos - base;
    vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
    vec3 wy = vec3(1.0 - f.y, 1.0, f.y);
    float depth = p.z - shadowOffsetBias.y * (1.0 + 3.0 * grazing);
    float lit = 0.0;
    for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
            lit += wx[x] * wy[y] * step(depth, texture(shadowMap, (base + vec2(x, y) + 0.5) * shadowTexel).r);
    return lit * 0.25;
}

void main()
{
    vec4 albedo = baseColor * fragColor;
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPosition);
    float shininess = mix(8.0, 96.0, glossiness);
    float specularStrength = 0.15 + glossiness * 0.5;
    vec3 diffuse = ambientColor * (0.75 + 0.25 * n.y);
    vec3 specular = vec3(0.0);

    vec3 l = -sunDirection;
    float ndl = dot(n, l);
    if (ndl > 0.0)
    {
        float visible = sunVisibility(n, ndl);
        diffuse += sunColor * ndl * visible;
        specular += sunColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specularStrength * visible;
    }

    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= lightCount) break;
        vec3 toLight = lightPosRange[i].xyz - fragPosition;
        float dist = length(toLight);
        float range = lightPosRange[i].w;
        if (dist >= range) continue;
        vec3 ld = toLight / max(dist, 0.0001);
        float x = dist / range;
        float fade = clamp(1.0 - x * x * x * x, 0.0, 1.0);
        float attenuation = fade * fade / (1.0 + 25.0 * x * x);
        float cosCutoff = lightColorCone[i].w;
        if (cosCutoff > -1.5)
        {
            float c = dot(-ld, lightAxis[i].xyz);
            attenuation *= smoothstep(cosCutoff, mix(cosCutoff, 1.0, 0.25), c);
        }
        float d = dot(n, ld);
        if (d <= 0.0) continue;
        diffuse += lightColorCone[i].rgb * d * attenuation;
        specular += lightColorCone[i].rgb * pow(max(dot(n, normalize(ld + v)), 0.0), shininess) * specularStrength * attenuation;
    }

    vec3 color = albedo.rgb * diffuse + specular * albedo.a + emission;
    if (fogColorDensity.a > 0.0)
    {
        float dist = length(viewPos - fragPosition) * fogColorDensity.a;
        color = mix(fogColorDensity.rgb, color, clamp(exp(-dist * dist), 0.0, 1.0));
    }
    finalColor = vec4(color, opaque == 1 ? 1.0 : albedo.a);
}
";

    /// <summary>Depth-only pass of the directional light's shadow map.</summary>
    public static string DepthVertex(bool instanced) => Version + (instanced ? InstancedDefine : "") + @"
in vec3 vertexPosition;
#ifdef INSTANCED
layout(location = 10) in mat4 instanceTransform;
#endif
uniform mat4 mvp;
void main()
{
#ifdef INSTANCED
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
";

    public const string DepthFragment = Version + @"
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
";

    /// <summary>Full-screen pass: exposure, filmic tone curve, a little saturation and a vignette, mixed in by the volume's weight.</summary>
    public const string PostVertex = Version + @"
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
";

    public const string PostFragment = Version + @"
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float exposure;
uniform float vignette;
uniform float weight;
out vec4 finalColor;
vec3 filmic(vec3 x)
{
    return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}
void main()
{
    vec3 source = texture(texture0, fragTexCoord).rgb;
    vec3 graded = filmic(source * exposure * 1.1);
    float luma = dot(graded, vec3(0.2126, 0.7152, 0.0722));
    graded = clamp(mix(vec3(luma), graded, 1.2), 0.0, 1.0);
    float r = length(fragTexCoord - 0.5) * 1.41421;
    graded *= 1.0 - vignette * smoothstep(0.35, 1.0, r);
    finalColor = vec4(mix(clamp(source, 0.0, 1.0), graded, weight), 1.0);
}
";
}
