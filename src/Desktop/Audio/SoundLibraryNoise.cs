using System.Runtime.InteropServices;

namespace Dogfight.Desktop.Audio;

/// <summary>
/// Keeps the sound libraries' own error output out of the terminal. With no sound card, ALSA prints a few dozen
/// lines of its configuration errors while the device is looked for; the game says itself, once, that it runs silent.
/// </summary>
internal static unsafe class SoundLibraryNoise
{
    /// <summary>Gives ALSA (when this system has it) an error handler that drops its messages.</summary>
    public static void Silence()
    {
        // The library stays loaded for the run, so the handler stays set when the audio device loads it again.
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            _ = ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Drop);
        }
    }

    // ALSA's handler is variadic; the arguments after the format are not read, so this fixed form takes the call.
    [UnmanagedCallersOnly]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
