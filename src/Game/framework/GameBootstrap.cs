using Dogfight.Engine;
using Dogfight.Hosts.QuickGame;

namespace Dogfight.Game;

/// <summary>Sets up a fresh world for the settings and loads the first scene; the shell then steps frames.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// Starts a game with <paramref name="settings"/> over <paramref name="dataFolder"/>, the run's one data folder
    /// (resolved from the settings when not given).
    /// </summary>
    public static World Start(GameSettings settings, DataFolder? dataFolder = null)
    {
        var world = NewWorld();
        GameSettings.Current = settings;
        if (GameSettings.PlatformKindWarning(settings.PlatformType) is { } unknownKind)
        {
            Log.Warning(unknownKind);
        }

        var dataDir = (dataFolder ?? DataFolder.Resolve(settings.DataDirectory)).Path;
        world.DataDirectory = dataDir;
        world.Preferences = dataDir is null ? Preferences.InMemory() : Preferences.Open(Path.Combine(dataDir, "preferences.json"));
        QuickGameHost.Setup = new QuickGameHostSetup { DataDirectory = dataDir, PlatformVersion = settings.QuickGamePlatformVersion };
        OVPrefabs.Register(world.Resources);
        ManifestVersions.Current = dataDir is null ? ManifestVersions.InMemory() : ManifestVersions.OpenIn(dataDir);
        world.Web = new WebClient(TimeSpan.FromSeconds(settings.HttpTimeoutSeconds), settings.HttpBodyCapBytes);
        world.Random = new Random(settings.Seed);
        StartupProgress.Begin(world.Web, settings.StartupDeadlineSeconds);
        world.Scenes.SceneLoaded += name => Log.Info($"Scene loaded: {name}");
        HostTouchInput.Install(world, settings.PlatformType);
        SceneCatalog.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(LaunchScene.Name);
        return world;
    }

    /// <summary>
    /// Ends this flow's game and makes a fresh world current, with this run's hosts in place: a new game that keeps
    /// nothing of the old one (its per-game values start afresh), only the log's listeners.
    /// </summary>
    public static World NewWorld()
    {
        var world = World.Reset();
        WXHostSetup.InstallFreshHosts();
        return world;
    }
}
