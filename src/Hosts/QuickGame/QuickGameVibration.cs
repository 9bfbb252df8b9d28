using Dogfight.Engine;

namespace Dogfight.Hosts.QuickGame;

/// <summary>The quick-game host's vibration: on the desktop a short screen shake and a log line (repeats coalesced).</summary>
public static class QuickGameVibration
{
    private static readonly RepeatedLogLine Logged = new("Quick-game vibration: short");

    public static void VibrateShort()
    {
        Logged.Write();
        ScreenShake.For(World.Current).Shake(0.15f, 7f);
    }
}
