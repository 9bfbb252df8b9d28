/*
 * Swaps a panel's Lua script for a broken one, enters the screens and checks how the failure is
 * reported. A script that fails on the first visit counts as a failed start-up; one that fails on
 * a later visit is reported as that screen's failure. The swap has to come before the screen is
 * entered, because the panel binds its script on entry. StartupFailure holds the message and the
 * stage, and the log must agree with both.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

/// <summary>
/// A screen whose script cannot be bound would show buttons that do nothing: before the first screen that is a
/// failed start-up, later it is that screen's own failure.
/// </summary>
public sealed class PanelBindingFailureTests
{
    // Binds once, then fails as a script does that runs into a quota on a later visit.
    private const string FailsLater = """
        visits = (visits or 0) + 1
        function loaded()
          if visits > 1 then error("refused on a later visit") end
        end
        """;

    [Theory]
    [InlineData("UIStartPanel", SceneKey.Start, FrameStartScene.Name, "StartPanel script: not bound:")]
    [InlineData("UIEndPanel", SceneKey.End, FrameEndScene.Name, "EndPanel script: not bound:")]
    public void A_screen_script_that_does_not_run_ends_on_the_error_screen(string script, string key, string scene, string message)
    {
        using var screens = new ScreenWorld();
        // The end panel ranks the roster's planes, so the roster needs its ten entries even though
        // nobody has played.
        RoundManager.Instance.Init(10);
        var loader = GameObject.Find("Main")!.GetComponent<FrameLuaManager>()!;
        // The text does not parse as Lua, so binding fails on the very first visit.
        loader.Scripts[script] = ScriptText.Downloaded("this is not lua");

        screens.Enter(key, scene);

        Assert.StartsWith(message, StartupFailure.Message, StringComparison.Ordinal);
        Assert.False(StartupFailure.AfterStartup);
        Assert.Contains(screens.Log.Lines, l => l.StartsWith("[Error] Start-up failed: " + message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("UIStartPanel", "StartPanel script: not bound:")]
    [InlineData("UIEndPanel", "EndPanel script: not bound:")]
    public void A_screen_script_refused_after_start_up_names_the_screen_not_start_up(string script, string message)
    {
        using var screens = new ScreenWorld();
        RoundManager.Instance.Init(10);
        var loader = GameObject.Find("Main")!.GetComponent<FrameLuaManager>()!;
        // The count is a Lua global and survives from one visit to the next. The first visit makes
        // it 1 and loaded returns normally; the second makes it 2 and loaded raises the error.
        loader.Scripts[script] = ScriptText.Downloaded(FailsLater);

        // Both screens are visited once without trouble, which puts start-up behind them before
        // the script begins to fail.
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        screens.Enter(SceneKey.End, FrameEndScene.Name);
        Assert.Null(StartupFailure.Message);
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        // In the start panel's case the failure has already happened on the line before, and
        // entering the end screen must not replace its message.
        screens.Enter(SceneKey.End, FrameEndScene.Name);

        Assert.StartsWith(message, StartupFailure.Message, StringComparison.Ordinal);
        Assert.Contains("refused on a later visit", StartupFailure.Message, StringComparison.Ordinal);
        Assert.True(StartupFailure.AfterStartup);
        Assert.Contains(screens.Log.Lines, l => l.StartsWith("[Error] Screen failed: " + message, StringComparison.Ordinal));
        Assert.DoesNotContain(screens.Log.Lines, l => l.Contains("Start-up failed", StringComparison.Ordinal));
    }
}
