/*
 * Runs a small Lua probe against the game's own objects to show that scripts can reach the touch
 * query, the panels and the head pictures. The test builds Main with its managers, registers the
 * probe under the name its component carries, and calls Init, which runs the script's loaded
 * function. The outcome is read from the log lines the probe writes and from the sprite it sets.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Platform;

/// <summary>What scripts are meant to reach, reached from a script.</summary>
public sealed class ScriptReachTests : IDisposable
{
    /// <summary>
    /// Get counts from zero, unlike Lua tables: with blue and red in the list, Get(1) is HeadRed,
    /// while 2 and -1 lie outside and give nil instead of an error.
    /// </summary>
    private const string Probe = """
        function loaded()
          CS.Debug.Log('probe touch ' .. tostring(CS.WXManager.Instance:CanTouch()))
          CS.UIManager.Instance:ShowPanel('Trap2')
          CS.UIManager.Instance:ShowPanel('Shop')
          local heads = CS.GlobalResManager.Instance.HeadColorSprites
          CS.Debug.Log('probe heads ' .. string.format('%d', heads.Count) .. ' ' .. heads:Get(1).Name .. ' ' .. tostring(heads:Get(2)) .. ' ' .. tostring(heads:Get(-1)))
          CS.Debug.Log('probe roles ' .. string.format('%d', CS.GlobalResManager.Instance.RoleHeadSprites.Count))
          CS.Image.Of(CS.GameObject.Find('Face')).Sprite = heads:Get(0)
        end
        """;

    private readonly WXTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    public void CanTouch_ShowPanel_and_the_head_pictures_are_reachable_from_a_script(string canTouch)
    {
        // The text becomes the answer of the recording script's CanTouch, so the probe must log
        // the same word.
        world.RecordingScripts(canTouch);
        world.StartBridge(world.AddBridge());
        var blue = Sprite.FromPixels("HeadBlue", 1, 1, [0, 0, 255, 255]);
        var red = Sprite.FromPixels("HeadRed", 1, 1, [255, 0, 0, 255]);
        Image? face = null;
        LuaBehaviourHttp? probe = null;
        world.World.Build(() =>
        {
            var main = GameObject.Find("Main")!;
            main.AddComponent<UIManager>();
            var pictures = main.AddComponent<GlobalResManager>();
            pictures.HeadColorSprites.AddRange([blue, red]);
            face = new GameObject("Face").AddComponent<Image>();
            probe = new GameObject("Probe").AddComponent<LuaBehaviourHttp>();
            probe.LuaName = "Probe";
        });
        // Must come before Init, which looks the script up by LuaName.
        world.Script("Probe", Probe);

        probe!.Init();

        Assert.Equal(
            [$"[Info] probe touch {canTouch}", "[Info] probe heads 2 HeadRed nil nil", "[Info] probe roles 0"],
            world.Log.Lines.Where(l => l.StartsWith("[Info] probe", StringComparison.Ordinal)));
        Assert.Contains("[Warning] UIManager: no panel named \"Shop\"", world.Log.Lines);
        // Trap2 has to pass without a trace in the log, whereas the unknown panel Shop earns a
        // warning.
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("Trap2", StringComparison.Ordinal));
        Assert.Same(blue, face!.Sprite);
    }
}
