using System.Text;
using System.Text.Json;

namespace Dogfight.Hosts.Touch;

/// <summary>
/// Reads the hosts' JSON touch messages into one event it keeps and refills, so a message every frame a finger moves
/// makes no garbage. Reading is strict: a message that is not an object with a "changedTouches" array of touches
/// (integer "identifier", finite "clientX"/"clientY"), an integer "timeStamp", more touches than a screen has fingers
/// or more text than such an event needs is refused with the reason. The event stays valid until the next read.
/// </summary>
public sealed class HostTouchReader
{
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 8 };

    private readonly List<HostTouch> changed = new(HostTouchJson.MaxTouches);
    private readonly List<HostTouch> touches = new(HostTouchJson.MaxTouches);
    private readonly HostTouchEvent read = new(null, 0, []);
    private byte[]? text;

    /// <summary>Reads a message handed over as text.</summary>
    public bool TryRead(string? json, out HostTouchEvent? touchEvent, out string problem)
    {
        touchEvent = null;
        if (json is null)
        {
            problem = "no text";
            return false;
        }

        if (json.Length > HostTouchJson.MaxTextLength)
        {
            problem = $"{json.Length} characters, more than {HostTouchJson.MaxTextLength}";
            return false;
        }

        text ??= new byte[Encoding.UTF8.GetMaxByteCount(HostTouchJson.MaxTextLength)];
        var length = Encoding.UTF8.GetBytes(json, text);
        return Read(text.AsSpan(0, length), out touchEvent, out problem);
    }

    /// <summary>Reads a message handed over as UTF-8 text.</summary>
    public bool TryRead(ReadOnlySpan<byte> utf8Json, out HostTouchEvent? touchEvent, out string problem)
    {
        touchEvent = null;
        if (utf8Json.Length > HostTouchJson.MaxTextLength)
        {
            problem = $"{utf8Json.Length} bytes, more than {HostTouchJson.MaxTextLength}";
            return false;
        }

        return Read(utf8Json, out touchEvent, out problem);
    }

    private bool Read(ReadOnlySpan<byte> utf8Json, out HostTouchEvent? touchEvent, out string problem)
    {
        touchEvent = null;
        changed.Clear();
        touches.Clear();
        try
        {
            var reader = new Utf8JsonReader(utf8Json, isFinalBlock: true, new JsonReaderState(Options));
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                while (reader.Read())
                {
                }

                problem = "not a JSON object";
                return false;
            }

            var changedFound = false;
            var timeStampFound = false;
            long timeStamp = 0;
            string? changedProblem = null;
            string? touchesProblem = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("changedTouches"u8))
                {
                    reader.Read();
                    changedFound = reader.TokenType == JsonTokenType.StartArray;
                    changedProblem = changedFound ? ReadTouches(ref reader, changed, "changedTouches") : Skip(ref reader);
                }
                else if (reader.ValueTextEquals("timeStamp"u8))
                {
                    reader.Read();
                    timeStampFound = reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out timeStamp);
                    Skip(ref reader);
                }
                else if (reader.ValueTextEquals("touches"u8))
                {
                    reader.Read();
                    touchesProblem = reader.TokenType == JsonTokenType.StartArray
                        ? ReadTouches(ref reader, touches, "touches")
                        : "\"touches\" is not an array";
                    Skip(ref reader);
                }
                else
                {
                    reader.Read();
                    Skip(ref reader);
                }
            }

            // Anything after the object is not JSON; the reader says so.
            while (reader.Read())
            {
            }

            problem = !changedFound ? "no \"changedTouches\" array"
                : !timeStampFound ? "\"timeStamp\" is not an integer"
                : changedProblem ?? touchesProblem ?? string.Empty;
            if (problem.Length > 0)
            {
                return false;
            }

            read.Refill(changed, timeStamp, touches);
            touchEvent = read;
            return true;
        }
        catch (JsonException ex)
        {
            problem = "not JSON (" + ex.Message + ")";
            return false;
        }
    }

    // Leaves the reader on the last token of the value it is on.
    private static string? Skip(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            reader.Skip();
        }

        return null;
    }

    // Reads an array of touches; on a bad one the rest of the array is still walked, so the whole text is checked.
    private static string? ReadTouches(ref Utf8JsonReader reader, List<HostTouch> into, string name)
    {
        var count = 0;
        var bad = -1;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (count < HostTouchJson.MaxTouches && bad < 0)
            {
                if (TryTouch(ref reader, out var touch))
                {
                    into.Add(touch);
                }
                else
                {
                    bad = count;
                }
            }

            Skip(ref reader);
            count++;
        }

        if (count > HostTouchJson.MaxTouches)
        {
            return $"\"{name}\" holds {count} touches, more than {HostTouchJson.MaxTouches}";
        }

        return bad >= 0 ? $"\"{name}\"[{bad}] is not a touch (integer \"identifier\", numbers \"clientX\" and \"clientY\")" : null;
    }

    // On a good touch the reader ends on its closing brace; on a bad one wherever it stopped inside it.
    private static bool TryTouch(ref Utf8JsonReader reader, out HostTouch touch)
    {
        touch = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return false;
        }

        var depth = reader.CurrentDepth;
        int? identifier = null;
        float? x = null;
        float? y = null;
        float pageX = 0;
        float pageY = 0;
        double force = 1;
        var ok = true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("identifier"u8))
            {
                reader.Read();
                identifier = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var id) ? id : null;
                ok &= identifier is not null;
            }
            else if (reader.ValueTextEquals("clientX"u8))
            {
                x = Number(ref reader, ref ok);
            }
            else if (reader.ValueTextEquals("clientY"u8))
            {
                y = Number(ref reader, ref ok);
            }
            else if (reader.ValueTextEquals("pageX"u8))
            {
                pageX = Number(ref reader, ref ok);
            }
            else if (reader.ValueTextEquals("pageY"u8))
            {
                pageY = Number(ref reader, ref ok);
            }
            else if (reader.ValueTextEquals("force"u8))
            {
                force = Number(ref reader, ref ok);
            }
            else
            {
                reader.Read();
            }

            Skip(ref reader);
        }

        // The caller skips what is left of a touch it refuses; a good one ends here on its own brace.
        if (reader.TokenType != JsonTokenType.EndObject || reader.CurrentDepth != depth || !ok || identifier is not { } i || x is not { } cx || y is not { } cy)
        {
            return false;
        }

        touch = new HostTouch(i, cx, cy, force, pageX, pageY);
        return true;
    }

    private static float Number(ref Utf8JsonReader reader, ref bool ok)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e7)
        {
            ok = false;
            return 0;
        }

        return (float)d;
    }
}
