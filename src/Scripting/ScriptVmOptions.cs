namespace Dogfight.Scripting;

/// <summary>Limits and allowlist of one virtual machine.</summary>
public sealed class ScriptVmOptions
{
    public const long DefaultInstructionBudget = 10_000_000;
    public const long DefaultMemoryLimit = 64L * 1024 * 1024;

    public required ScriptPolicy Policy { get; init; }

    /// <summary>Lua instructions one call from the host may run, nested calls included.</summary>
    public long InstructionBudget { get; init; } = DefaultInstructionBudget;

    /// <summary>Bytes the machine may hold while scripts run.</summary>
    public long MemoryLimit { get; init; } = DefaultMemoryLimit;

    public IScriptLog? Log { get; init; }
}
