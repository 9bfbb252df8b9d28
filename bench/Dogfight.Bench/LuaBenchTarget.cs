namespace Dogfight.Bench;

/// <summary>The host object both Lua bindings expose in the benchmarks.</summary>
public sealed class LuaBenchTarget
{
    public int Total { get; private set; }

    public int Add(int a, int b)
    {
        Total += a + b;
        return Total;
    }
}
