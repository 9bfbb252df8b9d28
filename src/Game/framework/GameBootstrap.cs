using Dogfight.Engine;
using Dogfight.Hosts.QuickGame;

namespace Dogfight.Game;

/// <summary>Sets up a fresh world for the settings and loads the first scene; the shell then steps frames.</summary>
public static class GameBootstrap
{
    public static World Start(GameSettings settings)
    {
        GameSettings.Current = settings;
        ResetSingletons();
        var world = World.Reset();
        var dataDir = settings.ResolveDataDirectory();
        world.Preferences = Preferences.Open(Path.Combine(dataDir, "preferences.json"));
        QuickGameHost.Setup = new QuickGameHostSetup { DataDirectory = dataDir, PlatformVersion = settings.QuickGamePlatformVersion };
        OVPrefabs.Register(world.Resources);
        world.Web = new WebClient(TimeSpan.FromSeconds(settings.HttpTimeoutSeconds), settings.HttpBodyCapBytes);
        world.Random = new Random(settings.Seed);
        world.Scenes.SceneLoaded += name => Log.Info($"Scene loaded: {name}");
        HostTouchInput.Install(world, settings.PlatformType);
        SceneCatalog.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(LaunchScene.Name);
        return world;
    }

    /// <summary>Forgets every cached singleton so a new world starts clean.</summary>
    public static void ResetSingletons()
    {
        FrameInit.ResetStatics();
        HostServices.Reset();
        StartupFailure.Reset();
        LuaStatics.Reset();
        WXHostSetup.Start();
        RoundStatics.Reset();
    }
}
