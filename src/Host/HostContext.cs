using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Scenes;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Host;

/// <summary>
/// What both hosts (window and headless) share: the log with its console and rolling file sinks, the
/// data folder, the SQLite settings store (prefs.db), the simulated host's settings (host.json with the
/// command-line overrides) and the clock shifted by --clock-offset.
/// </summary>
public sealed class HostContext : IDisposable
{
    public HostOptions Options { get; }
    public string DataDir { get; }
    public Log Log { get; }
    public SystemClock Clock { get; }
    public SqliteSettingsStore Settings { get; }
    public RollingFileLogSink FileSink { get; }
    public HostSettings HostSettings { get; }

    private readonly DataFolderLock _folderLock;

    private HostContext(HostOptions options, string dataDir, Log log, SystemClock clock, SqliteSettingsStore settings,
        RollingFileLogSink fileSink, HostSettings hostSettings, DataFolderLock folderLock)
    {
        Options = options; DataDir = dataDir; Log = log; Clock = clock; Settings = settings; FileSink = fileSink;
        HostSettings = hostSettings; _folderLock = folderLock;
    }

    /// <summary>An engine loop over this run's log, clock, seed, settings store and data folder.</summary>
    public EngineLoop CreateLoop(IAudioBackend audio, IRenderer renderer, string? assetsRoot = null) => new(new EngineOptions
    {
        Log = Log, Clock = Clock, Seed = Options.Seed, Settings = Settings, AssetsRoot = assetsRoot,
        Audio = audio, Renderer = renderer, DataFolder = DataDir,
    });

    /// <summary>
    /// Puts the host activity on the loop and starts the game with it: the start screen, or the art gallery
    /// with --gallery. Returns the host.
    /// </summary>
    public DesktopHost StartGame(EngineLoop loop)
    {
        var host = new DesktopHost(loop, HostSettings, Options.Ads, Settings);
        GameApp.Attach(loop, new GameStartOptions { FirstScene = Options.Gallery ? GalleryScene.Name : SceneLoader.START, Host = host });
        return host;
    }

    /// <summary>What a second start on a folder in use says, on one line.</summary>
    public static string AlreadyRunningMessage(string dataDir)
        => $"MergeDefense is already running on the data folder {dataDir}; this second copy exits and leaves it alone";

    /// <summary>
    /// Takes the data folder for this run and creates the logs and the settings store. Throws
    /// <see cref="GameAlreadyRunningException"/> (having logged why) when another game runs on the folder,
    /// and other exceptions when the folder cannot be used.
    /// </summary>
    public static HostContext Create(HostOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.Default());
        Directory.CreateDirectory(dataDir);
        var clock = new SystemClock(options.ClockOffset);
        var log = new Log(() => clock.Now);
        log.AddSink(new ConsoleLogSink());
        var fileSink = new RollingFileLogSink(Path.Combine(dataDir, "logs"));
        log.AddSink(fileSink);
        log.Info($"MergeDefense {PackageVersion.Text} starting; data folder {dataDir}");
        if (options.ClockOffset != TimeSpan.Zero) log.Info($"clock offset {options.ClockOffset}");
        DataFolderLock? folderLock = null;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDir);
            if (folderLock == null)
            {
                var message = AlreadyRunningMessage(dataDir);
                log.Error(message);
                throw new GameAlreadyRunningException(message);
            }
            var settings = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.FileName), log);
            var host = HostSettings.Load(dataDir, log);
            host.ApplyCommandLine(options);
            if (options.Ads != AdMode.Ask) log.Info($"host: adverts answered '{options.Ads.ToString().ToLowerInvariant()}'");
            return new HostContext(options, dataDir, log, clock, settings, fileSink, host, folderLock);
        }
        catch
        {
            folderLock?.Dispose();
            log.RemoveSink(fileSink);
            fileSink.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Settings.Dispose();
        Log.RemoveSink(FileSink);
        FileSink.Dispose();
        _folderLock.Dispose();
    }
}
