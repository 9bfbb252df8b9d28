using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Plays part of the game unattended under --autoplay: presses a screen's buttons, flies and fires.</summary>
public interface IAutoplayDriver
{
    /// <summary>Called once per frame before the world steps, only when autoplay is on.</summary>
    void BeforeFrame(World world);
}
