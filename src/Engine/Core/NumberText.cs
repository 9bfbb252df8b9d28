using System.Globalization;

namespace Dogfight.Engine;

/// <summary>
/// Decimal texts of small whole numbers, made once each and kept, for texts that change during play (scores,
/// roster indices as object names), so showing a number costs no garbage after its first time.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one (excluded) are kept; others are made each time.</summary>
    public const int Kept = 1024;

    private static readonly string?[] Texts = new string?[Kept];

    public static string Of(int value)
    {
        if (value < 0 || value >= Kept)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
