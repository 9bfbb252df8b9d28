using Dogfight.Tests.Support;

namespace Dogfight.Tests.Engine.Core;

public sealed class PostedWorkTests
{
    [Fact]
    public void Work_posted_from_another_thread_wakes_a_waiting_main_thread_and_runs_at_the_next_step()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var ran = 0;
        using var go = new ManualResetEventSlim();
        var poster = new Thread(() =>
        {
            go.Wait();

            // Most likely after the main thread has begun to wait, so the wake is what ends it.
            Thread.Sleep(50);
            world.Post(() => ran++);
        });
        poster.Start();

        go.Set();

        // Only the post's wake ends the wait with true: a wait that ran out would give false.
        Assert.True(world.WaitForPosted(TimeSpan.FromMinutes(1)));
        poster.Join();
        Assert.Equal(0, ran);
        world.Step(0.02f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_wait_reports_work_already_waiting_at_once_and_none_once_a_step_has_run_it()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        Assert.False(world.WaitForPosted(TimeSpan.FromMilliseconds(5)));

        world.Post(() => { });
        Assert.True(world.WaitForPosted(TimeSpan.Zero));

        world.Step(0.02f);
        Assert.False(world.WaitForPosted(TimeSpan.Zero));
    }
}
