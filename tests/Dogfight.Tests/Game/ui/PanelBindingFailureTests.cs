using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

/// <summary>A screen whose script cannot be bound would show buttons that do nothing: it is a failed start-up instead.</summary>
public sealed class PanelBindingFailureTests
{
    [Theory]
    [InlineData("UIStartPanel", SceneKey.Start, FrameStartScene.Name, "StartPanel script: not bound:")]
    [InlineData("UIEndPanel", SceneKey.End, FrameEndScene.Name, "EndPanel script: not bound:")]
    public void A_screen_script_that_does_not_run_ends_on_the_error_screen(string script, string key, string scene, string message)
    {
        using var screens = new ScreenWorld();
        RoundManager.Instance.Init(10);
        var loader = GameObject.Find("Main")!.GetComponent<FrameLuaManager>()!;
        loader.Scripts[script] = ScriptText.Downloaded("this is not lua");

        screens.Enter(key, scene);

        Assert.StartsWith(message, StartupFailure.Message, StringComparison.Ordinal);
    }
}
