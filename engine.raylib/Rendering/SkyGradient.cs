using System.Numerics;
using Drift.Engine.Rendering;
using Raylib_cs;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>
/// The sky behind the scene: from <see cref="RenderSettings.SkyColor"/> overhead to the horizon colour (the fog colour
/// with fog on, else the camera's background), in bands placed by the camera's pitch and field of view, so the
/// horizon stays where the ground meets it. Below the horizon the clear colour shows. Drawn inside the 3D pass after
/// the opaque geometry, at the far end of the depth range, so only pixels nothing else covers are filled.
/// </summary>
internal sealed class SkyGradient
{
    private const int Bands = 8;
    /// <summary>Depth of the sky in normalised device coordinates: behind everything drawn, in front of the cleared depth.</summary>
    private const float Depth = 0.99999f;

    public void Draw(Camera camera, Quaternion rotation, int width, int height)
    {
        if (camera.Orthographic || width <= 0 || height <= 0) return;
        var horizon = RenderSettings.Fog ? RenderSettings.FogColor : camera.BackgroundColor;
        var zenith = RenderSettings.SkyColor;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float half = height * 0.5f;
        // Screen row of a direction at elevation e: half − half · tan(e − pitch) / tan(fov/2).
        float horizonRow = RowOf(0f, pitch, tanHalf, half);
        if (horizonRow <= 0f) return;
        float topElevation = pitch + MathF.Atan(tanHalf);
        float bottom = MathF.Min(horizonRow, height);
        float bottomElevation = ElevationOf(bottom, pitch, tanHalf, half);

        // Quads in device coordinates: flush what the scene queued, then draw with identity matrices.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < Bands; i++)
        {
            float e0 = topElevation + (bottomElevation - topElevation) * i / Bands;
            float e1 = topElevation + (bottomElevation - topElevation) * (i + 1) / Bands;
            float y0 = 1f - 2f * Math.Max(0f, RowOf(e0, pitch, tanHalf, half)) / height;
            float y1 = 1f - 2f * Math.Min(bottom, RowOf(e1, pitch, tanHalf, half)) / height;
            if (y1 >= y0) continue;
            var top = ColorAt(e0, zenith, horizon);
            var low = ColorAt(e1, zenith, horizon);
            Rlgl.Color4ub(top.R, top.G, top.B, 255);
            Rlgl.Vertex3f(-1f, y0, Depth);
            Rlgl.Color4ub(low.R, low.G, low.B, 255);
            Rlgl.Vertex3f(-1f, y1, Depth);
            Rlgl.Vertex3f(1f, y1, Depth);
            Rlgl.Color4ub(top.R, top.G, top.B, 255);
            Rlgl.Vertex3f(1f, y0, Depth);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static float RowOf(float elevation, float pitch, float tanHalf, float half)
    {
        float relative = Math.Clamp(elevation - pitch, -1.5f, 1.5f);
        return half - half * MathF.Tan(relative) / tanHalf;
    }

    private static float ElevationOf(float row, float pitch, float tanHalf, float half) =>
        pitch + MathF.Atan((half - row) / half * tanHalf);

    /// <summary>The horizon colour fades into the overhead colour over the first 40 degrees or so.</summary>
    private static Raylib_cs.Color ColorAt(float elevation, Mathematics.Color zenith, Mathematics.Color horizon)
    {
        float t = MathF.Sqrt(Math.Clamp(elevation / (MathF.PI * 0.25f), 0f, 1f));
        return RaylibColors.ToRaylib(new Mathematics.Color(
            horizon.R + (zenith.R - horizon.R) * t,
            horizon.G + (zenith.G - horizon.G) * t,
            horizon.B + (zenith.B - horizon.B) * t,
            1f));
    }
}
