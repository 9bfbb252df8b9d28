using System.Globalization;
using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>The first step of both death rules: the kill goes to the roster index named by the live last attacker.</summary>
public static class KillCredit
{
    public static void Give(PlaneFlight? dead)
    {
        // An attacker shot down since (or flying again as a new plane) is gone: nobody is credited.
        var attacker = dead?.LastAttacker;
        if (attacker is null || !dead!.LastAttackerIsLive)
        {
            return;
        }

        if (!TryIndex(attacker, out var index))
        {
            Log.Error($"Kill credit: attacker '{attacker.Name}' is not a roster index; nobody is credited");
            return;
        }

        UIGamePanel.Instance?.Add_KillCounter(index);
    }

    /// <summary>The roster index a plane's object name stands for.</summary>
    public static bool TryIndex(GameObject plane, out int index) =>
        int.TryParse(plane.Name, NumberStyles.None, CultureInfo.InvariantCulture, out index);
}
