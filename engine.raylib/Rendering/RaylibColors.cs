using EngineColor = Drift.Engine.Mathematics.Color;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>Engine colours (float channels 0..1) as Raylib's 8-bit channels, rounded and clamped.</summary>
internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float channel) => (byte)Math.Clamp((int)(channel * 255f + 0.5f), 0, 255);
}
