/*
 * Checks that the region answer is kept as plain text and handed to scripts unchanged. A local
 * test bucket serves the file, StartRegionCheck begins the request, and frames are stepped until
 * the answer or the failure has come through.
 */
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Framework;

public sealed class ToolDataManagerTests : IDisposable
{
    /// <summary>
    /// Not valid JSON in spite of the .json address, and partly non-ASCII, so parsing, trimming or
    /// a wrong text encoding would show up as a difference.
    /// </summary>
    private const string Answer = "city=深圳 [`k7`] {not json";

    private readonly ConfigTestBucket bucket = new();

    public void Dispose() => bucket.Dispose();

    [Theory]
    [InlineData(PlatformKind.Oppo)]
    [InlineData(PlatformKind.Wechat)]
    public void The_answer_is_kept_whole_as_text_once_it_arrives(string platform)
    {
        bucket.With("Tool/checkcity.json", Answer);

        var tool = bucket.StartRegionCheck(platform, bucket.BaseAddress + "Tool/checkcity.json");
        // Before any frame has run the answer is an empty string, not null, so callers can test
        // its length.
        Assert.Equal("", tool.GetCity());
        bucket.StepUntilAnswered(() => tool.GetCity().Length > 0);

        Assert.Equal(Answer, tool.GetCity());
        Assert.Same(tool, ToolDataManager.Instance);

        // Scripts are who reads it.
        LuaBehaviourHttp? reader = null;
        bucket.World.Build(() => reader = new Dogfight.Engine.GameObject("Reader").AddComponent<LuaBehaviourHttp>());
        reader!.LuaName = "Region";
        // LuaName is set before binding because the script's environment is looked up under that
        // name afterwards.
        reader.BindLua(ScriptText.Downloaded("city = CS.ToolDataManager.Instance:GetCity()"));
        Assert.Equal(Answer, LuaBehaviourHttp.scenvs["Region"].GetString("city"));
    }

    /// <summary>
    /// Both platforms end with an empty answer, but only the Meta row expects the 404 status line
    /// in the log.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Meta, true)]
    [InlineData(PlatformKind.Wechat, false)]
    public void A_failed_check_leaves_the_answer_empty_and_logs_only_on_the_request_transport(string platform, bool logged)
    {
        var tool = bucket.StartRegionCheck(platform, bucket.BaseAddress + "Tool/missing.json");

        // The answer has reached the routine a frame after the transfer handed it over.
        bucket.StepUntilAnswered(() => bucket.World.Web.InFlight == 0);
        bucket.StepSettled(3);

        Assert.Equal("", tool.GetCity());
        Assert.Equal(logged, bucket.Log.Lines.Contains("[Info] HTTP/1.1 404 Not Found"));
        Assert.DoesNotContain(bucket.Log.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }
}
