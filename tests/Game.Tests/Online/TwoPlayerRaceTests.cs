using System.Diagnostics;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Mathematics;
using Drift.Engine.Storage;
using Drift.Rooms.Client;
using Drift.Vehicle;

namespace Drift.Game.Tests.Online;

/// <summary>
/// Two players, each in an engine context of their own stepped with a fixed frame, race in one room of a room server
/// running in its own process: each sees the other's car where its owner drives it, painted and tuned as its owner set it.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class TwoPlayerRaceTests : IDisposable
{
    private const float Dt = 0.02f;
    private const float MovingTolerance = 2f;   // m, while the owner accelerates
    private const float StandingTolerance = 0.5f; // m, once it stands
    // The handshake with the server process runs at its pace, not the frames': a loaded machine gets many more of them.
    private const int ConnectFrames = 15000;
    private readonly Process server;
    private readonly int port;
    private readonly List<Player> players = new();

    public TwoPlayerRaceTests()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Drift.RoomServer.dll"));
        foreach (var a in new[] { "--port", "0", "--app-id", "drift-test", "--app-version", "1" }) info.ArgumentList.Add(a);
        server = Process.Start(info)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        // The server prints its port once it listens; a generous bound covers a loaded machine.
        var line = server.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(60)), "the room server did not start");
        Assert.StartsWith("listening ", line.Result);
        port = int.Parse(line.Result!["listening ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        foreach (var p in players) p.Dispose();
        if (!server.HasExited) server.Kill();
        server.WaitForExit(10_000);
        server.Dispose();
    }

    /// <summary>One player's game: its own engine context, preference file, room client and race network.</summary>
    private sealed class Player : IDisposable
    {
        private readonly string prefs = Path.Combine(Path.GetTempPath(), $"drift-duel-{Guid.NewGuid():N}.json");
        public readonly EngineContext Context = new();
        /// <summary>This player's keyboard.</summary>
        public readonly TestInputBackend Keys = new();
        public readonly RoomClient Client;
        public readonly string Name;

        public Player(string name, int port)
        {
            Name = name;
            using (Context.Enter())
            {
                KX_Package.Register();
                Input.Reset();
                Input.Backend = Keys;
                InputSystem.EnsureInstalled();
                Preferences.UseFile(prefs);
                SceneManager.Clear();
                GameScenes.RegisterAll();
                var settings = new RoomClientSettings
                {
                    ApplicationId = "drift-test", ApplicationVersion = "1", FixedRegion = "eu",
                    Regions = RoomClientSettings.LoopbackRegions(port),
                };
                Client = new RoomClient(settings) { Nickname = name, StreamWriteRate = 50, StreamSendRate = 50 };
                Assert.NotNull(KX_RoomRaceNetwork.Install(Client));
            }
        }

        public KX_GameplayManager? Race { get { using (Context.Enter()) return KX_GameplayManager.Instance; } }

        public KX_PlayerManager OwnCar => Race!.currentPlayerCar!;

        public void Frame()
        {
            using (Context.Enter()) Context.Tick(Dt);
        }

        /// <summary>The profile an online free ride reads: this player's name, multiplayer, the first car.</summary>
        public void ChooseOnlineFreeRide()
        {
            using (Context.Enter())
            {
                KX_API.SetPlayerName(Name);
                KX_API.SetMultiplayer(true);
                KX_API.SetGameType(0);
                KX_API.SetVehicle(0);
            }
        }

        public void StartRace()
        {
            ChooseOnlineFreeRide();
            using (Context.Enter()) SceneManager.LoadScene(1);
        }

        /// <summary>This player's copy of the other player's car, once it exists.</summary>
        public KX_PlayerManager? CopyOfOther()
        {
            using (Context.Enter())
            {
                foreach (var car in Objects.FindObjectsOfType<KX_PlayerManager>())
                    if (car != KX_GameplayManager.Instance?.currentPlayerCar) return car;
            }
            return null;
        }

        public T In<T>(Func<T> read)
        {
            using (Context.Enter()) return read();
        }

        public void Dispose()
        {
            using (Context.Enter()) Client.Dispose();
            Context.Dispose();
            try { File.Delete(prefs); } catch (IOException) { }
        }
    }

    private void Frame(Player a, Player b)
    {
        a.Frame();
        b.Frame();
        Thread.Sleep(1); // lets the loopback sockets move the packets; every wait below is a bounded number of frames
    }

    private void Until(Player a, Player b, Func<bool> condition, string what, int frames = 1500)
    {
        for (int i = 0; i < frames && !condition(); i++) Frame(a, b);
        Assert.True(condition(), what);
    }

    /// <summary>Connects both players; a connect that times out while the server process is starved is tried again.</summary>
    private void ConnectBoth(Player a, Player b)
    {
        Assert.True(a.In(a.Client.Connect) && b.In(b.Client.Connect));
        for (int i = 0; i < ConnectFrames && !(a.Client.IsReady && b.Client.IsReady); i++)
        {
            Frame(a, b);
            if (a.Client.State == Drift.Rooms.ClientState.Disconnected) a.In(a.Client.Connect);
            if (b.Client.State == Drift.Rooms.ClientState.Disconnected) b.In(b.Client.Connect);
        }
        Assert.True(a.Client.IsReady && b.Client.IsReady, $"both connect ({a.Client.StateName}, {b.Client.StateName})");
    }

    private void Run(Player a, Player b, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) Frame(a, b);
    }

    /// <summary>Ann and Bob connected; Ann opens <paramref name="room"/> and Bob joins it.</summary>
    private (Player Ann, Player Bob) BothInRoom(string room)
    {
        var ann = new Player("Ann", port);
        var bob = new Player("Bob", port);
        players.Add(ann);
        players.Add(bob);
        ConnectBoth(ann, bob);
        ann.In(() => ann.Client.JoinOrCreate(room));
        Until(ann, bob, () => ann.Client.InRoom, "Ann opens the room");
        bob.In(() => bob.Client.JoinOrCreate(room));
        Until(ann, bob, () => bob.Client.InRoom && ann.Client.CurrentRoom!.PlayerCount == 2, "Bob joins");
        return (ann, bob);
    }

    [Fact]
    public void EachPlayerSeesTheOtherCarWhereItsOwnerDrivesItWithTheOwnersLook()
    {
        var (ann, bob) = BothInRoom("duel");
        Assert.True(ann.Client.IsMaster);

        ann.StartRace();
        bob.StartRace();
        // Ann's look, set as soon as her car exists (as the garage would have stored it): red, engine at level 3.
        Until(ann, bob, () => ann.Race?.currentPlayerCar is not null, "Ann's car spawns");
        Run(ann, bob, 0.1f); // its customizer shows the stored loadout first
        var red = new Color(0.9f, 0.1f, 0.15f, 1f);
        ann.In(() =>
        {
            var customizer = ann.OwnCar.CarController!.Customizer!;
            customizer.PaintManager!.PaintWithoutSave(red);
            customizer.UpgradeManager!.UpgradeEngineWithoutSave(3);
            return 0;
        });
        Until(ann, bob, () => (ann.Race?.raceStarted ?? false) && (bob.Race?.raceStarted ?? false), "both races start");

        KX_PlayerManager? annOnBob = null, bobOnAnn = null;
        Until(ann, bob, () => (annOnBob = bob.CopyOfOther()) is not null && (bobOnAnn = ann.CopyOfOther()) is not null, "both copies exist");
        // The other car arriving later (Bob's on Ann's side) takes neither the camera nor the controls from the own car.
        Run(ann, bob, 0.1f);
        Assert.Same(ann.OwnCar.CarController, ann.In(() => MVK_SceneManager.Instance.activePlayerVehicle));
        Assert.Same(bob.OwnCar.CarController, bob.In(() => MVK_SceneManager.Instance.activePlayerVehicle));

        ann.Keys.SetKey(Key.W, true);
        Run(ann, bob, 3f);
        Vector3 annPosition = ann.In(() => ann.OwnCar.Transform.Position);
        Vector3 annStart = ann.In(() => ann.Race!.spawnPoints[0].Position);
        Assert.True(Vector3.Distance(annPosition, annStart) > 5f, "Ann's car drove off");
        Assert.InRange(bob.In(() => Vector3.Distance(annOnBob!.Transform.Position, annPosition)), 0f, MovingTolerance);

        ann.Keys.SetKey(Key.W, false);
        ann.Keys.SetKey(Key.S, true);
        Run(ann, bob, 3f);
        annPosition = ann.In(() => ann.OwnCar.Transform.Position);
        Vector3 bobPosition = bob.In(() => bob.OwnCar.Transform.Position);
        Assert.InRange(bob.In(() => Vector3.Distance(annOnBob!.Transform.Position, annPosition)), 0f, StandingTolerance);
        Assert.InRange(ann.In(() => Vector3.Distance(bobOnAnn!.Transform.Position, bobPosition)), 0f, StandingTolerance);

        // Bob forges a contact on Ann's car from afar: her client refuses it and her car stays where it stands.
        var annLink = ann.In(() => ((KX_RoomRaceNetwork)KX_RaceNetwork.Current!).Cars.First(c => c.IsMine));
        Assert.True(Vector3.Distance(annPosition, bobPosition) > annLink.Sync.collisionRelayRange);
        bob.In(() => annOnBob!.GetComponent<KX_NetworkView>()!.View!.Call(MVK_NetSync.SyncCollisionCall, Drift.Rooms.CallTarget.Others,
            annLink.ViewId, new Vector3(0f, 50000f, 0f)));
        Until(ann, bob, () => annLink.RefusedCollisions == 1, "Ann's client refuses the forged contact", 500);
        Run(ann, bob, 0.2f);
        Assert.InRange(ann.In(() => ann.OwnCar.CarController!.Rigid!.Velocity.Y), -0.5f, 0.5f); // the forged push was straight up

        // Bob sees Ann's paint and engine level, and her name on the score row from the room, not the stream.
        bob.In(() =>
        {
            var customizer = annOnBob!.CarController!.Customizer!;
            Assert.Equal(red, customizer.PaintManager!.color);
            Assert.Equal(3, customizer.UpgradeManager!.EngineLevel);
            Assert.Contains(Objects.FindObjectsOfType<KX_UI_NetworkPlayerScore>(), row => row.player == annOnBob && row.playerName?.Value == "Ann");
            var tag = Assert.Single(Objects.FindObjectsOfType<KX_PlayerNameTag>()); // none over Bob's own car
            Assert.Equal((annOnBob, "Ann"), (tag.player, tag.playerName?.Value));
            return 0;
        });
    }

    [Fact]
    public void APlayerJoiningARunningRaceSeesTheCarsSpawnedBeforeAndIsSeenByThem()
    {
        var ann = new Player("Ann", port);
        var bob = new Player("Bob", port);
        players.Add(ann);
        players.Add(bob);
        ConnectBoth(ann, bob);

        // Ann opens the room, starts the race for it, paints her car and drives off before anybody else is there.
        ann.ChooseOnlineFreeRide();
        ann.In(() => ann.Client.JoinOrCreate("late"));
        Until(ann, bob, () => ann.Client.InRoom, "Ann opens the room");
        Assert.True(ann.In(() => ann.Client.LoadSceneForRoom(1)));
        Until(ann, bob, () => ann.Race?.currentPlayerCar is not null, "Ann's car spawns");
        Run(ann, bob, 0.1f);
        var blue = new Color(0.1f, 0.2f, 0.9f, 1f);
        ann.In(() =>
        {
            var customizer = ann.OwnCar.CarController!.Customizer!;
            customizer.PaintManager!.PaintWithoutSave(blue);
            customizer.UpgradeManager!.UpgradeEngineWithoutSave(4);
            return 0;
        });
        Until(ann, bob, () => ann.Race?.raceStarted ?? false, "Ann's race starts");
        ann.Keys.SetKey(Key.W, true);
        Run(ann, bob, 2f);
        ann.Keys.SetKey(Key.W, false);
        ann.Keys.SetKey(Key.S, true);
        Run(ann, bob, 3f);
        Vector3 annPosition = ann.In(() => ann.OwnCar.Transform.Position);
        Assert.True(Vector3.Distance(annPosition, ann.In(() => ann.Race!.spawnPoints[0].Position)) > 5f, "Ann's car drove off");

        // Bob joins from the menu: the room takes him into the running race.
        bob.ChooseOnlineFreeRide();
        bob.In(() => bob.Client.JoinOrCreate("late"));
        Until(ann, bob, () => bob.Client.InRoom, "Bob joins");
        Until(ann, bob, () => bob.Race?.raceStarted ?? false, "Bob's race starts");
        KX_PlayerManager? annOnBob = null, bobOnAnn = null;
        Until(ann, bob, () => (annOnBob = bob.CopyOfOther()) is not null && (bobOnAnn = ann.CopyOfOther()) is not null, "both copies exist", 500);
        Run(ann, bob, 1.5f); // past the customization block's periodic resend
        Assert.Same(bob.OwnCar.CarController, bob.In(() => MVK_SceneManager.Instance.activePlayerVehicle));
        Assert.Single(bob.In(() => Objects.FindObjectsOfType<KX_PlayerManager>()), car => car != bob.OwnCar); // no stale copy

        annPosition = ann.In(() => ann.OwnCar.Transform.Position);
        Vector3 bobPosition = bob.In(() => bob.OwnCar.Transform.Position);
        Assert.InRange(bob.In(() => Vector3.Distance(annOnBob!.Transform.Position, annPosition)), 0f, StandingTolerance);
        Assert.InRange(ann.In(() => Vector3.Distance(bobOnAnn!.Transform.Position, bobPosition)), 0f, StandingTolerance);
        bob.In(() =>
        {
            var customizer = annOnBob!.CarController!.Customizer!;
            Assert.Equal(blue, customizer.PaintManager!.color);
            Assert.Equal(4, customizer.UpgradeManager!.EngineLevel);
            Assert.Contains(Objects.FindObjectsOfType<KX_UI_NetworkPlayerScore>(), row => row.player == annOnBob && row.playerName?.Value == "Ann");
            return 0;
        });
        Assert.Contains(ann.In(() => Objects.FindObjectsOfType<KX_UI_NetworkPlayerScore>()), row => row.player == bobOnAnn && row.playerName?.Value == "Bob");

        // Ann drives on and Bob's copy follows her.
        ann.Keys.SetKey(Key.S, false);
        ann.Keys.SetKey(Key.W, true);
        Run(ann, bob, 2f);
        annPosition = ann.In(() => ann.OwnCar.Transform.Position);
        Assert.InRange(bob.In(() => Vector3.Distance(annOnBob!.Transform.Position, annPosition)), 0f, MovingTolerance);
    }

    [Fact]
    public void AfterARestartEachStillSeesTheOtherCarOnceAndNoLeftoverOfTheOldOne()
    {
        var (ann, bob) = BothInRoom("again");
        ann.StartRace();
        bob.StartRace();
        Until(ann, bob, () => (ann.Race?.raceStarted ?? false) && (bob.Race?.raceStarted ?? false), "both races start");
        Until(ann, bob, () => bob.CopyOfOther() is not null && ann.CopyOfOther() is not null, "both copies exist");

        bob.In(() => { bob.Race!.RestartRace(); return 0; });
        Until(ann, bob, () => bob.Race?.raceStarted ?? false, "Bob's race starts again");
        Run(ann, bob, 1.5f);

        KX_PlayerManager[] OthersOn(Player p) =>
            p.In(() => Array.FindAll(Objects.FindObjectsOfType<KX_PlayerManager>(), car => car != p.Race!.currentPlayerCar));
        var bobOnAnn = Assert.Single(OthersOn(ann));
        var annOnBob = Assert.Single(OthersOn(bob));
        Assert.InRange(ann.In(() => Vector3.Distance(bobOnAnn.Transform.Position, bob.In(() => bob.OwnCar.Transform.Position))), 0f, StandingTolerance);
        Assert.InRange(bob.In(() => Vector3.Distance(annOnBob.Transform.Position, ann.In(() => ann.OwnCar.Transform.Position))), 0f, StandingTolerance);
        Assert.Contains(bob.In(() => Objects.FindObjectsOfType<KX_UI_NetworkPlayerScore>()), row => row.player == annOnBob && row.playerName?.Value == "Ann");
        // The row of Bob's old car only shows that it is gone; the one live row of his is his new car's.
        var bobRow = Assert.Single(ann.In(() => Objects.FindObjectsOfType<KX_UI_NetworkPlayerScore>()),
            row => row.player != ann.OwnCar && ann.In(() => row.player.IsAlive()));
        Assert.Equal((bobOnAnn, "Bob"), (bobRow.player, bobRow.playerName?.Value));
    }
}
