using System.Diagnostics;
using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Rendering;
using Raylib_cs;
using EngineColor = Drift.Engine.Mathematics.Color;
using EngineMaterial = Drift.Engine.Rendering.Material;
using EngineMesh = Drift.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>
/// Draws the scene in the frame loop's render phase: a shadow pass for the directional light, the lit pass of every
/// enabled mesh renderer (renderers that share a mesh and a material are drawn instanced), blended geometry back to
/// front, particles, trails, lines and decals, lens flares, then the optional post-processing pass. Must be created
/// after the window exists; call <see cref="Dispose"/> before the window closes.
/// </summary>
public sealed unsafe class RaylibRenderSystem : IEngineSystem, IDisposable
{
    private const float ShadowDistance = 70f;
    private const float ShadowEyeDistance = 150f, ShadowNear = 1f, ShadowFar = 320f;

    /// <summary>
    /// DRIFT_RENDER_TRACE=1 prints the time of the render phases every 60 frames; the GPU is waited for after each
    /// phase, so each figure holds the phase's own drawing (and the frame runs slower than it would).
    /// </summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("DRIFT_RENDER_TRACE") == "1";

    private readonly SurfaceShader lit;
    private readonly SurfaceShader litInstanced;
    private readonly SurfaceShader depth;
    private readonly SurfaceShader depthInstanced;
    private readonly Shader post;
    private readonly int postExposure, postVignette, postWeight;
    private readonly GpuMeshCache meshes = new();
    private readonly FrameLighting lighting = new();
    private readonly EffectsRenderer effects;
    private readonly SkyGradient sky = new();
    private readonly EngineMaterial fallbackMaterial = new("Default");

    private readonly Dictionary<(EngineMesh, EngineMaterial, bool), Batch> opaqueBatches = new();
    private readonly Dictionary<EngineMesh, Batch> shadowBatches = new(ReferenceEqualityComparer.Instance);
    private readonly List<TransparentDraw> transparent = new();
    private readonly List<Batch> drawOrder = new();
    private readonly Light?[] chosenLights = new Light?[ShaderSources.MaxLights];
    private readonly float[] chosenScores = new float[ShaderSources.MaxLights];

    private RenderTexture2D shadowMap;
    private int shadowMapSize;
    private bool shadowMapFailed;
    private RenderTexture2D sceneTarget;
    private int frame;
    private bool disposed;
    private bool inScenePass;
    private bool inTarget;
    private int failures;

    public RaylibRenderSystem()
    {
        lit = new SurfaceShader(ShaderSources.LitVertex(false), ShaderSources.LitFragment, false, "lit");
        litInstanced = new SurfaceShader(ShaderSources.LitVertex(true), ShaderSources.LitFragment, true, "instanced lit");
        depth = new SurfaceShader(ShaderSources.DepthVertex(false), ShaderSources.DepthFragment, false, "depth");
        depthInstanced = new SurfaceShader(ShaderSources.DepthVertex(true), ShaderSources.DepthFragment, true, "instanced depth");
        post = RL.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.PostFragment);
        postExposure = RL.GetShaderLocation(post, "exposure");
        postVignette = RL.GetShaderLocation(post, "vignette");
        postWeight = RL.GetShaderLocation(post, "weight");
        effects = new EffectsRenderer();
    }

    /// <summary>After the scripts' render-phase work; before nothing else draws.</summary>
    public int Order => 1000;

    /// <summary>Counts and CPU time of the last frame.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>Whether the last frame drew the shadow map.</summary>
    public bool ShadowsActive { get; private set; }

    /// <summary>Whether the last frame ran the post-processing pass.</summary>
    public bool PostProcessingActive { get; private set; }

    public void Render()
    {
        if (disposed) return;
        try
        {
            RenderFrame();
        }
        catch (Exception e)
        {
            // A broken frame must not take the game down: close the open passes and report (not every frame).
            if (inScenePass) End3D();
            if (inTarget) RL.EndTextureMode();
            inScenePass = inTarget = false;
            if (failures++ % 300 == 0) Log.Error($"Render: frame failed ({failures} so far): {e.GetType().Name}: {e.Message}");
        }
    }

    private void RenderFrame()
    {
        long allocatedBefore = Trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long start = Stopwatch.GetTimestamp();
        Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        RenderScene.Prune();

        var camera = Camera.Current;
        if (camera is null)
        {
            DrawNoCamera();
            return;
        }

        var view = FrameView.Of(camera);
        var sun = GatherLights(view.Position);
        var cameraData = camera.GetComponent<CameraRenderData>();
        bool wantShadows = sun is not null && sun.Shadows && QualitySettings.Shadows && RenderSettings.Shadows
            && (cameraData?.RenderShadows ?? true);
        var volume = PostProcessVolume.Active;
        bool wantPost = RenderSettings.PostProcessing && volume is not null && (cameraData?.RenderPostProcessing ?? true);
        var shadowCentre = view.Position + Vector3.Transform(Vector3.UnitZ, view.Rotation) * (ShadowDistance * 0.4f);
        int rendererCount = CollectRenderers(view.Frustum, view.Position, wantShadows, shadowCentre);
        long tCollect = Stopwatch.GetTimestamp();

        int shadowDraws = 0;
        ShadowsActive = wantShadows && EnsureShadowMap();
        if (ShadowsActive) shadowDraws = DrawShadowPass(sun!, shadowCentre);
        lighting.ShadowsOn = ShadowsActive;
        if (Trace) GpuWait.Finish();
        long tShadow = Stopwatch.GetTimestamp();

        PostProcessingActive = wantPost && EnsureSceneTarget(Screen.Width, Screen.Height);
        var (drawCalls, instanced, particles) = DrawScenePass(camera, view, wantShadows);
        if (Trace) GpuWait.Finish();
        long tScene = Stopwatch.GetTimestamp();
        if (PostProcessingActive) DrawPostPass(volume!);
        if (Trace) GpuWait.Finish();

        long tEnd = Stopwatch.GetTimestamp();
        if (Trace && frame % 60 == 0)
            Console.WriteLine($"render phases (ms): collect {Stopwatch.GetElapsedTime(start, tCollect).TotalMilliseconds:0.00} shadow {Stopwatch.GetElapsedTime(tCollect, tShadow).TotalMilliseconds:0.00} scene {Stopwatch.GetElapsedTime(tShadow, tScene).TotalMilliseconds:0.00} post {Stopwatch.GetElapsedTime(tScene, tEnd).TotalMilliseconds:0.00} allocated {GC.GetAllocatedBytesForCurrentThread() - allocatedBefore} B");
        EndFrame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastFrame = new RenderStats(rendererCount, drawCalls, instanced, shadowDraws, lighting.LightCount + (sun is null ? 0 : 1), particles, ms,
            Stopwatch.GetElapsedTime(start, tCollect).TotalMilliseconds);
    }

    private void DrawNoCamera()
    {
        RL.ClearBackground(new Raylib_cs.Color((byte)20, (byte)20, (byte)24, (byte)255));
        RL.DrawText("No camera in the scene", 20, 20, 20, new Raylib_cs.Color((byte)230, (byte)230, (byte)230, (byte)255));
        LastFrame = default;
    }

    /// <summary>Sky, opaque batches, blended geometry and effects, into the scene target when post-processing runs.</summary>
    private (int DrawCalls, int Instanced, int Particles) DrawScenePass(Camera camera, in FrameView view, bool wantShadows)
    {
        if (PostProcessingActive)
        {
            RL.BeginTextureMode(sceneTarget);
            inTarget = true;
        }
        var background = RenderSettings.Fog ? RenderSettings.FogColor : camera.BackgroundColor;
        RL.ClearBackground(ToRaylib(background));
        Begin3D(view.Projection, view.View);
        lighting.ViewPosition = GlSpace.ToGl(view.Position);
        lighting.Ambient = ToVector3(RenderSettings.AmbientLight);
        lighting.Fog = RenderSettings.Fog
            ? new Vector4(RenderSettings.FogColor.R, RenderSettings.FogColor.G, RenderSettings.FogColor.B, Math.Max(0f, RenderSettings.FogDensity))
            : Vector4.Zero;
        lit.SetFrame(lighting);
        litInstanced.SetFrame(lighting);
        if (ShadowsActive) BindShadowMap(true);

        int drawCalls = 0, instanced = 0;
        DrawOpaque(ref drawCalls, ref instanced);
        // Shadows wanted by the settings but no usable shadow map: dark blobs under the casters instead.
        if (wantShadows && !ShadowsActive) effects.DrawBlobShadows(view.Position);
        if (RenderSettings.Sky) sky.Draw(camera, view.Rotation, Screen.Width, Screen.Height);
        DrawTransparent(ref drawCalls);
        int particles = effects.Draw(view.View, camera);

        if (ShadowsActive) BindShadowMap(false);
        End3D();
        effects.DrawLensFlares(camera);
        if (PostProcessingActive)
        {
            RL.EndTextureMode();
            inTarget = false;
        }
        return (drawCalls, instanced, particles);
    }

    private void BindShadowMap(bool bind)
    {
        Rlgl.ActiveTextureSlot(FrameLighting.ShadowTextureSlot);
        if (bind) Rlgl.EnableTexture(shadowMap.Depth.Id);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The scene target to the window through the tone curve and vignette.</summary>
    private void DrawPostPass(PostProcessVolume volume)
    {
        float weight = Math.Clamp(volume.Weight, 0f, 1f);
        RL.SetShaderValue(post, postExposure, volume.Exposure, ShaderUniformDataType.Float);
        RL.SetShaderValue(post, postVignette, Math.Clamp(volume.Vignette, 0f, 1f), ShaderUniformDataType.Float);
        RL.SetShaderValue(post, postWeight, weight, ShaderUniformDataType.Float);
        RL.BeginShaderMode(post);
        // Render targets are stored bottom-up: a negative source height flips them upright.
        RL.DrawTextureRec(sceneTarget.Texture, new Rectangle(0, 0, sceneTarget.Texture.Width, -sceneTarget.Texture.Height), Vector2.Zero, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255));
        RL.EndShaderMode();
    }

    private void EndFrame()
    {
        meshes.EndFrame();
        if (++frame % 600 == 0)
        {
            // Drop batch keys of meshes and materials that may be gone, so they can be collected.
            opaqueBatches.Clear();
            shadowBatches.Clear();
        }
    }

    /// <summary>Drops registry entries of objects destroyed by a reset; GPU resources stay for the next scene.</summary>
    public void Reset() => RenderingState.ClearRegistries();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Clear();
        effects.Dispose();
        RenderTargets.Destroy(ref shadowMap);
        RenderTargets.Destroy(ref sceneTarget);
        lit.Dispose();
        litInstanced.Dispose();
        depth.Dispose();
        depthInstanced.Dispose();
        if (post.Id != 0) RL.UnloadShader(post);
    }

    /// <summary>Picks the brightest directional light and the point and spot lights nearest the camera (by distance minus range).</summary>
    private Light? GatherLights(Vector3 cameraPosition)
    {
        Light? sun = null;
        float sunStrength = 0f;
        int max = Math.Clamp(QualitySettings.MaxLights, 0, ShaderSources.MaxLights);
        int chosen = 0;
        var registry = RenderScene.Lights;
        for (int i = 0; i < registry.Count; i++)
        {
            var light = registry[i];
            if (light.Intensity <= 0f) continue;
            if (light.Type == LightType.Directional)
            {
                float strength = light.Intensity * Math.Max(light.Color.R, Math.Max(light.Color.G, light.Color.B));
                if (sun is null || strength > sunStrength)
                {
                    sun = light;
                    sunStrength = strength;
                }
                continue;
            }
            if (max == 0 || light.Range <= 0f) continue;
            float score = Vector3.Distance(cameraPosition, light.Transform.Position) - light.Range;
            // Insertion into the small sorted set of the nearest lights.
            int slot = chosen < max ? chosen++ : max;
            if (slot == max)
            {
                if (score >= chosenScores[max - 1]) continue;
                slot = max - 1;
            }
            while (slot > 0 && chosenScores[slot - 1] > score)
            {
                chosenScores[slot] = chosenScores[slot - 1];
                chosenLights[slot] = chosenLights[slot - 1];
                slot--;
            }
            chosenScores[slot] = score;
            chosenLights[slot] = light;
        }

        if (sun is not null)
        {
            lighting.SunDirection = Vector3.Normalize(GlSpace.ToGl(sun.Transform.Forward));
            lighting.SunColor = ToVector3(sun.Color) * sun.Intensity;
        }
        else
        {
            lighting.SunDirection = -Vector3.UnitY;
            lighting.SunColor = Vector3.Zero;
        }
        lighting.LightCount = chosen;
        for (int i = 0; i < ShaderSources.MaxLights; i++)
        {
            if (i >= chosen)
            {
                lighting.PositionRange[i] = Vector4.Zero;
                lighting.ColorCone[i] = Vector4.Zero;
                chosenLights[i] = null;
                continue;
            }
            var light = chosenLights[i]!;
            var p = GlSpace.ToGl(light.Transform.Position);
            lighting.PositionRange[i] = new Vector4(p, light.Range);
            var c = ToVector3(light.Color) * light.Intensity;
            float cone = light.Type == LightType.Spot ? MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * MathF.PI / 360f) : -2f;
            lighting.ColorCone[i] = new Vector4(c, cone);
            lighting.Axis[i] = new Vector4(Vector3.Normalize(GlSpace.ToGl(light.Transform.Forward)), 0f);
        }
        return sun;
    }

    private int CollectRenderers(in ViewFrustum frustum, Vector3 cameraPosition, bool shadows, Vector3 shadowCentre)
    {
        foreach (var batch in opaqueBatches.Values) batch.Count = 0;
        foreach (var batch in shadowBatches.Values) batch.Count = 0;
        transparent.Clear();
        int visible = 0;
        var registry = RenderScene.MeshRenderers;
        for (int i = 0; i < registry.Count; i++)
        {
            var renderer = registry[i];
            var mesh = renderer.DrawnMesh;
            if (mesh is null || mesh.TriangleCount == 0) continue;
            var localToWorld = renderer.Transform.LocalToWorld;
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, localToWorld);
            float radius = bounds.Extents.Length();
            bool inView = frustum.Intersects(bounds.Center, radius);
            bool inShadow = shadows && renderer.ShadowCasting
                && Vector3.Distance(bounds.Center, shadowCentre) < ShadowDistance * 0.75f + radius;
            if (!inView && !inShadow) continue;
            if (!meshes.TryGet(mesh, out var gpu)) continue;
            var model = GlSpace.Model(localToWorld);
            if (inShadow)
            {
                if (!shadowBatches.TryGetValue(mesh, out var shadowBatch))
                {
                    shadowBatch = new Batch();
                    shadowBatches.Add(mesh, shadowBatch);
                }
                shadowBatch.Add(gpu, fallbackMaterial, model);
            }
            if (!inView) continue;
            visible++;
            var material = renderer.SharedMaterial ?? fallbackMaterial;
            bool mirrored = IsMirrored(localToWorld);
            if (material.IsTransparent)
            {
                transparent.Add(new TransparentDraw(gpu, material, model, Vector3.DistanceSquared(bounds.Center, cameraPosition), mirrored));
                continue;
            }
            // A mirrored transform (negative scale) turns the winding over, so those draw apart with the other faces culled.
            var key = (mesh, material, mirrored);
            if (!opaqueBatches.TryGetValue(key, out var opaqueBatch))
            {
                opaqueBatch = new Batch { Mirrored = mirrored };
                opaqueBatches.Add(key, opaqueBatch);
            }
            opaqueBatch.Add(gpu, material, model);
            opaqueBatch.Widen(MathF.Sqrt(Vector3.DistanceSquared(bounds.Center, cameraPosition)), radius);
        }
        return visible;
    }

    private bool EnsureShadowMap()
    {
        int size = Math.Clamp(QualitySettings.ShadowResolution, 256, 4096);
        if (shadowMap.Id != 0 && shadowMapSize == size) return true;
        if (shadowMapFailed && shadowMapSize == size) return false;
        RenderTargets.Destroy(ref shadowMap);
        shadowMapSize = size;
        shadowMap = RenderTargets.CreateShadowMap(size);
        shadowMapFailed = shadowMap.Id == 0;
        lighting.ShadowTexel = 1f / size;
        return !shadowMapFailed;
    }

    private bool EnsureSceneTarget(int width, int height)
    {
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == width && sceneTarget.Texture.Height == height) return true;
        RenderTargets.Destroy(ref sceneTarget);
        sceneTarget = RenderTargets.CreateSceneTarget(width, height);
        return sceneTarget.Id != 0;
    }

    private int DrawShadowPass(Light sun, Vector3 centre)
    {
        var direction = Vector3.Normalize(GlSpace.ToGl(sun.Transform.Forward));
        var target = GlSpace.ToGl(centre);
        var up = MathF.Abs(direction.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        float half = ShadowDistance * 0.6f;
        // Move the shadow box in whole texels across the light's view, so shadow edges do not crawl as the camera moves.
        var side = Vector3.Normalize(Vector3.Cross(direction, up));
        var lightUp = Vector3.Cross(side, direction);
        float texel = 2f * half / shadowMapSize;
        float along = Vector3.Dot(target, direction);
        target = side * (MathF.Round(Vector3.Dot(target, side) / texel) * texel)
            + lightUp * (MathF.Round(Vector3.Dot(target, lightUp) / texel) * texel)
            + direction * along;
        var lightView = GlSpace.LookAt(target - direction * ShadowEyeDistance, target, up);
        var lightProjection = GlSpace.Orthographic(half, half, ShadowNear, ShadowFar);
        lighting.LightViewProjection = lightProjection * lightView;
        // About one and a half texels off the surface, and a depth margin of half a texel.
        lighting.ShadowOffsetBias = new Vector2(texel * 1.5f, texel * 0.5f / (ShadowFar - ShadowNear));

        RL.BeginTextureMode(shadowMap);
        inTarget = true;
        // Only depth is sampled: leave the colour attachment alone, so a software driver clears and writes depth only.
        DepthOnly.Begin();
        Begin3D(lightProjection, lightView);
        int draws = 0;
        foreach (var batch in shadowBatches.Values)
        {
            if (batch.Count == 0) continue;
            draws += DrawBatch(batch, depth, depthInstanced);
        }
        End3D();
        DepthOnly.End();
        RL.EndTextureMode();
        inTarget = false;
        return draws;
    }

    /// <summary>
    /// Opaque batches nearest first, so the depth test spares the pixels they hide: with a software GL driver shading
    /// a pixel twice (the ground under the road, say) costs more than anything else in the frame.
    /// </summary>
    private void DrawOpaque(ref int drawCalls, ref int instancedBatches)
    {
        drawOrder.Clear();
        foreach (var batch in opaqueBatches.Values)
        {
            if (batch.Count > 0) drawOrder.Add(batch);
        }
        drawOrder.Sort(Batch.NearestFirst);
        for (int i = 0; i < drawOrder.Count; i++)
        {
            var batch = drawOrder[i];
            var material = batch.Material!;
            var color = material.GetBaseColor();
            var surface = new Vector4(color.R, color.G, color.B, 1f);
            var emission = ToVector3(material.GetEffectiveEmission());
            if (batch.Count == 1) lit.SetSurface(surface, emission, material.GetGlossiness(), true);
            else
            {
                litInstanced.SetSurface(surface, emission, material.GetGlossiness(), true);
                instancedBatches++;
            }
            if (batch.Mirrored) Rlgl.SetCullFace(1);
            drawCalls += DrawBatch(batch, lit, litInstanced);
            if (batch.Mirrored) Rlgl.SetCullFace(0);
        }
        drawOrder.Clear();
    }

    private void DrawTransparent(ref int drawCalls)
    {
        if (transparent.Count == 0) return;
        transparent.Sort(TransparentDraw.FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < transparent.Count; i++)
        {
            var draw = transparent[i];
            var color = draw.Material.GetBaseColor();
            float alpha = color.A * draw.Material.GetBlurAlpha();
            if (alpha <= 0.001f) continue;
            lit.SetSurface(new Vector4(color.R, color.G, color.B, alpha), ToVector3(draw.Material.GetEffectiveEmission()), draw.Material.GetGlossiness(), false);
            if (draw.Mirrored) Rlgl.SetCullFace(1);
            RL.DrawMesh(draw.Mesh, lit.Material, draw.Model);
            if (draw.Mirrored) Rlgl.SetCullFace(0);
            drawCalls++;
        }
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private static int DrawBatch(Batch batch, SurfaceShader single, SurfaceShader instanced)
    {
        if (batch.Count == 1)
        {
            RL.DrawMesh(batch.Mesh, single.Material, batch.Transforms[0]);
            return 1;
        }
        fixed (Matrix4x4* transforms = batch.Transforms)
        {
            RL.DrawMeshInstanced(batch.Mesh, instanced.Material, transforms, batch.Count);
        }
        return 1;
    }

    /// <summary>Starts a 3D pass with the given GL projection and view; engine meshes are wound clockwise, so GL's front faces are culled.</summary>
    private void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        inScenePass = true;
        // BeginMode3D saves the 2D projection (restored by EndMode3D); the matrices are then replaced by ours.
        RL.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetCullFace(0);
    }

    private void End3D()
    {
        inScenePass = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
    }

    /// <summary>True when <paramref name="m"/> mirrors space (an odd number of negative scales).</summary>
    private static bool IsMirrored(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0f;

    internal static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    private static Raylib_cs.Color ToRaylib(EngineColor c) => RaylibColors.ToRaylib(c);

    /// <summary>Renderers of one mesh and material; drawn with one call.</summary>
    private sealed class Batch
    {
        /// <summary>Nearest member first; at equal distance the smaller pieces first (a ground slab goes after what stands on it).</summary>
        public static readonly Comparison<Batch> NearestFirst = static (a, b) =>
        {
            int byDistance = a.Nearest.CompareTo(b.Nearest);
            return byDistance != 0 ? byDistance : a.Radius.CompareTo(b.Radius);
        };

        public Raylib_cs.Mesh Mesh;
        public EngineMaterial? Material;
        /// <summary>Its transforms turn the winding over (negative determinant).</summary>
        public bool Mirrored;
        public Matrix4x4[] Transforms = new Matrix4x4[4];
        public int Count;
        /// <summary>Distance from the camera to the nearest member's centre, and the largest member's radius (metres).</summary>
        public float Nearest, Radius;

        public void Add(Raylib_cs.Mesh mesh, EngineMaterial material, Matrix4x4 model)
        {
            Mesh = mesh;
            Material = material;
            if (Count == 0)
            {
                Nearest = float.MaxValue;
                Radius = 0f;
            }
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = model;
        }

        public void Widen(float distance, float radius)
        {
            Nearest = MathF.Min(Nearest, distance);
            Radius = MathF.Max(Radius, radius);
        }
    }

    private readonly record struct TransparentDraw(Raylib_cs.Mesh Mesh, EngineMaterial Material, Matrix4x4 Model, float DistanceSquared, bool Mirrored)
    {
        // A cached delegate: sorting with it allocates nothing (an IComparer would be wrapped in a new delegate each time).
        public static readonly Comparison<TransparentDraw> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }

    /// <summary>The camera's pose and matrices for one frame, in GL space, with its frustum for culling.</summary>
    private readonly struct FrameView
    {
        public readonly Vector3 Position;
        public readonly Quaternion Rotation;
        public readonly Matrix4x4 View;
        public readonly Matrix4x4 Projection;
        public readonly ViewFrustum Frustum;

        private FrameView(Camera camera)
        {
            float near = Math.Max(0.01f, camera.NearClipPlane);
            float far = camera.EffectiveFarClipPlane;
            Position = camera.Transform.Position;
            Rotation = camera.Transform.Rotation;
            View = GlSpace.View(Position, Rotation);
            Projection = camera.Orthographic
                ? GlSpace.Orthographic(camera.OrthographicSize * Screen.Aspect, camera.OrthographicSize, near, far)
                : GlSpace.Perspective(camera.FieldOfView, Screen.Aspect, near, far);
            Frustum = new ViewFrustum(camera, near, far);
        }

        public static FrameView Of(Camera camera) => new(camera);
    }
}
