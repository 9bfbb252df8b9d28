using System.Diagnostics;
using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Desktop;

/// <summary>
/// The one loop of every run, windowed or headless: input, autoplay drivers, the world's step, audio, draw.
/// A start-up failure, or later a screen's, stops the world: headless runs end with <see cref="StartupFailedExit"/>
/// (or <see cref="ScreenFailedExit"/>), the window shows the failure until it is closed.
/// </summary>
internal static class FrameLoop
{
    public const int StartupFailedExit = 3;

    /// <summary>A screen could not go on after start-up had succeeded (its script refused on a later visit).</summary>
    public const int ScreenFailedExit = 4;

    /// <summary>While the window shows the loading screen, the world steps again until this much of the frame has gone.</summary>
    private static readonly TimeSpan LoadingStepTime = TimeSpan.FromMilliseconds(30);

    /// <summary>Loading never steps ahead for longer than this from the first frame (a stuck download waits at the normal rate).</summary>
    private static readonly TimeSpan LongestSteppingAhead = TimeSpan.FromSeconds(5);

    /// <summary>Runs frames until the host closes, the world quits or <see cref="DesktopOptions.Frames"/> frames ran; returns the exit code.</summary>
    /// <param name="failure">What stopped the game, or null; <paramref name="afterStartup"/> tells whether it came after start-up.</param>
    public static int Run(IFrameHost host, World world, DesktopOptions options, Func<string?> failure, Func<bool> afterStartup, TextWriter error)
    {
        var frame = 0;
        string? failed = null;
        var faults = new FailureLog();
        var sinceStart = Stopwatch.StartNew();
        var frameClock = new Stopwatch();
        while (!host.CloseRequested && !world.Quitting)
        {
            failed ??= failure();
            if (failed is not null && host.Headless)
            {
                error.WriteLine(afterStartup() ? $"Dogfight: screen failed: {failed}" : $"Dogfight: start-up failed: {failed}");
                return afterStartup() ? ScreenFailedExit : StartupFailedExit;
            }

            var delta = host.BeginFrame(world);
            var held = false;
            frame++;
            if (failed is null)
            {
                try
                {
                    if (options.Autoplay || options.AutoplayScreens)
                    {
                        AutoplayDrivers.BeforeFrame(world, flyThePlane: options.Autoplay);
                    }

                    frameClock.Restart();
                    var shownScene = world.Scenes.CurrentSceneName;
                    world.Step(delta);

                    // The loading screen's downloads advance once per step; stepping again while the frame has
                    // time left lets them go at the network's pace instead of the frame rate's. The first frame
                    // goes on screen at once, so the window is not left blank meanwhile.
                    var stepped = frameClock.Elapsed;
                    while (!host.Headless && frame > 1 && world.Scenes.CurrentSceneName == LaunchScene.Name && failure() is null
                        && frameClock.Elapsed < LoadingStepTime && sinceStart.Elapsed < LongestSteppingAhead)
                    {
                        Thread.Sleep(1);
                        var now = frameClock.Elapsed;
                        world.Step((float)(now - stepped).TotalSeconds);
                        stepped = now;
                    }

                    world.Audio.Update();

                    // A scene that has just loaded runs its start calls and has its uploads done in a frame of
                    // its own (no game time passes) while the last picture stays up, so its first frame on
                    // screen is a normal one.
                    if (world.Scenes.CurrentSceneName != shownScene && failure() is null && host.CanHold(frame))
                    {
                        world.Step(0f);
                        host.Hold(world);
                        held = true;
                    }
                }
                catch (Exception ex)
                {
                    faults.Report("Desktop: frame", ex);
                }

                try
                {
                    if (!held)
                    {
                        host.Draw(world, frame);
                    }
                }
                catch (Exception ex)
                {
                    faults.Report("Desktop: drawing", ex);
                }
            }
            else
            {
                try
                {
                    host.DrawFailure(failed, afterStartup(), frame);
                }
                catch (Exception ex)
                {
                    faults.Report("Desktop: drawing", ex);
                }
            }

            if (options.Frames is { } last && frame >= last)
            {
                break;
            }
        }

        return failed is null ? 0 : afterStartup() ? ScreenFailedExit : StartupFailedExit;
    }
}
