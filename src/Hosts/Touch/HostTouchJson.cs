using System.Text;

namespace Dogfight.Hosts.Touch;

/// <summary>Limits of the hosts' JSON form of a touch event (<see cref="HostTouchReader"/>, <see cref="HostTouchWriter"/>).</summary>
public static class HostTouchJson
{
    /// <summary>More fingers than any phone tracks.</summary>
    public const int MaxTouches = 20;

    /// <summary>Twenty touches with every member take well under this.</summary>
    public const int MaxTextLength = 8192;

    /// <summary>The event as a JSON text, for a message that is sent once (each frame's touches go through a kept <see cref="HostTouchWriter"/>).</summary>
    public static string Write(HostTouchEvent touchEvent) => Encoding.UTF8.GetString(new HostTouchWriter().Write(touchEvent));
}
