using Dogfight.Desktop.Audio;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Scripting;

namespace Dogfight.Desktop;

/// <summary>
/// One run of the program: options, log, settings, the embedded bucket, the window or headless host, the game's
/// start-up and the frame loop, and an orderly shut-down whatever happens.
/// </summary>
public static class DesktopRunner
{
    /// <summary>Exit code when the window cannot be opened.</summary>
    public const int NoWindowExit = 1;

    public const string SettingsFileName = "settings.json";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Trying the display loads the OpenGL driver, the slowest step before the window: it starts before anything
        // else, even the command line, unless the run is plainly headless; what it opened is closed if no window follows.
        var earlyCheck = args.Any(a => a.StartsWith("--headless", StringComparison.Ordinal)) ? null : Task.Run(DisplayCheck.Run);
        var options = DesktopCommandLine.Parse(args, output, error, out var exitCode);
        if (options is null || options.Headless)
        {
            earlyCheck?.GetAwaiter().GetResult().Dispose();
            earlyCheck = null;
        }

        if (options is null)
        {
            return exitCode;
        }

        LogFile log;
        try
        {
            log = LogFile.Open(options.LogFile, error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Dogfight: cannot write the log file {options.LogFile}: {ex.Message}");
            earlyCheck?.GetAwaiter().GetResult().Dispose();
            return DesktopCommandLine.UsageError;
        }

        using (log)
        {
            var displayCheck = options.Headless ? Task.FromResult(new DisplayCheck.Result(null, IntPtr.Zero)) : earlyCheck ?? Task.Run(DisplayCheck.Run);

            // One folder for every store of the run, the window's included; the window opens before the settings are
            // read, so only their data directory is read here.
            var dataFolder = DataFolder.Resolve(options.DataDirectory ?? DataDirectoryInSettings(options));
            // Naming this build's profile loads every assembly of the game: on another core, not before the window.
            var profile = Task.Run(() => StartupProfile.Start(dataFolder.Path));
            try
            {
                return Play(options, dataFolder, displayCheck, error);
            }
            finally
            {
                profile.GetAwaiter().GetResult();
            }
        }
    }

    /// <summary>The settings file (the --settings one, else the shipped one beside the program) with the command line's overrides.</summary>
    private static GameSettings? LoadSettings(DesktopOptions options, TextWriter error)
    {
        var path = options.SettingsFile;
        if (path is null)
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
            path = File.Exists(shipped) ? shipped : null;
        }

        GameSettings settings;
        try
        {
            settings = GameSettings.Load(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine($"Dogfight: {ex.Message}");
            return null;
        }

        if (options.Platform is { } platform)
        {
            settings.PlatformType = platform;
        }

        if (options.Server is { } server)
        {
            settings.ServerPath = server.AbsoluteUri;
        }
        else if (!string.IsNullOrEmpty(settings.ServerPath))
        {
            if (!DesktopCommandLine.TryParseServer(settings.ServerPath, out var fromFile, out var problem))
            {
                error.WriteLine($"Dogfight: settings ServerPath: {problem}");
                return null;
            }

            settings.ServerPath = fromFile!.AbsoluteUri;
        }

        if (options.ScriptKey is { } scriptKey)
        {
            settings.ScriptPublicKey = scriptKey;
        }

        if (DevelopmentKey.Refusal(settings.ServerPath, settings.ScriptPublicKey) is { } refusal)
        {
            error.WriteLine($"Dogfight: {refusal}");
            return null;
        }

        if (options.Quick)
        {
            settings.MatchingIsQuick = true;
            settings.GamePanelIsQuick = true;
        }

        if (options.Seed is { } seed)
        {
            settings.Seed = seed;
        }

        if (options.DataDirectory is { } dataDir)
        {
            settings.DataDirectory = dataDir;
        }

        return settings;
    }

    private static int Play(DesktopOptions options, DataFolder dataFolder, Task<DisplayCheck.Result> displayCheck, TextWriter error)
    {
        // The sound device opens before anything steps the game: the start-up chain starts the music, and in a
        // window it may get that far while the window is still opening.
        var audio = RaylibAudioBackend.Open(options.Headless);
        try
        {
            return Play(options, dataFolder, displayCheck, audio, error);
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }

    private static int Play(DesktopOptions options, DataFolder dataFolder, Task<DisplayCheck.Result> displayCheck, IAudioBackend audio, TextWriter error)
    {
        var resources = ResourceStore.DefaultRoot();

        if (!options.Headless)
        {
            ScriptWarmUp.Start();
        }

        // Settings, the embedded bucket and the game's own start-up touch no window, and they are mostly code run
        // for the first time: they go on another core while this one opens the window, and there the start-up
        // chain's first steps run until the window is open.
        using var windowOpen = new ManualResetEventSlim(initialState: options.Headless);
        var preparing = Task.Run(() => Prepare(options, dataFolder, resources, audio, windowOpen, error));
        IFrameHost host;
        if (options.Headless)
        {
            host = new HeadlessHost(options.Width, options.Height);
        }
        else if (WindowHost.Open(options, Path.Combine(resources, "Fonts"), dataFolder.Path, displayCheck, out var problem) is { } window)
        {
            host = window;
            windowOpen.Set();
            window.UploadFirstNeeds();
        }
        else
        {
            // Bad settings are said first, as when the window came after them.
            windowOpen.Set();
            var unused = preparing.GetAwaiter().GetResult();
            if (unused is null)
            {
                return DesktopCommandLine.UsageError;
            }

            unused.Dispose();
            error.WriteLine($"Dogfight: {problem}");
            return NoWindowExit;
        }

        var prepared = preparing.GetAwaiter().GetResult();
        if (prepared is null)
        {
            host.Dispose();
            return DesktopCommandLine.UsageError;
        }

        World? world = null;
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            (host as HeadlessHost)?.RequestClose();
            (host as WindowHost)?.RequestClose();
        }

        Console.CancelKeyPress += OnCancel;

        // A service manager's or a terminal's SIGTERM ends the run as Ctrl+C does: after the frame, in order.
        using var terminate = OperatingSystem.IsWindows() ? null : System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;

            // The signal comes on a thread of its own: its line goes to the log of this run's game.
            world?.MakeCurrent();
            Log.Info("Desktop: SIGTERM received; shutting down");
            (host as HeadlessHost)?.RequestClose();
            (host as WindowHost)?.RequestClose();
        });
        try
        {
            world = prepared.World ?? World.Current;
            world.Audio = audio;
            if (options.Autoplay)
            {
                Log.Info("Autoplay: on");
            }
            else if (options.AutoplayScreens)
            {
                Log.Info("Autoplay: screens only");
            }

            return FrameLoop.Run(host, world, new GameFrame(options.Autoplay, options.AutoplayScreens, prepared.Failure), options.Frames, error);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            world?.Quit();
            host.Dispose();
            prepared.Dispose();
        }
    }

    /// <summary>
    /// Settings, the embedded bucket (unless another is set) and the game's start-up, or the failure that stopped
    /// them; null when the settings cannot be used (already said on <paramref name="error"/>).
    /// </summary>
    private static Prepared? Prepare(DesktopOptions options, DataFolder dataFolder, string resources, IAudioBackend audio, ManualResetEventSlim windowOpen, TextWriter error)
    {
        var settings = LoadSettings(options, error);
        if (settings is null)
        {
            return null;
        }

        var content = Path.GetFullPath(Path.Combine(resources, ".."));
        if (options.Watch && ScriptWatch.Refusal(settings, content) is { } refusal)
        {
            error.WriteLine($"Dogfight: {refusal}");
            return null;
        }

        Log.Info(ScriptCallLibrary.Problem is { } native
            ? $"Lua bridge: host calls take the managed route ({native})"
            : "Lua bridge: host calls take the native route");

        BucketServer? bucket = null;
        string? failure = null;
        if (string.IsNullOrEmpty(settings.ServerPath))
        {
            bucket = StartBucket(Path.GetFullPath(Path.Combine(resources, "..", "bucket")), settings, out failure);
        }

        World? world = null;
        ScriptWatch? watch = null;
        if (failure is null)
        {
            try
            {
                world = GameBootstrap.Start(settings, dataFolder);
                world.Audio = audio;
                if (options.Watch)
                {
                    watch = ScriptWatch.Start(content, Path.Combine(content, "bucket"), world, ScriptReload.Open());
                }
            }
            catch (Exception ex)
            {
                failure = $"Start-up: {ex.GetType().Name}: {ex.Message}";
                Log.Error($"Start-up failed: {failure}");
            }
        }

        if (world is not null && !options.Headless)
        {
            EarlyLoading.Run(world, windowOpen);
        }

        return new Prepared(bucket, world, failure, watch);
    }

    /// <summary>The settings file's "DataDirectory", or null; a file that cannot be read is left to the settings load to report.</summary>
    private static string? DataDirectoryInSettings(DesktopOptions options)
    {
        var path = options.SettingsFile ?? Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            using var stream = File.OpenRead(path);
            using var document = System.Text.Json.JsonDocument.Parse(stream);
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && document.RootElement.TryGetProperty(nameof(GameSettings.DataDirectory), out var value)
                && value.ValueKind == System.Text.Json.JsonValueKind.String
                && value.GetString() is { Length: > 0 } text
                ? text
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Serves the shipped bucket on loopback and points the settings at it.</summary>
    private static BucketServer? StartBucket(string folder, GameSettings settings, out string? failure)
    {
        try
        {
            var server = BucketServer.Start(folder);
            settings.ServerPath = server.BaseAddress.AbsoluteUri;
            Log.Info($"Bucket: serving {folder} at {server.BaseAddress}");

            // The loopback download path, the server's and the client's code run for the first time, is walked once
            // on another core while the window opens, so the start-up chain's first download does not compile it.
            _ = Task.Run(() => WarmUp(server, folder));
            failure = null;
            return server;
        }
        catch (Exception ex) when (ex is IOException or System.Net.Sockets.SocketException)
        {
            failure = ex is DirectoryNotFoundException
                ? $"Embedded bucket: {ex.Message}; a release carries it in content/bucket beside the program (unpack the release again), a checkout's build publishes it from content/ (run dotnet build)"
                : $"Embedded bucket: {ex.Message}";
            Log.Error($"Start-up failed: {failure}");
            return null;
        }
    }

    /// <summary>Downloads one of the bucket's files and drops it; whatever goes wrong, the start-up chain's own downloads say.</summary>
    private static async Task WarmUp(BucketServer server, string folder)
    {
        try
        {
            if (Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).FirstOrDefault() is not { } file)
            {
                return;
            }

            var path = string.Join('/', Path.GetRelativePath(folder, file).Split(Path.DirectorySeparatorChar).Select(Uri.EscapeDataString));
            using var client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All, AllowAutoRedirect = false })
            {
                Timeout = TimeSpan.FromSeconds(2),
            };
            using var response = await client.GetAsync(new Uri(server.BaseAddress, path)).ConfigureAwait(false);
            _ = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Only slower: the chain's first download compiles the path instead.
        }
    }

    /// <summary>What <see cref="Prepare"/> made: the bucket server to stop at the end, the started world, or the failure.</summary>
    private sealed record Prepared(BucketServer? Bucket, World? World, string? Failure, ScriptWatch? Watch) : IDisposable
    {
        public void Dispose()
        {
            Watch?.Dispose();
            Bucket?.Dispose();
        }
    }
}
