/*
 * Exposes the sound manager to scripts through one binding built on the component binding. Play
 * requests go through the manager's own methods, so its open switch, effect throttle and platform
 * check still apply, while pause and resume act directly on its music channel.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Sound for scripts: <c>local sound = CS.Sound.Instance</c> (nil without a sound manager), <c>sound:PlayEffect("Click")</c>.</summary>
public static class SoundLua
{
    /// <summary>
    /// The binding is built once but the manager is held per game, so "Instance" looks it up at
    /// each read instead of capturing it here.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<Sound>("Sound")
        .Summary("The sound manager on \"Sound\": background music and throttled effects.")
        .Inherit(ComponentLua.Binding)
        .Method("PlayEffect", 1, static (ref HostCall c, Sound s) => s.PlayEffect(c.String(1)))
        .Doc("Plays the effect clip \"Sound/NAME\" (repeats within the throttle time are dropped).", "name: string")
        .Method("PlayBg", 1, static (ref HostCall c, Sound s) => s.PlayBg(c.String(1)))
        .Doc("Plays the music clip \"Sound/NAME\" in a loop.", "name: string")
        .Method("PauseBg", 0, static (ref HostCall c, Sound s) =>
        {
            // Answers whether it paused anything, so a script resumes only music it paused itself.
            var music = s.m_bgSound;
            // The channel is null before Init or when sound is closed; testing Alive first keeps
            // IsPlaying from being read on it, and the script gets false.
            var playing = Component.Alive(music) && music!.IsPlaying;
            if (playing)
            {
                music!.Pause();
                Log.Info("Sound: music paused");
            }

            c.Return(playing);
        })
        .Doc("Pauses the music; returns whether any was playing.")
        .Returns("boolean")
        .Method("ResumeBg", 0, static (ref HostCall c, Sound s) =>
        {
            // Paused music needs this call: PlayBg with the same clip name returns early because
            // that clip is still on the channel.
            if (Component.Alive(s.m_bgSound))
            {
                s.m_bgSound!.Play();
                Log.Info("Sound: music resumed");
            }
        })
        .Doc("Resumes the music.")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(Sound.Instance))
        .Doc("The sound manager.")
        .Returns("Sound?")
        .Build();
}
