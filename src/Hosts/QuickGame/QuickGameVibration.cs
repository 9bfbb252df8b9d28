using Dogfight.Engine;

namespace Dogfight.Hosts.QuickGame;

/// <summary>The quick-game host's vibration: on the desktop a short screen shake and one log line.</summary>
public static class QuickGameVibration
{
    public static void VibrateShort()
    {
        Log.Info("Quick-game vibration: short");
        ScreenShake.For(World.Current).Shake(0.15f, 7f);
    }
}
