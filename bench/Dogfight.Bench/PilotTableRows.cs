/*
 * Turns finished game rounds, read back from the logs of game processes, into table rows. Measure
 * first lets AutoplayRounds run its headless games, then, where there is a display, has
 * ScreenRounds play one windowed game; both return RoundLine lists, which Row averages. In the
 * windowed loop each look captures the screen, asks the pilot for a decision and hands it to
 * KeyHold, which presses the keys and waits out the look. Logs and game data share one temporary
 * folder, which must outlast both phases because the logs are polled while the games run.
 */
using System.Diagnostics;
using System.Globalization;

namespace Dogfight.Bench;

/// <summary>
/// How a player does over ten rounds. The screen pilot (<see cref="ScreenPilot"/>) plays in a 1280×720 window on the
/// display this benchmark runs under, seeing only the screen's pixels and pressing keys, while the game's own
/// drivers only press the screens' buttons (--autoplay-screens); the position-reading autoplay driver plays ten
/// headless rounds (--autoplay) beside the AI wingmen. Every figure comes from the rounds' log lines.
/// </summary>
public sealed class PilotTableRows : ITableRows
{
    /// <summary>
    /// Tied to fixed text and goals in Measure: the note "seeds 1 to 10" and the goal of 9 rounds
    /// within 2 to 4 minutes both assume 10.
    /// </summary>
    public const int Rounds = 10;
    private static readonly TimeSpan RoundLimit = TimeSpan.FromMinutes(6);

    public string Group => "pilots";

    public IEnumerable<TableRow> Measure(TableContext context)
    {
        if (!File.Exists(context.GameExecutable))
        {
            yield return TableRow.NotMeasured("pilots", TableGoal.None, $"build the game first ({context.GameExecutable} missing)");
            yield break;
        }

        var folder = Directory.CreateTempSubdirectory("dogfight-pilots-");
        try
        {
            var autoplay = AutoplayRounds(context, folder.FullName);
            // Average throws on an empty list, hence the NaN; it never reaches the table, since
            // Row answers an empty list with a not-measured row.
            var wingman = autoplay.Count == 0 ? double.NaN : autoplay.Average(r => r.WingmanKills);
            yield return Row("autoplay: kills a round (baseline: the average AI wingman's)", autoplay, r => r.Kills, wingman, TableGoal.MoreThanBaseline, "headless, --autoplay, seeds 1 to 10");
            yield return Row("autoplay: deaths a round", autoplay, r => r.Deaths, null, TableGoal.None, string.Empty);

            if (!TableContext.HasDisplay)
            {
                yield return TableRow.NotMeasured("screen pilot", TableGoal.AtLeast(3, "kills"), "needs a display of at least 1280×720: run under xvfb-run");
                yield break;
            }

            var (screen, note) = ScreenRounds(context.GameExecutable, folder.FullName, Rounds, null);
            yield return Row("screen pilot: kills a round", screen, r => r.Kills, null, TableGoal.AtLeast(3, "kills"), note);
            yield return Row("screen pilot: deaths a round", screen, r => r.Deaths, null, TableGoal.AtMost(4, "deaths"), string.Empty);
            yield return Row("screen pilot: of them crashes", screen, r => r.Crashes, null, TableGoal.None, "into the sea or the land");
            // The mean of each round's own ratio, not all hits over all shots: 1 of 2 and 1 of 10
            // give 0.3, not 0.17. A round without a shot counts as 0.
            yield return Row("screen pilot: hits per shot", screen, r => r.Shots == 0 ? 0 : (double)r.Hits / r.Shots, null, TableGoal.None, string.Empty);
            // Averaging ones and zeros gives the share: 7 blue wins in 10 rounds make 0.7.
            yield return Row("screen pilot: rounds won by blue", screen, r => r.Winner == "blue" ? 1 : 0, null, TableGoal.None, "share of the rounds");
            // Both bounds count as in range. This figure is a count, so it bypasses Row, which
            // would average it.
            var inRange = screen.Count(r => r.Seconds is >= 120 and <= 240);
            yield return new TableRow("screen pilot: rounds of 2 to 4 minutes", inRange, null, "rounds", TableGoal.AtLeast(9, "rounds"),
                $"of {screen.Count}; lengths {string.Join(" ", screen.Select(r => r.Seconds.ToString("0", CultureInfo.InvariantCulture)))} s");
        }
        finally
        {
            // A folder that cannot be deleted, for example because a file is still in use, must
            // not cost the rows already measured.
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The figure is the mean over the rounds, with the single values kept in the note: 3, 4 and 5
    /// kills give 4 and "3 rounds: 3 4 5".
    /// </summary>
    private static TableRow Row(string name, List<RoundLine> rounds, Func<RoundLine, double> figure, double? baseline, TableGoal goal, string note)
    {
        if (rounds.Count == 0)
        {
            return TableRow.NotMeasured(name, goal, "no round was finished");
        }

        var values = rounds.Select(figure).ToList();
        var each = string.Join(" ", values.Select(v => v.ToString("0.##", CultureInfo.InvariantCulture)));
        return new TableRow(name, values.Average(), baseline, string.Empty, goal, $"{rounds.Count} rounds: {each}{(note.Length > 0 ? "; " + note : string.Empty)}");
    }

    // Ten seeds side by side, each to the end of its first round.
    private static List<RoundLine> AutoplayRounds(TableContext context, string folder)
    {
        // The closing ToList starts all the games at once; a lazy Select would start each one only
        // when the loop below reached it. Separate logs and data folders keep the parallel runs
        // apart.
        var runs = Enumerable.Range(1, Rounds).Select(seed =>
        {
            var log = Path.Combine(folder, $"autoplay-{seed}.log");
            var process = GameProcess.Start(context.GameExecutable, ["--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "40000", "--log", log, "--data-dir", Path.Combine(folder, $"data-{seed}")]);
            return (process, log);
        }).ToList();
        var lines = new List<RoundLine>();
        foreach (var (process, log) in runs)
        {
            // The limit counts from this game's turn in the loop, not from its start, so later
            // games have already run while earlier ones were awaited.
            var clock = Stopwatch.StartNew();
            RoundLine? first = null;
            while (first is null && !process.HasExited && clock.Elapsed < RoundLimit)
            {
                Thread.Sleep(200);
                first = RoundLine.ReadAll(log).FirstOrDefault();
            }

            GameProcess.Stop(process);
            // Catches a round line written between the last poll and the end of the process.
            first ??= RoundLine.ReadAll(log).FirstOrDefault();
            if (first is not null)
            {
                lines.Add(first);
            }
        }

        return lines;
    }

    /// <summary>
    /// Plays <paramref name="count"/> rounds with the screen pilot in a window of the game at <paramref name="executable"/>
    /// on the current display; each round's line goes to <paramref name="progress"/> as it comes.
    /// </summary>
    public static (List<RoundLine> Rounds, string Note) ScreenRounds(string executable, string folder, int count, TextWriter? progress)
    {
        using var screen = X11Screen.Open(out var problem);
        if (screen is null)
        {
            return ([], problem ?? "no display");
        }

        var log = Path.Combine(folder, "screen.log");
        var process = GameProcess.Start(executable, ["--autoplay-screens", "--width", "1280", "--height", "720", "--seed", "1", "--log", log, "--data-dir", Path.Combine(folder, "data-screen")]);
        var pilot = new ScreenPilot(1);
        var rgb = new byte[ScreenPilot.Width * ScreenPilot.Height * 3];
        var keys = new KeyHold(screen);
        var looks = 0;
        var clock = Stopwatch.StartNew();
        var rounds = new List<RoundLine>();
        try
        {
            screen.MovePointer(640, 40);
            // The time limit is one budget for the whole session: 10 rounds at 6 minutes allow 60
            // minutes, however they are spread.
            while (!process.HasExited && rounds.Count < count && clock.Elapsed < RoundLimit * count)
            {
                // Taken before the capture so that a failed capture still waits out a look; the
                // keys then keep their earlier deadlines.
                var interval = pilot.NextLook();
                if (screen.Capture(ScreenPilot.Width, ScreenPilot.Height, rgb))
                {
                    keys.Apply(pilot.Look(rgb, interval));
                    looks++;
                }

                keys.HoldFor(interval);
                // Each read returns the whole log again, so skipping the rounds already known
                // leaves just the new ones to report.
                var now = RoundLine.ReadAll(log);
                foreach (var line in now.Skip(rounds.Count))
                {
                    progress?.WriteLine(line);
                }

                rounds = now;
            }
        }
        finally
        {
            // Keys are pressed through the screen, not the process, so ending the game would not
            // release them; this also runs when the loop throws.
            keys.LetGo();
            GameProcess.Stop(process);
        }

        // The last read picks up a round logged after the final poll, and Take drops any beyond
        // the number asked for.
        rounds = RoundLine.ReadAll(log).Take(count).ToList();
        // Sessions under a second count as one second, which keeps the rate from being inflated: 5
        // looks in 0.1 s give 5, not 50.
        var perSecond = looks / Math.Max(1, clock.Elapsed.TotalSeconds);
        return (rounds, string.Create(CultureInfo.InvariantCulture, $"{looks} looks, {perSecond:0.0} a second, {clock.Elapsed.TotalMinutes:0} min; {TableContext.Load()}"));
    }

    /// <summary>The keys the pilot holds: each let go when its decided hold runs out, Space for the whole look.</summary>
    private sealed class KeyHold(X11Screen screen)
    {
        private const uint Left = 0xff51;
        private const uint Up = 0xff52;
        private const uint Right = 0xff53;
        private const uint Down = 0xff54;
        private const uint Space = 0x20;
        private static readonly uint[] All = [Left, Up, Right, Down, Space];
        /// <summary>
        /// The state last sent for each key; a missing entry means up.
        /// </summary>
        private readonly Dictionary<uint, bool> down = [];
        /// <summary>
        /// When each key's hold ends, in seconds on this object's clock.
        /// </summary>
        private readonly Dictionary<uint, double> until = [];
        private readonly Stopwatch clock = Stopwatch.StartNew();

        public void Apply(ScreenPilot.Decision d)
        {
            var now = clock.Elapsed.TotalSeconds;
            Set(Left, d.Left, now);
            Set(Right, d.Right, now);
            Set(Up, d.Up, now);
            Set(Down, d.Down, now);
            // The 10 s only has to outlast a look: each Apply renews it while firing goes on, and
            // a hold of 0 releases the key at once.
            Set(Space, d.Fire ? 10f : 0f, now);
        }

        // Waits out the look, letting each key go as its hold ends.
        public void HoldFor(float seconds)
        {
            // A key held longer than the look stays down into the next Apply, which moves its
            // deadline without a new press: 0.3 s decided for a 0.1 s look leaves 0.2 s. Releases
            // come up to about one 5 ms sleep late.
            var end = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < end)
            {
                var now = clock.Elapsed.TotalSeconds;
                foreach (var key in All)
                {
                    if (down.GetValueOrDefault(key) && now >= until.GetValueOrDefault(key))
                    {
                        Press(key, false);
                    }
                }

                Thread.Sleep(5);
            }
        }

        public void LetGo()
        {
            foreach (var key in All)
            {
                Press(key, false);
            }
        }

        private void Set(uint key, float hold, double now)
        {
            until[key] = now + hold;
            Press(key, hold > 0);
        }

        /// <summary>
        /// Sends changes only, so renewing a hold causes no second press and LetGo sends nothing
        /// for keys that are already up.
        /// </summary>
        private void Press(uint key, bool on)
        {
            if (down.GetValueOrDefault(key) != on)
            {
                screen.Key(key, on);
                down[key] = on;
            }
        }
    }
}
