namespace Dogfight.Scripting;

/// <summary>Limits and allowlist of one virtual machine.</summary>
public sealed class ScriptVmOptions
{
    public const long DefaultInstructionBudget = 10_000_000;
    public const long DefaultMemoryLimit = 64L * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(2);

    public required ScriptPolicy Policy { get; init; }

    /// <summary>Lua instructions one call from the host may run, nested calls included.</summary>
    public long InstructionBudget { get; init; } = DefaultInstructionBudget;

    /// <summary>Bytes the machine may hold while scripts run.</summary>
    public long MemoryLimit { get; init; } = DefaultMemoryLimit;

    /// <summary>
    /// Wall time one call from the host may take. Instructions do not measure the work of library functions
    /// (a loop over a long string's upper-casing runs few of them), so time is capped too.
    /// </summary>
    public TimeSpan TimeLimit { get; init; } = DefaultTimeLimit;

    public IScriptLog? Log { get; init; }

    /// <summary>How host members raise their errors; unset: the native route where its library was built, else the managed one.</summary>
    public HostCallRoute? HostCalls { get; init; }
}
