using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>The game's view of the player's plane: it takes each cockpit camera and cycles the views on request.</summary>
public interface IPlayerView
{
    void AddCamera(GameObject cam);

    void SwitchCameras();
}
