using System.Text;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop;

/// <summary>
/// The font's list of characters rasterised at start must hold every character beyond ASCII that the game's code,
/// scripts and documents can show; one it lacks would still draw, but only after a hitch on the frame it first
/// shows in.
/// </summary>
public sealed class GlyphListTests
{
    private static readonly string ListPath = Path.Combine(PublishRepository.Content, "Resources", "Fonts", "glyphs.txt");

    /// <summary>The characters beyond ASCII in the list, as strings (one rune each).</summary>
    public static HashSet<string> Listed() =>
        [.. File.ReadAllText(ListPath).EnumerateRunes().Where(r => r.Value > 127).Select(r => r.ToString())];

    [Fact]
    public void Every_character_of_the_games_texts_scripts_and_documents_is_listed()
    {
        var listed = Listed();
        var missing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in SourceFiles())
        {
            foreach (var rune in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
            {
                var c = rune.ToString();
                if (rune.Value > 127 && !Rune.IsWhiteSpace(rune) && !listed.Contains(c))
                {
                    missing.TryAdd(c, Path.GetRelativePath(PublishRepository.Root, file));
                }
            }
        }

        Assert.True(
            missing.Count == 0,
            $"add to content/Resources/Fonts/glyphs.txt: {string.Concat(missing.Keys)} (first seen in {string.Join(", ", missing.Values.Distinct())})");
    }

    private static IEnumerable<string> SourceFiles()
    {
        var content = PublishRepository.Content;
        foreach (var folder in new[] { Path.Combine(content, "scripts"), Path.Combine(content, "config") })
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                yield return file;
            }
        }

        foreach (var file in Directory.EnumerateFiles(Path.Combine(PublishRepository.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var parts = file.Split(Path.DirectorySeparatorChar);
            if (!parts.Contains("bin") && !parts.Contains("obj"))
            {
                yield return file;
            }
        }
    }
}
