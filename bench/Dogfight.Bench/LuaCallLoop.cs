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

    public static int Run(string kind, int count, TextWriter output)
    {
        // An instruction counter slows the process many times over: the time budget must not end the loop.
        using var subjects = new LuaSubjects(TimeSpan.FromHours(1));
        (Action Operation, int Calls)? chosen = kind switch
        {
            "update" => (subjects.Update, 1),
            "update-bare" => (subjects.BareUpdate, 1),
            "host" => (subjects.HostCalls, LuaSubjects.HostCallsPerRun),
            "host-bare" => (subjects.BareHostCalls, LuaSubjects.HostCallsPerRun),
            _ => null,
        };
        if (chosen is not { } run || count < 0)
        {
            output.WriteLine($"lua-calls: KIND is one of {string.Join(", ", Kinds)} and COUNT a number of calls (0 or more); got '{kind}' {count}");
            return 2;
        }

        // The warm-up lets the runtime compile the hot paths at their final tier before the counted calls.
        Repeat(run.Operation, WarmUpCalls / run.Calls);
        Thread.Sleep(200);
        Repeat(run.Operation, WarmUpCalls / run.Calls);
        Repeat(run.Operation, count / run.Calls);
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
