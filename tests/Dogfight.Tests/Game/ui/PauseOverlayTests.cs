/*
 * Opens the pause overlay over real rounds and checks what stands still, what goes on afterwards
 * and what leaving the round undoes. The world's clock links these: the overlay stops it, and
 * movement, routines and controls all depend on it. One test pauses the clock without the overlay
 * to show that the controls obey the clock itself. Leaving through the overlay must also close the
 * old round's scoring before the start scene arrives, so that the next round begins from zero.
 */
using System.Collections;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class PauseOverlayTests
{
    [Fact]
    public void Pausing_stops_game_time_routines_and_the_round_and_resuming_goes_on_where_it_stood()
    {
        using var round = new FlightRound();
        var overlay = PauseOverlay.Build(SoundVolumes.InMemory());
        round.StartRound();
        round.Step();
        // The probe waits one game second. Half of it passes before the pause and 0.4 seconds
        // after it, so it is still waiting at about 0.9 and done after another 0.2. Had the three
        // paused seconds counted, it would have finished early.
        var probe = new GameObject("Probe").AddComponent<RoutineProbe>();
        round.StepSeconds(0.5f);
        var player = round.Plane(0)!.Transform;

        Tap(round, Key.Escape);
        Assert.True(overlay.IsOpen);
        Assert.True(overlay.Root!.ActiveSelf);
        var time = round.World.Time.Time;
        var at = player.Position;
        round.StepSeconds(3f);
        Assert.Equal(time, round.World.Time.Time);
        Assert.Equal(at, player.Position);
        Assert.False(probe.Done);

        // Keys and held fire do not reach the round while paused.
        round.World.Input.SetKey(Key.Up, true);
        round.Step(5);
        round.World.Input.SetKey(Key.Up, false);
        // The arrow key was held for five frames, yet the stick must not have moved.
        Assert.Equal(Vector2.Zero, UIGamePanel.Instance!.btnJoy!.GetComponent<Joystick>()!.Value);

        Tap(round, Key.Escape);
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, round.World.Time.TimeScale);
        round.StepSeconds(0.4f);
        Assert.False(probe.Done);
        Assert.NotEqual(at, player.Position);
        round.StepSeconds(0.2f);
        Assert.True(probe.Done);
    }

    [Fact]
    public void The_controls_stand_still_whenever_the_clock_is_paused_not_only_by_the_overlay()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var fire = UIGamePanel.Instance!.btnFire!.GetComponent<HoldToFire>()!;

        // Sets the clock directly, with no overlay in the world that could be blocking the input.
        round.World.Time.Paused = true;
        round.World.Input.SetKey(Key.Space, true);
        round.Step(5);
        Assert.Equal((false, 0), (fire.IsHeld, fire.Presses));

        round.World.Time.Paused = false;
        // The key has been down since the pause. Once time runs it counts as a single press,
        // however many frames it is held.
        round.Step(5);
        Assert.Equal((true, 1), (fire.IsHeld, fire.Presses));
    }

    [Fact]
    public void Leaving_a_round_from_the_overlay_credits_nothing_shows_no_end_screen_and_the_next_round_starts_clean()
    {
        using var round = new FlightRound(new() { ["KillCount"] = "2" });
        round.World.Scenes.Register(FrameStartScene.Name, () => new GameObject("StartMarker"));
        var sound = new GameObject("Sound");
        var ear = sound.AddComponent<AudioListener>();
        var manager = sound.AddComponent<Sound>();
        var overlay = PauseOverlay.Build(SoundVolumes.InMemory());
        round.StartRound();
        round.Step();
        var panel = UIGamePanel.Instance!;
        // One kill of the two needed leaves blue just short of winning, so a single kill counted
        // by mistake after leaving would end the round.
        panel.Add_KillCounter(0);
        Assert.False(ear.Enabled);

        overlay.Open();
        Assert.True(manager.MusicLowered);
        Assert.True(overlay.StartScreenButton!.GameObject.ActiveSelf);
        overlay.StartScreenButton.Click();
        Assert.True(panel.isGameOver);
        Assert.False(manager.MusicLowered);
        // The clock stays stopped between the click and the scene change, so the abandoned round
        // does not fly on in the meantime.
        Assert.True(round.World.Time.Paused);
        Assert.Equal(0f, round.World.Time.TimeScale);

        // Whatever still happens to the round before the start screen is there counts for nothing.
        panel.Add_KillCounter(0);
        // Planes 0 and 1 are both blue. Either kill would reach the target, but the panel is
        // already over and must ignore them.
        panel.Add_KillCounter(1);
        round.Step(3);
        Assert.Equal(FrameStartScene.Name, round.World.Scenes.CurrentSceneName);
        // Once the start scene is there, time has to run again and the listener, off during the
        // round, has to be on.
        Assert.Equal((1f, false, true), (round.World.Time.TimeScale, round.World.Time.Paused, ear.Enabled));
        Assert.Equal(1, round.Roster.GetScore(0));
        Assert.DoesNotContain(round.Log.Lines, l => l.Contains("game over", StringComparison.Ordinal));
        // Gives a delayed end screen time to appear, which would pull the player away from the
        // start screen.
        round.StepSeconds(2f);
        Assert.Equal(FrameStartScene.Name, round.World.Scenes.CurrentSceneName);

        // The next round, as the matching screen starts it.
        round.Roster.Init(10);
        // The roster has just been set up afresh, so the sides are dealt again: the first five
        // blue, the rest red.
        for (var i = 0; i < 10; i++)
        {
            round.Roster.SetColor(i, i < 5);
        }

        round.NextRound();
        round.Step();
        var next = UIGamePanel.Instance!;
        Assert.NotSame(panel, next);
        Assert.Equal((false, 0, 0, 0), (next.isGameOver, next.countFriend, next.countEnemy, round.Roster.GetScore(0)));
        // Two blue planes score once each. The side's total reaches 2 and ends the round, while
        // plane 0's own score is 1.
        next.Add_KillCounter(0);
        next.Add_KillCounter(1);
        Assert.True(next.isGameOver);
        Assert.Equal(1, round.Roster.GetScore(0));
    }

    [Fact]
    public void The_overlay_offers_the_start_screen_only_away_from_it_and_quit_ends_the_world()
    {
        using var round = new FlightRound();
        round.World.Scenes.Register(FrameStartScene.Name, () => new GameObject("StartMarker"));
        var overlay = PauseOverlay.Build(SoundVolumes.InMemory());
        round.World.Scenes.LoadNow(FrameStartScene.Name);
        round.Step();

        overlay.Open();
        Assert.False(overlay.StartScreenButton!.GameObject.ActiveSelf);
        round.World.Input.SetGamepad(true, "Test pad");
        round.World.Input.SetGamepadButton(GamepadButton.B, true);
        round.Step();
        Assert.False(overlay.IsOpen);

        // B is still held down from closing the overlay. It must not close it again in the frame
        // in which Start opens it.
        round.World.Input.SetGamepadButton(GamepadButton.Start, true);
        round.Step();
        Assert.True(overlay.IsOpen);
        Assert.Equal(ControlsText.Gamepad, overlay.ControlsList!.Content);
        overlay.QuitButton!.Click();
        Assert.True(round.World.Quitting);
    }

    /// <summary>
    /// Presses and releases over two frames, so that a second tap of the same key counts as a new
    /// press.
    /// </summary>
    private static void Tap(FlightRound round, Key key)
    {
        round.World.Input.SetKey(key, true);
        round.Step();
        round.World.Input.SetKey(key, false);
        round.Step();
    }

    /// <summary>
    /// Shows whether routines follow game time: Done turns true one game second after the component
    /// starts.
    /// </summary>
    private sealed class RoutineProbe : Component
    {
        public bool Done { get; private set; }

        protected override void OnStart() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitSeconds(1f);
            Done = true;
        }
    }
}
