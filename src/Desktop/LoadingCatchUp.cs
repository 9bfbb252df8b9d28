using System.Diagnostics;
using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Desktop;

/// <summary>
/// While the window shows the loading screen, the world steps again until the frame has used a little time: its
/// downloads advance once per step, so they go at the network's pace instead of the frame rate's: between steps it
/// waits for the next answer posted to the world, or a millisecond for what advances with time. The first frame
/// goes on screen at once, so the window is not left blank meanwhile, and a stuck download waits at the normal rate
/// once loading has stepped ahead for a few seconds.
/// </summary>
internal sealed class LoadingCatchUp
{
    private static readonly TimeSpan StepTime = TimeSpan.FromMilliseconds(30);
    private static readonly TimeSpan LongestSteppingAhead = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(1);

    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private readonly Stopwatch frameClock = new();

    /// <summary>Marks the start of frame work (just before the frame's own step).</summary>
    public void FrameBegins() => frameClock.Restart();

    /// <summary>After the frame's step: steps again, by the real time gone since the last step, while loading and time is left.</summary>
    public void StepAgain(World world, GameFrame game, int frame)
    {
        var stepped = frameClock.Elapsed;
        while (frame > 1 && GameFrame.Loading(world) && game.Failure is null
            && frameClock.Elapsed < StepTime && sinceStart.Elapsed < LongestSteppingAhead)
        {
            _ = world.WaitForPosted(Pause);
            var now = frameClock.Elapsed;
            world.Step((float)(now - stepped).TotalSeconds);
            stepped = now;
        }
    }
}
