using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests;

/// <summary>A running race, HUD read-outs included, makes no garbage once warm.</summary>
[Collection(RunsAlone.Name)]
public class RaceAllocationTests : RaceTestBase
{
    [Fact]
    public void RaceFramesWithTheClockRunningAllocateNothing()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        var drawList = new UIDrawList();
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Frame();
                drawList.Build();
            }
        }

        Run(1f); // warm: every read-out has changed at least once (the car stands: skid marks are not measured here)
        Frames(50);
        string shownBefore = TextOf(Hud.countDown);
        long allocated = Drift.Tests.SteadyAllocation.Bytes(() => Frames(50));

        Assert.NotEqual(shownBefore, TextOf(Hud.countDown)); // the clock moved while measured
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 50 race frames");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(59.99f)]
    [InlineData(61.5f)]
    [InlineData(600f)]
    [InlineData(-0.4f)] // a timed finish a little below zero
    [InlineData(KX_RaceClock.NotSet)]
    public void ClockWrittenIntoALabelReadsAsTheFormattedString(float seconds)
    {
        var label = new Text();
        Span<char> clock = stackalloc char[24];
        label.SetText(clock[..KX_RaceClock.Write(seconds, clock)]);
        Assert.Equal(KX_RaceClock.Format(seconds), label.Value);
        Assert.Equal(KX_RaceClock.Format(seconds), label.Chars.ToString());
    }
}
