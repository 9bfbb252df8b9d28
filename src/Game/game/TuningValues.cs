using System.Globalization;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Typed reads of the tuning document's "GameSetting" section, each within its range. A value that is missing, does
/// not parse or lies outside the range is logged as an error naming its key, and the caller's fallback (the shipped
/// value) is used, so the round stays playable.
/// </summary>
public static class TuningValues
{
    public const string Section = "GameSetting";

    /// <summary>A whole number that must lie in [<paramref name="min"/>, <paramref name="max"/>]; outside it the fallback is used, with a message.</summary>
    public static int Int(string key, int fallback, int min, int max)
    {
        var value = Lookup(key);
        if (value is null || !value.TryParseInt32(out var result))
        {
            Complain(key, value, "a whole number", fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }

        return InRange(key, result, fallback, min, max) ? result : fallback;
    }

    /// <summary>A number that must lie in [<paramref name="min"/>, <paramref name="max"/>]; outside it the fallback is used, with a message.</summary>
    public static float Float(string key, float fallback, float min, float max)
    {
        var value = Lookup(key);
        if (value is null || !value.TryParseSingle(out var result) || !float.IsFinite(result))
        {
            Complain(key, value, "a number", fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }

        return InRange(key, result, fallback, min, max) ? result : fallback;
    }

    private static bool InRange<T>(string key, T value, T fallback, T min, T max)
        where T : System.Numerics.INumber<T>
    {
        if (value >= min && value <= max)
        {
            return true;
        }

        var c = CultureInfo.InvariantCulture;
        Log.Error($"Tuning: \"{Section}\" \"{key}\" is {value.ToString(null, c)}, not between {min.ToString(null, c)} and {max.ToString(null, c)}; using {fallback.ToString(null, c)}");
        return false;
    }

    private static ConfigValue? Lookup(string key)
    {
        try
        {
            return COSDataManager.Instance.GetTrapDataSe(Section, key);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private static void Complain(string key, ConfigValue? value, string expected, string fallback) =>
        Log.Error(value is null
            ? $"Tuning: \"{Section}\" has no \"{key}\"; using {fallback}"
            : $"Tuning: \"{Section}\" \"{key}\" is \"{value}\", not {expected}; using {fallback}");
}
