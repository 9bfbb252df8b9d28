/*
 * Lets the autoplay driver press the buttons and measures, in frames, how long it takes to move
 * from one screen to the next. DriveUntil calls the driver before each frame until the wanted
 * scene is current, and the tests compare the count with the driver's dwell time.
 */
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class ScreensAutoplayTests : IDisposable
{
    private readonly ScreenWorld screens = new();
    private readonly ScreensAutoplay driver = new();

    public void Dispose() => screens.Dispose();

    // The driver presses before each frame, as the shell calls it.
    private int DriveUntil(string scene) => screens.StepUntil(
        () =>
        {
            // The scene is checked first, so the driver gets no call once the target is reached
            // and cannot press anything there.
            var reached = screens.Scene == scene;
            if (!reached)
            {
                driver.BeforeFrame(screens.World);
            }

            return reached;
        },
        $"autoplay reaching {scene}",
        2000);

    [Fact]
    public void It_leaves_the_start_screen_up_for_a_while_then_starts_a_round()
    {
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        var frames = DriveUntil(FrameMatchingScene.Name);
        // The five extra frames leave room for the press and the scene load.
        Assert.InRange(frames, ScreensAutoplay.DwellFrames, ScreensAutoplay.DwellFrames + 5);
    }

    [Fact]
    public void A_trap_panel_over_the_start_screen_is_closed_before_start_is_pressed()
    {
        // Coming back to the start scene from matching is what opens the trap panel.
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        screens.Enter(SceneKey.Match, FrameMatchingScene.Name);
        screens.Enter(SceneKey.Start, FrameStartScene.Name);
        Assert.True(screens.Object("Trap1Canvas/Trap1/Overlay").ActiveSelf);

        var frames = DriveUntil(FrameMatchingScene.Name);
        // Two dwells are expected: one before the panel is closed and one before start is pressed.
        Assert.InRange(frames, 2 * ScreensAutoplay.DwellFrames, (2 * ScreensAutoplay.DwellFrames) + 5);
    }

    [Fact]
    public void On_the_end_screen_it_plays_again()
    {
        RoundManager.Instance.Init(10);
        screens.Enter(SceneKey.End, FrameEndScene.Name);
        DriveUntil(FrameMatchingScene.Name);
    }
}
