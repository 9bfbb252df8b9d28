using System.Collections.Frozen;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// What one run lets downloaded scripts make or store, so that no script can grow the game's memory, its stored
/// settings or its screens without bound. Each refusal is the script's error, naming the limit.
/// </summary>
public static class ScriptQuotas
{
    /// <summary>Longest key (a stored setting's, a scene's) a script may pass, in bytes.</summary>
    public const int MaxKeyLength = 64;

    /// <summary>Longest text a script may put on a label, in bytes.</summary>
    public const int MaxUiText = 2048;

    /// <summary>Adverts of one unit alive at once.</summary>
    public const int MaxAdvertsPerUnit = 4;

    /// <summary>Adverts alive at once over all units: unit ids are free text, so the per-unit limit alone bounds nothing.</summary>
    public const int MaxAdvertsPerGame = 32;

    /// <summary>Stored-setting keys a run's scripts may add beyond the ones the game itself keeps.</summary>
    public const int MaxExtraStoredKeys = 8;

    /// <summary>Script listeners one object keeps per event.</summary>
    public const int MaxListenersPerEvent = 16;

    /// <summary>UI objects one script machine may have alive on a screen.</summary>
    public const int MaxMadeObjects = 256;

    /// <summary>
    /// Deepest a script may put a UI object (counted from the top of the hierarchy): placing walks the parents, so a
    /// deep chain would make every frame slow. The game's own screens go about 7 deep.
    /// </summary>
    public const int MaxUiDepth = 24;

    /// <summary>Farthest position and largest size, in canvas units, a script may give a UI object.</summary>
    public const int MaxUiExtent = 10000;

    /// <summary>Smallest and largest font size a script may set, in canvas units.</summary>
    public const int MinFontSize = 8;

    public const int MaxFontSize = 200;

    private static readonly FrozenSet<string> GameKeys = new[] { "isOpenVib", "isNoMorePrivateQue", "CurrentRole", "ChooseRoleCount" }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>
    /// Refuses a new key once the store holds <see cref="MaxExtraStoredKeys"/> keys beyond the game's own. The store
    /// is counted, not the run, so keys cannot build up over many runs until the file is too big to read.
    /// </summary>
    public static void CheckStoredKey(string key, ICollection<string> stored)
    {
        if (GameKeys.Contains(key) || stored.Contains(key))
        {
            return;
        }

        int extra = 0;
        foreach (var k in stored)
        {
            if (!GameKeys.Contains(k))
            {
                extra++;
            }
        }

        if (extra >= MaxExtraStoredKeys)
        {
            throw new ScriptException($"SetData(\"{key}\") refused: scripts may store at most {MaxExtraStoredKeys} keys of their own");
        }
    }

    /// <summary>
    /// Refuses a new advert of a unit that already has <see cref="MaxAdvertsPerUnit"/> alive, or once
    /// <see cref="MaxAdvertsPerGame"/> are alive in all.
    /// </summary>
    public static void CheckAdvert(string unitId, int aliveOfUnit, int aliveInAll)
    {
        if (aliveOfUnit >= MaxAdvertsPerUnit)
        {
            throw new ScriptException($"advert refused: unit '{unitId}' already has {aliveOfUnit} adverts (limit {MaxAdvertsPerUnit} a unit; destroy one first)");
        }

        if (aliveInAll >= MaxAdvertsPerGame)
        {
            throw new ScriptException($"advert refused: {aliveInAll} adverts are alive (limit {MaxAdvertsPerGame} in all; destroy one first)");
        }
    }
}
