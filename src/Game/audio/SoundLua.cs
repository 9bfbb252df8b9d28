using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Sound for scripts: <c>local sound = CS.Sound.Instance</c> (nil without a sound manager), <c>sound:PlayEffect("Click")</c>.</summary>
public static class SoundLua
{
    public static HostType Binding { get; } = HostType.For<Sound>("Sound")
        .Inherit(ComponentLua.Binding)
        .Method("PlayEffect", 1, static (ref HostCall c, Sound s) => s.PlayEffect(c.String(1)))
        .Method("PlayBg", 1, static (ref HostCall c, Sound s) => s.PlayBg(c.String(1)))
        .Method("PauseBg", 0, static (ref HostCall c, Sound s) =>
        {
            // Answers whether it paused anything, so a script resumes only music it paused itself.
            var music = s.m_bgSound;
            var playing = Component.Alive(music) && music!.IsPlaying;
            if (playing)
            {
                music!.Pause();
                Log.Info("Sound: music paused");
            }

            c.Return(playing);
        })
        .Method("ResumeBg", 0, static (ref HostCall c, Sound s) =>
        {
            if (Component.Alive(s.m_bgSound))
            {
                s.m_bgSound!.Play();
                Log.Info("Sound: music resumed");
            }
        })
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(Sound.Instance))
        .Build();
}
