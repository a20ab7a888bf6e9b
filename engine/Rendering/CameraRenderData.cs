namespace Drift.Engine.Rendering;

/// <summary>Per-camera render switches, on the camera's object.</summary>
public sealed class CameraRenderData : Component
{
    /// <summary>Whether this camera draws shadows, default on.</summary>
    public bool RenderShadows { get; set; } = true;

    /// <summary>Whether this camera runs the post-processing pass, default on.</summary>
    public bool RenderPostProcessing { get; set; } = true;
}
