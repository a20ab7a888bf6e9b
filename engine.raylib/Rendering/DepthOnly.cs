using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>
/// A depth-only pass for the bound framebuffer: clears depth alone and masks colour writes (rlgl offers neither).
/// Where the GL library cannot be reached directly it falls back to a full clear, which draws the same.
/// </summary>
internal static partial class DepthOnly
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool unavailable;

    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        if (!unavailable)
        {
            try
            {
                glColorMask(0, 0, 0, 0);
                glClear(DepthBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                unavailable = true;
            }
        }
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (!unavailable) glColorMask(1, 1, 1, 1);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glColorMask(byte red, byte green, byte blue, byte alpha);

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}
