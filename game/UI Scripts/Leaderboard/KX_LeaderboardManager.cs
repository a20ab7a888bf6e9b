using System.Collections;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.UI;
using Drift.Game.Online;
using Drift.Leaderboard;

namespace Drift.Game;

/// <summary>
/// The leaderboard screen: uploads the profile's name and lifetime drift points one second after it starts, and lists
/// the board on request (a request before that upload is answered waits for it), one <see cref="KX_UI_LeaderboardItem"/> per entry, with a status text for loading, an empty
/// board and a failure.
/// </summary>
public sealed class KX_LeaderboardManager : Behaviour
{
    public const string LoadingText = "LOADING THE LEADERBOARD, PLEASE WAIT...";
    public const string EmptyText = "LEADERBOARD IS EMPTY";
    public const string ErrorText = "LEADERBOARD COULDN'T BE LOADED, PLEASE TRY AGAIN LATER...";
    public const string UploadFailedText = "FAILED TO UPLOAD THE SCORE DUE TO AN INTERRUPTION ON CONNECTION!";
    /// <summary>Seconds after the screen starts before the upload.</summary>
    public const float UploadDelay = 1f;

    /// <summary>Row template; kept inactive, copied under <see cref="content"/>.</summary>
    public KX_UI_LeaderboardItem? UILeaderboardItem;
    /// <summary>Rows currently shown.</summary>
    public List<KX_UI_LeaderboardItem> items = new();
    /// <summary>Parent of the rows.</summary>
    public GameObject? content;
    /// <summary>Status of the board.</summary>
    public Text? loadingText;

    /// <summary>Load the board each time the screen is shown; default off (the screen's own button loads it).</summary>
    public bool loadOnEnable;

    /// <summary>The service client to use; default the game's own (<see cref="KX_OnlineServices.Leaderboard"/>).</summary>
    public LeaderboardClient? client;

    // Only the answer to the latest request fills the board, so two loads in a row leave one set of rows.
    private int request;
    // A load found no client yet (the services start after the first frame): load again once it exists.
    private bool waitingForClient;
    private readonly Action onClientReady;
    // The start's upload has been answered, or was not due. Until then a load waits for it, so the board the
    // player opens already holds the points just banked rather than those of the last visit.
    private bool uploadSettled;
    private bool loadAfterUpload;

    public KX_LeaderboardManager() => onClientReady = OnClientReady;

    private LeaderboardClient? Client => client ?? KX_OnlineServices.Leaderboard;

    protected override void Start() => StartRoutine(UploadLater());

    protected override void OnEnable()
    {
        KX_OnlineServices.LeaderboardReady += onClientReady;
        if (loadOnEnable) LoadEntries();
    }

    protected override void OnDisable() => KX_OnlineServices.LeaderboardReady -= onClientReady;

    private void OnClientReady()
    {
        if (waitingForClient) LoadEntries();
    }

    private static bool UploadDue() => KX_API.GetPlayerName().Length > 0 && KX_API.GetDriftPoints() >= 1;

    private IEnumerator UploadLater()
    {
        yield return new WaitSeconds(UploadDelay);
        if (UploadDue()) UploadEntry();
        else SettleUpload();
    }

    private void SettleUpload()
    {
        if (uploadSettled) return;
        uploadSettled = true;
        if (!loadAfterUpload || !this.IsAlive()) return;
        loadAfterUpload = false;
        LoadEntries();
    }

    /// <summary>Uploads the profile's name and lifetime drift points; a failure is logged and shown as a toast.</summary>
    public void UploadEntry()
    {
        var service = Client;
        if (service is null)
        {
            Log.Warning("The score was not uploaded: the leaderboard service is not available.");
            SettleUpload();
            return;
        }
        service.Upload(KX_API.GetPlayerName(), KX_API.GetDriftPoints(), (ok, error) =>
        {
            if (!ok)
            {
                Log.Warning("The score could not be uploaded to the leaderboard: " + (error ?? "no reason given"));
                KX_UIInformer.Show(UploadFailedText);
            }
            SettleUpload();
        });
    }

    /// <summary>Clears the rows and asks the service for every entry.</summary>
    public void LoadEntries()
    {
        ShowStatus(LoadingText);
        ClearRows();
        int mine = ++request;
        if (!uploadSettled && UploadDue())
        {
            loadAfterUpload = true;
            return;
        }
        var service = Client;
        waitingForClient = service is null;
        if (service is null)
        {
            // Usually the services are still starting; the board loads again once they are there.
            Log.Info("The leaderboard service is not available yet.");
            ShowStatus(ErrorText);
            return;
        }
        service.Download((ok, entries, error) =>
        {
            if (mine != request || !this.IsAlive()) return;
            if (!ok) ShowError(error ?? "no reason given");
            else ShowEntries(entries);
        });
    }

    private void ShowEntries(IReadOnlyList<LeaderboardEntry> entries)
    {
        if (entries.Count == 0)
        {
            ShowStatus(EmptyText);
            return;
        }
        if (UILeaderboardItem is null || content is null) return;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var row = Instantiate(UILeaderboardItem, content.Transform);
            row.GameObject.SetActive(true);
            row.Set(entry.Rank, entry.UserName, entry.Score, entry.IsMine);
            items.Add(row);
            if (i == 0) HideStatus();
        }
    }

    private void ClearRows()
    {
        if (content is not null)
        {
            // Inactive rows too: while the screen is being shown again its rows are not active yet, and skipping them
            // stacked a second copy of the board under the first.
            foreach (var row in content.GetComponentsInChildren<KX_UI_LeaderboardItem>(true))
                if (row != UILeaderboardItem) DestroyImmediate(row.GameObject);
        }
        items.Clear();
    }

    private void ShowError(string reason)
    {
        Log.Warning("The leaderboard could not be loaded: " + reason);
        ShowStatus(ErrorText);
    }

    private void ShowStatus(string text)
    {
        if (loadingText is null) return;
        loadingText.GameObject.SetActive(true);
        loadingText.Value = text;
    }

    private void HideStatus()
    {
        if (loadingText is null) return;
        loadingText.Value = "";
        loadingText.GameObject.SetActive(false);
    }
}
