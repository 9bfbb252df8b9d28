using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The roster of the current round on "Main": entry i is roster index i until <see cref="SortRank"/> reorders it
/// by kills for the end screen. Indices past the end read as fixed defaults and are ignored by setters.
/// </summary>
public sealed class RoundManager : Component
{
    private static readonly PerGame<RoundManager?> Cached = new();

    /// <summary>The cached roster; looked up on "Main" again while the cache is empty or destroyed.</summary>
    public static RoundManager Instance
    {
        get => FindRequired(ref Cached.Value, "Main");
        set => Cached.Value = value;
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>When on, every <see cref="Init"/> writes the round number to the log.</summary>
    public bool isPrint { get; set; }
#pragma warning restore IDE1006

    public List<RoundPlayerData> RoundPlayerDatas { get; private set; } = [];

    /// <summary>Number of <see cref="Init"/> calls since the program started.</summary>
    public int RoundCount { get; private set; }

    /// <summary>Starts a new roster of <paramref name="count"/> blank entries; entry 0 is the human player.</summary>
    public void Init(int count)
    {
        RoundCount++;
        if (isPrint)
        {
            Log.Error($"Round {RoundCount}");
        }

        var list = new List<RoundPlayerData>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            list.Add(new RoundPlayerData { isPlayer = i == 0 });
        }

        RoundPlayerDatas = list;
    }

    /// <summary>Orders the roster by descending kills; ties keep their order. Afterwards positions are ranks.</summary>
    public void SortRank()
    {
        // A stable sort, so that on a tie the lower roster index ranks first.
        var ranked = RoundPlayerDatas.Order(Comparer<RoundPlayerData>.Create(Sort)).ToArray();
        for (var i = 0; i < ranked.Length; i++)
        {
            RoundPlayerDatas[i] = ranked[i];
        }
    }

    /// <summary>The ranking comparison: negative when the first entry has more kills.</summary>
    public int Sort(RoundPlayerData info1, RoundPlayerData info2) =>
        (int)Math.Clamp((long)info2.Score - info1.Score, int.MinValue, int.MaxValue);

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public void SetScore(int index, int Score)
#pragma warning restore IDE1006
    {
        if (Entry(index) is { } e)
        {
            e.Score = Score;
        }
    }

    public int GetScore(int index) => Entry(index)?.Score ?? -999;

    public void SetColor(int index, bool isblue)
    {
        if (Entry(index) is { } e)
        {
            e.isBlue = isblue;
        }
    }

    public bool GetColor(int index) => Entry(index)?.isBlue ?? false;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public void SetRole(int index, int Role)
#pragma warning restore IDE1006
    {
        if (Entry(index) is { } e)
        {
            e.RoleIndex = Role;
        }
    }

    public int GetRole(int index) => Entry(index)?.RoleIndex ?? -1;

    public bool GetIsPlayer(int index) => Entry(index)?.isPlayer ?? false;

    public int GetPlayerCount() => RoundPlayerDatas.Count;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public void SetName(int index, string Name)
#pragma warning restore IDE1006
    {
        if (Entry(index) is { } e)
        {
            e.Name = Name;
        }
    }

    public string GetName(int index) => Entry(index)?.Name ?? "None";

    private RoundPlayerData? Entry(int index)
    {
        // Roster indices come from 0..9 and from plane names written from them; a negative one is a bug upstream.
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < RoundPlayerDatas.Count ? RoundPlayerDatas[index] : null;
    }
}
