/*
 * Follows the key hint strip through scene changes: it appears with the first round, matches the
 * input in use, and goes after its time or with the round. The scenes hold only a marker object,
 * because the strip reacts to the scene's name.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class KeyHintsTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public KeyHintsTests()
    {
        game.World.Scenes.Register(FrameGameScene.Name, () => new GameObject("Round"));
        game.World.Scenes.Register(FrameEndScene.Name, () => new GameObject("End"));
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_first_round_shows_the_hints_for_the_input_in_use_for_a_while_and_later_rounds_do_not()
    {
        var hints = KeyHints.Build();
        game.Step(1);
        Assert.False(hints.Showing);

        Load(FrameGameScene.Name);
        Assert.True(hints.Showing);
        Assert.Equal(ControlsText.KeyboardHints, hints.Label!.Content);

        game.World.Input.SetGamepad(true, "Test pad");
        game.World.Input.SetGamepadButton(GamepadButton.A, true);
        game.Step(1);
        Assert.Equal(ControlsText.GamepadHints, hints.Label.Content);

        // A pause holds the strip: it counts game seconds.
        game.World.Time.TimeScale = 0f;
        // With the time scale at zero, 1,800 steps add no game time, so the strip must outlast
        // them.
        game.Step(60 * 30);
        Assert.True(hints.Showing);
        game.World.Time.TimeScale = 1f;
        // At 60 steps a second this is the strip's full time, plus two frames of slack.
        game.Step((int)(60 * KeyHints.ShownSeconds) + 2);
        Assert.False(hints.Showing);

        Load(FrameEndScene.Name);
        Load(FrameGameScene.Name);
        // The second round is counted although its hints stay hidden.
        Assert.Equal(2, hints.RoundsSeen);
        Assert.False(hints.Showing);
    }

    [Fact]
    public void The_strip_goes_with_the_round_when_it_ends_early()
    {
        var hints = KeyHints.Build();
        Load(FrameGameScene.Name);
        Assert.True(hints.Showing);
        Load(FrameEndScene.Name);
        Assert.False(hints.Showing);
    }

    /// <summary>
    /// The load does not take effect at once, so two frames are run and the new scene's name is
    /// checked before the test goes on.
    /// </summary>
    private void Load(string scene)
    {
        game.World.Scenes.LoadAsync(scene);
        game.Step(2);
        Assert.Equal(scene, game.World.Scenes.CurrentSceneName);
    }
}
