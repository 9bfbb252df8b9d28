/*
 * Checks that HostTouchReader turns touch messages into events and explains what it refuses.
 * Messages come from HostTouchWriter or from handwritten JSON, and pass through TryRead as text or
 * as UTF-8 bytes, which must agree. On failure the event is null and the problem text names the
 * reason.
 */
using System.Text;
using Dogfight.Hosts.Touch;

namespace Dogfight.Tests.Hosts.Touch;

public sealed class HostTouchReaderTests
{
    [Fact]
    public void What_the_writer_writes_the_reader_reads_back_and_a_second_message_replaces_the_first()
    {
        var writer = new HostTouchWriter();
        var reader = new HostTouchReader();
        HostTouch[] changed = [new(3, 10.5f, 20.25f, 0.5, 11, 21), new(8, -4, 700)];
        Assert.True(reader.TryRead(writer.Write(new HostTouchEvent(changed, 1_234_567, changed)), out var first, out var problem), problem);
        Assert.Equal(changed, first!.ChangedTouches);
        Assert.Equal(changed, first.Touches);
        Assert.Equal(1_234_567, first.TimeStamp);

        // Reusing the reader with an empty touches list shows that nothing from the first message
        // carries over.
        Assert.True(reader.TryRead(writer.Write(new HostTouchEvent([new(5, 1, 2)], 9, [])), out var second, out problem), problem);
        Assert.Equal([new HostTouch(5, 1, 2)], second!.ChangedTouches);
        Assert.Empty(second.Touches);
        Assert.Equal(9, second.TimeStamp);
    }

    [Fact]
    public void Members_may_come_in_any_order_with_others_between_them_and_the_optional_ones_left_out()
    {
        const string json = """
            {"extra":{"a":[1,{"b":2}]},"touches":[],"timeStamp":77,
             "changedTouches":[{"pageY":3,"clientY":2,"note":"x","identifier":4,"clientX":1}]}
            """;
        var reader = new HostTouchReader();
        Assert.True(reader.TryRead(json, out var fromText, out var problem), problem);
        // The fourth and fifth values are missing from the JSON and read as 1 and 0, while pageY 3
        // lands in the sixth. The unknown "extra" and "note" members are skipped, nested content
        // included.
        Assert.Equal([new HostTouch(4, 1, 2, 1, 0, 3)], fromText!.ChangedTouches);
        Assert.Equal(77, fromText.TimeStamp);

        Assert.True(reader.TryRead(Encoding.UTF8.GetBytes(json), out var fromBytes, out problem), problem);
        Assert.Equal(fromText.ChangedTouches, fromBytes!.ChangedTouches);
    }

    /// <summary>
    /// The cases cover text after the closing brace, a touch without clientY, a number in place of
    /// a touch, an object in place of an array and a fractional time stamp. The last is well formed
    /// but nested so deeply that it is refused as not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"changedTouches\":[],\"timeStamp\":1} x", "not JSON")]
    [InlineData("{\"changedTouches\":[{\"identifier\":1,\"clientX\":1}],\"timeStamp\":1}", "\"changedTouches\"[0] is not a touch")]
    [InlineData("{\"changedTouches\":[5],\"timeStamp\":1}", "\"changedTouches\"[0] is not a touch")]
    [InlineData("{\"changedTouches\":[],\"timeStamp\":1,\"touches\":{}}", "\"touches\" is not an array")]
    [InlineData("{\"changedTouches\":[],\"timeStamp\":1.5}", "\"timeStamp\" is not an integer")]
    [InlineData("{\"changedTouches\":[[[[[[[[[1]]]]]]]]],\"timeStamp\":1}", "not JSON")]
    public void Bytes_are_held_to_the_same_rules_as_text(string json, string reason)
    {
        var reader = new HostTouchReader();
        Assert.False(reader.TryRead(Encoding.UTF8.GetBytes(json), out var e, out var problem));
        Assert.Null(e);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        // The same reader is used again after a failure and must give the same reason for text as
        // for bytes.
        Assert.False(reader.TryRead(json, out _, out problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }
}
