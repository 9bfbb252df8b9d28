using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Desktop;

/// <summary>
/// The one loop of every run, windowed or headless: input, autoplay drivers, the world's step, audio, draw.
/// A start-up failure stops the world: headless runs end with <see cref="StartupFailedExit"/>, the window shows
/// the failure until it is closed.
/// </summary>
internal static class FrameLoop
{
    public const int StartupFailedExit = 3;

    /// <summary>Runs frames until the host closes, the world quits or <see cref="DesktopOptions.Frames"/> frames ran; returns the exit code.</summary>
    public static int Run(IFrameHost host, World world, DesktopOptions options, Func<string?> failure, TextWriter error)
    {
        var frame = 0;
        string? failed = null;
        var faults = new FailureLog();
        while (!host.CloseRequested && !world.Quitting)
        {
            failed ??= failure();
            if (failed is not null && host.Headless)
            {
                error.WriteLine($"Dogfight: start-up failed: {failed}");
                return StartupFailedExit;
            }

            var delta = host.BeginFrame(world);
            frame++;
            if (failed is null)
            {
                try
                {
                    if (options.Autoplay)
                    {
                        AutoplayDrivers.BeforeFrame(world);
                    }

                    world.Step(delta);
                    world.Audio.Update();
                }
                catch (Exception ex)
                {
                    faults.Report("Desktop: frame", ex);
                }

                try
                {
                    host.Draw(world, frame);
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
                    host.DrawFailure(failed, frame);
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

        return failed is null ? 0 : StartupFailedExit;
    }
}
