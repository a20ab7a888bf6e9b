/*
 * Checks that the boost gauge appears for a player car with a nitrous module and stays hidden for
 * one without, also when the player changes cars while the HUD is running.
 */
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Hud;

public class NosGaugeTests : VehicleTestBase
{
    [Theory]
    [InlineData(PlayerCarTemplates.Drifter, true)]
    [InlineData(PlayerCarTemplates.Cruiser, false)] // no nitrous module: no empty bar
    [InlineData(PlayerCarTemplates.Racer, true)]
    public void TheBoostGaugeShowsOnlyForACarWithNitrous(string template, bool shown)
    {
        var hud = MVK_HudBuilder.Build();
        var car = TestTrackDriver.Start(template, TestTrackScene.PadPosition).Car;
        RunSeconds(0.1f);

        var nos = car.OtherAddonsManager?.Nos;
        // The template itself is checked first, so a car that gains or loses its module fails here
        // and not as a HUD error. Without a module the bar must read 0.
        Assert.Equal(shown, nos is not null);
        Assert.Equal(shown, hud.nosGauge!.ActiveSelf);
        Assert.Equal(nos?.amount ?? 0f, hud.NOS!.FillAmount);
    }

    [Fact]
    public void SwitchingToACarWithoutNitrousHidesTheGauge()
    {
        var hud = MVK_HudBuilder.Build();
        var drifter = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition).Car;
        RunSeconds(0.1f);
        Assert.True(hud.nosGauge!.ActiveSelf);

        // The second car stands 6 units to the side of the first one's start. The HUD is not
        // rebuilt: it has to move to the new player car and hide a gauge that was visible.
        var cruiser = MVK.SpawnMVR(PlayerCarTemplates.Cruiser, TestTrackScene.PadPosition + new System.Numerics.Vector3(6f, 0f, 0f),
            System.Numerics.Quaternion.Identity, true, true, true)!;
        RunSeconds(0.1f);
        Assert.Same(cruiser, hud.carController);
        Assert.False(hud.nosGauge.ActiveSelf);
        Assert.NotSame(drifter, hud.carController);
    }
}
