/*
 * Walks the RIFF chunks in file order and divides the data chunk's byte count by the byte rate
 * read from the fmt chunk, which gives seconds. A file with another signature, a read past its end
 * or denied access gives 0 rather than an exception.
 */
namespace Dogfight.Engine;

/// <summary>Reads the length of a PCM WAV file from its header.</summary>
internal static class WavInfo
{
    public static float ReadLength(string path)
    {
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            if (new string(reader.ReadChars(4)) != "RIFF")
            {
                return 0f;
            }

            reader.ReadInt32();
            if (new string(reader.ReadChars(4)) != "WAVE")
            {
                return 0f;
            }

            int byteRate = 0;
            // A chunk header takes 8 bytes, so the walk ends when fewer are left.
            while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
            {
                var id = new string(reader.ReadChars(4));
                var size = reader.ReadInt32();

                // A negative size would step back onto the same chunk for ever.
                if (size < 0)
                {
                    return 0f;
                }

                if (id == "fmt ")
                {
                    reader.ReadInt16();
                    reader.ReadInt16();
                    reader.ReadInt32();
                    byteRate = reader.ReadInt32();
                    // The reads above took 12 bytes of the chunk; a size of 16 leaves 4 to skip.
                    reader.BaseStream.Seek(size - 12, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    // 176400 bytes at 88200 a second give 2 s; with no fmt chunk before it the
                    // rate is still 0.
                    return byteRate > 0 ? size / (float)byteRate : 0f;
                }
                else
                {
                    // Chunks are padded to an even length, so a size of 5 skips 6 bytes.
                    reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return 0f;
    }
}
