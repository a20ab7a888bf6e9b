/*
 * Checks the wheel blur at two levels: the smoothing formula by itself, then the component on a
 * car driven on the test track. The driven test reads one car in order, at rest, at speed and
 * after switching off, so each stage builds on the one before.
 */
using System.Numerics;
using Drift.Engine.Rendering;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class WheelBlurTests : VehicleTestBase
{
    [Theory]
    [InlineData(1000f, 0.5f)]
    [InlineData(4000f, 2f)]
    [InlineData(-1000f, 0.5f)]
    [InlineData(0f, 0f)]
    public void BlurApproachesTheWheelSpeedOverTwoThousandRpmAThirdOfTheWayPerFrame(float rpm, float target)
    {
        // A 1/60 s frame times a smoothing of 20 gives a step of one third, so at 1000 rpm the
        // first frame goes from 0 to 0.5 / 3 = 0.1667.
        float blur = MVK_WheelBlur.NextBlur(0f, rpm, 1f / 60f, 20f);
        Assert.Equal(target / 3f, blur, 4);
        // The 4000 rpm case settles at 2, so the blur must not be capped at 1.
        for (int i = 0; i < 200; i++) blur = MVK_WheelBlur.NextBlur(blur, rpm, 1f / 60f, 20f);
        Assert.Equal(target, blur, 4);
    }

    [Fact]
    public void DiscsBlurWithTheWheelsSitOutsideThemAndClearWhenSwitchedOff()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Racer, TestTrackScene.PadPosition);
        var car = driver.Car;
        var blur = car.OtherAddonsManager!.WheelBlur!;
        Assert.Equal(4, blur.wheelBlurRenderers.Length);
        Assert.All(blur.blurIntensity, b => Assert.True(b < 0.01f));

        Assert.True(driver.AccelerateTo(90f));
        for (int i = 0; i < blur.wheelBlurRenderers.Length; i++)
        {
            var entry = blur.wheelBlurRenderers[i];
            float expected = MathF.Abs(entry.wheelCollider!.WheelCollider!.Rpm) / MVK_WheelBlur.FullBlurRPM;
            Assert.InRange(blur.blurIntensity[i], 0.3f, 1.5f);
            Assert.Equal(expected, blur.blurIntensity[i], 0.1f);
            Assert.Equal(blur.blurIntensity[i], entry.blurredWheel!.Material!.GetFloat(Material.BlurIntensityProperty), 5);

            // Outward of its wheel model along the car's side axis, by the offset.
            var root = entry.blurredWheel.Transform.Parent!;
            float outward = Vector3.Dot(root.Position - entry.wheelCollider.wheelModel!.Position, car.Transform.Right);
            // X has opposite signs on the two sides of the car, so the product is positive for an
            // outward shift on either side.
            float side = MathF.Sign(entry.wheelCollider.Transform.LocalPosition.X);
            Assert.Equal(blur.offset.X, outward * side, 2);
        }

        // Copied because the live array would otherwise be compared with itself; disabling clears
        // the materials but keeps the intensities.
        var kept = (float[])blur.blurIntensity.Clone();
        blur.Enabled = false;
        Assert.All(blur.wheelBlurRenderers, e => Assert.Equal(0f, e.blurredWheel!.Material!.GetFloat(Material.BlurIntensityProperty)));
        Assert.Equal(kept, blur.blurIntensity);
    }
}
