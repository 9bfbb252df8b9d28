using System.Runtime.InteropServices;
using System.Text;

namespace Dogfight.Scripting;

/// <summary>
/// The short strings a machine's scripts hand the host (scene keys, advert actions, object names), each made once
/// and handed out again, so a call that passes the same text makes no garbage. Bounded, since the texts are the
/// scripts' own: a longer text, or any past the first <see cref="MaxKept"/>, is made anew each time.
/// </summary>
internal sealed class ScriptStrings
{
    /// <summary>Longest text kept, in UTF-8 bytes.</summary>
    public const int MaxKeptBytes = 64;

    /// <summary>Most texts kept per machine.</summary>
    public const int MaxKept = 512;

    private readonly Dictionary<string, string> kept = new(MaxKept, StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public ScriptStrings() => lookup = kept.GetAlternateLookup<ReadOnlySpan<char>>();

    public int Count => kept.Count;

    /// <summary>The text of <paramref name="length"/> UTF-8 bytes at <paramref name="bytes"/>, decoded as <see cref="Marshal.PtrToStringUTF8(IntPtr, int)"/> does.</summary>
    public unsafe string Get(IntPtr bytes, int length)
    {
        if (length > MaxKeptBytes)
        {
            return Marshal.PtrToStringUTF8(bytes, length);
        }

        // A UTF-8 byte never decodes to more than one UTF-16 unit (an invalid one to one replacement character).
        Span<char> chars = stackalloc char[MaxKeptBytes];
        var count = Encoding.UTF8.GetChars(new ReadOnlySpan<byte>((void*)bytes, length), chars);
        var text = chars[..count];
        if (lookup.TryGetValue(text, out var found))
        {
            return found;
        }

        var made = new string(text);
        if (kept.Count < MaxKept)
        {
            kept.Add(made, made);
        }

        return made;
    }
}
