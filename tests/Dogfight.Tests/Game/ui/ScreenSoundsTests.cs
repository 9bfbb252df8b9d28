/*
 * Clicks through the screens on a silent audio backend and compares the complete list of played
 * sounds, so a missing, repeated or extra sound fails the test. The constructor sets up the
 * listener and the Sound component before a test enters its first scene.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

/// <summary>The screens' sounds under the effect throttle: every one asked for is heard once.</summary>
public sealed class ScreenSoundsTests : IDisposable
{
    private readonly ScreenWorld screens = new();

    public void Dispose() => screens.Dispose();

    /// <summary>
    /// The field initialiser has already built the world when this runs, and xUnit makes a new
    /// instance for each test case, so the played list starts afresh.
    /// </summary>
    public ScreenSoundsTests()
    {
        var sound = new GameObject("Sound");
        sound.AddComponent<AudioListener>();
        sound.AddComponent<Sound>().isOpen = true;
        Sound.Instance!.Init(1f, 1f, 0f);
    }

    private IReadOnlyList<string> Played => ((SilentAudioBackend)screens.World.Audio).Played;

    [Fact]
    public void The_start_button_leads_to_a_matching_screen_that_is_heard()
    {
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        screens.Click("StartCanvas/StartPanel/StartButton");
        screens.StepUntilScene(FrameMatchingScene.Name);
        screens.Step(10);

        Assert.Equal(["Matching"], Played);
    }

    /// <summary>
    /// Seat 0 is blue and seat 5 is red with one kill: 3 against 1 gives "Win", 0 against 1 gives
    /// "Lose".
    /// </summary>
    [Theory]
    [InlineData(3, "Win")]
    [InlineData(0, "Lose")]
    public void The_end_screen_sounds_the_result_once_and_play_again_is_heard_as_matching(int blueKills, string result)
    {
        var roster = RoundManager.Instance;
        roster.Init(10);
        for (var i = 0; i < 10; i++)
        {
            roster.SetColor(i, i < 5);
        }

        roster.SetScore(0, blueKills);
        roster.SetScore(5, 1);
        screens.Enter(SceneKey.End, FrameEndScene.Name);
        screens.Step(30);
        screens.Click("EndCanvas/EndPanel/AgainButton");
        screens.StepUntilScene(FrameMatchingScene.Name);
        screens.Step(10);

        Assert.Equal([result, "Matching"], Played);
    }
}
