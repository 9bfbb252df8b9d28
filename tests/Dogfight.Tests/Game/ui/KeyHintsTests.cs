using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;

namespace Dogfight.Tests.Game.Ui;

[Collection("Engine")]
public sealed class KeyHintsTests : IDisposable
{
    private readonly World world;

    public KeyHintsTests()
    {
        GameBootstrap.ResetSingletons();
        world = World.Reset();
        world.Scenes.Register(FrameGameScene.Name, () => new GameObject("Round"));
        world.Scenes.Register(FrameEndScene.Name, () => new GameObject("End"));
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void The_first_round_shows_the_hints_for_the_input_in_use_for_a_while_and_later_rounds_do_not()
    {
        var hints = KeyHints.Build();
        Step(1);
        Assert.False(hints.Showing);

        Load(FrameGameScene.Name);
        Assert.True(hints.Showing);
        Assert.Equal(ControlsText.KeyboardHints, hints.Label!.Content);

        world.Input.SetGamepad(true, "Test pad");
        world.Input.SetGamepadButton(GamepadButton.A, true);
        Step(1);
        Assert.Equal(ControlsText.GamepadHints, hints.Label.Content);

        // A pause holds the strip: it counts game seconds.
        world.Time.TimeScale = 0f;
        Step(60 * 30);
        Assert.True(hints.Showing);
        world.Time.TimeScale = 1f;
        Step((int)(60 * KeyHints.ShownSeconds) + 2);
        Assert.False(hints.Showing);

        Load(FrameEndScene.Name);
        Load(FrameGameScene.Name);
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

    private void Load(string scene)
    {
        world.Scenes.LoadAsync(scene);
        Step(2);
        Assert.Equal(scene, world.Scenes.CurrentSceneName);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(1f / 60f);
        }
    }
}
