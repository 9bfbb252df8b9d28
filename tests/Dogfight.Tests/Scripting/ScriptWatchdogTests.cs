/*
 * Checks how ScriptWatchdog.Advance moves its clock, in Stopwatch ticks: by the elapsed time when
 * that is small, by MaxStep when it is too large, and not at all for zero or negative time.
 */
using System.Diagnostics;
using Dogfight.Scripting;
using Xunit;

namespace Dogfight.Tests.Scripting;

public class ScriptWatchdogTests
{
    [Fact]
    public void A_late_wake_does_not_put_a_call_that_read_the_lagging_clock_past_its_deadline()
    {
        long limit = Stopwatch.Frequency / 20; // a 50 ms time budget
        long clock = 1_000_000;
        long deadline = clock + limit; // a call starts while the watchdog is starved
        long starved = Stopwatch.Frequency * 2;

        // Adding the full two seconds would pass the 50 ms deadline, so the step must be capped,
        // and MaxStep itself must fit within that budget.
        long after = ScriptWatchdog.Advance(clock, starved);

        Assert.True(after <= deadline, "the clock jumped past a deadline that a call had only just taken");
        Assert.Equal(clock + ScriptWatchdog.MaxStep, after);
    }

    [Fact]
    public void On_time_wakes_follow_the_real_clock_and_it_never_runs_backwards()
    {
        Assert.Equal(500 + ScriptWatchdog.MaxStep / 4, ScriptWatchdog.Advance(500, ScriptWatchdog.MaxStep / 4));
        Assert.Equal(500, ScriptWatchdog.Advance(500, 0));
        Assert.Equal(500, ScriptWatchdog.Advance(500, -5));
    }
}
