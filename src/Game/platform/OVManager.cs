using Dogfight.Engine;
using Dogfight.Hosts.QuickGame;

namespace Dogfight.Game;

/// <summary>
/// The OPPO/VIVO advert and host-service manager, made of static members. Every host feature is gated on a
/// minimum platform version that differs between the two hosts.
/// </summary>
public sealed class OVManager : Component
{
    /// <summary>Minimum platform versions for the short vibration.</summary>
    public const int VibrationOppo = 1099;
    public const int VibrationVivo = 1040;

    /// <summary>
    /// Whether a feature needing <paramref name="oppoversion"/> on OPPO or <paramref name="vivoversion"/> on VIVO
    /// is there. Until the host has reported its version every feature is tried; other kinds have none.
    /// </summary>
    public static bool CheckVersionAPI(int oppoversion, int vivoversion)
    {
        var version = QuickGamePlatformVersion.Current.Version;
        if (version == QuickGamePlatformVersion.NotReported)
        {
            return true;
        }

        return FrameInit.Instance.PlatformType switch
        {
            "OPPO" => version >= oppoversion,
            "VIVO" => version >= vivoversion,
            _ => false,
        };
    }

    /// <summary>One short vibration, when the host's version has it and the player left vibration on ("isOpenVib" exactly 1).</summary>
    public static void VibShort()
    {
        if (CheckVersionAPI(VibrationOppo, VibrationVivo) && PlayerPrefsManager.Instance.GetData("isOpenVib") == 1)
        {
            QuickGameVibration.VibrateShort();
        }
    }
}
