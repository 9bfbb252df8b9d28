using System.Globalization;
using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Keeps how the player did in the round (rounds fired, rounds that hit, times shot down) and, when the round is
/// decided, writes one line of fixed form to the log (<see cref="Line"/>). An abandoned round writes none.
/// </summary>
public sealed class RoundRecord : Component
{
    public const string Prefix = "Round: ";
    private Battlefield? field;
    private UIGamePanel? panel;
    private WeaponController? watched;
    private double startedAt;
    private Action<WeaponController, WeaponLauncher>? onFired;

    /// <summary>Rounds (projectiles) the player fired.</summary>
    public int Shots { get; private set; }

    /// <summary>The player's rounds that hit an enemy.</summary>
    public int Hits { get; private set; }

    /// <summary>Times the player went down (shot down or crashed).</summary>
    public int Deaths { get; private set; }

    /// <summary>Of <see cref="Deaths"/>, the times the player flew into the sea or the land with health left.</summary>
    public int Crashes { get; private set; }

    /// <summary>
    /// The round's line: <c>Round: winner=blue|red|none blue=B red=R seconds=S kills=K deaths=D crashes=C shots=N hits=H</c>,
    /// seconds of game time with one decimal, kills as the roster credits them to the player.
    /// </summary>
    public static string Line(string winner, int blue, int red, double seconds, int kills, int deaths, int crashes, int shots, int hits) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}winner={winner} blue={blue} red={red} seconds={seconds:0.0} kills={kills} deaths={deaths} crashes={crashes} shots={shots} hits={hits}");

    protected override void OnStart()
    {
        startedAt = GameObject.World.Time.Time;
        field = Battlefield.Instance(GameObject.World);
        field.PlaneHit += OnPlaneHit;
        field.PlaneDown += OnPlaneDown;
        panel = UIGamePanel.Instance;
        if (panel is not null)
        {
            panel.RoundEnded += OnRoundEnded;
        }

        Watch();
    }

    // The player's weapons are the same object from one life to the next, but a new role's are not: watch whichever
    // the HUD fires now.
    protected override void OnFrame() => Watch();

    // One handler made once: a method group would make a new one at each change of weapons.
    private void Watch()
    {
        var weapons = KitPlayer.HudWeapon;
        if (weapons == watched)
        {
            return;
        }

        onFired ??= OnFired;
        if (watched is not null)
        {
            watched.Fired -= onFired;
        }

        watched = Alive(weapons) ? weapons : null;
        if (watched is not null)
        {
            watched.Fired += onFired;
        }
    }

    protected override void OnDestroyed()
    {
        if (watched is not null && onFired is not null)
        {
            watched.Fired -= onFired;
        }

        if (field is not null)
        {
            field.PlaneHit -= OnPlaneHit;
            field.PlaneDown -= OnPlaneDown;
        }

        if (panel is not null)
        {
            panel.RoundEnded -= OnRoundEnded;
        }
    }

    private void OnFired(WeaponController weapons, WeaponLauncher weapon) => Shots += Math.Max(1, weapon.Muzzles.Length);

    private void OnPlaneHit(PlaneFlight victim, Projectile projectile)
    {
        if (projectile.Owner is { } owner && KitPlayer.Flight is { } player && owner == player.GameObject)
        {
            Hits++;
        }
    }

    private void OnPlaneDown(PlaneFlight plane)
    {
        if (plane == KitPlayer.Flight)
        {
            Deaths++;
            Crashes += plane.HP > 0 ? 1 : 0;
        }
    }

    private void OnRoundEnded(bool blueWon)
    {
        var p = panel!;
        var winner = blueWon ? "blue" : p.countEnemy >= p.goal ? "red" : "none";
        Log.Info(Line(winner, p.countFriend, p.countEnemy, GameObject.World.Time.Time - startedAt, RoundManager.Instance.GetScore(0), Deaths, Crashes, Shots, Hits));
    }
}
