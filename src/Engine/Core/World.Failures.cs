namespace Dogfight.Engine;

// Every call the world makes goes through a guard, so a failure is logged with its stage and the frame goes on.
public sealed partial class World
{
    private readonly FailureLog failures = new();

    /// <summary>
    /// The one log of failures the game goes on after (a stage's component, a host's listener), each named by where
    /// it happened; a repeat is folded into counts. Any thread may report.
    /// </summary>
    public void ReportFailure(string where, Exception ex) => failures.Report(where, ex);

    internal void Guard(string stage, Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportFailure(stage, c, ex);
        }
    }

    private void Guard(string stage, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            ReportFailure(stage, null, ex);
        }
    }

    /// <summary>The one log of failures in the world's calls, each named by its stage and, when there is one, its component.</summary>
    internal void ReportFailure(string stage, Component? c, Exception ex) =>
        ReportFailure(c is null ? stage : $"{c.GetType().Name} on '{(c.IsAlive ? c.Name : "destroyed")}' ({stage})", ex);
}
