using System.Collections;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The Lua bridge's allowlist: host types open to scripts, delegate shapes the host makes from script functions,
/// and members left out of binding. A type is reachable only through the members its binding declares. Types of
/// our own projects are open once a binding of <see cref="LuaBindings"/> declares them (writing the binding is the
/// choice); a library's type must also be on <see cref="HostTypes"/>, whatever binding exists for it.
/// </summary>
public static class ExampleGenConfig
{
    /// <summary>
    /// Engine and library types. Our engine has no ray, bounding box, 2D ray, animation clip, particle system,
    /// skinned mesh renderer or light, and one component type serves as base object, enabled component and script
    /// component, so those entries have no type of their own.
    /// </summary>
    public static IReadOnlyList<Type> HostTypes { get; } =
    [
        typeof(object),
        typeof(Vector2),
        typeof(Vector3),
        typeof(Vector4),
        typeof(Quaternion),
        typeof(Color),
        typeof(GameClock),
        typeof(GameObject),
        typeof(Component),
        typeof(Transform),
        typeof(ResourceStore),
        typeof(ScriptText),
        typeof(Keyframe),
        typeof(AnimationCurve),
        typeof(MeshRenderer),
        typeof(LegacyDownload),
        typeof(MathUtil),
        typeof(List<int>),
        typeof(Action<string>),
        typeof(ScriptDebug),
        typeof(List<Dogfight.Engine.UI.Sprite>),
    ];

    /// <summary>The engine's event callback without arguments is <see cref="Action"/> itself.</summary>
    public static IReadOnlyList<Type> CallbackTypes { get; } =
    [
        typeof(Action),
        typeof(Func<double, double, double>),
        typeof(Action<string>),
        typeof(Action<double>),
        typeof(Action<bool>),
        typeof(IEnumerator),
    ];

    /// <summary>
    /// Full type name, member name, then parameter type names for overloads. Members of engine types we do not
    /// have (textures, lights, canvas renderers, animator controllers, network views) need no entry.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<string>> ExcludedMembers { get; } =
    [
        ["System.Xml.XmlNodeList", "ItemOf"],
        ["Dogfight.Engine.LegacyDownload", "Movie"],
        ["Dogfight.Engine.LegacyDownload", "GetMovieTexture"],
        ["Dogfight.Engine.LegacyDownload", "MovieTexture"],
        ["System.Security.Cryptography.X509Certificates.X509Chain", "Build", "System.Security.Cryptography.X509Certificates.X509Certificate2"],
        ["System.IO.FileInfo", "GetAccessControl"],
        ["System.IO.FileInfo", "SetAccessControl", "System.Security.AccessControl.FileSecurity"],
        ["System.IO.DirectoryInfo", "GetAccessControl"],
        ["System.IO.DirectoryInfo", "SetAccessControl", "System.Security.AccessControl.DirectorySecurity"],
        ["System.IO.DirectoryInfo", "CreateSubdirectory", "System.String", "System.Security.AccessControl.DirectorySecurity"],
        ["System.IO.DirectoryInfo", "Create", "System.Security.AccessControl.DirectorySecurity"],
        ["Dogfight.Engine.Component", "RunInEditMode"],
    ];

    /// <summary>The three lists, with the game's own bound types, as the bridge's policy.</summary>
    public static ScriptPolicy Policy => new(
        HostTypes.Concat(LuaBindings.All.Select(b => b.ClrType).Where(IsGameOwn)), CallbackTypes, ExcludedMembers);

    /// <summary>Types of the game's own projects (game, hosts, engine stand-in); never a library's.</summary>
    private static bool IsGameOwn(Type type) => type.Namespace is { } ns && (ns == "Dogfight" || ns.StartsWith("Dogfight.", StringComparison.Ordinal));
}
