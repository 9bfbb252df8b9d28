using System.Globalization;

namespace Dogfight.Bench;

/// <summary>
/// One kind of Lua call, warmed up and then run a given number of times, as a process of its own: the table runs it
/// under an instruction counter at two counts, and the difference over the extra calls is one call's instructions,
/// free of start-up, of the warm-up and of whatever else the machine is doing.
/// </summary>
public static class LuaCallLoop
{
    /// <summary>The kinds: each names an operation and how many calls one operation makes.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["update", "update-bare", "host", "host-bare"];

    private const int WarmUpCalls = 200_000;

    /// <param name="countText">Calls to run after the warm-up, as the command line gave them.</param>
    public static int Run(string kind, string countText, TextWriter output)
    {
        if (!Kinds.Contains(kind) || !int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            output.WriteLine($"lua-calls: KIND is one of {string.Join(", ", Kinds)} and COUNT a number of calls (0 or more); got '{kind}' '{countText}'");
            return 2;
        }

        // An instruction counter slows the process many times over: the time budget must not end the loop.
        using var subjects = new LuaSubjects(timeLimit: TimeSpan.FromHours(1));
        var chosen = kind switch
        {
            "update" => (Operation: (Action)subjects.Update, Calls: 1),
            "update-bare" => (Operation: subjects.BareUpdate, Calls: 1),
            "host" => (Operation: subjects.HostCalls, Calls: LuaSubjects.HostCallsPerRun),
            _ => (Operation: (Action)subjects.BareHostCalls, Calls: LuaSubjects.HostCallsPerRun),
        };

        // The warm-up lets the runtime compile the hot paths at their final tier before the counted calls.
        Repeat(chosen.Operation, WarmUpCalls / chosen.Calls);
        Thread.Sleep(200);
        Repeat(chosen.Operation, WarmUpCalls / chosen.Calls);
        Repeat(chosen.Operation, count / chosen.Calls);
        return 0;
    }

    private static void Repeat(Action operation, int times)
    {
        for (var i = 0; i < times; i++)
        {
            operation();
        }
    }
}
