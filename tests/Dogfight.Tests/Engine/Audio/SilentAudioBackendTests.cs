/*
 * Plays 5000 short clips, destroying each source straight after it starts, beside one looping
 * source that lives on. The backend has to keep a bounded history and drop the dead sources, so
 * that a long session does not grow its memory.
 */
using Dogfight.Engine;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Engine.Audio;

public sealed class SilentAudioBackendTests
{
    [Fact]
    public void A_long_session_keeps_only_the_recent_clip_names_and_forgets_finished_or_destroyed_sources()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var backend = new SilentAudioBackend();
        world.Audio = backend;
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip($"Clip{i}", null, 0.1f)).ToArray();
        var looping = new GameObject("Music").AddComponent<AudioSource>();
        looping.Loop = true;
        looping.Clip = clips[0];
        looping.Play();

        for (var i = 0; i < 5000; i++)
        {
            var source = new GameObject($"Shot{i}").AddComponent<AudioSource>();
            source.Clip = clips[i % clips.Length];
            source.Play();
            world.DestroyImmediate(source.GameObject);
            world.Step(HeadlessGame.Frame);
            backend.Update();
        }

        Assert.Equal(SilentAudioBackend.HistoryLength, backend.Played.Count);
        // Shot i plays clip i % 3, so the history must end with Clip1 (4999 % 3 = 1), oldest name
        // first. The one source still tracked is the loop.
        Assert.Equal([.. Enumerable.Range(5000 - SilentAudioBackend.HistoryLength, SilentAudioBackend.HistoryLength).Select(i => $"Clip{i % 3}")], backend.Played);
        Assert.Equal(1, backend.Tracked);
        Assert.True(looping.IsPlaying);
    }
}
