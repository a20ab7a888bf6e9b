/*
 * Builds the start screen from code and then runs it: Build assembles the camera, canvas and
 * buttons, and those buttons call back into the launcher component on the canvas root. The screen
 * holds no selection of its own. Each chooser reads the stored value through KX_API, steps it,
 * writes it back and calls Refresh, which rewrites the labels from what is stored. StartRace
 * resolves the track by the same rule as the label, so the track shown is the track that loads.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// The plain start screen at build index 0 until the main menu takes its place: start the stored track, choose the
/// game type, the car and the track, quit. Every choice goes to the profile at once. Enter starts, Escape quits.
/// </summary>
public sealed class KX_Launcher : Behaviour
{
    /// <summary>
    /// Assigned by Build before the canvas is activated; Refresh skips a label that is null.
    /// </summary>
    public Text? trackLabel, gameTypeLabel, carLabel, profileLabel;

    /// <summary>Builds the launcher's camera and canvas into the scene being loaded.</summary>
    public static KX_Launcher Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Drift.Engine.Rendering.Camera>();
        cameraObject.AddComponent<AudioListener>();

        var root = KX_UIFactory.Canvas("Launcher Canvas");
        // Kept inactive until the labels are assigned, so the launcher does not start running on a
        // half-built screen.
        root.SetActive(false);
        var t = root.Transform;
        var centre = new Vector2(0.5f);
        KX_UIFactory.Panel(t, "Background", centre, Vector2.Zero, Vector2.Zero, new Vector4(0.06f, 0.07f, 0.1f, 1f));
        KX_UIFactory.Label(t, "Title", "DRIFT", centre, new Vector2(0f, 380f), new Vector2(900f, 140f), 110f);
        var profile = KX_UIFactory.Label(t, "Profile", "", centre, new Vector2(0f, 280f), new Vector2(1200f, 60f), 30f);

        // Added before the choosers and buttons because their callbacks bind to this instance's
        // methods.
        var launcher = root.AddComponent<KX_Launcher>();
        var track = Chooser(t, "Track", 150f, launcher.PreviousTrack, launcher.NextTrack);
        // Both arrows get the same callback, since with two game types a step either way ends on
        // the other one.
        var type = Chooser(t, "Game Type", 40f, launcher.ToggleGameType, launcher.ToggleGameType);
        var car = Chooser(t, "Car", -70f, launcher.PreviousCar, launcher.NextCar);
        KX_UIFactory.Button(t, "Start Button", "START", centre, new Vector2(0f, -220f), new Vector2(420f, 100f), launcher.StartRace);
        KX_UIFactory.Button(t, "Quit Button", "QUIT", centre, new Vector2(0f, -340f), new Vector2(420f, 90f), KX_Application.Quit);
        launcher.trackLabel = track;
        launcher.gameTypeLabel = type;
        launcher.carLabel = car;
        launcher.profileLabel = profile;
        root.SetActive(true);
        return launcher;
    }

    protected override void Start()
    {
        // Time scale and listener pause are global, so values left by the previous scene would
        // otherwise carry over into this one.
        Time.TimeScale = KX_Settings.OrDefaults.timeScale;
        AudioListener.Pause = false;
        Refresh();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter)) StartRace();
        else if (Input.GetKeyDown(Key.Escape)) KX_Application.Quit();
    }

    /// <summary>Loads the stored track, offline; a stored index that is not a track falls back to the first.</summary>
    public void StartRace()
    {
        KX_API.SetMultiplayer(false);
        // Writes the resolved index back before loading, so a bad stored value is replaced as
        // well. With tracks 2, 3 and 4, a stored 9 becomes 2 and scene 2 loads.
        KX_API.SetScene(ValidTrack(KX_API.GetScene()));
        SceneManager.LoadSceneAsync(KX_API.GetScene());
    }

    public void NextTrack() => StepTrack(1);
    public void PreviousTrack() => StepTrack(-1);

    public void ToggleGameType()
    {
        // A stored value other than Time, even an unknown one, switches to Time.
        KX_API.SetGameType(KX_API.GetGameType() == (int)KX_GameplayManager.GameType.Time
            ? (int)KX_GameplayManager.GameType.FreeRide
            : (int)KX_GameplayManager.GameType.Time);
        Refresh();
    }

    public void NextCar() => StepCar(1);
    public void PreviousCar() => StepCar(-1);

    private void StepTrack(int step)
    {
        var tracks = GameScenes.TrackIndices;
        // An empty list would make the remainder below divide by zero.
        if (tracks.Count == 0) return;
        int current = Math.Max(0, IndexOf(tracks, ValidTrack(KX_API.GetScene())));
        // The remainder of a negative number is negative in C#, hence the added count and second
        // remainder. Stepping back from position 0 of 3 gives -1, then 2, the last track.
        KX_API.SetScene(tracks[((current + step) % tracks.Count + tracks.Count) % tracks.Count]);
        Refresh();
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    private void StepCar(int step)
    {
        // Without a car list the count is 0 and the stored choice is left alone.
        int count = KX_PlayerCars.Instance?.playerCars.Length ?? 0;
        if (count == 0) return;
        // A stored index past the end counts as the last car: 7 with four cars becomes 3, and the
        // next step wraps to 0.
        int current = Math.Clamp(KX_API.GetVehicleOrFirst(), 0, count - 1);
        int next = ((current + step) % count + count) % count;
        // Picking is not buying: ownership is the shop's to write.
        KX_API.SetVehicle(next);
        Refresh();
    }

    /// <summary>The stored track when it is one of the race tracks, else the first track.</summary>
    private static int ValidTrack(int index)
    {
        var tracks = GameScenes.TrackIndices;
        if (IndexOf(tracks, index) >= 0) return index;
        // With no tracks listed the answer is build index 1, the scene after this launcher's own
        // index 0.
        return tracks.Count > 0 ? tracks[0] : 1;
    }

    private void Refresh()
    {
        // Shows the resolved track without storing it; only stepping or starting writes it back.
        if (trackLabel is not null) trackLabel.Value = SceneManager.GetSceneNameByBuildIndex(ValidTrack(KX_API.GetScene()));
        if (gameTypeLabel is not null)
            gameTypeLabel.Value = KX_API.GetGameType() == (int)KX_GameplayManager.GameType.Time ? "TIME" : "FREE RIDE";
        if (carLabel is not null)
            carLabel.Value = KX_PlayerCars.Entry(KX_API.GetVehicleOrFirst())?.CarName ?? "(no car)";
        if (profileLabel is not null)
        {
            // An empty name is dropped together with its spacing, giving "250 $   1200 POINTS" and
            // no leading blanks.
            string name = KX_API.GetPlayerName();
            profileLabel.Value = (name.Length > 0 ? name + "   " : "") + KX_API.GetCoins() + " $   " + KX_API.GetDriftPoints() + " POINTS";
        }
    }

    /// <summary>
    /// Only y differs between choosers, so their captions, arrows and values line up in columns.
    /// The value label starts empty and is returned for Refresh to fill.
    /// </summary>
    private static Text Chooser(Transform parent, string caption, float y, Action previous, Action next)
    {
        var centre = new Vector2(0.5f);
        KX_UIFactory.Label(parent, caption + " Caption", caption.ToUpperInvariant(), centre, new Vector2(-450f, y), new Vector2(300f, 80f), 34f, TextAnchor.MiddleLeft);
        KX_UIFactory.Button(parent, caption + " Previous", "<", centre, new Vector2(-220f, y), new Vector2(80f, 80f), previous);
        var value = KX_UIFactory.Label(parent, caption + " Value", "", centre, new Vector2(60f, y), new Vector2(460f, 80f), 40f);
        KX_UIFactory.Button(parent, caption + " Next", ">", centre, new Vector2(340f, y), new Vector2(80f, 80f), next);
        return value;
    }
}
