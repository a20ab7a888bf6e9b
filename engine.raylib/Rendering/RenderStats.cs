namespace Drift.Engine.Raylib.Rendering;

/// <summary>Counts and CPU time of the last drawn frame.</summary>
public readonly record struct RenderStats(
    int Renderers,
    int DrawCalls,
    int InstancedBatches,
    int ShadowDrawCalls,
    int Lights,
    int Particles,
    double SubmitMilliseconds);
