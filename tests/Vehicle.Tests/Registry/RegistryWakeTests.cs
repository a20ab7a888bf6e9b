/*
 * Checks what the scene registry does once it wakes, which these tests trigger by reading
 * MVK_SceneManager.Instance. Cameras and settings are put in place before that read, because the
 * registry acts on them at wake or shortly after. RunSeconds then advances the game loop to the
 * delayed camera check, while the transform sync is judged at once through raycasts.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle.Tests.Registry;

public class RegistryWakeTests : VehicleTestBase
{
    static GameObject MainCamera(bool withRenderData)
    {
        var go = new GameObject("Camera") { Tag = Drift.Engine.Rendering.Camera.MainCameraTag };
        go.AddComponent<Drift.Engine.Rendering.Camera>();
        if (withRenderData) go.AddComponent<CameraRenderData>().RenderPostProcessing = false;
        return go;
    }

    /// <summary>
    /// The two runs bracket the half second: the flag is still off at 0.4 s and on at 0.6 s.
    /// </summary>
    [Fact]
    public void HalfASecondInTheMainCamerasPostProcessingIsSwitchedOn()
    {
        var data = MainCamera(withRenderData: true).GetComponent<CameraRenderData>()!;
        _ = MVK_SceneManager.Instance;
        RunSeconds(0.4f);
        Assert.False(data.RenderPostProcessing);
        RunSeconds(0.2f);
        Assert.True(data.RenderPostProcessing);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void AMainCameraWithoutRenderDataIsReportedOnce()
    {
        MainCamera(withRenderData: false);
        _ = MVK_SceneManager.Instance;
        // Three times the delay, so a check that repeated would log a second line.
        RunSeconds(1.5f);
        Assert.Single(Logs.Errors, e => e.StartsWith("The camera's render data component couldn't found on the MVK_Camera!", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAMainCameraTheCheckDoesNothing()
    {
        _ = MVK_SceneManager.Instance;
        RunSeconds(1f);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// With the override off, autoSync = false is ignored and the ray sees the new pose; a stale
    /// hit needs the override on and the sync off.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void TheRegistryAppliesTheSettingsTransformSyncAtWake(bool overrideSync, bool autoSync, bool queriesSeeStalePoses)
    {
        var settings = MVK_Settings.Instance!;
        settings.overrideAutoSyncTransforms = overrideSync;
        settings.autoSyncTransforms = autoSync;
        var wall = new GameObject("Wall");
        // At the origin the box spans x from -0.5 to 0.5, so the ray starting at x = -5 meets it
        // after 4.5 of its 10 units.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 10f, 10f);
        GameLoop.Tick(Dt);
        _ = MVK_SceneManager.Instance;

        wall.Transform.Position = new Vector3(0f, 0f, 50f); // moved out of the ray's way, no step since
        bool hit = Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 10f);

        Assert.Equal(queriesSeeStalePoses, hit);
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 10f));
    }
}
