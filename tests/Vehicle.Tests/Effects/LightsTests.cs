/*
 * Checks the car's lamps, from the switches on the lights module to the brightness and glow each
 * lamp shows. Tests flip a switch such as lowBeamHeadlights, run a few frames and read the light
 * source or its material. Damage goes straight to a lamp through OnCollision and OnRepair. The
 * brightness rules of Target, Targets and FlareBrightness are also called directly, without
 * waiting for frames.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle.Tests.Effects;

public class LightsTests : VehicleTestBase
{
    /// <summary>
    /// Three frames let the lamps register with the car before a test looks them up.
    /// </summary>
    private static MVK_CarController SpawnDrifter()
    {
        PlayerCarTemplates.Register();
        var car = MVK.SpawnMVR(PlayerCarTemplates.Drifter, new Vector3(0f, 50f, 0f), Quaternion.Identity, true, true, true)!;
        GameLoop.RunFrames(3, Dt);
        return car;
    }

    /// <summary>
    /// Returns the first registered lamp of the role and throws if there is none, so a missing lamp
    /// fails by name instead of as a null further on.
    /// </summary>
    private static MVK_Light First(MVK_CarController car, MVK_Light.LightType role)
    {
        foreach (var light in car.Lights!.lights)
            if (light.lightType == role) return light;
        throw new InvalidOperationException("no " + role);
    }

    [Fact]
    public void EveryLampRegistersWithTheCar()
    {
        var lights = SpawnDrifter().Lights!;
        Assert.Equal(4, lights.Headlights().Length);
        Assert.Equal(2, lights.Brakelights().Length);
        Assert.Equal(2, lights.Reverselights().Length);
        Assert.Equal(4, lights.Indicatorlights().Length);
        Assert.True(lights.highBeamLightFound);
        // This car has no tail lamps of its own, so its brake lamps also take that part; the
        // brightness table below gives the value.
        Assert.False(lights.tailLightFound);
    }

    [Fact]
    public void IndicatorsBlinkHalfASecondOnHalfOffAndRestartLit()
    {
        var car = SpawnDrifter();
        var lights = car.Lights!;
        var left = First(car, MVK_Light.LightType.IndicatorLeftLight);
        var right = First(car, MVK_Light.LightType.IndicatorRightLight);
        lights.indicatorsLeft = true;

        var lit = new bool[100];
        for (var i = 0; i < lit.Length; i++)
        {
            GameLoop.Tick(Dt);
            // Half intensity separates lit from dark, so a short fade at each change still counts
            // as one switch.
            lit[i] = left.LightSource!.Intensity > left.intensity * 0.5f;
            Assert.Equal(0f, right.LightSource!.Intensity);
        }
        // Two full seconds: two runs of 25 lit frames and two of 25 dark frames, alternating.
        int changes = 0, litFrames = 0;
        for (var i = 0; i < lit.Length; i++)
        {
            if (lit[i]) litFrames++;
            if (i > 0 && lit[i] != lit[i - 1]) changes++;
        }
        Assert.Equal(50, litFrames);
        // Starting lit, on-off-on-off has three changes; a start shifted by a frame can split one
        // run and add a fourth.
        Assert.InRange(changes, 3, 4);

        lights.indicatorsLeft = false;
        GameLoop.Tick(Dt);
        // Switching off clears the blink timer, which is what makes the next use begin with the
        // lit half.
        Assert.Equal(0f, lights.indicatorTimer);
        // The hazard switch must light both sides within two frames, which a leftover timer in its
        // dark half would prevent.
        lights.indicatorsAll = true;
        GameLoop.RunFrames(2, Dt);
        Assert.True(left.LightSource!.Intensity > 0.5f && right.LightSource!.Intensity > 0.5f);
    }

    /// <summary>
    /// Each impulse takes 20 times its size from a strength of 100, and damage adds up: 1.5 and
    /// 1.75 take 30 and 35, leaving 35. That value already counts as broken, while 36 does not. An
    /// impulse of 10 would take 200, and strength stops at zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.2f }, false, 36f)]
    [InlineData(new[] { 3.25f }, true, 35f)]
    [InlineData(new[] { 1.5f, 1.75f }, true, 35f)]
    [InlineData(new[] { 10f }, true, 0f)]
    public void LampsBreakAtStrength35OrBelow(float[] impulses, bool broken, float strength)
    {
        var light = First(SpawnDrifter(), MVK_Light.LightType.Headlight_LowBeam);
        foreach (var impulse in impulses) light.OnCollision(impulse);
        Assert.Equal((broken, strength), (light.broken, light.strength));
    }

    [Fact]
    public void ASteadyLampWritesItsGlowOnlyWhenBrightnessOrColourChange()
    {
        var car = SpawnDrifter();
        var head = First(car, MVK_Light.LightType.Headlight_LowBeam);
        car.Lights!.lowBeamHeadlights = true;
        GameLoop.RunFrames(2, Dt);
        var material = head.emissiveRenderer!.Materials[0]!;
        var marker = new Color(0.25f, 0.5f, 0.75f, 1f);
        // A colour the lamp would not choose itself; if it is still there after three more frames,
        // the lamp did not write.
        material.SetColor(Material.EmissionColorProperty, marker);

        GameLoop.RunFrames(3, Dt);
        Assert.Equal(marker, material.GetColor(Material.EmissionColorProperty));

        head.emissiveColor = new Color(0f, 1f, 0f, 1f);
        GameLoop.RunFrames(1, Dt);
        // The glow is the emissive colour times the brightness, so pure green at full light puts
        // the intensity in G and leaves R at zero.
        Assert.Equal(head.intensity, material.GetColor(Material.EmissionColorProperty).G, 3);
        Assert.Equal(0f, material.GetColor(Material.EmissionColorProperty).R, 3);

        car.Lights.lowBeamHeadlights = false;
        GameLoop.RunFrames(2, Dt);
        // Switching off is a change of brightness, so the lamp writes again and darkens the
        // material.
        Assert.Equal(0f, material.GetColor(Material.EmissionColorProperty).G, 3);
    }

    [Fact]
    public void ABrokenLampStaysDarkUntilRepaired()
    {
        var car = SpawnDrifter();
        var head = First(car, MVK_Light.LightType.Headlight_LowBeam);
        car.Lights!.lowBeamHeadlights = true;
        GameLoop.RunFrames(2, Dt);
        Assert.Equal(head.intensity, head.LightSource!.Intensity, 3);
        Assert.True(head.emissiveRenderer!.Materials[0]!.IsKeywordEnabled(Material.EmissionKeyword));

        // A NaN impulse must be ignored; subtracting it would leave the strength NaN for good.
        head.OnCollision(float.NaN);
        Assert.False(head.broken);
        // This takes 80 of the 100, leaving 20, well below the breaking point of 35.
        head.OnCollision(4f);
        GameLoop.RunFrames(2, Dt);
        // The low-beam switch is still on, so the darkness comes from the damage alone.
        Assert.Equal(0f, head.LightSource.Intensity, 3);
        Assert.Equal(0f, head.emissiveRenderer.Materials[0]!.GetColor(Material.EmissionColorProperty).R, 3);

        head.OnRepair();
        GameLoop.RunFrames(2, Dt);
        Assert.Equal((false, 100f), (head.broken, head.strength));
        // The lamp relights without the switch being touched, because repair leaves the switches
        // as they were.
        Assert.Equal(head.intensity, head.LightSource.Intensity, 3);
    }

    /// <summary>
    /// With low beam on, a brake lamp glows at 0.3 as a tail lamp, rises to 1 when braking, and
    /// stays dark if the car has real tail lamps. High beam is blocked only when it is tied to low
    /// beam and low beam is off.
    /// </summary>
    [Theory]
    // low beam, high beam, high only with low, brake, reverse, tail light found
    [InlineData(MVK_Light.LightType.Brakelight, true, false, false, false, false, false, 0.3f)]
    [InlineData(MVK_Light.LightType.Brakelight, true, false, false, true, false, false, 1f)]
    [InlineData(MVK_Light.LightType.Brakelight, true, false, false, false, false, true, 0f)]
    [InlineData(MVK_Light.LightType.Headlight_HighBeam, false, true, true, false, false, false, 0f)]
    [InlineData(MVK_Light.LightType.Headlight_HighBeam, false, true, false, false, false, false, 1f)]
    [InlineData(MVK_Light.LightType.Reverselight, false, false, false, false, true, false, 1f)]
    [InlineData(MVK_Light.LightType.Taillight, true, false, false, false, false, false, 1f)]
    public void EachRoleTakesItsBrightnessFromTheSwitches(MVK_Light.LightType role, bool low, bool high, bool highOnlyWithLow,
        bool brake, bool reverse, bool tailFound, float expected)
    {
        var owner = new GameObject("Lights");
        var lights = owner.AddComponent<MVK_Lights>();
        (lights.lowBeamHeadlights, lights.highBeamHeadlights, lights.highBeamWithLowBeamOnly) = (low, high, highOnlyWithLow);
        (lights.brakeLights, lights.reverseLights, lights.tailLightFound) = (brake, reverse, tailFound);
        var lamp = new GameObject("Lamp").AddComponent<MVK_Light>();
        lamp.lightType = role;
        // Target works from the switches passed to it, so a bare lamp with no car is enough here.
        Assert.Equal(expected, lamp.Target(lights));
    }

    /// <summary>
    /// The brake switch comes on at an input of exactly 0.1, so 0.09 leaves it off.
    /// </summary>
    [Theory]
    [InlineData(0.09f, false, false, false)]
    [InlineData(0.1f, false, true, false)]
    [InlineData(0f, true, false, true)]
    public void BrakeAndReverseSwitchesFollowTheCar(float brakeInput, bool reversing, bool brake, bool reverse)
    {
        var car = SpawnDrifter();
        var lights = car.Lights!;
        (car.brakeInput_V, car.reversingNow) = (brakeInput, reversing);
        // Called directly after the two fields are set, because a full frame could let the car
        // overwrite them first.
        lights.Refresh(car, Dt);
        Assert.Equal((brake, reverse), (lights.brakeLights, lights.reverseLights));
    }

    [Fact]
    public void PoliceLightsNeverDriveRedAndBlueUpTogetherAndFadeWhenOff()
    {
        // 400 samples of 0.01 s cover four seconds, so both the even and the odd seconds are seen
        // twice.
        int redUp = 0, blueUp = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            var (red, blue) = MVK_PoliceLights.Targets(MVK_PoliceLights.SirenMode.On, frame * 0.01);
            Assert.False(red == 1f && blue == 1f);
            if (red == 1f) redUp++;
            if (blue == 1f) blueUp++;
        }
        Assert.True(redUp > 0 && blueUp > 0);
        // Off gives blue a real target of zero. Null would mean leaving blue as it is, and it
        // could then stay lit.
        Assert.Equal((0f, (float?)0f), MVK_PoliceLights.Targets(MVK_PoliceLights.SirenMode.Off, 2.0));
        // Even second, k = 42: red up, blue left alone; odd second, k = 21: blue up.
        Assert.Equal((1f, (float?)null), MVK_PoliceLights.Targets(MVK_PoliceLights.SirenMode.On, 2.1));
        Assert.Equal((0f, (float?)1f), MVK_PoliceLights.Targets(MVK_PoliceLights.SirenMode.On, 1.05));

        var car = SpawnDrifter();
        var siren = car.GetComponentInChildren<MVK_PoliceLights>(true)!;
        // The siren object may be inactive, so the search above includes inactive children and it
        // is switched on before frames run.
        siren.GameObject.SetActive(true);
        GameLoop.RunFrames(100, Dt);
        siren.SetSiren(MVK_PoliceLights.SirenMode.Off);
        GameLoop.RunFrames(3, Dt);
        // The lights move towards their targets over time; three frames must be enough to bring
        // both colours down to zero.
        Assert.Equal(0f, siren.redLights[0]!.Intensity, 3);
        Assert.Equal(0f, siren.blueLights[0]!.Intensity, 3);
    }

    /// <summary>
    /// The three points are all 10 units from the lamp, which faces +Z, so only the angle differs:
    /// straight ahead gives the full 1.5, side-on 0.04, and behind nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1.5f)]
    [InlineData(10f, 0f, 0f, 0.04f)]
    [InlineData(0f, 0f, -10f, 0f)]
    public void FlaresAreFullHeadOnAndFadeWithAngleAndDistance(float x, float y, float z, float expected)
    {
        float b = MVK_Light.FlareBrightness(Vector3.Zero, Vector3.UnitZ, new Vector3(x, y, z), 1.5f);
        Assert.Equal(expected, b, 3);
    }
}
