using System.Text;
using System.Text.Json;

namespace Dogfight.Hosts.Touch;

/// <summary>
/// The hosts' JSON form of a touch event. Reading is strict: a message that is not an object with a "changedTouches"
/// array of touches (integer "identifier", finite "clientX"/"clientY"), an integer "timeStamp", more touches than a
/// screen has fingers or more text than such an event needs is refused with the reason.
/// </summary>
public static class HostTouchJson
{
    /// <summary>More fingers than any phone tracks.</summary>
    public const int MaxTouches = 20;

    /// <summary>Twenty touches with every member take well under this.</summary>
    public const int MaxTextLength = 8192;

    public static bool TryParse(string? json, out HostTouchEvent? touchEvent, out string problem)
    {
        touchEvent = null;
        if (json is null)
        {
            problem = "no text";
            return false;
        }

        if (json.Length > MaxTextLength)
        {
            problem = $"{json.Length} characters, more than {MaxTextLength}";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }

            if (!root.TryGetProperty("changedTouches", out var changed) || changed.ValueKind != JsonValueKind.Array)
            {
                problem = "no \"changedTouches\" array";
                return false;
            }

            if (!root.TryGetProperty("timeStamp", out var stamp) || stamp.ValueKind != JsonValueKind.Number || !stamp.TryGetInt64(out var timeStamp))
            {
                problem = "\"timeStamp\" is not an integer";
                return false;
            }

            if (!TryTouches(changed, "changedTouches", out var changedTouches, out problem))
            {
                return false;
            }

            IReadOnlyList<HostTouch> touches = [];
            if (root.TryGetProperty("touches", out var all))
            {
                if (all.ValueKind != JsonValueKind.Array)
                {
                    problem = "\"touches\" is not an array";
                    return false;
                }

                if (!TryTouches(all, "touches", out var current, out problem))
                {
                    return false;
                }

                touches = current;
            }

            touchEvent = new HostTouchEvent(changedTouches, timeStamp, touches);
            problem = string.Empty;
            return true;
        }
        catch (JsonException ex)
        {
            problem = "not JSON (" + ex.Message + ")";
            return false;
        }
    }

    public static string Write(HostTouchEvent touchEvent)
    {
        ArgumentNullException.ThrowIfNull(touchEvent);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("changedTouches");
            WriteTouches(writer, touchEvent.ChangedTouches ?? []);
            writer.WriteNumber("timeStamp", touchEvent.TimeStamp);
            writer.WritePropertyName("touches");
            WriteTouches(writer, touchEvent.Touches);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void WriteTouches(Utf8JsonWriter writer, IReadOnlyList<HostTouch> touches)
    {
        writer.WriteStartArray();
        foreach (var t in touches)
        {
            writer.WriteStartObject();
            writer.WriteNumber("clientX", t.ClientX);
            writer.WriteNumber("clientY", t.ClientY);
            writer.WriteNumber("force", t.Force);
            writer.WriteNumber("identifier", t.Identifier);
            writer.WriteNumber("pageX", t.PageX);
            writer.WriteNumber("pageY", t.PageY);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    private static bool TryTouches(JsonElement array, string name, out HostTouch[] touches, out string problem)
    {
        touches = [];
        var count = array.GetArrayLength();
        if (count > MaxTouches)
        {
            problem = $"\"{name}\" holds {count} touches, more than {MaxTouches}";
            return false;
        }

        var list = new HostTouch[count];
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("identifier", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var identifier)
                || !TryFloat(item, "clientX", required: true, out var x) || !TryFloat(item, "clientY", required: true, out var y)
                || !TryFloat(item, "pageX", required: false, out var pageX) || !TryFloat(item, "pageY", required: false, out var pageY)
                || !TryFloat(item, "force", required: false, out var force))
            {
                problem = $"\"{name}\"[{i}] is not a touch (integer \"identifier\", numbers \"clientX\" and \"clientY\")";
                return false;
            }

            list[i++] = new HostTouch(identifier, x, y, item.TryGetProperty("force", out _) ? force : 1, pageX, pageY);
        }

        touches = list;
        problem = string.Empty;
        return true;
    }

    private static bool TryFloat(JsonElement item, string name, bool required, out float value)
    {
        value = 0;
        if (!item.TryGetProperty(name, out var member))
        {
            return !required;
        }

        if (member.ValueKind != JsonValueKind.Number || !member.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e7)
        {
            return false;
        }

        value = (float)d;
        return true;
    }
}
