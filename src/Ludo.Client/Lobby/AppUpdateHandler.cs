/*
 * Turns the server's remote values into two blocking overlays. Start or the cloud-available event
 * leads to Fetch, whose result is posted to the main thread as OnFetched. A success activates the
 * values and raises a flag, which the next Update consumes to run CheckUpdate and then
 * CheckMaintenance. The overlay fields are assigned by AppUpdateOverlayBuilder, and a missing one
 * is skipped without an error.
 */
using Common;
using Common.Language;
using Ludo.Protocol;
using Platform;
using Platform.Logging;
using Platform.Scenes;
using Platform.Services;
using Platform.Threading;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The start-up check of the remote configuration: once the sign-in service is reachable it fetches our server's
/// values, and in the frame after a successful fetch it offers an update when a newer release is published and
/// blocks the game while the server is in maintenance. Both overlays are kept for the whole run, above every
/// screen, and both let the player quit.
/// </summary>
public sealed class AppUpdateHandler : Behaviour
{
    public const string LatestReleaseKey = "latest_release";
    public const string UpdateMessageKey = "update_message";
    public const string InMaintenanceKey = "in_maintenance";
    public const string MaintenanceDescKey = "maintenance_desc";
    public const string DownloadUrlKey = "download_url_android";

    public SceneObject? container;
    public Text? messageText;
    public SceneObject? maintenancePanel;
    public Text? maintenanceText;
    /// <summary>
    /// Compared with latest_release as dotted numbers; if either does not parse, the update check
    /// is skipped.
    /// </summary>
    public string _appVersionStr = Application.Version;
    public RemoteConfig? remoteConfig;

    /// <summary>
    /// Hands a successful fetch from OnFetched to Update, which clears it; both run on the main
    /// thread.
    /// </summary>
    private bool _fetchSuccess;

    public static AppUpdateHandler? Instance => Engine.Current?.GetShared<AppUpdateHandler>();

    public bool IsUpdateShown => container is { ActiveSelf: true };

    public bool IsMaintenanceShown => maintenancePanel is { ActiveSelf: true };

    /// <summary>Shows the update dialog with <paramref name="updateMessage"/>, drawn as the server wrote it.</summary>
    public void ShowUpdateDialog(string updateMessage)
    {
        messageText?.SetPlain(updateMessage);
        container?.SetActive(true);
    }

    /// <summary>Opens the download address, but only an https one: the address comes from outside the game.</summary>
    public void OnUpdateClick()
    {
        var address = remoteConfig?.GetString(DownloadUrlKey) ?? "";
        // Two conditions must hold: the address passes the https check, and the platform reports
        // it opened. Either failure falls through to the toast.
        if (OpenableAddress.CheckHttps(address) is { } download && Engine.Addresses.Open(download))
        {
            return;
        }
        Log.Warning("The update's download address is not an https address that can be opened; nothing was opened.");
        Toast.Instance?.ShowError(LanguageManager.GetString("download_unavailable", "The download address is not available."));
    }

    public void OnQuitClick() => Application.Quit();

    protected override void Awake() => Engine.SetShared(this);

    protected override void OnEnable() => InitializeCloud.OnCloudAvailable += OnCloudAvailable;

    protected override void OnDisable() => InitializeCloud.OnCloudAvailable -= OnCloudAvailable;

    protected override void OnDestroy()
    {
        // Clears the shared slot only while it still holds this instance, so a handler registered
        // later is not removed.
        if (Engine.GetShared<AppUpdateHandler>() == this)
        {
            Engine.SetShared<AppUpdateHandler>(null);
        }
    }

    protected override void Start()
    {
        // Keeps a configuration assigned beforehand. Without online services it stays null, and
        // Fetch then returns at once.
        remoteConfig ??= OnlineServices.Current is { } services ? new RemoteConfig(services.Auth.Client, TimeProvider.System) : null;
        // The service may have become available before this component subscribed, in which case
        // the event alone would be missed.
        if (InitializeCloud.FindCurrent() is { cloudInitialized: true })
        {
            Fetch();
        }
    }

    protected override void Update()
    {
        if (!_fetchSuccess)
        {
            return;
        }
        // Lowered before the checks, so one fetch leads to one round of them even if a check
        // throws.
        _fetchSuccess = false;
        CheckUpdate();
        CheckMaintenance();
    }

    private void OnCloudAvailable()
    {
        // The event is shared by every engine of the process; only this engine's answer counts here.
        if (Engine.Current != Engine || IsDestroyed)
        {
            return;
        }
        Log.Info("The sign-in service is available; fetching the remote configuration.");
        // These defaults ask for neither overlay: 0.0.0 is newer than no release, and 0 stands for
        // maintenance being off.
        remoteConfig?.SetDefaults(new Dictionary<string, string> { [LatestReleaseKey] = "0.0.0", [InMaintenanceKey] = "0" });
        LoginConnectionService.Singleton.Analytics.SetCollectionEnabled(true);
        Fetch();
    }

    private void Fetch()
    {
        if (remoteConfig is not { } config || InitializeCloud.FindCurrent() is not { cloudInitialized: true })
        {
            return;
        }
        // Taken here because the continuation below may run on a worker thread, where scene
        // objects must not be touched.
        var mainThread = Engine.MainThread;
        // The continuation has no success-only option, so failed and cancelled fetches reach
        // OnFetched as well.
        config.FetchAsync().ContinueWith(
            done => mainThread.Post(() => OnFetched(config, done)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnFetched(RemoteConfig config, Task done)
    {
        // The handler may have been destroyed between the post and this call.
        if (IsDestroyed)
        {
            return;
        }
        Log.Info(done.IsCanceled ? "The remote configuration fetch was cancelled." : done.IsFaulted ? "The remote configuration fetch failed." : "The remote configuration fetch completed.");
        switch (config.LastFetchStatus)
        {
            case FetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            // The guarded case has to come before the plain Failure case, which would otherwise
            // take throttled fetches too.
            case FetchStatus.Failure when config.Throttled:
                Log.Warning("Fetch throttled until the server accepts requests again.");
                break;
            case FetchStatus.Failure:
                Log.Warning("Fetch failed for unknown reason");
                break;
            case FetchStatus.Success:
                // Activated before the flag is raised, so that Update reads the values just
                // fetched.
                config.Activate();
                Log.Info($"Remote data loaded and ready (last fetch time {config.FetchTime:O}).");
                _fetchSuccess = true;
                break;
        }
    }

    private void CheckUpdate()
    {
        var latest = remoteConfig?.GetString(LatestReleaseKey) ?? "";
        Log.Info("Latest Version: " + LogText.Escape(latest));
        Log.Info("AppVersion: " + _appVersionStr + ", latestVerion: " + LogText.Escape(latest));
        if (DottedVersion.Parse(latest) is null || DottedVersion.Parse(_appVersionStr) is null)
        {
            Log.Warning("A version is not dotted numbers; no update is asked for.");
            return;
        }
        // With 1.2.9 installed, a published 1.3.0 opens the dialog, while a published 1.2.9 does
        // not.
        if (DottedVersion.IsNewer(latest, _appVersionStr))
        {
            ShowUpdateDialog(remoteConfig?.GetString(UpdateMessageKey) ?? "");
        }
    }

    private void CheckMaintenance()
    {
        // A null configuration yields null, which also differs from true, so past this point
        // remoteConfig is set.
        if (remoteConfig?.GetBoolean(InMaintenanceKey) != true)
        {
            return;
        }
        maintenanceText?.SetPlain(remoteConfig.GetString(MaintenanceDescKey));
        maintenancePanel?.SetActive(true);
    }
}
