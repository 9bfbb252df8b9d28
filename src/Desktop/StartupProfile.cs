using System.Reflection;
using System.Runtime;

namespace Dogfight.Desktop;

/// <summary>
/// The runtime's record of what a start compiled, for the next start to compile ahead on other cores while this one
/// opens the window. It is kept in the data folder, under a name of this build's own (its assemblies' module ids),
/// so another build, checkout or data folder never reads it; a profile of an earlier build is deleted.
/// </summary>
internal static class StartupProfile
{
    private const string Prefix = "startup-";
    private const string Suffix = ".jitprofile";

    /// <summary>Starts recording (and using what an earlier start of this build recorded); without a folder, or one that cannot be written, nothing.</summary>
    public static void Start(string? dataFolder)
    {
        if (dataFolder is null)
        {
            return;
        }

        try
        {
            var name = Prefix + BuildId() + Suffix;
            foreach (var old in Directory.EnumerateFiles(dataFolder, Prefix + "*" + Suffix))
            {
                if (!string.Equals(Path.GetFileName(old), name, StringComparison.Ordinal))
                {
                    File.Delete(old);
                }
            }

            ProfileOptimization.SetProfileRoot(dataFolder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Start-up is only slower without it.
        }
    }

    /// <summary>Sixteen hex digits that change whenever any of the game's assemblies is built again.</summary>
    private static string BuildId()
    {
        // This program and every assembly of the game it references, found through the references.
        var seen = new SortedDictionary<string, Guid>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([typeof(StartupProfile).Assembly]);
        while (pending.TryPop(out var assembly))
        {
            if (seen.TryAdd(assembly.GetName().Name ?? string.Empty, assembly.ManifestModule.ModuleVersionId))
            {
                foreach (var reference in assembly.GetReferencedAssemblies().Where(r => r.Name?.StartsWith("Dogfight", StringComparison.Ordinal) == true))
                {
                    pending.Push(Assembly.Load(reference));
                }
            }
        }

        // FNV-1a: a name, not a secret, and a cryptographic hash would load the system's crypto library (tens of
        // milliseconds) on the window's thread before the window opens.
        var hash = 14695981039346656037UL;
        foreach (var id in seen.Values)
        {
            foreach (var b in id.ToByteArray())
            {
                hash = (hash ^ b) * 1099511628211UL;
            }
        }

        return hash.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
