/*
 * Checks where the camera stands on a track and how long the track's render settings last. Each
 * test loads a track through the base class and advances it by fixed frames, then reads the shared
 * camera, HUD or render state. That state outlives a single scene, so the order of loads and
 * frames is part of what is tested.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests;

public class TrackViewTests : RaceTestBase
{
    /// <summary>Before the car spawns (a second in), the view already stands where the chase view will follow it from.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void FirstFrameLooksAtTheSpawnPointFromBehindWithTheHud(int buildIndex)
    {
        LoadTrack(buildIndex, KX_GameplayManager.GameType.FreeRide);
        Frame();

        var camera = Camera.Current;
        Assert.NotNull(camera);
        var spawn = Race.spawnPoints[0];
        // In the spawn's own space the ranges below mean 4 to 9 units behind, 1 to 3 above and
        // nearly centred, whichever way the track points.
        var eye = spawn.InverseTransformPoint(camera!.Transform.Position);
        Assert.InRange(eye.Z, -9f, -4f);
        Assert.InRange(eye.Y, 1f, 3f);
        Assert.InRange(MathF.Abs(eye.X), 0f, 0.5f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, spawn.Forward) > 0.95f, "the view looks along the spawn's heading");
        Assert.True(camera.Transform.Forward.Y < 0f, "the view looks slightly down, at the car's place");
        Assert.True(Hud.gamePlayPanel!.ActiveInHierarchy, "the HUD shows from the first frame");

        RunUntilStarted();
        Run(0.1f);
        var chase = Car.Transform.InverseTransformPoint(camera.Transform.Position);
        // Limits the jump when the chase view takes over: an eye at -6 allows -7.5 to -4.5.
        Assert.InRange(chase.Z, eye.Z - 1.5f, eye.Z + 1.5f);
    }

    [Fact]
    public void TrackLookHoldsThroughARestartAndIsPutBackAfterTheTrack()
    {
        RenderSettings.Reset();
        LoadTrack(2, KX_GameplayManager.GameType.FreeRide);
        Frame();
        Assert.True(RenderSettings.Fog);
        Assert.NotNull(PostProcessVolume.Active);

        SceneManager.LoadScene(2);
        Frame();
        Frame();
        Assert.True(RenderSettings.Fog, "a restarted track keeps its fog");

        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
        Frame();
        Assert.False(RenderSettings.Fog, "the start screen gets the look it had before the track");
        Assert.Null(PostProcessVolume.Active);
    }
}
