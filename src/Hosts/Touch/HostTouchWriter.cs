/*
 * Turns a touch event into one JSON object by streaming it through a JSON writer into a growable
 * byte buffer. Write starts both afresh, emits the two touch arrays through WriteTouches with the
 * time stamp between them, and hands back a view of the buffer, not a copy. Buffer and writer are
 * shared by all calls on an instance, so calls must not overlap.
 */
using System.Buffers;
using System.Text.Json;

namespace Dogfight.Hosts.Touch;

/// <summary>
/// Writes touch events in the hosts' JSON form into a buffer it keeps, so a host that sends a message every frame a
/// finger moves makes no garbage. The text it returns stays valid until the next <see cref="Write"/>.
/// </summary>
#pragma warning disable CA1001 // the JSON writer writes into a managed buffer of this object's own: it holds nothing to release
public sealed class HostTouchWriter
#pragma warning restore CA1001
{
    /// <summary>
    /// Names are escaped and encoded to UTF-8 once here, so writing a touch only copies their
    /// bytes.
    /// </summary>
    private static readonly JsonEncodedText ChangedTouches = JsonEncodedText.Encode("changedTouches");
    private static readonly JsonEncodedText TimeStamp = JsonEncodedText.Encode("timeStamp");
    private static readonly JsonEncodedText Touches = JsonEncodedText.Encode("touches");
    private static readonly JsonEncodedText ClientX = JsonEncodedText.Encode("clientX");
    private static readonly JsonEncodedText ClientY = JsonEncodedText.Encode("clientY");
    private static readonly JsonEncodedText Force = JsonEncodedText.Encode("force");
    private static readonly JsonEncodedText Identifier = JsonEncodedText.Encode("identifier");
    private static readonly JsonEncodedText PageX = JsonEncodedText.Encode("pageX");
    private static readonly JsonEncodedText PageY = JsonEncodedText.Encode("pageY");

    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly Utf8JsonWriter writer;

    public HostTouchWriter() => writer = new Utf8JsonWriter(buffer);

    /// <summary>The event as UTF-8 JSON text.</summary>
    public ReadOnlySpan<byte> Write(HostTouchEvent touchEvent)
    {
        ArgumentNullException.ThrowIfNull(touchEvent);
        // Both resets are needed: this one drops the previous text but keeps the grown capacity,
        // the next clears the writer's nesting state, even after a call that threw halfway.
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WritePropertyName(ChangedTouches);
        WriteTouches(touchEvent.ChangedTouches);
        writer.WriteNumber(TimeStamp, touchEvent.TimeStamp);
        writer.WritePropertyName(Touches);
        WriteTouches(touchEvent.Touches);
        writer.WriteEndObject();
        // The writer holds back its last bytes until flushed; without this the returned span would
        // be cut short.
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// A null list becomes an empty array, so a reader can't tell it from no changes. A NaN or
    /// infinite coordinate or force makes WriteNumber throw.
    /// </summary>
    private void WriteTouches(IReadOnlyList<HostTouch>? touches)
    {
        writer.WriteStartArray();
        for (var i = 0; i < (touches?.Count ?? 0); i++)
        {
            var t = touches![i];
            writer.WriteStartObject();
            writer.WriteNumber(ClientX, t.ClientX);
            writer.WriteNumber(ClientY, t.ClientY);
            writer.WriteNumber(Force, t.Force);
            writer.WriteNumber(Identifier, t.Identifier);
            writer.WriteNumber(PageX, t.PageX);
            writer.WriteNumber(PageY, t.PageY);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }
}
