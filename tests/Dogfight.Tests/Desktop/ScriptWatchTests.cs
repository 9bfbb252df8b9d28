/*
 * Plays the start screen from a temporary copy of the shipped documents and scripts, changes that
 * copy and checks what a reload does to the running game. PublishedCopy fills and signs the
 * bucket, and StartScreen then steps a game on it until the start panel stands. From there a test
 * either saves a script for ScriptWatch to pick up or announces a new publication itself, and
 * steps the game until the expected words appear in the reload's Notice. A last test checks when
 * watching is refused.
 */
using Dogfight.Desktop;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop;

public sealed class ScriptWatchTests
{
    [Fact]
    public void A_saved_script_reloads_the_screen_keeping_stored_settings_and_a_failing_one_is_shown_while_the_session_goes_on()
    {
        // The using declarations are disposed in reverse order: first the watch, then the game,
        // and last the folder both of them work on.
        using var temp = PublishedCopy();
        using var run = StartScreen(temp);
        run.Step(2);
        // Set before the first reload, so that the stored number and the caption drawn from it can
        // both be checked on the rebuilt screen.
        PlayerPrefsManager.Instance.SetData("CurrentRole", 2);
        var reload = ScriptReload.Open();
        using var watch = ScriptWatch.Start(temp.Content, temp.Bucket, run.World, reload);
        var script = Path.Combine(temp.Content, "scripts", "UIStartPanel.lua.txt");
        var shipped = File.ReadAllText(script);

        File.WriteAllText(script, LuaApiReference.WithTutorial(shipped));
        // The button shows that the new script has run, and the notice that the reload was
        // reported; either one alone would leave the other unproven.
        run.StepUntilAnswered(() => run.World.Find("HelloButton") is not null && reload.Notice.Contains("FrameStart reloaded", StringComparison.Ordinal), settleTransfers: true);
        run.Step(2);

        Assert.Equal(2, PlayerPrefsManager.Instance.GetData("CurrentRole"));
        Assert.Equal(RoleCaption.NameOf(2), run.World.Find("RoleName")!.GetComponent<Text>()!.Content);

        // Dropping one closing parenthesis breaks the syntax without adding or removing a line, so
        // the line number worked out below from the intact text also holds for the broken one.
        File.WriteAllText(script, LuaApiReference.WithTutorial(shipped).Replace("hello:AddListener(function()", "hello:AddListener(function(", StringComparison.Ordinal));
        run.StepUntilAnswered(() => reload.Notice.Contains("does not compile", StringComparison.Ordinal), settleTransfers: true);
        run.Step(5);

        var line = LuaApiReference.WithTutorial(shipped).Split('\n').ToList().FindIndex(l => l.Contains("hello:AddListener", StringComparison.Ordinal)) + 1;
        Assert.Contains($"content/scripts/UIStartPanel.lua.txt:{line}: does not compile:", reload.Notice, StringComparison.Ordinal);
        // The screen of the last good script must still be there and working, so its button is
        // clicked after the failed compile.
        var button = run.World.Find("HelloButton")!.GetComponent<Button>()!;
        button.Click();
        Assert.Equal(LuaApiReference.TutorialMessage, run.World.Find("HelloText")!.GetComponent<Text>()!.Content);

        // One that compiles but fails as the screen binds it: the band says where, and the session goes on.
        File.WriteAllText(script, shipped.Replace("function loaded()\n", "function loaded()\n  CS.Text.Of(nil).Content = 'x'\n", StringComparison.Ordinal));
        run.StepUntilAnswered(() => reload.Notice.Contains("StartPanel script not bound:", StringComparison.Ordinal), settleTransfers: true);
        var failing = shipped.Split('\n').ToList().FindIndex(l => l.StartsWith("function loaded()", StringComparison.Ordinal)) + 2;
        Assert.Contains($"UIStartPanel:{failing}:", reload.Notice, StringComparison.Ordinal);
        Assert.Null(StartupFailure.Message);

        // With the shipped script back, the tutorial's button has to disappear, which shows that
        // the screen was built anew.
        File.WriteAllText(script, shipped);
        run.StepUntilAnswered(() => reload.Notice.Contains("FrameStart reloaded", StringComparison.Ordinal), settleTransfers: true);
        Assert.Null(run.World.Find("HelloButton"));
    }

    [Fact]
    public void A_reload_whose_document_cannot_be_fetched_says_so_in_the_band_and_the_game_goes_on()
    {
        using var temp = PublishedCopy();
        using var run = StartScreen(temp);
        var reload = ScriptReload.Open();
        var advert = Path.Combine(temp.Bucket, "AD_ID", COSDataManager.Instance.wxid + ".json");
        // Kept in memory so that the same document can be put back for the second reload.
        var kept = File.ReadAllBytes(advert);

        File.Delete(advert);
        // No watch runs in this test, so it announces the publication itself, with a Stopwatch
        // timestamp.
        reload.Republished(System.Diagnostics.Stopwatch.GetTimestamp());
        run.StepUntilAnswered(() => reload.Notice.Contains("Not reloaded", StringComparison.Ordinal), settleTransfers: true);
        run.Step(2);

        Assert.Contains(Path.GetFileName(advert), reload.Notice, StringComparison.Ordinal);
        Assert.Null(StartupFailure.Message);
        Assert.NotNull(run.World.Find("Main"));
        // The document loaded at start-up must outlive the failed fetch.
        Assert.NotNull(COSDataManager.Instance.ADIDJsonData);

        File.WriteAllBytes(advert, kept);
        reload.Republished(System.Diagnostics.Stopwatch.GetTimestamp());
        run.StepUntilAnswered(() => reload.Notice.Contains("FrameStart reloaded", StringComparison.Ordinal), settleTransfers: true);
        Assert.Null(StartupFailure.Message);
    }

    [Theory]
    [InlineData("https://cdn.test/", DevelopmentKey.PublicKey, "cannot be used with a bucket elsewhere")]
    [InlineData("", "OTHER", "cannot be used with another ScriptPublicKey")]
    [InlineData("", DevelopmentKey.PublicKey, null)]
    public void Watch_needs_the_embedded_bucket_the_development_key_and_the_sources(string server, string key, string? refusal)
    {
        var settings = new GameSettings { ServerPath = server, ScriptPublicKey = key };

        // Refusal returns null when watching is allowed, so a null in the test data stands for the
        // accepted case.
        Assert.Equal(refusal is null, ScriptWatch.Refusal(settings, PublishRepository.Content) is null);
        if (refusal is not null)
        {
            Assert.Contains(refusal, ScriptWatch.Refusal(settings, PublishRepository.Content), StringComparison.Ordinal);
        }

        // The temporary folder takes the place of the content folder here, so the refusal is about
        // the sources.
        Assert.Contains("needs the readable sources", ScriptWatch.Refusal(new GameSettings(), Path.GetTempPath()), StringComparison.Ordinal);
    }

    // The shipped documents and scripts, published into a bucket of the test's own that the watch may publish again.
    private static PublishTempFolder PublishedCopy()
    {
        var temp = new PublishTempFolder();
        Copy(Path.Combine(PublishRepository.Content, "config"), Path.Combine(temp.Content, "config"));
        Copy(Path.Combine(PublishRepository.Content, "scripts"), Path.Combine(temp.Content, "scripts"));
        // Build reads the copied content, so both copies have to come first. The development key
        // signs the bucket.
        BucketPublisher.Write(BucketPublisher.Build(temp.Content), temp.Bucket, SigningKey.LoadDevelopment());
        return temp;
    }

    private static GameRun StartScreen(PublishTempFolder temp)
    {
        var run = new GameRun(PlatformKind.Wechat, bucket: temp.Bucket);
        try
        {
            run.StepUntilAnswered(() => run.World.Scenes.CurrentSceneName == FrameStartScene.Name && run.World.Find("StartPanel") is not null);
            return run;
        }
        catch
        {
            // The caller's using has not received the run yet when the wait fails, so it is
            // disposed here before the failure goes on.
            run.Dispose();
            throw;
        }
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy without overwrite throws if the target exists, so the destination has to
            // be fresh.
            File.Copy(file, target);
        }
    }
}
