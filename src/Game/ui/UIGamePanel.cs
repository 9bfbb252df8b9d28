using System.Collections;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// The round's HUD on "GamePanel": it keeps the two sides' kill counts against the target, shows "+1", "Win" and
/// "Lose", holds the fire button and the stick, and ends the round when a side reaches the target.
/// </summary>
public sealed class UIGamePanel : Component
{
    private static readonly Color Blue = new(0, 0, 255);
    private static readonly PerGame<UIGamePanel?> Cached = new();

    /// <summary>The HUD of the current scene; found on "GamePanel" again once the cached one has gone.</summary>
    public static UIGamePanel? Instance => FindCached(ref Cached.Value, "GamePanel");

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Set once the round is decided; never cleared within the scene.</summary>
    public bool isGameOver { get; private set; }

    public Image? imgBluePercent { get; set; }

    public Image? imgRedPercent { get; set; }

    public Text? txtBlueScore { get; set; }

    public Text? txtRedScore { get; set; }

    public GameObject? btnFire { get; set; }

    public GameObject? btnJoy { get; set; }

    public Message_Motion_CS? messageScript { get; set; }

    public Respawning_Circle_CS? respawningScript { get; set; }

    /// <summary>Quick mode: the round ends by itself after a second and the end scene follows at once.</summary>
    public bool isQuick { get; set; }

    public int countFriend { get; private set; }

    public int countEnemy { get; private set; }

    public int goal { get; private set; } = 5;
#pragma warning restore IDE1006

    /// <summary>Raised once when the round ends, with true when the blue side won.</summary>
    public event Action<bool>? RoundEnded;

    public void Add_KillCounter(int index)
    {
        if (isGameOver)
        {
            return;
        }

        var roster = RoundManager.Instance;
        roster.SetScore(index, roster.GetScore(index) + 1);
        if (index == 0)
        {
            WXManager.VirbShort();
            messageScript?.Show_Message("+1", 1.0f, Blue);
        }

        if (roster.GetColor(index))
        {
            countFriend++;
        }
        else
        {
            countEnemy++;
        }

        if (txtBlueScore is not null)
        {
            txtBlueScore.Content = NumberText.Of(countFriend);
        }

        if (txtRedScore is not null)
        {
            txtRedScore.Content = NumberText.Of(countEnemy);
        }

        var blueFill = SetFill(imgBluePercent, (float)countFriend / goal);
        var redFill = SetFill(imgRedPercent, (float)countEnemy / goal);
        if (blueFill >= 1f)
        {
            if (index == 0)
            {
                messageScript?.Show_Message("Win", 1.0f, Blue);
            }

            GameOver();
        }

        if (redFill >= 1f)
        {
            messageScript?.Show_Message("Lose", 1.0f, Blue);
            GameOver();
        }
    }

    public void GameOver()
    {
        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        var blueWon = Limit((float)countFriend / goal) >= 1f;
        var result = blueWon ? "blue wins" : Limit((float)countEnemy / goal) >= 1f ? "red wins" : "no side at the target";
        Log.Info($"UIGamePanel: game over, {result}, blue {countFriend} : red {countEnemy} (target {goal})");
        btnFire?.SetActive(false);
        btnJoy?.SetActive(false);
        WXManager.VirbShort();
        RoundEnded?.Invoke(blueWon);
        StartRoutine(GameOverIE());
    }

    /// <summary>
    /// Ends the round without a result (the player left it from the pause overlay): from now on no kill is
    /// credited and nobody is re-created, and no end screen follows.
    /// </summary>
    public void Abandon()
    {
        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        Log.Info($"UIGamePanel: round abandoned at blue {countFriend} : red {countEnemy} (target {goal})");
    }

    public IEnumerator GameOverIE()
    {
        yield return new WaitSeconds(isQuick ? 0.01f : 1.5f);
        GameSceneManager.Instance.LoadScene(SceneKey.End);
    }

    public IEnumerator QuickTest()
    {
        yield return new WaitSeconds(1f);
        GameOver();
    }

    public void OnbtnFireClick()
    {
        var flight = KitPlayer.Flight;
        if (!Alive(flight) || flight!.IsDead)
        {
            return;
        }

        WXManager.VirbShort();
        KitPlayer.HudWeapon?.LaunchWeapon();
    }

    /// <summary>Fires again while the fire button is held: the weapon launch without the press's vibration.</summary>
    public void FireHeld()
    {
        var flight = KitPlayer.Flight;
        if (Alive(flight) && !flight!.IsDead)
        {
            KitPlayer.HudWeapon?.LaunchWeapon();
        }
    }

    protected override void OnStart()
    {
        if (Sound.Instance?.GetComponent<AudioListener>() is { } listener)
        {
            listener.Enabled = false;
        }

        goal = TuningValues.Int("KillCount", 44, 1, 1000);
        if (txtBlueScore is not null)
        {
            txtBlueScore.Content = "0";
        }

        if (txtRedScore is not null)
        {
            txtRedScore.Content = "0";
        }

        SetFill(imgBluePercent, 0f);
        SetFill(imgRedPercent, 0f);
        if (isQuick)
        {
            StartRoutine(QuickTest());
        }
    }

    // The bar image limits its fill to 0..1; the round's end tests read that limited value.
    private static float SetFill(Image? bar, float fill)
    {
        var limited = Limit(fill);
        if (bar is not null)
        {
            bar.FillAmount = limited;
        }

        return limited;
    }

    private static float Limit(float fill) => float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
}
