namespace Dogfight.Tests.Ui;

public sealed class PanelScriptSourcesTests
{
    [Theory]
    [InlineData("UIStartPanel")]
    [InlineData("UIEndPanel")]
    [InlineData("UITrapPanel")]
    public void Every_platform_folder_publishes_the_same_panel_script(string name)
    {
        // The scripts branch on the platform kind themselves, so one text serves every folder.
        var wechat = File.ReadAllText(ScreenWorld.ScriptPath("Horizontal", name));
        Assert.Equal(wechat, File.ReadAllText(ScreenWorld.ScriptPath("OV", name)));
        Assert.Equal(wechat, File.ReadAllText(ScreenWorld.ScriptPath("233", name)));
    }
}
