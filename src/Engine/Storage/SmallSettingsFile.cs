using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dogfight.Engine;

/// <summary>
/// A small JSON object of named numbers and switches that the game keeps on this machine (window placement,
/// volumes). Every value is checked as it is read: a missing one takes its default, a wrong or out-of-range one
/// its default with a warning naming the key, the value and what is allowed. A file that is not a JSON object
/// is moved aside (never deleted) before it would be written over.
/// </summary>
public sealed class SmallSettingsFile
{
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private readonly string name;

    private SmallSettingsFile(string path)
    {
        FilePath = path;
        name = Path.GetFileName(path);
    }

    public string FilePath { get; }

    /// <summary>Reads the file; a missing file reads as empty, an unreadable one as empty after a warning.</summary>
    public static SmallSettingsFile Read(string path)
    {
        var file = new SmallSettingsFile(path);
        if (!File.Exists(path))
        {
            return file;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not a JSON object");
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                file.values[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            try
            {
                var aside = AtomicFile.KeepAside(path);
                Log.Warning($"{file.name} is unreadable ({ex.Message}); kept as {Path.GetFileName(aside)}, using the defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{file.name} is unreadable ({ex.Message}) and could not be moved aside ({moveError.Message}); using the defaults.");
            }
        }

        return file;
    }

    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, else <paramref name="fallback"/>.</summary>
    public double Number(string key, double fallback, double min, double max)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= min && d <= max)
        {
            return d;
        }

        Warn(key, v, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, else <paramref name="fallback"/>.</summary>
    public int Whole(string key, int fallback, int min, int max)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= min && i <= max)
        {
            return i;
        }

        Warn(key, v, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    public bool Switch(string key, bool fallback)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return fallback;
        }

        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }

        Warn(key, v, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>Writes the values atomically as one JSON object, in the order given.</summary>
    public static void Write(string path, IEnumerable<KeyValuePair<string, object>> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                switch (value)
                {
                    case bool b:
                        json.WriteBoolean(key, b);
                        break;
                    case int i:
                        json.WriteNumber(key, i);
                        break;
                    case float f:
                        json.WriteNumber(key, MathF.Round(f, 3));
                        break;
                    default:
                        throw new ArgumentException($"{key}: only switches, whole numbers and numbers are kept", nameof(entries));
                }
            }

            json.WriteEndObject();
        }

        AtomicFile.WriteAllText(path, Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private void Warn(string key, JsonElement value, string allowed, string used) =>
        Log.Warning($"{name}: \"{key}\" is {value.GetRawText()}, allowed is {allowed}; using {used}.");
}
