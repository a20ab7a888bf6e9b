/*
 * Drives TVX_Lamps by hand, one Step per simulated frame, and reads the result from the engine
 * Light, LensFlare and material it controls. Inputs such as isNight or brakeInput are set on the
 * lamps object first, then enough frames run for the fade to settle. Tests about timing or colour
 * use a huge smoothness so that a lamp reaches its goal in one step, while tests about fading use
 * small values.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Traffic.Tests;

public class LampTests : TrafficTestBase
{
    private static TVX_Lamps.Lights Lamp(TVX_Lamps.LightType type, float smoothness = 20f)
    {
        // The light starts dark, so any glow seen later was put there by Step.
        var light = new GameObject(type.ToString()).AddComponent<Light>();
        light.Intensity = 0f;
        return new TVX_Lamps.Lights { light = light, lightType = type, smoothness = smoothness };
    }

    private static void Run(TVX_Lamps lamps, float seconds, float frameTime, Camera? camera = null)
    {
        // Rounded rather than cut off, because a quotient such as 1 / (1/60) may land just under
        // 60 and lose a frame.
        int frames = (int)MathF.Round(seconds / frameTime);
        for (int i = 0; i < frames; i++) lamps.Step(frameTime, camera);
    }

    /// <summary>
    /// A brake input of 0.2 still counts as not braking and 0.3 counts as braking, so the switch
    /// lies between them. At night the unbraked lamp rests at 0.2 instead of 0, and braking
    /// overrides that with full 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.2f)]
    [InlineData(true, 0.2f, 0.2f)]
    [InlineData(false, 0.3f, 1f)]
    [InlineData(true, 0.3f, 1f)]
    public void BrakeLampsGlowWhenBrakingAndDimlyAtNight(bool night, float brake, float expected)
    {
        var brakeLamp = Lamp(TVX_Lamps.LightType.Brake);
        var headlight = Lamp(TVX_Lamps.LightType.Headlight);
        var lamps = new TVX_Lamps { lights = [brakeLamp, headlight], isNight = night, brakeInput = brake };

        Run(lamps, 1f, 1f / 60f);

        Assert.Equal(expected, brakeLamp.light!.Intensity, 1e-3f);
        // The headlight shares the lamps object but follows only the night flag, so braking must
        // not leak into it.
        Assert.Equal(night ? 1f : 0f, headlight.light!.Intensity, 1e-3f);
    }

    /// <summary>
    /// A crash makes both sides blink without either turn flag, and with no flag set neither side
    /// lights at all.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, false, true, true, true)]
    [InlineData(false, false, false, false, false)]
    public void IndicatorsBlinkHalfASecondOnAndOff(bool left, bool right, bool crashed, bool leftBlinks, bool rightBlinks)
    {
        var l = Lamp(TVX_Lamps.LightType.Indicator_L, smoothness: 1e6f);
        var r = Lamp(TVX_Lamps.LightType.Indicator_R, smoothness: 1e6f);
        var lamps = new TVX_Lamps { lights = [l, r], willTurnLeft = left, willTurnRight = right, crashed = crashed };
        const float frame = 0.01f;
        var leftTrace = new List<bool>();
        var rightTrace = new List<bool>();

        // 300 frames of 0.01 s make 3 s, which is three full blink periods of 50 lit and 50 dark
        // frames.
        for (int i = 0; i < 300; i++)
        {
            lamps.Step(frame, null);
            leftTrace.Add(l.light!.Intensity > 0f);
            rightTrace.Add(r.light!.Intensity > 0f);
        }

        AssertBlinks(leftTrace, leftBlinks);
        AssertBlinks(rightTrace, rightBlinks);
    }

    private static void AssertBlinks(List<bool> trace, bool blinks)
    {
        if (!blinks)
        {
            Assert.DoesNotContain(true, trace);
            return;
        }
        // Lit from the start for half a second, dark for the next half, and again.
        Assert.All(trace.GetRange(0, 48), Assert.True);
        // The windows stay a few frames clear of the switches expected near frames 50, 100 and
        // 150, because summed frame times drift by rounding. Frames 52 to 97 are dark and 103 to
        // 148 lit.
        Assert.All(trace.GetRange(52, 46), Assert.False);
        Assert.All(trace.GetRange(103, 46), Assert.True);
        // Half of 300 frames is 150, with ten either way allowed for the same drift. It also
        // covers the second half of the trace, which the windows above leave out.
        Assert.InRange(trace.Count(x => x), 140, 160);
    }

    [Fact]
    public void AFadingLampGoesDarkAtOnceBelowTheThreshold()
    {
        var lamp = Lamp(TVX_Lamps.LightType.Headlight, smoothness: 5f);
        var lamps = new TVX_Lamps { lights = [lamp], isNight = true };
        Run(lamps, 3f, 0.02f);
        lamps.isNight = false;

        float last = 1f;
        // The loop ends only when the intensity is exactly zero. Since last is read before each
        // step, it finishes holding the final non-zero value, and that must not lie under the
        // threshold: the lamp jumps from there to dark without a faint tail.
        while (lamp.light!.Intensity > 0f)
        {
            last = lamp.light.Intensity;
            lamps.Step(0.02f, null);
        }

        Assert.True(last >= TVX_Lamps.DarkThreshold);
    }

    [Fact]
    public void ALampFadesUpAtAHighFrameRate()
    {
        // At 1000 frames per second each step is below the dark threshold; the fade must still climb.
        var lamp = Lamp(TVX_Lamps.LightType.Headlight);
        var lamps = new TVX_Lamps { lights = [lamp], isNight = true };

        Run(lamps, 1f, 0.001f);

        Assert.Equal(1f, lamp.light!.Intensity, 1e-3f);
    }

    [Fact]
    public void LampsAreHeldDarkWhileLightingIsOff()
    {
        var lamp = Lamp(TVX_Lamps.LightType.Headlight);
        // The second entry has no light assigned, so every step also proves that such an entry is
        // passed over without throwing.
        var lamps = new TVX_Lamps { lights = [lamp, new TVX_Lamps.Lights()], isNight = true };
        Run(lamps, 1f, 0.02f);

        lamps.lighting = false;
        // One step has to bring a fully lit lamp to exactly zero. With the default smoothness of
        // 20 a normal fade would still be glowing after 0.02 s.
        lamps.Step(0.02f, null);

        Assert.Equal(0f, lamp.light!.Intensity);
    }

    [Fact]
    public void LampMaterialGlowsWithTheLight()
    {
        var lamp = Lamp(TVX_Lamps.LightType.Headlight, smoothness: 1e6f);
        lamp.light!.Color = new Color(1f, 0.5f, 0f, 1f);
        lamp.intensity = 2f;
        var body = new GameObject("Body").AddComponent<MeshRenderer>();
        body.SharedMaterials = [new Material("Paint"), new Material("Lens")];
        lamp.meshRenderer = body;
        lamp.materialIndex = 1;
        var lamps = new TVX_Lamps { lights = [lamp], isNight = true };

        lamps.Step(0.02f, null);

        var lens = body.Materials[1]!;
        Assert.True(lens.IsKeywordEnabled(Material.EmissionKeyword));
        // Emission is the light colour times the lamp intensity, alpha included: (1, 0.5, 0, 1) ×
        // 2 = (2, 1, 0, 2). Only the slot named by materialIndex changes, so the paint in slot 0
        // keeps its emission off.
        Assert.Equal(new Color(2f, 1f, 0f, 2f), lens.GetColor("_EmissionColor"));
        Assert.False(body.Materials[0]!.IsKeywordEnabled(Material.EmissionKeyword));
    }

    /// <summary>
    /// The last row puts the camera exactly on the lamp, where the direction between them has no
    /// length. The brightness must still come out as 0.85 and not as NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0.85f)]
    [InlineData(90f, 10f, 0.1955f)]
    [InlineData(0f, 0f, 0.85f)]
    public void FlareBrightensWithNearnessAndFacing(float angleDegrees, float distance, float expected)
    {
        var lamp = Lamp(TVX_Lamps.LightType.Headlight, smoothness: 1e6f);
        var flare = lamp.light!.GameObject.AddComponent<LensFlare>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        float rad = angleDegrees * MathF.PI / 180f;
        // The camera stands on a circle around the lamp at the origin: 0 degrees is straight ahead
        // on +Z, 90 degrees is to the side on +X.
        camera.Transform.Position = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * distance;
        var lamps = new TVX_Lamps { lights = [lamp], isNight = true };

        lamps.Step(0.02f, camera);

        // The test never assigns lamp.flare, so Step must have found the component on the object
        // of the light.
        Assert.Same(flare, lamp.flare);
        Assert.Equal(expected, flare.Brightness, 1e-3f);
    }

    [Fact]
    public void FlareKeepsItsBrightnessWithoutACamera()
    {
        var lamp = Lamp(TVX_Lamps.LightType.Headlight);
        var flare = lamp.light!.GameObject.AddComponent<LensFlare>();
        flare.Brightness = 0.4f;

        // Without a camera there is no distance or angle to work from, so the earlier 0.4 has to
        // survive the step.
        new TVX_Lamps { lights = [lamp], isNight = true }.Step(0.02f, null);

        Assert.Equal(0.4f, flare.Brightness);
    }
}
