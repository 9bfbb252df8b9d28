/*
 * Loads the real shipped scripts for each platform from the folder that serves it, then shows that
 * the timer service works with them. The scripts are published to a test world, the loader fetches
 * them, and the ticker is bound in the loader's callback.
 */
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

public sealed class LuaStartupTests
{
    [Theory]
    [InlineData(PlatformKind.Wechat, "Horizontal")]
    [InlineData(PlatformKind.Oppo, "OV")]
    [InlineData(PlatformKind.Vivo, "OV")]
    [InlineData(PlatformKind.Meta, PlatformKind.Meta)]
    [InlineData(PlatformKind.QQ, "Horizontal")]
    public void The_shipped_scripts_load_verify_and_bind_the_timer_service(string platform, string folder)
    {
        var layout = PublishRepository.Scripts;
        // The sources are read from the repository, so a broken edit to a shipped script fails
        // here.
        var sources = layout.Scripts.Select(s => (s.Name, File.ReadAllText(layout.SourcePath(folder, s.Name)))).ToArray();
        using var world = new LuaTestWorld().Publish(folder, sources);
        var loader = world.AddMain(platform, [.. GameSettings.DefaultLuaNames]);
        var ticker = world.Add<LuaTimerTicker>("LuaTimerTicker");
        ticker.LuaName = "LuaTimerTicker";
        bool done = false;

        loader.Load(() =>
        {
            // Init takes its text from what the loader has stored, so it may run only once loading
            // is complete.
            LuaTimerTicker.Instance.Init();
            done = true;
        });
        world.StepUntilAnswered(() => done);
        int fired = 0;
        ticker.onece(0.1f, () => fired++);
        // Ten steps pass the delay of 0.1 s with frames to spare, so a timer that wrongly repeated
        // would push the count above 1.
        world.Step(10);

        // Both sides are sorted because only the set of names matters, not the order of arrival.
        Assert.Equal(GameSettings.DefaultLuaNames.Order(), loader.Scripts.Keys.Order());
        Assert.Contains("[Info] LuaTimerTicker Inited", world.Log.Lines);
        Assert.Equal(1, fired);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
    }
}
