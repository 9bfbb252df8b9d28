using System.Numerics;
using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// No window, no drawing, no input: fixed 1/60 s frames as fast as the machine goes. A frame waits for the
/// transfers still in flight, so a run of N frames does the same work however fast the machine or the network is.
/// </summary>
internal sealed class HeadlessHost(int width, int height) : IFrameHost
{
    public const float FrameDelta = 1f / 60f;

    private static readonly TimeSpan StragglerAllowance = TimeSpan.FromSeconds(5);

    private volatile bool stop;

    public bool Headless => true;

    public bool CloseRequested => stop;

    /// <summary>Ends the loop after the current frame (Ctrl+C).</summary>
    public void RequestClose() => stop = true;

    public float BeginFrame(World world, bool loading)
    {
        world.Input.ScreenSize = new Vector2(width, height);
        var web = world.Web;
        if (web.InFlight > 0 && !web.WaitIdle(web.Timeout + StragglerAllowance))
        {
            Log.Warning("Headless: a transfer outlived its timeout; frames go on without it");
        }

        return FrameDelta;
    }

    public void Draw(World world, int frame, bool loading)
    {
    }

    public bool CanHold(int frame) => false;

    public void Hold(World world)
    {
    }

    public void DrawFailure(string message, bool afterStartup, int frame)
    {
    }

    public void Dispose()
    {
    }
}
