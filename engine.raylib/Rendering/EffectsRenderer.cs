/*
 * Walks the registries in RenderScene each time it is called and turns their entries into blended
 * quads and triangles, keeping no per-object state between calls. Draw first stores the camera's
 * axes and position, which the private drawing methods then read, so those methods depend on
 * running inside it. Quads end in Quad and ribbons in DrawStrip, with engine positions converted
 * through GlSpace on the way. DrawBlobShadows and DrawLensFlares stand apart from Draw and take
 * their own camera data. The constructor uploads textures and Dispose unloads them, so both need a
 * live raylib window.
 */
using System.Numerics;
using Drift.Engine.Rendering;
using Raylib_cs;
using EngineColor = Drift.Engine.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>
/// Blended effects drawn through rlgl's immediate batch inside the 3D pass: particle sprites, trail and line strips,
/// decal quads and blob shadows; and lens-flare sprites on screen after it. Positions go to GL space here.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    /// <summary>
    /// Capacity of the shared strip buffer: longer trails lose their oldest points, and a line that
    /// fills it gets no closing segment.
    /// </summary>
    private const int MaxStripPoints = 512;

    private readonly Texture2D softDot;
    private readonly Texture2D blob;
    /// <summary>
    /// Scratch points in engine space, refilled for each line or trail; DrawStrip must consume them
    /// before the next one overwrites them.
    /// </summary>
    private readonly Vector3[] strip = new Vector3[MaxStripPoints];
    private readonly GpuTextureCache textures = new();
    /// <summary>
    /// Camera axes and position in GL world space; the initial values only stand until Draw sets
    /// them.
    /// </summary>
    private Vector3 cameraRight = Vector3.UnitX;
    private Vector3 cameraUp = Vector3.UnitY;
    private Vector3 cameraPosition;

    public EffectsRenderer()
    {
        // Both ends of the gradient are white and only alpha falls to 0, so vertex colours tint
        // the sprite without darkening its edge when filtered.
        var image = RL.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255), new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
        softDot = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(softDot, TextureFilter.Bilinear);
        // Blob shadows keep a dark core over most of their radius and fade only at the rim.
        image = RL.GenImageGradientRadial(64, 64, 0.45f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255), new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
        blob = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(blob, TextureFilter.Bilinear);
    }

    /// <summary>Draws decals, particles, trails and lines; returns the number of particles drawn.</summary>
    public int Draw(Matrix4x4 glView, Camera camera)
    {
        // Rows of the view rotation are the camera's axes in GL world space.
        cameraRight = new Vector3(glView.M11, glView.M12, glView.M13);
        cameraUp = new Vector3(glView.M21, glView.M22, glView.M23);
        cameraPosition = GlSpace.ToGl(camera.Transform.Position);

        // Flush what is already batched: rlgl applies the state current at flush time, so earlier
        // geometry would otherwise be drawn without depth writes or culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Only depth writes stop, so overlapping translucent sprites do not cut holes in each
        // other.
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        textures.BeginFrame();
        // Nothing is sorted by distance and no depth is written, so this call order decides what
        // blends over what: decals lowest, additive particles last.
        DrawDecals();
        DrawLabels();
        DrawLines();
        DrawTrails();
        int particles = DrawParticles(ParticleBlendMode.Alpha);
        RL.EndBlendMode();
        RL.BeginBlendMode(BlendMode.Additive);
        particles += DrawParticles(ParticleBlendMode.Additive);
        RL.EndBlendMode();
        // The queued vertices must be drawn before depth writes and culling come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return particles;
    }

    /// <summary>Dark soft discs under every shadow-casting renderer (used when no shadow map is available).</summary>
    public void DrawBlobShadows(Vector3 engineCameraPosition)
    {
        Rlgl.DrawRenderBatchActive();
        // Needed for the blobs to show: their axes are +X and +Z, and X × Z points down, so from
        // above the camera sees the back of each quad.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        var registry = RenderScene.MeshRenderers;
        for (int i = 0; i < registry.Count; i++)
        {
            var renderer = registry[i];
            if (!renderer.ShadowCasting) continue;
            var bounds = renderer.Bounds;
            // Both positions are in engine space here; blobs stop at 80 units, compared squared to
            // avoid a square root.
            if (Vector3.DistanceSquared(bounds.Center, engineCameraPosition) > 80f * 80f) continue;
            // Flat ground props (planes) cast nothing worth a blob.
            if (bounds.Size.Y < 0.05f) continue;
            var e = bounds.Extents;
            // The blob lies at the bottom of the bounds, lifted 0.02 so that it does not flicker
            // against a floor at the same height.
            var centre = GlSpace.ToGl(new Vector3(bounds.Center.X, bounds.Min.Y + 0.02f, bounds.Center.Z));
            // Half-width along the world axis, wider than the object because the texture fades at
            // its rim: an extent of 1 gives 2.0, and an extent of 0 still gives 0.2.
            var rx = new Vector3(e.X * 1.8f + 0.2f, 0f, 0f);
            var rz = new Vector3(0f, 0f, e.Z * 1.8f + 0.2f);
            Rlgl.CheckRenderBatchLimit(4);
            Quad(centre, rx, rz, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)170));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Screen-space glow sprites at the flares' projected positions (no occlusion test).</summary>
    public void DrawLensFlares(Camera camera)
    {
        var registry = RenderScene.LensFlares;
        if (registry.Count == 0) return;
        int width = Screen.Width, height = Screen.Height;
        RL.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < registry.Count; i++)
        {
            var flare = registry[i];
            float brightness = Math.Clamp(flare.Brightness, 0f, 4f);
            if (brightness <= 0.001f) continue;
            var screen = camera.WorldToScreenPoint(flare.Transform.Position);
            // Skips flares behind the camera or not beyond the near plane, whose projected
            // position would be meaningless.
            if (screen.Z <= camera.NearClipPlane) continue;
            // Size in pixels, relative to screen height so it keeps its proportion at any
            // resolution. With Scale 0.1, height 720 and brightness 4 it is 0.1 * 720 * 2 = 144.
            float size = flare.Scale * height * MathF.Sqrt(brightness);
            // The margin of one size lets a flare whose centre has left the screen keep showing
            // the part of its dot still inside.
            if (screen.X < -size || screen.X > width + size || screen.Y < -size || screen.Y > height + size) continue;
            var colour = flare.Color;
            // Alpha saturates at 1, so for an opaque colour brightness above 1 only enlarges the
            // flare.
            var tint = RaylibColors.ToRaylib(new EngineColor(colour.R, colour.G, colour.B, Math.Clamp(colour.A * brightness, 0f, 1f)));
            // Screen points count y upwards from the bottom, while raylib's 2D drawing counts down
            // from the top.
            float y = height - screen.Y;
            var source = new Rectangle(0, 0, softDot.Width, softDot.Height);
            RL.DrawTexturePro(softDot, source, new Rectangle(screen.X, y, size, size), new Vector2(size * 0.5f, size * 0.5f), 0f, tint);
            // A thin horizontal streak makes it read as a lens flare rather than a dot.
            RL.DrawTexturePro(softDot, source, new Rectangle(screen.X, y, size * 3f, size * 0.12f), new Vector2(size * 1.5f, size * 0.06f), 0f, tint);
        }
        RL.EndBlendMode();
    }

    public void Dispose()
    {
        textures.Dispose();
        if (softDot.Id != 0) RL.UnloadTexture(softDot);
        if (blob.Id != 0) RL.UnloadTexture(blob);
    }

    /// <summary>
    /// Draws the systems of one blend mode, so Draw calls it once per mode and adds the counts. All
    /// of them share the soft dot, which lets a single Begin/End cover every system.
    /// </summary>
    private int DrawParticles(ParticleBlendMode mode)
    {
        int drawn = 0;
        var registry = RenderScene.ParticleSystems;
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < registry.Count; s++)
        {
            var system = registry[s];
            if (system.BlendMode != mode || system.ParticleCount == 0) continue;
            bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? system.Transform.LocalToWorld : Matrix4x4.Identity;
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Local-space particles follow their object through its matrix; the others are
                // already in world space. The matrix moves the centre only and does not scale the
                // sprite size below.
                var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float half = system.SizeOf(p) * 0.5f;
                var colour = ParticleSystem.ColorOf(p);
                // 0.004 is about one step of 8-bit alpha (1/255), so what is skipped would be
                // practically invisible; it is not counted either.
                if (colour.A <= 0.004f || half <= 0f) continue;
                // Makes room for four vertices before the quad starts, flushing if needed, so a
                // full batch never splits it.
                Rlgl.CheckRenderBatchLimit(4);
                Quad(GlSpace.ToGl(position), cameraRight * half, cameraUp * half, RaylibColors.ToRaylib(colour));
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return drawn;
    }

    private void DrawDecals()
    {
        var registry = RenderScene.DecalProjectors;
        for (int i = 0; i < registry.Count; i++)
        {
            var decal = registry[i];
            var material = decal.Material;
            if (material is null) continue;
            var t = decal.Transform;
            // Flipping Z leaves distances unchanged, so comparing in GL space gives the
            // engine-space result.
            if (Vector3.DistanceSquared(GlSpace.ToGl(t.Position), cameraPosition) > decal.DrawDistance * decal.DrawDistance) continue;
            var c = material.GetBaseColor();
            if (c.A <= 0f) continue;
            var centre = t.TransformPoint(decal.Pivot);
            var colour = new EngineColor(c.R, c.G, c.B, c.A * Math.Clamp(decal.FadeFactor, 0f, 1f));
            // Half-axis in world units: a Size.X of 2 under a scale of 3 gives length 3, so the
            // quad is 6 wide.
            var ax = GlSpace.ToGl(t.Right * (decal.Size.X * 0.5f * t.LossyScale.X));
            var ay = GlSpace.ToGl(t.Up * (decal.Size.Y * 0.5f * t.LossyScale.Y));
            TexturedQuad(material.MainTexture, GlSpace.ToGl(centre), ax, ay, RaylibColors.ToRaylib(colour));
        }
        // Unbinds the last decal texture so that it does not carry over into later drawing.
        Rlgl.SetTexture(0);
    }

    /// <summary>Text panels: a quad facing back along the object's forward with the label's text texture.</summary>
    private void DrawLabels()
    {
        var registry = RenderScene.TextLabels;
        for (int i = 0; i < registry.Count; i++)
        {
            var label = registry[i];
            var t = label.Transform;
            var ax = GlSpace.ToGl(t.Right * (label.Size.X * 0.5f * t.LossyScale.X));
            var ay = GlSpace.ToGl(t.Up * (label.Size.Y * 0.5f * t.LossyScale.Y));
            TexturedQuad(label.Texture, GlSpace.ToGl(t.Position), ax, ay, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255));
        }
        Rlgl.SetTexture(0);
    }

    private void TexturedQuad(TextureSource? texture, Vector3 centre, Vector3 u, Vector3 v, Raylib_cs.Color colour)
    {
        // Without a texture, rlgl's default white one leaves the plain vertex colour. The texture
        // is chosen before Begin, and each quad gets its own Begin/End because neighbours may
        // differ in texture.
        Rlgl.SetTexture(texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Quad(centre, u, v, colour);
        Rlgl.End();
    }

    private void DrawLines()
    {
        var registry = RenderScene.LineRenderers;
        for (int i = 0; i < registry.Count; i++)
        {
            var line = registry[i];
            int count = line.GetWorldPositions(strip);
            if (count < 2) continue;
            // Repeats the first point to close the loop; the bound keeps the write inside the
            // buffer.
            if (line.Loop && count < MaxStripPoints) strip[count++] = strip[0];
            DrawStrip(count, line.StartWidth, line.EndWidth, line.StartColor, line.EndColor);
        }
    }

    private void DrawTrails()
    {
        var registry = RenderScene.TrailRenderers;
        for (int i = 0; i < registry.Count; i++)
        {
            var trail = registry[i];
            // Reserves one slot for the object's own position. With 600 recorded points, count is
            // 511 and first is 89, so the newest points are kept.
            int count = Math.Min(trail.PositionCount, MaxStripPoints - 1);
            if (count < 1) continue;
            // Oldest first; the strip ends at the object itself.
            int first = trail.PositionCount - count;
            for (int k = 0; k < count; k++) strip[k] = trail.GetPosition(first + k);
            strip[count++] = trail.Transform.Position;
            if (count < 2) continue;
            // Start and end are swapped because the strip runs from the oldest point, the trail's
            // end, to the object, its start.
            DrawStrip(count, trail.EndWidth, trail.StartWidth, trail.EndColor, trail.StartColor);
        }
    }

    /// <summary>Camera-facing ribbon through strip[0..count) (engine space), width and colour running from the first point to the last.</summary>
    private void DrawStrip(int count, float firstWidth, float lastWidth, EngineColor firstColour, EngineColor lastColour)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (int k = 0; k + 1 < count; k++)
        {
            // Callers guarantee at least two points, so the divisor is never 0. The blend goes by
            // index, not distance: with 5 points, segment 1 runs from 0.25 to 0.5.
            float t0 = (float)k / (count - 1), t1 = (float)(k + 1) / (count - 1);
            var a = GlSpace.ToGl(strip[k]);
            var b = GlSpace.ToGl(strip[k + 1]);
            var along = b - a;
            if (along.LengthSquared() < 1e-10f) continue;
            var toCamera = cameraPosition - (a + b) * 0.5f;
            // Perpendicular to both the segment and the view direction, which turns the ribbon's
            // flat side to the camera.
            var side = Vector3.Cross(along, toCamera);
            float length = side.Length();
            // A segment pointing straight at the camera has no usable side vector, and normalising
            // it would divide by almost zero.
            if (length < 1e-6f) continue;
            side /= length;
            var sa = side * (Lerp(firstWidth, lastWidth, t0) * 0.5f);
            var sb = side * (Lerp(firstWidth, lastWidth, t1) * 0.5f);
            var ca = RaylibColors.ToRaylib(EngineColor.Lerp(firstColour, lastColour, t0));
            var cb = RaylibColors.ToRaylib(EngineColor.Lerp(firstColour, lastColour, t1));
            Rlgl.CheckRenderBatchLimit(6);
            // Two triangles per segment, sharing the diagonal from a - sa to b + sb.
            Vertex(a - sa, ca);
            Vertex(a + sa, ca);
            Vertex(b + sb, cb);
            Vertex(a - sa, ca);
            Vertex(b + sb, cb);
            Vertex(b - sb, cb);
        }
        Rlgl.End();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        // The colour is set first because rlgl attaches the current colour to each vertex as it is
        // added.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>One textured quad centred on <paramref name="centre"/> spanning ±<paramref name="u"/> and ±<paramref name="v"/>.</summary>
    private static void Quad(Vector3 centre, Vector3 u, Vector3 v, Raylib_cs.Color c)
    {
        // The caller must have begun DrawMode.Quads and reserved four vertices. Corners run from
        // -u+v through -u-v and +u-v to +u+v, with texture row 0 on the +v edge, so pictures stand
        // upright when v points up.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(centre.X - u.X + v.X, centre.Y - u.Y + v.Y, centre.Z - u.Z + v.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(centre.X - u.X - v.X, centre.Y - u.Y - v.Y, centre.Z - u.Z - v.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(centre.X + u.X - v.X, centre.Y + u.Y - v.Y, centre.Z + u.Z - v.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(centre.X + u.X + v.X, centre.Y + u.Y + v.Y, centre.Z + u.Z + v.Z);
    }
}
