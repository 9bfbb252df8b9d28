using System.Diagnostics;
using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Desktop;

/// <summary>
/// Steps the start-up chain on the core that prepared the game while the window is still opening: its downloads and
/// first scripts then run beside the window's slowest step instead of after it, and a chain that is through by then
/// has the start screen ready for the window's first frame. A chain nearly through when the window opens is given
/// <see cref="Grace"/> more before that frame, so the player's first picture is the start screen rather than a
/// loading screen shown for a moment (drawing it would delay the start screen by a frame). Between steps it waits for
/// the next answer posted to the world (or a millisecond, for what advances with time). It stops when the loading
/// screen is left, start-up has failed, the grace is over, or after a few seconds; the window's frames go on from there.
/// </summary>
public static class EarlyLoading
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(1);
    private static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(50);

    public static void Run(World world, ManualResetEventSlim windowOpen)
    {
        var clock = Stopwatch.StartNew();
        var stepped = clock.Elapsed;
        TimeSpan? opened = null;
        try
        {
            while (GameFrame.Loading(world) && StartupFailure.Message is null && clock.Elapsed < Longest)
            {
                var now = clock.Elapsed;
                if (windowOpen.IsSet)
                {
                    opened ??= now;
                    if (now - opened >= Grace)
                    {
                        break;
                    }
                }

                world.Step((float)(now - stepped).TotalSeconds);
                world.Audio.Update();
                stepped = now;
                _ = world.WaitForPosted(Pause);
            }
        }
        catch (Exception ex)
        {
            // The window's frames step the chain on, and report their own failures as any frame does.
            Log.Error($"Desktop: loading step failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
