using System.Collections;
using System.Collections.Immutable;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The matching screen: builds the coming round's roster (the player at 0, nine made-up opponents), shows each
/// participant's head slot after a short wait, then moves on to the round.
/// </summary>
public sealed class UIMatchingPanel : Component
{
    public const int PlayerCount = 10;

    /// <summary>The roster's names, "玩家1" to "玩家10", made once rather than at each slot.</summary>
    public static readonly ImmutableArray<string> PlayerNames = [.. Enumerable.Range(1, PlayerCount).Select(n => "玩家" + n)];

    // The slots' one wait, armed anew at each slot, so filling the roster makes no garbage.
    private readonly WaitSeconds slotWait = new(0);

    /// <summary>One head slot per roster index; the slot's second child shows the role's head picture.</summary>
    public List<GameObject> PlayerHeads { get; } = [];

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Quick mode for trying the screen out: every slot waits 0.01 s.</summary>
    public bool isQuick { get; set; }
#pragma warning restore IDE1006

    public IEnumerator FindPlayer()
    {
        var (playerRole, roleCount) = ReadRoles();
        var roster = RoundManager.Instance;
        var heads = GlobalResManager.Instance.RoleHeadSprites;
        var random = GameObject.World.Random;
        for (var i = 0; i < PlayerCount; i++)
        {
            roster.SetScore(i, 0);
            roster.SetRole(i, i == 0 ? playerRole : random.Next(0, roleCount));
            roster.SetName(i, PlayerNames[i]);
            roster.SetColor(i, i < 5);
            ShowSlot(i, roster.GetRole(i), heads);

            // Whole milliseconds so that both ends of 0.1 to 0.3 s can come up.
            yield return slotWait.Again(isQuick ? 0.01f : 0.1f + (random.Next(0, 201) / 1000f));
        }

        GameSceneManager.Instance.LoadScene(SceneKey.Game);
    }

    protected override void OnStart()
    {
        Sound.Instance?.PlayEffect("Matching");
        RoundManager.Instance.Init(PlayerCount);
        StartRoutine(FindPlayer());
    }

    // The screen must always lead on to the round: settings never stored (-99) or out of range fall back to
    // role 0 and as many roles as there are head pictures, with a warning.
    private (int PlayerRole, int RoleCount) ReadRoles()
    {
        var prefs = PlayerPrefsManager.Instance;
        var storedRole = prefs.GetData("CurrentRole");
        var storedCount = prefs.GetData("ChooseRoleCount");
        var pictures = GlobalResManager.Instance.RoleHeadSprites.Count;
        var count = storedCount;
        if (count < 1 || (pictures > 0 && count > pictures))
        {
            count = Math.Max(1, pictures);
            Log.Warning($"UIMatchingPanel: stored \"ChooseRoleCount\" {Describe(storedCount)}; using {count}, the number of head pictures.");
        }

        var role = storedRole;
        if (role < 0 || role >= count)
        {
            role = 0;
            Log.Warning($"UIMatchingPanel: stored \"CurrentRole\" {Describe(storedRole)} is not a role of {count}; using role 0.");
        }

        return (role, count);
    }

    private static string Describe(int stored) => stored == PlayerPrefsManager.NeverStored ? "was never stored" : $"is {stored}";

    private void ShowSlot(int index, int role, List<Sprite> heads)
    {
        if (index >= PlayerHeads.Count)
        {
            return;
        }

        var slot = PlayerHeads[index];
        slot.SetActive(true);
        if (slot.Transform.ChildCount > 1 && slot.Transform.GetChild(1).GameObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = role >= 0 && role < heads.Count ? heads[role] : null;
        }
    }
}
