/*
 * Checks how repeated or excessive log lines are folded, dropped and counted. The table-driven
 * test feeds timed texts to a `LogLimiter` whose clock and sink are both supplied by the test, so
 * time moves without waiting. The other tests look at the verdicts `Admit` returns for a spent
 * budget, and at `FailureLog` counts when several threads report the same failure.
 */
using Dogfight.Engine;

namespace Dogfight.Tests.Engine.Core;

public sealed class LogLimiterTests
{
    // Each step: the clock's seconds, then the text written ("" for no write; "?text" expects the text instead). The
    // lines are what reached the log.
    public static TheoryData<string, LogLimit, (double At, string Text)[], string[]> Cases => new()
    {
        {
            "repeats folded a hundred at a time; a quiet spell ends the burst",
            LogLimit.Repeats(every: 100, quietSeconds: 2),
            [.. Enumerable.Range(0, 250).Select(i => (i * 0.1, "buzz")), (30.0, "buzz"), (30.1, "buzz")],
            ["[Info] buzz", "[Info] buzz ×100 more", "[Info] buzz ×100 more", "[Info] buzz ×49 more", "[Info] buzz"]
        },
        {
            "each summary of a text waits ten times longer; other texts keep their own counts",
            LogLimit.Repeats(every: 9, growth: 10),
            [.. Enumerable.Range(0, 1000).Select(_ => (0.0, "boom")), (0.0, "bang"), (0.0, "bang")],
            ["[Info] boom", "[Info] boom ×9 more", "[Info] boom ×90 more", "[Info] boom ×900 more", "[Info] bang"]
        },
        {
            "an expected text's first line goes through as any first line, and its repeats fold the same",
            LogLimit.Repeats(every: 100, quietSeconds: 2),
            [(0, "?buzz"), .. Enumerable.Range(0, 102).Select(i => (5 + (i * 0.1), "buzz")), (30.0, "buzz")],
            ["[Info] buzz", "[Info] buzz ×100 more", "[Info] buzz ×1 more", "[Info] buzz"]
        },
        {
            "a clock that goes back (a new world) starts a new burst",
            LogLimit.Repeats(every: 100, quietSeconds: 2),
            [(50, "buzz"), (50.5, "buzz"), (51, "buzz"), (0, "buzz")],
            ["[Info] buzz", "[Info] buzz ×2 more", "[Info] buzz"]
        },
        {
            "a budget a window: the rest of the window is dropped and counted when the next one starts",
            LogLimit.Budget("Probe", 3, windowSeconds: 1),
            [(0, "a"), (0.1, "b"), (0.2, "c"), (0.3, "d"), (0.4, "e"), (1.0, "f"), (1.5, "g")],
            ["[Info] a", "[Info] b", "[Info] c", "[Warning] Probe: 2 lines dropped (limit 3 in 1 s)", "[Info] f", "[Info] g"]
        },
        {
            "a budget for the limiter's whole life never refills",
            LogLimit.Budget("Probe", 2),
            [(0, "a"), (5, "b"), (1e6, "c"), (2e6, "d")],
            ["[Info] a", "[Info] b"]
        },
    };

    /// <summary>
    /// In the first case 250 writes run from 0 to 24.9 s: one line is written, two summaries cover
    /// 100 each, and 49 stay pending. The write at 30.0 comes after more than 2 quiet seconds, so
    /// it flushes those 49 and is logged as a new first line. The write at 30.1 is only counted,
    /// which is why no line shows it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_policy_bounds_its_lines(string because, LogLimit limit, (double At, string Text)[] steps, string[] expected)
    {
        var now = 0.0;
        var lines = new List<string>();
        // The clock lambda captures the variable `now`, not its value, so each assignment in the
        // loop moves the limiter's time.
        var limiter = new LogLimiter(limit, () => now, (level, text) => lines.Add(Log.Format(level, text)));

        foreach (var (at, text) in steps)
        {
            now = at;
            if (text.StartsWith('?'))
            {
                limiter.Expect(text[1..]);
            }
            else
            {
                limiter.Write(LogLevel.Info, text);
            }
        }

        // Compared by hand so that a failure shows the case's reason and the lines really written.
        Assert.True(expected.SequenceEqual(lines), $"{because}: {string.Join(" | ", lines)}");
    }

    [Fact]
    public void Only_the_first_line_over_a_budget_asks_its_writer_to_say_why()
    {
        var limiter = new LogLimiter(LogLimit.Budget("Probe", 1), sink: (_, _) => { });

        // With a budget of 1, the first call is admitted, the second gets `FirstDrop` and later
        // ones plain `Drop`, so a writer can explain itself once.
        var verdicts = Enumerable.Range(0, 4).Select(_ => limiter.Admit(LogLevel.Info, "x")).ToArray();

        Assert.Equal([LogLimitVerdict.Write, LogLimitVerdict.FirstDrop, LogLimitVerdict.Drop, LogLimitVerdict.Drop], verdicts);
    }

    [Fact]
    public void A_failure_log_reported_from_many_threads_at_once_keeps_its_counts()
    {
        var lines = new List<string>();
        using var log = Log.Subscribe((_, text) =>
        {
            // The callback can run on several reporting threads at once, and `List` does not
            // support concurrent adds.
            lock (lines)
            {
                lines.Add(text);
            }
        });
        var failures = new FailureLog();
        var failure = new InvalidOperationException("boom");

        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 1000; i++)
            {
                failures.Report("Probe " + nameof(A_failure_log_reported_from_many_threads_at_once_keeps_its_counts), failure);
            }
        });

        // The log subscription is not limited to this test's failures, so its own lines are picked
        // out by the test name put into the report.
        var mine = lines.Where(l => l.Contains(nameof(A_failure_log_reported_from_many_threads_at_once_keeps_its_counts), StringComparison.Ordinal)).ToArray();
        // Eight threads of 1000 make 8000 reports. Lines come at the 1st, 10th, 100th and 1000th;
        // the next would need the 10000th. Cutting four characters from "boom" onwards leaves just
        // the count suffix.
        Assert.Equal(["", " ×9 more", " ×90 more", " ×900 more"], mine.Select(l => l[l.IndexOf("boom", StringComparison.Ordinal)..][4..]));
    }
}
