/*
 * Compiles a vertex and fragment pair, looks up its uniforms by name once, and uploads lighting
 * and surface values to them. The same class serves the lit and depth programs, because a uniform
 * the program lacks gets location -1 and its upload is skipped. FrameLighting holds the per-frame
 * values: fill it first, pass it to SetFrame on each program that needs it, then call SetSurface
 * when the surface values change. Uploaded values stay in the program until overwritten.
 */
using System.Numerics;
using Drift.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>One compiled program of the lit or depth shader with its uniform locations and a raylib material using it.</summary>
internal sealed unsafe class SurfaceShader : IDisposable
{
    private readonly int baseColor, emission, glossiness, opaque, viewPos, ambient, sunDirection, sunColor;
    private readonly int lightCount, lightPosRange, lightColorCone, lightAxis, shadowsOn, shadowMap, shadowTexel, shadowOffsetBias, lightVP, fog;

    public SurfaceShader(string vertex, string fragment, bool instanced, string label)
    {
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (!RL.IsShaderValid(Shader)) Log.Error($"Render: the {label} shader did not compile; drawing falls back to raylib's default shader.");
        if (instanced)
        {
            // raylib's instanced draw reads the per-instance matrix attribute from the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            // With -1 here raylib uploads no normal matrix; the instanced vertex stage derives
            // normals from the per-instance matrix instead.
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }
        baseColor = Loc("baseColor");
        emission = Loc("emission");
        glossiness = Loc("glossiness");
        opaque = Loc("opaque");
        viewPos = Loc("viewPos");
        ambient = Loc("ambientColor");
        sunDirection = Loc("sunDirection");
        sunColor = Loc("sunColor");
        lightCount = Loc("lightCount");
        lightPosRange = Loc("lightPosRange");
        lightColorCone = Loc("lightColorCone");
        lightAxis = Loc("lightAxis");
        shadowsOn = Loc("shadowsOn");
        shadowMap = Loc("shadowMap");
        shadowTexel = Loc("shadowTexel");
        shadowOffsetBias = Loc("shadowOffsetBias");
        lightVP = Loc("lightVP");
        fog = Loc("fogColorDensity");
        Material = RL.LoadMaterialDefault();
        // Shader is a struct, so Material gets a copy; this must follow the location changes and
        // be repeated if Shader is ever replaced.
        Material.Shader = Shader;
    }

    public Shader Shader;

    public Material Material;

    public void SetFrame(in FrameLighting lighting)
    {
        SetVec3(viewPos, lighting.ViewPosition);
        SetVec3(ambient, lighting.Ambient);
        SetVec3(sunDirection, lighting.SunDirection);
        SetVec3(sunColor, lighting.SunColor);
        SetInt(lightCount, lighting.LightCount);
        // The full arrays are sent whatever LightCount is; the fragment loop stops at lightCount,
        // so stale entries beyond it have no effect.
        if (lightPosRange >= 0) RL.SetShaderValueV(Shader, lightPosRange, lighting.PositionRange, ShaderUniformDataType.Vec4, ShaderSources.MaxLights);
        if (lightColorCone >= 0) RL.SetShaderValueV(Shader, lightColorCone, lighting.ColorCone, ShaderUniformDataType.Vec4, ShaderSources.MaxLights);
        if (lightAxis >= 0) RL.SetShaderValueV(Shader, lightAxis, lighting.Axis, ShaderUniformDataType.Vec4, ShaderSources.MaxLights);
        SetInt(shadowsOn, lighting.ShadowsOn ? 1 : 0);
        // A sampler uniform takes a texture unit number, not a texture id, so the shadow map
        // itself must be bound to that unit separately.
        SetInt(shadowMap, FrameLighting.ShadowTextureSlot);
        SetFloat(shadowTexel, lighting.ShadowTexel);
        if (shadowOffsetBias >= 0) RL.SetShaderValue(Shader, shadowOffsetBias, lighting.ShadowOffsetBias, ShaderUniformDataType.Vec2);
        if (lightVP >= 0) RL.SetShaderValueMatrix(Shader, lightVP, lighting.LightViewProjection);
        if (fog >= 0) RL.SetShaderValue(Shader, fog, lighting.Fog, ShaderUniformDataType.Vec4);
    }

    public void SetSurface(Vector4 color, Vector3 emissionColor, float gloss, bool isOpaque)
    {
        if (baseColor >= 0) RL.SetShaderValue(Shader, baseColor, color, ShaderUniformDataType.Vec4);
        SetVec3(emission, emissionColor);
        SetFloat(glossiness, gloss);
        SetInt(opaque, isOpaque ? 1 : 0);
    }

    public void Dispose()
    {
        if (Shader.Id != 0) RL.UnloadShader(Shader);
        // Clearing the id makes a second Dispose do nothing.
        Shader = default;
    }

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    private void SetInt(int loc, int v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    }
}

/// <summary>Per-frame lighting inputs shared by every draw, in GL space.</summary>
internal sealed class FrameLighting
{
    /// <summary>Texture unit the shadow map is bound to (above the units raylib's materials use).</summary>
    public const int ShadowTextureSlot = 10;

    public Vector3 ViewPosition;
    public Vector3 Ambient;
    /// <summary>
    /// Direction the light travels, so the shader negates it to point towards the sun; it must be
    /// unit length because the shader does not normalise it.
    /// </summary>
    public Vector3 SunDirection = new(0f, -1f, 0f);
    public Vector3 SunColor;
    public int LightCount;
    /// <summary>
    /// xyz is the position and w the range; fragments at or beyond the range skip the light, and a
    /// range of 0 turns it off.
    /// </summary>
    public readonly Vector4[] PositionRange = new Vector4[ShaderSources.MaxLights];
    /// <summary>
    /// rgb is the colour and w the cosine of the cone's cutoff. A w of -1.5 or less, which no
    /// cosine reaches, means a point light. With a cutoff of 0.8 a spot fades in from 0.8 to full
    /// strength at 0.85.
    /// </summary>
    public readonly Vector4[] ColorCone = new Vector4[ShaderSources.MaxLights];
    /// <summary>
    /// xyz is the direction a spot shines in, away from the light; point lights ignore it.
    /// </summary>
    public readonly Vector4[] Axis = new Vector4[ShaderSources.MaxLights];
    public bool ShadowsOn;
    public float ShadowTexel = 1f / 1024f;
    /// <summary>Normal offset in metres and depth bias in shadow-map depth units.</summary>
    public Vector2 ShadowOffsetBias;
    public Matrix4x4 LightViewProjection = Matrix4x4.Identity;
    /// <summary>
    /// rgb is the colour and w the density, where 0 turns fog off. At density 0.01 and distance 100
    /// the surface keeps exp(-1), about 37%, of its colour.
    /// </summary>
    public Vector4 Fog;
}
