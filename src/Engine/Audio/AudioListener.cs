namespace Dogfight.Engine;

/// <summary>The ear of the scene. While every listener is switched off, the game's output is muted.</summary>
public sealed class AudioListener : Component
{
    /// <summary>True when the current world has listeners and none of them is enabled.</summary>
    public static bool Muted => MutedIn(World.Current);

    /// <summary>True when the world has listeners and none of them is enabled.</summary>
    public static bool MutedIn(World world)
    {
        var any = false;
        foreach (var component in world.ComponentList)
        {
            if (component is not AudioListener { IsAlive: true } listener)
            {
                continue;
            }

            any = true;
            if (listener.IsActiveAndEnabled)
            {
                return false;
            }
        }

        return any;
    }

    protected internal override void OnEnable() => RefreshAll();

    protected internal override void OnDisable() => RefreshAll();

    private void RefreshAll()
    {
        foreach (var source in GameObject.World.FindComponents<AudioSource>(includeInactive: true))
        {
            GameObject.World.Audio.Refresh(source);
        }
    }
}
