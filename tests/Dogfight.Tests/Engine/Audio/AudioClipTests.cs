/*
 * Checks the length that AudioClip.FromFile reports for small WAV files, sound and damaged. Wav
 * builds the bytes for a named case, the test writes them into a temporary folder of its own, and
 * Dispose deletes that folder. Damaged files must give zero instead of an exception or an endless
 * read.
 */
using System.Text;
using Dogfight.Engine;

namespace Dogfight.Tests.Engine.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-wav-");

    public void Dispose() => temp.Delete(recursive: true);

    [Theory]
    [InlineData("good", 2f)]
    [InlineData("extra chunk first", 2f)]
    [InlineData("negative chunk size", 0f)]
    [InlineData("cut short", 0f)]
    [InlineData("not a wav", 0f)]
    public async Task The_length_comes_from_the_header_and_a_broken_file_reads_as_zero(string kind, float seconds)
    {
        var path = Path.Combine(temp.FullName, "clip.wav");
        File.WriteAllBytes(path, Wav(kind));

        // A broken header must not keep the reader going round; the time limit only catches a hang.
        var read = Task.Run(() => AudioClip.FromFile("clip", path).Length);
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)));
        Assert.Equal(seconds, await read, 3);
    }

    private static byte[] Wav(string kind)
    {
        using var memory = new MemoryStream();
        using var w = new BinaryWriter(memory);
        w.Write(Encoding.ASCII.GetBytes(kind == "not a wav" ? "OggS" : "RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (kind == "extra chunk first")
        {
            // An odd-sized chunk is padded to an even length: size 3, four bytes. A reader that
            // skips only three misses the next chunk.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(3);
            w.Write(new byte[4]);
        }

        if (kind == "negative chunk size")
        {
            w.Write(Encoding.ASCII.GetBytes("junk"));
            // A chunk's header takes 8 bytes, so skipping by -8 leads back to the same header over
            // and over.
            w.Write(-8);
        }

        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(8000);
        w.Write((short)1);
        w.Write((short)8);
        if (kind == "cut short")
        {
            // The header and format chunk take 36 bytes, so this cut falls inside the format
            // fields.
            return memory.ToArray()[..30];
        }

        w.Write(Encoding.ASCII.GetBytes("data"));
        // 16000 bytes at 8000 a second make 2 seconds. Only 16 bytes follow, so the length must
        // come from this declared size.
        w.Write(16000);
        w.Write(new byte[16]);
        w.Flush();
        return memory.ToArray();
    }
}
