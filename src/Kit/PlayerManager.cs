using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>Sits on a player plane; when the plane starts it hands each of its cockpit cameras to the scene's player view.</summary>
public sealed class PlayerManager : Component, IReusable
{
    private readonly List<GameObject> cockpitCameras = [];

    /// <summary>Adds one of the plane's own cameras, disabled until the view switch picks it.</summary>
    public void AddCockpitCamera(GameObject cam) => cockpitCameras.Add(cam);

    /// <summary>
    /// A plane handed out again keeps its cameras where the view has them already; they are off again, as on a new
    /// plane, so the view comes back to the chase camera.
    /// </summary>
    public void OnReuse()
    {
        foreach (var cam in cockpitCameras)
        {
            if (cam.IsAlive && cam.GetComponent<Camera>() is { } camera)
            {
                camera.Enabled = false;
            }
        }
    }

    protected override void OnStart()
    {
        var view = GameObject.World.FindComponent<IPlayerView>();
        if (view is null)
        {
            return;
        }

        foreach (var cam in cockpitCameras)
        {
            if (cam.IsAlive)
            {
                view.AddCamera(cam);
            }
        }
    }
}
