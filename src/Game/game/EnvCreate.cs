using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Puts the scene's environment in place: one copy of the template, where the template puts itself.</summary>
public sealed class EnvCreate : Component
{
    public Prefab? ENVPrefab { get; set; }

    protected override void OnStart()
    {
        if (ENVPrefab is null)
        {
            Log.Warning($"EnvCreate on '{Name}': no environment template set; the scene has no environment.");
            return;
        }

        ENVPrefab.InstantiateInPlace();
    }
}
