namespace Dogfight.Game;

/// <summary>One participant of a round: name, side, kills, role and whether it is the human player.</summary>
public sealed class RoundPlayerData
{
    public string Name { get; set; } = string.Empty;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>True for the blue side (the human player's), false for the red side.</summary>
    public bool isBlue { get; set; }
#pragma warning restore IDE1006

    /// <summary>Kills credited to the participant in the current round.</summary>
    public int Score { get; set; }

    /// <summary>The chosen role (plane kind); -1 while none is chosen.</summary>
    public int RoleIndex { get; set; } = -1;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public bool isPlayer { get; set; }
#pragma warning restore IDE1006
}
