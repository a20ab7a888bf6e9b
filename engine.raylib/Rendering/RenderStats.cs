namespace Drift.Engine.Raylib.Rendering;

/// <summary>
/// Counts and CPU times of the last drawn frame: <see cref="SubmitMilliseconds"/> is the whole render phase (with a
/// software GL driver it includes the driver's own vertex work and waits); <see cref="CollectMilliseconds"/> is the
/// engine's part of it: walking the renderers, culling, batching and choosing lights.
/// </summary>
public readonly record struct RenderStats(
    int Renderers,
    int DrawCalls,
    int InstancedBatches,
    int ShadowDrawCalls,
    int Lights,
    int Particles,
    double SubmitMilliseconds,
    double CollectMilliseconds);
