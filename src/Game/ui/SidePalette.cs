using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The two sides' colours wherever a side shows: planes, markers, score bars, kill feed, roster and end screen.
/// The shipped end panel script paints its rows with these same values, so the round and its results match.
/// </summary>
public static class SidePalette
{
    public static readonly Color Blue = new(52, 132, 240);
    public static readonly Color Red = new(236, 72, 84);

    public static Color Of(bool blue) => blue ? Blue : Red;
}
