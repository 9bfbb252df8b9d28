using System.Collections.Immutable;

namespace Dogfight.Game;

/// <summary>
/// The platform kinds of a build: the exact texts settings files carry and scripts compare, so a value here never
/// changes. The 233 kind is named after its advert manager, since a name cannot start with a digit.
/// </summary>
public static class PlatformKind
{
    public const string Wechat = "Wechat";
    public const string Oppo = "OPPO";
    public const string Vivo = "VIVO";
    public const string QQ = "QQ";
    public const string Meta = "233";

    private static readonly ImmutableArray<string> Kinds = [Wechat, Oppo, Vivo, QQ, Meta];

    /// <summary>Every kind, in the order messages list them.</summary>
    public static IReadOnlyList<string> All => Kinds;

    /// <summary>True for one of <see cref="All"/>, compared exactly as scripts compare kinds; allocates nothing.</summary>
    public static bool IsKnown(string? kind) => kind is not null && Kinds.Contains(kind);
}
