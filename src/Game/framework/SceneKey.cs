namespace Dogfight.Game;

/// <summary>The short keys <see cref="GameSceneManager.LoadScene"/> switches scenes by, as scripts pass them.</summary>
public static class SceneKey
{
    public const string Start = "Start";
    public const string Match = "Match";
    public const string Game = "Game";
    public const string End = "End";
}
