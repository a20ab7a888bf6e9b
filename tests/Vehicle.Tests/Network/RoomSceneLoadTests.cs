using Drift.Engine;

namespace Drift.Vehicle.Tests.Network;

public class RoomSceneLoadTests : VehicleTestBase
{
    private sealed class StartMark : Behaviour
    {
        public bool Started;
        protected override void Start() => Started = true;
    }

    /// <summary>Asks for the load from inside a frame, as the room client's pump does.</summary>
    private sealed class Asker : Behaviour
    {
        public readonly MVK_RoomSceneLoad Load = new();
        public int Index = -1;

        protected override void Update()
        {
            if (Index < 0) return;
            Load.Load(Index);
            Index = -1;
        }
    }

    [Fact]
    public void LoadingLastsUntilTheNewScenesObjectsHaveStarted()
    {
        StartMark? mark = null;
        int track = SceneManager.Register("Room Track", _ => mark = new GameObject("Mark").AddComponent<StartMark>());
        var asker = new GameObject("Asker").AddComponent<Asker>();
        var load = asker.Load;
        Assert.False(load.IsLoading);

        asker.Index = track;
        GameLoop.Tick(Dt); // asks, and the scene replaces the old one at the end of the frame
        Assert.Equal("Room Track", SceneManager.ActiveScene.Name);
        Assert.False(mark!.Started);
        Assert.True(load.IsLoading);

        GameLoop.Tick(Dt); // the new scene's first frame starts its objects
        Assert.True(mark.Started);
        Assert.False(load.IsLoading);
    }
}
