using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Typed reads of the tuning document's "GameSetting" section. A value that is missing or does not parse is logged
/// as an error naming its key, and the caller's fallback (the shipped value) is used, so the round stays playable.
/// </summary>
public static class TuningValues
{
    public const string Section = "GameSetting";

    public static int Int(string key, int fallback)
    {
        var value = Lookup(key);
        if (value is not null && value.TryParseInt32(out var result))
        {
            return result;
        }

        Complain(key, value, "a whole number", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    public static float Float(string key, float fallback)
    {
        var value = Lookup(key);
        if (value is not null && value.TryParseSingle(out var result) && float.IsFinite(result))
        {
            return result;
        }

        Complain(key, value, "a number", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>A number that must lie in [<paramref name="min"/>, <paramref name="max"/>]; outside it the fallback is used, with a message.</summary>
    public static float Float(string key, float fallback, float min, float max)
    {
        var value = Float(key, fallback);
        if (value >= min && value <= max)
        {
            return value;
        }

        var c = System.Globalization.CultureInfo.InvariantCulture;
        Log.Error($"Tuning: \"{Section}\" \"{key}\" is {value.ToString(c)}, not between {min.ToString(c)} and {max.ToString(c)}; using {fallback.ToString(c)}");
        return fallback;
    }

    /// <summary>A whole number that must lie in [<paramref name="min"/>, <paramref name="max"/>]; outside it the fallback is used, with a message.</summary>
    public static int Int(string key, int fallback, int min, int max)
    {
        var value = Int(key, fallback);
        if (value >= min && value <= max)
        {
            return value;
        }

        Log.Error($"Tuning: \"{Section}\" \"{key}\" is {value}, not between {min} and {max}; using {fallback}");
        return fallback;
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
