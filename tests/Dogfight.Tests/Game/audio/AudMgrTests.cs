/*
 * Checks that AudMgr hands play, pause, stop and volume calls on to its music source and ignores
 * them while that is null.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Audio;

public sealed class AudMgrTests
{
    [Fact]
    public void Controls_act_on_the_music_source_and_do_nothing_without_one()
    {
        using var game = new HeadlessGame();
        var world = game.World;
        var player = new GameObject("Player").AddComponent<AudMgr>();
        player.playMusic();
        player.setMusicVolume(0.5f);

        var source = player.GameObject.AddComponent<AudioSource>();
        source.Clip = world.Resources.LoadClip("Sound/Win");
        player.music = source;
        player.setMusicVolume(0.25f);
        player.playMusic();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Volume);
        player.pauseMusic();
        Assert.False(source.IsPlaying);
        player.playMusic();
        player.stopMusic();
        Assert.False(source.IsPlaying);
        // A play after a pause reaches the backend as a second start, while the playMusic call
        // made before the source was set leaves no entry.
        Assert.Equal(["Win", "Win"], ((SilentAudioBackend)world.Audio).Played);
    }
}
