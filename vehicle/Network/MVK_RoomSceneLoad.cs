using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// A scene load the room asked for, from the request until the new scene has run its first frame. While it is under
/// way a room client's scene loader reports loading, so the client holds back the room's messages: objects already in
/// the room (replayed to a player who joins a running game) are then made in the new scene, after its own objects have
/// started, rather than in the scene the load throws away.
/// </summary>
public sealed class MVK_RoomSceneLoad
{
    private Scene? askedFrom;
    private int firstFrame = -1;

    /// <summary>True from <see cref="Load(int)"/> until the frame after the one in which the new scene first ran.</summary>
    public bool IsLoading
    {
        get
        {
            if (askedFrom is null) return false;
            if (ReferenceEquals(SceneManager.ActiveScene, askedFrom)) return true;
            if (firstFrame < 0) firstFrame = Time.FrameCount;
            if (Time.FrameCount <= firstFrame) return true;
            askedFrom = null;
            firstFrame = -1;
            return false;
        }
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> (which the caller has checked) and starts waiting for it.</summary>
    public void Load(int buildIndex)
    {
        Begin();
        SceneManager.LoadScene(buildIndex);
    }

    /// <summary>Loads the scene named <paramref name="sceneName"/> (which the caller has checked) and starts waiting for it.</summary>
    public void Load(string sceneName)
    {
        Begin();
        SceneManager.LoadScene(sceneName);
    }

    private void Begin()
    {
        askedFrom = SceneManager.ActiveScene;
        firstFrame = -1;
    }
}
