using Dogfight.Engine;
using Dogfight.Hosts.Android;

namespace Dogfight.Game;

/// <summary>
/// Deals with the 233 SDK's adverts for unattended runs as a player would: once the front advert has been up for a
/// moment it is skipped where it can be, else closed.
/// </summary>
public sealed class MetaManagerAutoplay : IAutoplayDriver
{
    /// <summary>Frames the front advert stays up before the driver presses on.</summary>
    public const int DwellFrames = 90;

    private MetaShownAd? front;
    private int frames;

    private static readonly PerGame<MetaManagerAutoplay> SharedValue = new(static () => new MetaManagerAutoplay());

    public static MetaManagerAutoplay Shared => SharedValue.Value;

    public void BeforeFrame(World world)
    {
        var open = MetaAdSdk.Current.Open;
        if (open.Count == 0)
        {
            front = null;
            return;
        }

        var top = open[^1];
        if (top != front)
        {
            front = top;
            frames = 0;
        }

        if (++frames < DwellFrames)
        {
            return;
        }

        if (top.CanSkip)
        {
            top.Skip();
        }
        else
        {
            top.Close();
        }
    }
}
