using Dogfight.Desktop;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop;

public sealed class EarlyLoadingTests
{
    [Fact]
    public void While_the_window_opens_another_thread_steps_the_chain_to_the_start_screen_and_the_frames_go_on_from_there()
    {
        using var run = new GameRun(PlatformKind.Wechat);
        using var windowOpen = new ManualResetEventSlim();
        var stepper = new Thread(() => EarlyLoading.Run(run.World, windowOpen));
        stepper.Start();
        stepper.Join();

        Assert.Equal(FrameStartScene.Name, run.World.Scenes.CurrentSceneName);
        Assert.True(run.Log.Contains("Sound: music BGM started"), run.RecentLog());

        // The frames' own thread takes over: the screen's scripts answer a press there.
        run.StepUntilAnswered(() => run.World.Find("StartPanel") is not null);
        run.Step(10);
        Assert.Null(StartupFailure.Message);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_the_window_is_open_a_chain_that_waits_on_the_network_is_left_to_the_frames_within_the_grace()
    {
        // A bucket that never answers: the chain waits at its first download.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var address = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/";
        using var run = new GameRun(PlatformKind.Wechat, s => s.ServerPath = address);
        using var windowOpen = new ManualResetEventSlim(initialState: true);
        var before = run.World.Time.FrameCount;

        EarlyLoading.Run(run.World, windowOpen);

        // Its 50 ms of steps a millisecond apart, where the few seconds it would step with no window are thousands.
        Assert.InRange(run.World.Time.FrameCount - before, 1, 1000);
        Assert.True(GameFrame.Loading(run.World));
        Assert.Null(StartupFailure.Message);
    }
}
