using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Says once per kind and service when a platform kind has no host service for a start-up step.</summary>
internal static class HostServices
{
    private static readonly PerGame<HashSet<string>> SaidValue = new(static () => []);

    public static void ReportNone(string kind)
    {
        if (Said.Add(kind))
        {
            Log.Info($"Platform \"{kind}\": no host services exist for this kind; the game runs without adverts or host storage.");
        }
    }

    public static void ReportMissing(string kind, string service)
    {
        if (Said.Add(kind + "|" + service))
        {
            Log.Info($"Platform \"{kind}\": the host's {service} is not part of this build; going on without it.");
        }
    }

    private static HashSet<string> Said => SaidValue.Value;
}
