using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The game's side of each frame the desktop shell runs: what goes before the world's step (the autoplay drivers:
/// the screens' and the plane's, or the screens' only), whether the loading screen is up (its downloads may step the
/// world more often than it draws), and the failure that stops the world, if there is one.
/// </summary>
public sealed class GameFrame(bool autoplay, bool autoplayScreens, string? shellFailure)
{
    /// <summary>Why the game cannot go on (the shell's own failure first), or null while it can.</summary>
    public string? Failure => shellFailure ?? StartupFailure.Message;

    /// <summary>True when the failure came after start-up had reached the first screen (a screen's, not start-up's).</summary>
    public bool AfterStartup => shellFailure is null && StartupFailure.AfterStartup;

    /// <summary>True while the loading screen is the current scene.</summary>
    public static bool Loading(World world) => world.Scenes.CurrentSceneName == LaunchScene.Name;

    /// <summary>Runs before each step of the world that a frame begins with.</summary>
    public void BeforeStep(World world)
    {
        if (autoplay || autoplayScreens)
        {
            AutoplayDrivers.BeforeFrame(world, flyThePlane: autoplay);
        }
    }
}
