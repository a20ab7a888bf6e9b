/*
 * Follows leaderboard entries from upload to drawn rows, and checks the place texts on their own.
 * Host starts a service on free ports, Screen builds the panel with a client for that address, and
 * UploadAs plays other players through clients with ids of their own. Answers do not act on
 * arrival: they wait in a queue until AwaitAnswer runs them on the test's thread, so the test
 * decides when the screen sees a result. Game time moves separately, through GameLoop, and
 * triggers the screen's own upload.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Drift.Engine;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;
using Drift.Leaderboard;
using Drift.Rooms.Client;
using Drift.Services.Embedded;

namespace Drift.Game.Tests.Leaderboard;

/// <summary>
/// The leaderboard screen against a real service hosted in this process on loopback ports of its own, and against
/// one that has stopped. The clients hand their answers to a queue this test drains, so it waits on the answers
/// themselves, never on the clock.
/// </summary>
public class LeaderboardScreenTests : GameTestBase
{
    private const float Dt = 0.02f;
    /// <summary>
    /// A limit for a blocked wait, not a delay: the wait ends as soon as an answer is there.
    /// </summary>
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Clients add their callbacks here from whichever thread they finish on, and the test's thread
    /// blocks until it can take one.
    /// </summary>
    private readonly BlockingCollection<Action> answers = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets a folder of its own and starts
    /// with an empty board.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), $"drift-board-{Guid.NewGuid():N}");
    private readonly List<IDisposable> clients = new();

    /// <summary>
    /// Clients go first, then the data folder. Tests that host nothing have no folder; the
    /// resulting DirectoryNotFoundException is an IOException and is ignored.
    /// </summary>
    public override void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// The last two digits decide before the last one does: 11, 12, 13, 111 and 112 take "th",
    /// while 21 and 101 go back to "st".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    public void PlacesReadAsEnglishOrdinals(int place, string expected) => Assert.Equal(expected, KX_Ordinal.Of(place));

    [Fact]
    public void ARowWithoutAMarkerFillsItsTexts()
    {
        var row = new GameObject("Row").AddComponent<KX_UI_LeaderboardItem>();
        row.placeText = new GameObject("P").AddComponent<Text>();
        row.nameText = new GameObject("N").AddComponent<Text>();
        row.pointsText = new GameObject("S").AddComponent<Text>();
        // The row is marked as the player's own although no marker object is assigned, which Set
        // must tolerate.
        row.Set(21, "Ana", 12500, isMine: true);
        Assert.Equal(("21st", "Ana", "12500 pnts"), (row.placeText.Value, row.nameText.Value, row.pointsText.Value));
    }

    [Fact]
    public void AnEmptyBoardThenUploadedEntriesInPlaceOrderWithTheOwnMarker()
    {
        var hosted = Host(out var address);
        // The service stops when the test method ends, before Dispose deletes the folder it writes
        // to.
        using var _ = new AsyncDisposer(hosted);
        var screen = Screen(address);

        screen.LoadEntries();
        Assert.Equal(KX_LeaderboardManager.LoadingText, screen.loadingText!.Value);
        AwaitAnswer(() => screen.loadingText.Value != KX_LeaderboardManager.LoadingText);
        Assert.Equal(KX_LeaderboardManager.EmptyText, screen.loadingText.Value);
        Assert.Empty(Rows(screen));

        // Other players, then this profile's own upload one second after the screen starts.
        UploadAs(address, "Bea", 9000);
        UploadAs(address, "Cid", 500);
        KX_API.SetPlayerName("Ana");
        KX_API.AddDriftPoints(12500);
        // Screen already ran one 0.02 second tick, so this reaches 0.92 seconds, still short of
        // the upload at one second; the next 0.2 seconds carry it past.
        GameLoop.RunSeconds(0.9f, Dt);
        Assert.Empty(answers);
        GameLoop.RunSeconds(0.2f, Dt);
        // Takes exactly one answer, that of the screen's own upload, so the entries requested next
        // include it.
        AwaitAnswer(() => true);

        screen.LoadEntries();
        screen.LoadEntries(); // twice in a row: one set of rows
        int answered = 0;
        // The condition runs once after each answer, so it doubles as a counter and both answers
        // are delivered, the outdated one included.
        AwaitAnswer(() => ++answered == 2); // whichever comes first, only the latest request's answer fills the board

        var rows = Rows(screen);
        Assert.Equal(3, rows.Length);
        Assert.Equal(rows, screen.items);
        Assert.Equal(new[] { "1st Ana 12500 pnts", "2nd Bea 9000 pnts", "3rd Cid 500 pnts" },
            Array.ConvertAll(rows, r => $"{r.placeText!.Value} {r.nameText!.Value} {r.pointsText!.Value}"));
        // Ana was uploaded by the screen's own client and the others by clients with separate ids,
        // so just the first row is marked.
        Assert.Equal(new[] { true, false, false }, Array.ConvertAll(rows, r => r.youIndication!.ActiveSelf));
        Assert.False(screen.loadingText.GameObject.ActiveSelf);
    }

    [Fact]
    public void ABoardAskedForBeforeTheStartUploadWaitsForItAndShowsThePointsJustBanked()
    {
        var hosted = Host(out var address);
        using var _ = new AsyncDisposer(hosted);
        KX_API.SetPlayerName("Ana");
        KX_API.AddDriftPoints(700);
        var screen = Screen(address);

        screen.LoadEntries();
        Assert.Equal(KX_LeaderboardManager.LoadingText, screen.loadingText!.Value);
        // The request stays pending until game time passes the one-second upload; without these
        // frames no answer would come.
        GameLoop.RunSeconds(1.1f, Dt);
        // The upload's answer leaves rows and text as they are, so the wait goes on to the
        // entries. The text is checked too, so that an error or an empty board ends the wait
        // instead of running into the timeout.
        AwaitAnswer(() => Rows(screen).Length > 0 || screen.loadingText.Value != KX_LeaderboardManager.LoadingText);

        var rows = Rows(screen);
        Assert.Single(rows);
        Assert.Equal("Ana 700 pnts", $"{rows[0].nameText!.Value} {rows[0].pointsText!.Value}");
    }

    [Fact]
    public void ShowingTheScreenAgainReplacesItsRowsInsteadOfAddingToThem()
    {
        var hosted = Host(out var address);
        using var _ = new AsyncDisposer(hosted);
        UploadAs(address, "Bea", 9000);
        var screen = Screen(address);
        screen.loadOnEnable = true;
        // The parent is switched instead of the screen, as a menu does when it shows and hides its
        // panels.
        var menuPanel = screen.Transform.Parent!.GameObject;

        for (int shown = 0; shown < 2; shown++)
        {
            menuPanel.SetActive(false);
            menuPanel.SetActive(true);
            AwaitAnswer(() => screen.loadingText!.Value != KX_LeaderboardManager.LoadingText);
        }

        // Inactive children are included, so leftover rows that were merely hidden would be
        // counted as well.
        var rows = screen.content!.GetComponentsInChildren<KX_UI_LeaderboardItem>(true);
        Assert.Single(rows);
        Assert.Equal(rows, screen.items);
    }

    [Fact]
    public void AStoppedServiceShowsTheErrorTextAndLogsTheFailedUpload()
    {
        var hosted = Host(out var address);
        // No disposer wraps the service here because the test stops it halfway, after one
        // successful load has put rows on the board.
        var screen = Screen(address);
        UploadAs(address, "Bea", 9000);
        screen.LoadEntries();
        AwaitAnswer(() => Rows(screen).Length > 0);
        Stop(hosted);

        screen.LoadEntries();
        // The old rows go as soon as a new request starts, before its answer is known.
        Assert.Empty(Rows(screen));
        AwaitAnswer(() => screen.loadingText!.Value != KX_LeaderboardManager.LoadingText);
        Assert.Equal(KX_LeaderboardManager.ErrorText, screen.loadingText!.Value);
        Assert.True(screen.loadingText.GameObject.ActiveSelf);
        Assert.Empty(Rows(screen));

        // The toast is built and given a frame before the upload, so that it is ready to show the
        // failure.
        KX_UIInformer.Build();
        GameLoop.Tick(Dt);
        KX_API.SetPlayerName("Ana");
        KX_API.AddDriftPoints(1);
        screen.UploadEntry();
        AwaitAnswer(() => LogLines.Warnings.Any(w => w.Contains("could not be uploaded")));
        Assert.Equal(KX_LeaderboardManager.UploadFailedText, KX_UIInformer.Instance!.infoText!.Value);
    }

    [Theory]
    [InlineData("", 500)]
    [InlineData("Ana", 0)]
    public void NoNameOrNoPointsNeverUploads(string name, int points)
    {
        KX_API.SetPlayerName(name);
        KX_API.AddDriftPoints(points);
        // Nothing listens at this address: an upload would come back as a failure.
        var screen = Screen(new Uri($"http://127.0.0.1:{FreePort(SocketType.Stream, ProtocolType.Tcp)}"));
        // Runs past the one-second mark at which a profile with both a name and points would
        // upload.
        GameLoop.RunSeconds(1.5f, Dt);
        Assert.False(answers.TryTake(out _, TimeSpan.Zero));
        Assert.DoesNotContain(LogLines.Warnings, w => w.Contains("upload"));
        Assert.NotNull(screen);
    }

    /// <summary>
    /// Returns a screen one tick old. Loading on enable is turned off so that later loads happen
    /// only when a test asks, and the client is replaced before that tick so that the start upload
    /// goes to the given address.
    /// </summary>
    private KX_LeaderboardManager Screen(Uri address)
    {
        var canvas = KX_UIFactory.Canvas("Menu Canvas");
        var screen = KX_LeaderboardPanel.Build(canvas.Transform);
        screen.loadOnEnable = false;
        screen.client = Client(address, new MemoryIds());
        // The panel loaded once when shown, with the game's (absent) client: that answer is the error text.
        GameLoop.Tick(Dt);
        return screen;
    }

    /// <summary>
    /// Passing answers.Add as the dispatcher sends the client's callbacks to the queue. The client
    /// is also listed for Dispose.
    /// </summary>
    private LeaderboardClient Client(Uri address, IUserIdStore ids)
    {
        var client = new LeaderboardClient(new LeaderboardClientOptions { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) },
            ids, answers.Add);
        clients.Add(client);
        return client;
    }

    /// <summary>
    /// A new id store makes each call a different player. Other answers already queued run on the
    /// way, until this upload's own callback has set ok.
    /// </summary>
    private void UploadAs(Uri address, string name, int score)
    {
        bool? ok = null;
        Client(address, new MemoryIds()).Upload(name, score, (success, _) => ok = success);
        AwaitAnswer(() => ok is not null);
        Assert.True(ok);
    }

    /// <summary>Runs the clients' answers on this thread, the engine's, until <paramref name="done"/> holds after one.</summary>
    private void AwaitAnswer(Func<bool> done)
    {
        // The condition is tested only after an answer has run, so at least one is consumed even
        // if it already held.
        do
        {
            Assert.True(answers.TryTake(out var answer, AnswerTimeout), "the service never answered");
            answer();
        }
        while (!done());
    }

    /// <summary>
    /// Returns active rows only, in contrast to the calls that pass true.
    /// </summary>
    private static KX_UI_LeaderboardItem[] Rows(KX_LeaderboardManager screen) =>
        screen.content!.GetComponentsInChildren<KX_UI_LeaderboardItem>();

    /// <summary>
    /// Blocks until the leaderboard address is known, and throws if it is null, which means nothing
    /// was hosted. The rooms get a free UDP port as well, so a run does not meet another service on
    /// a fixed port.
    /// </summary>
    private EmbeddedServices Host(out Uri address)
    {
        var hosted = EmbeddedServices.StartIfNoneRunning(new EmbeddedServicesSettings
        {
            Rooms = new RoomClientSettings { Regions = RoomClientSettings.LoopbackRegions(FreePort(SocketType.Dgram, ProtocolType.Udp)), FixedRegion = "eu" },
            LeaderboardUrl = $"http://127.0.0.1:{FreePort(SocketType.Stream, ProtocolType.Tcp)}",
            LeaderboardDataFolder = dataFolder,
        });
        Assert.True(hosted.LeaderboardAddress.Wait(AnswerTimeout));
        address = hosted.LeaderboardAddress.Result ?? throw new InvalidOperationException("the leaderboard was not hosted");
        return hosted;
    }

    /// <summary>
    /// Waits for the shutdown to finish, so that requests made afterwards find no service.
    /// </summary>
    private static void Stop(EmbeddedServices hosted) => Assert.True(hosted.DisposeAsync().AsTask().Wait(AnswerTimeout));

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The socket closes on return, which
    /// leaves the number free for the service to bind.
    /// </summary>
    private static int FreePort(SocketType type, ProtocolType protocol)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, type, protocol);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Keeps the user id in memory only, null until the first Set, so each instance is a separate
    /// user and nothing carries over between tests.
    /// </summary>
    private sealed class MemoryIds : IUserIdStore
    {
        private string? id;
        public string? Get() => id;
        public void Set(string userId) => id = userId;
    }

    /// <summary>
    /// Lets a synchronous test hold an async disposable in a plain using, waiting at most
    /// AnswerTimeout for it to finish.
    /// </summary>
    private sealed class AsyncDisposer(IAsyncDisposable target) : IDisposable
    {
        public void Dispose() => target.DisposeAsync().AsTask().Wait(AnswerTimeout);
    }
}
