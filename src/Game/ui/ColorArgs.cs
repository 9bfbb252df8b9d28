using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Reads a colour a script passes as red, green, blue and an optional alpha, each 0 to 255.</summary>
internal static class ColorArgs
{
    public static Color Read(ref HostCall c) => new(Channel(ref c, 1), Channel(ref c, 2), Channel(ref c, 3), c.Count > 3 ? Channel(ref c, 4) : (byte)255);

    private static byte Channel(ref HostCall c, int n)
    {
        var value = c.Int(n);
        return value is >= 0 and <= 255 ? (byte)value : throw c.ArgumentError(n, "colour channel must be 0 to 255");
    }
}
