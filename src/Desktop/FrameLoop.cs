using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Desktop;

/// <summary>
/// The one loop of every run, windowed or headless: the host's input, the game's part before the step, the world's
/// step, audio, draw. A start-up failure, or later a screen's, stops the world: headless runs end with
/// <see cref="StartupFailedExit"/> (or <see cref="ScreenFailedExit"/>), the window shows the failure until it is closed.
/// </summary>
internal static class FrameLoop
{
    public const int StartupFailedExit = 3;

    /// <summary>A screen could not go on after start-up had succeeded (its script refused on a later visit).</summary>
    public const int ScreenFailedExit = 4;

    /// <summary>Runs frames until the host closes, the world quits or <paramref name="lastFrame"/> frames ran; returns the exit code.</summary>
    public static int Run(IFrameHost host, World world, GameFrame game, int? lastFrame, TextWriter error)
    {
        var frame = 0;
        string? failed = null;
        var faults = new FailureLog();
        var catchUp = host.Headless ? null : new LoadingCatchUp();
        while (!host.CloseRequested && !world.Quitting)
        {
            failed ??= game.Failure;
            if (failed is not null && host.Headless)
            {
                error.WriteLine(game.AfterStartup ? $"Dogfight: screen failed: {failed}" : $"Dogfight: start-up failed: {failed}");
                return game.AfterStartup ? ScreenFailedExit : StartupFailedExit;
            }

            var delta = host.BeginFrame(world, GameFrame.Loading(world));
            frame++;
            if (failed is null)
            {
                var held = Step(host, world, game, catchUp, delta, frame, faults);
                try
                {
                    if (!held)
                    {
                        host.Draw(world, frame, GameFrame.Loading(world));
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
                    host.DrawFailure(failed, game.AfterStartup, frame);
                }
                catch (Exception ex)
                {
                    faults.Report("Desktop: drawing", ex);
                }
            }

            if (lastFrame is { } last && frame >= last)
            {
                break;
            }
        }

        return failed is null ? 0 : game.AfterStartup ? ScreenFailedExit : StartupFailedExit;
    }

    // The frame's simulation; true when the host held the last picture instead of drawing this frame.
    private static bool Step(IFrameHost host, World world, GameFrame game, LoadingCatchUp? catchUp, float delta, int frame, FailureLog faults)
    {
        try
        {
            game.BeforeStep(world);
            catchUp?.FrameBegins();
            var shownScene = world.Scenes.CurrentSceneName;
            world.Step(delta);
            catchUp?.StepAgain(world, game, frame);
            world.Audio.Update();

            // A scene that has just loaded runs its start calls and has its uploads done in a frame of its own (no
            // game time passes) while the last picture stays up, so its first frame on screen is a normal one.
            if (world.Scenes.CurrentSceneName != shownScene && game.Failure is null && host.CanHold(frame))
            {
                world.Step(0f);
                host.Hold(world);
                return true;
            }
        }
        catch (Exception ex)
        {
            faults.Report("Desktop: frame", ex);
        }

        return false;
    }
}
