using System.Runtime.InteropServices;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>Waits until the GPU has finished all submitted work (diagnostics only: it stalls the frame).</summary>
internal static partial class GpuWait
{
    private static bool unavailable;

    public static void Finish()
    {
        if (unavailable) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
