using Sdk.interf;
using Varn.Engine;

namespace Sdk.imp;

/// <summary>
/// The desktop host's SDK: everything <see cref="SdkDefaultProxy"/> does, plus the A/B content a
/// phone gets from its server, read from a remote-configuration file (<see cref="RemoteConfigFile"/>).
/// The game ships one under assets/; a file of the same form in the data folder, or the one the
/// player names on the command line, replaces it. The content is read when start-up initialises
/// the SDK and again whenever that file changes while the game runs; each content that changed
/// reaches the game through the A/B listeners on the next frame, as a host's answer does. A file
/// that is not valid is logged once and the last good content stays.
/// </summary>
public sealed class SdkDesktopProxy : ISdk, IDisposable
{
    private readonly SdkDefaultProxy m_Default;
    private readonly string? m_OverridePath;
    private readonly Func<string?> m_ReadShipped;
    private IReadOnlyDictionary<string, string> m_Contents = new Dictionary<string, string>(StringComparer.Ordinal);
    private FileSystemWatcher? m_Watcher;
    private int m_ReloadQueued;
    private bool m_Disposed;

    private SdkDesktopProxy(bool logSwitch, string? overridePath, Func<string?> readShipped)
    {
        m_Default = SdkDefaultProxy.create(logSwitch);
        m_OverridePath = string.IsNullOrWhiteSpace(overridePath) ? null : Path.GetFullPath(overridePath);
        m_ReadShipped = readShipped;
    }

    /// <summary>
    /// The desktop host with its log switch. <paramref name="overridePath"/> is the file that
    /// replaces the shipped content while it exists (the data folder's, or the command line's).
    /// </summary>
    public static SdkDesktopProxy create(bool logSwitch, string? overridePath) => new(logSwitch, overridePath, ReadShippedResource);

    /// <summary>With the shipped content given as text (tests).</summary>
    public static SdkDesktopProxy create(bool logSwitch, string? overridePath, Func<string?> readShipped) => new(logSwitch, overridePath, readShipped);

    /// <summary>Where the content now in force came from: the override file or the shipped resource.</summary>
    public string Source { get; private set; } = "";

    /// <summary>How many times a file change was taken in (tests wait for it).</summary>
    public int Reloads { get; private set; }

    /// <summary>Start-up asks for the content: read it, watch the file, and tell the listeners.</summary>
    public void OnGameInit()
    {
        m_Default.OnGameInit();
        Reload();
        StartWatching();
    }

    public string GetAbContent(string serverIdName) =>
        m_Contents.TryGetValue(serverIdName, out var content) ? content : m_Default.GetAbContent(serverIdName);

    public void AddAbListener(string abName, Action? action) => m_Default.AddAbListener(abName, action);

    public bool GetLogSwitch() => m_Default.GetLogSwitch();

    /// <summary>
    /// Reads the file in force now (the override while it exists, else the shipped one) and
    /// takes it in when it is valid; true when it was. Runs on the main thread.
    /// </summary>
    public bool Reload()
    {
        var (source, text) = ReadCurrent();
        if (text is null)
        {
            Log.Warning($"Remote configuration {source} could not be read; keeping the last good content.");
            return false;
        }

        var contents = RemoteConfigFile.TryParse(text, out var error);
        if (contents is null)
        {
            Log.Warning($"Remote configuration {source} is not valid: {error}; keeping the last good content.");
            return false;
        }

        var previous = m_Contents;
        m_Contents = contents;
        Reloads++;
        if (source != Source)
        {
            Log.Info($"Remote configuration: {source}");
            Source = source;
        }

        foreach (var name in previous.Keys.Union(contents.Keys))
        {
            if (previous.GetValueOrDefault(name) != contents.GetValueOrDefault(name))
            {
                // As a host's answer arrives: on the main thread, at the next frame.
                var changed = name;
                Loom.QueueOnMainThread(() => SdkMgr.Instance.PostAbListener(changed));
            }
        }

        return true;
    }

    private (string Source, string? Text) ReadCurrent()
    {
        if (m_OverridePath is { } path && File.Exists(path))
        {
            try
            {
                return (path, File.ReadAllText(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return (path, null);
            }
        }

        return ("assets/" + RemoteConfigFile.ShippedResource + ".json (shipped)", m_ReadShipped());
    }

    private static string? ReadShippedResource() => Resources.Load<TextAsset>(RemoteConfigFile.ShippedResource)?.Text;

    private void StartWatching()
    {
        if (m_OverridePath is null || m_Watcher is not null || m_Disposed)
        {
            return;
        }

        var folder = Path.GetDirectoryName(m_OverridePath);
        if (folder is null || !Directory.Exists(folder))
        {
            Log.Warning($"Remote configuration: the folder of {m_OverridePath} does not exist; changes to it are not watched.");
            return;
        }

        try
        {
            var watcher = new FileSystemWatcher(folder, Path.GetFileName(m_OverridePath))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            watcher.Changed += OnFileEvent;
            watcher.Created += OnFileEvent;
            watcher.Deleted += OnFileEvent;
            watcher.Renamed += OnFileEvent;
            watcher.EnableRaisingEvents = true;
            m_Watcher = watcher;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: {m_OverridePath} cannot be watched ({ex.Message}); changes apply at the next start.");
        }
    }

    // The watcher reports on a worker thread, often several times for one save: one reload is queued at a time.
    private void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        if (Interlocked.Exchange(ref m_ReloadQueued, 1) == 0)
        {
            Loom.QueueOnMainThread(ReloadFromWatch);
        }
    }

    private void ReloadFromWatch()
    {
        Volatile.Write(ref m_ReloadQueued, 0);
        if (!m_Disposed)
        {
            Reload();
        }
    }

    public void Dispose()
    {
        m_Disposed = true;
        m_Watcher?.Dispose();
        m_Watcher = null;
    }

    // ---- As the default implementation.

    public void LoadAd(int position) => m_Default.LoadAd(position);

    public bool ShowOpenAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => m_Default.ShowOpenAd(position, staticsBean, sdkCallback);

    public bool ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => m_Default.ShowAd(position, staticsBean, sdkCallback);

    public bool Load2ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => m_Default.Load2ShowAd(position, staticsBean, sdkCallback);

    public void LoadRewardAd(int position) => m_Default.LoadRewardAd(position);

    public void Load2ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => m_Default.Load2ShowRewardAd(position, staticsBean, sdkCallback);

    public bool ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => m_Default.ShowRewardAd(position, staticsBean, sdkCallback);

    public bool HadCache(int position) => m_Default.HadCache(position);

    public void AdPageShow(int position, SdkStaticsBean? staticsBean) => m_Default.AdPageShow(position, staticsBean);

    public void AdPageClick(int position, SdkStaticsBean? staticsBean) => m_Default.AdPageClick(position, staticsBean);

    public void AddAdListener(int position, Action? action) => m_Default.AddAdListener(position, action);

    public void OnGameEnter() => m_Default.OnGameEnter();

    public void Jump2PrivacyCenter() => m_Default.Jump2PrivacyCenter();

    public void Jump2TermsUseCenter() => m_Default.Jump2TermsUseCenter();

    public void Jump2Email() => m_Default.Jump2Email();

    public void Jump2EmailForReal() => m_Default.Jump2EmailForReal();

    public string GetEmail() => m_Default.GetEmail();

    public void Jump2GpMark() => m_Default.Jump2GpMark();

    public void Jump2FbPage() => m_Default.Jump2FbPage();

    public bool IsLoadingReady() => m_Default.IsLoadingReady();

    public int GetNotchScreen() => m_Default.GetNotchScreen();

    public int GetAdTimes() => m_Default.GetAdTimes();

    public string GetBuglyId() => m_Default.GetBuglyId();

    public bool IsUpdateUser() => m_Default.IsUpdateUser();

    public void CheckShare() => m_Default.CheckShare();

    public void EnterShare(int from) => m_Default.EnterShare(from);

    public void SetShareAppSwitch(bool open) => m_Default.SetShareAppSwitch(open);

    public void SetShareListener(Action? action) => m_Default.SetShareListener(action);

    public void PostAbRequest(string serverIdName) => m_Default.PostAbRequest(serverIdName);

    public long GetCurrentNtpTime() => m_Default.GetCurrentNtpTime();

    public bool HadInitNtpTime() => m_Default.HadInitNtpTime();

    public void AddNtpListener(Action? action) => m_Default.AddNtpListener(action);

    public void Statics512(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands) => m_Default.Statics512(eventName, ebk1, ebk2, expands);

    public void Statics513(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands) => m_Default.Statics513(eventName, ebk1, ebk2, expands);
}
