/*
 * Checks which audio backend RaylibAudioBackend.Open returns and what it logs, headless and with a
 * window. The window test accepts either outcome, because the machine running it may have no sound
 * device.
 */
using Dogfight.Desktop.Audio;
using Dogfight.Engine;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop.Audio;

public sealed class RaylibAudioBackendTests
{
    [Fact]
    public void Headless_runs_on_the_silent_recorder_and_says_so_once()
    {
        // Created before Open, so that messages logged while opening are recorded.
        using var log = new LogRecorder();

        var backend = RaylibAudioBackend.Open(headless: true);

        Assert.IsType<SilentAudioBackend>(backend);
        Assert.Equal(1, log.Count("the game runs silent"));
    }

    [Fact]
    public void The_window_plays_through_the_device_or_falls_back_to_silence_with_one_warning()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        using var log = new LogRecorder();

        var backend = RaylibAudioBackend.Open(headless: false);
        // Without a device the test ends in this branch, having checked only the fallback; the
        // playback checks below need a real one.
        if (backend is not RaylibAudioBackend device)
        {
            Assert.IsType<SilentAudioBackend>(backend);
            // Comparing the whole filtered list fails on a second audio message as well as on a
            // missing or reworded one.
            Assert.Equal(["[Warning] Audio: no audio device, the game runs silent"], log.Lines.Where(l => l.Contains("Audio:", StringComparison.Ordinal)));
            return;
        }

        // A machine with a sound device: the clips really play, looping ones as streams.
        using (device)
        {
            world.Audio = device;
            var holder = new GameObject("Sound");
            var music = holder.AddComponent<AudioSource>();
            music.Loop = true;
            music.Clip = world.Resources.LoadClip("Sound/BGM");
            var effect = holder.AddComponent<AudioSource>();
            effect.Clip = world.Resources.LoadClip("Sound/Explosion");
            music.Play();
            effect.Play();
            device.Update();
            Assert.True(music.IsPlaying);
            Assert.True(effect.IsPlaying);
            // The looping source is checked through Pause and the one-shot through Stop; both must
            // report that they no longer play.
            music.Pause();
            Assert.False(music.IsPlaying);
            effect.Stop();
            Assert.False(effect.IsPlaying);
            // Covers opening and playback together: with a working device nothing may be logged
            // under Audio.
            Assert.DoesNotContain(log.Lines, l => l.Contains("Audio:", StringComparison.Ordinal));
        }
    }
}
