/*
 * Turns a tree of readable sources into a bucket in memory and then makes a folder on disk match
 * it. Build reads and checks documents and scripts, gathers every problem in one list and throws
 * if there is any, so a bucket exists only when all sources passed. Write takes that bucket, signs
 * its manifests and removes what it does not name. NextVersion picks the version to hand to Build
 * by comparing with what the folder already holds, and Compare reports differences without
 * writing. The class keeps no state between calls, and paths inside a bucket use forward slashes
 * and ordinal order.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dogfight.Game;

namespace Dogfight.Publish;

/// <summary>
/// Publishes the readable sources under a content folder into a bucket folder. "config/" mirrors the bucket's
/// document folders (the advert documents under "AD_ID/" and "AD_ID_OV233/" are scrambled, everything else is
/// copied); each platform folder of "scripts/layout.json" becomes "FrameLuaCode/FOLDER/", its scripts scrambled,
/// with a signed manifest. Dot-files are not published.
/// </summary>
public static class BucketPublisher
{
    /// <summary>
    /// Throws on bad bytes instead of replacing them, so a damaged source is refused rather than
    /// published with substitute characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Prefixes of paths relative to "config". The closing slash matters: without it "AD_ID" would
    /// also match any other folder whose name begins that way.
    /// </summary>
    private static readonly string[] ScrambledDocumentFolders = ["AD_ID/", "AD_ID_OV233/"];

    /// <summary>
    /// The folders below the content root that are read as sources. RefuseOverlap keeps the bucket
    /// away from these, while other places below the content root stay allowed.
    /// </summary>
    private static readonly string[] SourceFolders = ["config", "scripts"];

    /// <summary>
    /// Builds the bucket in memory, each manifest carrying <paramref name="version"/>; throws
    /// <see cref="PublishException"/> listing every refused source.
    /// </summary>
    public static PublishedBucket Build(string contentRoot, long version = 1)
    {
        // VersionIn counts only versions above zero, so a smaller one could not be found again by
        // the next publish.
        if (version < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(version), version, "a publish version is a positive integer");
        }

        // Both steps add to this list instead of throwing, so one run shows all refused sources
        // and not just the first.
        var problems = new List<string>();
        var files = new List<PublishedFile>();
        AddDocuments(Path.Combine(contentRoot, "config"), files, problems);
        AddScripts(Path.Combine(contentRoot, "scripts"), version, files, problems);
        if (problems.Count > 0)
        {
            throw new PublishException(problems);
        }

        // Sorting fixes the order whatever the file system returns, and puts equal paths next to
        // each other for the check below.
        files.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        // A clash can arise because documents keep their own paths:
        // "config/FrameLuaCode/OV/manifest.json" would land on the manifest generated for folder
        // OV.
        for (var i = 1; i < files.Count; i++)
        {
            if (files[i].Path == files[i - 1].Path)
            {
                throw new PublishException([$"{files[i].Path}: published twice"]);
            }
        }

        return new PublishedBucket(files);
    }

    /// <summary>
    /// Makes <paramref name="outDir"/> hold exactly the bucket: changed files rewritten, stale ones removed, each
    /// manifest signed. Signatures are deterministic, so the same sources, version and key give the same bytes and
    /// publishing them again changes nothing.
    /// </summary>
    public static void Write(PublishedBucket bucket, string outDir, ECDsa key)
    {
        // Collects every path that may stay. A file written without being added here would be
        // deleted again by RemoveStale at the end.
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in bucket.Files)
        {
            expected.Add(file.Path);
            WriteIfChanged(Path.Combine(outDir, file.Path), file.Content);
        }

        foreach (var manifestPath in bucket.ManifestPaths)
        {
            var manifest = bucket.Files.First(f => f.Path == manifestPath).Content;
            var signaturePath = PublishedBucket.SignaturePath(manifestPath);
            expected.Add(signaturePath);
            // The signature covers the exact manifest bytes of the bucket and is stored as ASCII
            // text in a file of its own.
            WriteIfChanged(Path.Combine(outDir, signaturePath), Encoding.ASCII.GetBytes(ManifestWriter.Sign(manifest, key)));
        }

        // Comes last, when the set is complete. It deletes whatever else lies in the folder, and
        // the test for an overlap with the sources is a separate call, RefuseOverlap.
        RemoveStale(outDir, expected);
    }

    /// <summary>
    /// The version to publish the sources with into <paramref name="outDir"/>: the version already there when the
    /// sources make exactly the manifests it holds (nothing changed), else the publish time in Unix seconds, kept
    /// above every version already there so the game takes the new publish as newer.
    /// </summary>
    public static long NextVersion(string contentRoot, string outDir, DateTimeOffset now)
    {
        var current = VersionIn(outDir);
        if (current is { } existing)
        {
            // Builds with the existing version because the number is part of each manifest; with
            // another one the bytes could never match. Refused sources make this throw
            // PublishException, as in any build.
            var same = Build(contentRoot, existing);
            // Only manifests are compared, and they are made from folder, version and scripts, so
            // a changed document alone keeps the version. A folder whose manifest is missing or
            // carries a lower version than the highest one counts as changed.
            if (same.ManifestPaths.All(m => File.Exists(Path.Combine(outDir, m))
                && File.ReadAllBytes(Path.Combine(outDir, m)).AsSpan().SequenceEqual(same.Files.First(f => f.Path == m).Content)))
            {
                return existing;
            }
        }

        // Takes the later of the clock and one above the present version. With 1798000000 in the
        // bucket and a clock one day behind, the result is 1798000001; with no bucket the second
        // value is 1 and the clock wins.
        return Math.Max(now.ToUnixTimeSeconds(), (current ?? 0) + 1);
    }

    /// <summary>The highest manifest version of a bucket folder, or null when it holds no readable manifest.</summary>
    public static long? VersionIn(string outDir)
    {
        var root = Path.Combine(outDir, "FrameLuaCode");
        if (!Directory.Exists(root))
        {
            return null;
        }

        long? highest = null;
        foreach (var manifest in Directory.EnumerateFiles(root, ScriptManifest.ManifestFileName, SearchOption.AllDirectories))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(manifest));
                // A manifest without a version, or with one that is not above the highest so far,
                // is passed over. Starting from 0 means zero and negative numbers never count.
                if (document.RootElement.ValueKind == JsonValueKind.Object
                    && document.RootElement.TryGetProperty("version", out var version)
                    && version.TryGetInt64(out var value) && value > (highest ?? 0))
                {
                    highest = value;
                }
            }
            catch (JsonException)
            {
                // Not a manifest this publisher wrote; it is replaced like any stale file.
            }
        }

        return highest;
    }

    /// <summary>
    /// Lists how <paramref name="outDir"/> differs from the bucket the sources make now: missing, extra or changed
    /// files, and signatures that do not verify with <paramref name="publicKey"/>. Empty when it is current.
    /// </summary>
    public static IReadOnlyList<string> Compare(PublishedBucket bucket, string outDir, string publicKey)
    {
        var differences = new List<string>();
        // Filled with files and signatures alike, so that the last step can tell what no source
        // accounts for.
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in bucket.Files)
        {
            expected.Add(file.Path);
            var full = Path.Combine(outDir, file.Path);
            if (!File.Exists(full))
            {
                differences.Add($"{file.Path}: missing");
            }
            else if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(file.Content))
            {
                differences.Add($"{file.Path}: differs from its source {file.SourcePath ?? "(manifest)"}");
            }
        }

        // A key that cannot be read does not stop the comparison: it is reported once for each
        // signature, and the files are still compared.
        using var key = ScriptManifest.ImportPublicKey(publicKey, out var keyError);
        foreach (var manifestPath in bucket.ManifestPaths)
        {
            var signaturePath = PublishedBucket.SignaturePath(manifestPath);
            expected.Add(signaturePath);
            var full = Path.Combine(outDir, signaturePath);
            // Verifies against the manifest the sources make now, not the one on disk. An altered
            // manifest on disk is thus reported as differing, while its signature is judged on its
            // own.
            var manifest = bucket.Files.First(f => f.Path == manifestPath).Content;
            if (key is null)
            {
                differences.Add($"{signaturePath}: {keyError}");
            }
            else if (!File.Exists(full))
            {
                differences.Add($"{signaturePath}: missing");
            }
            else if (!Verifies(manifest, File.ReadAllText(full), key))
            {
                differences.Add($"{signaturePath}: does not verify with the public key");
            }
        }

        // When the folder does not exist, every expected file has already been listed as missing
        // and there is nothing extra to look for.
        if (Directory.Exists(outDir))
        {
            differences.AddRange(ListFiles(outDir).Where(p => !expected.Contains(p)).Select(p => $"{p}: not made by any source"));
        }

        return differences;
    }

    /// <summary>Refuses a bucket folder inside the sources or holding them: writing it would delete or publish sources.</summary>
    public static void RefuseOverlap(string content, string outDir)
    {
        // The separator at the end makes the prefix test work on whole folder names: "/a/config2"
        // is not inside "/a/config", while two equal paths still count as overlapping.
        var target = Path.GetFullPath(outDir) + Path.DirectorySeparatorChar;
        foreach (var source in SourceFolders.Select(s => Path.GetFullPath(Path.Combine(content, s)) + Path.DirectorySeparatorChar))
        {
            // Tested both ways, as a bucket inside a source folder would be read as source by the
            // next build, and one around it would have the sources removed as stale.
            if (target.StartsWith(source, StringComparison.Ordinal) || source.StartsWith(target, StringComparison.Ordinal))
            {
                throw new PublishException([$"{outDir}: the bucket folder must not overlap the sources ({source})"]);
            }
        }
    }

    /// <summary>
    /// Adds each document under its path relative to "config". A refused one leaves a problem
    /// behind and the loop goes on, so later documents are checked too.
    /// </summary>
    private static void AddDocuments(string root, List<PublishedFile> files, List<string> problems)
    {
        foreach (var (relative, full) in SourceFiles(root, problems))
        {
            var text = ReadSource(full, problems);
            if (text is null)
            {
                continue;
            }

            // Only names ending in ".json" are parsed. Other documents still have to pass the text
            // checks of ReadSource.
            if (relative.EndsWith(".json", StringComparison.Ordinal) && CheckDocument(full, text) is { } jsonProblem)
            {
                problems.Add(jsonProblem);
                continue;
            }

            var scrambled = ScrambledDocumentFolders.Any(f => relative.StartsWith(f, StringComparison.Ordinal));
            files.Add(new PublishedFile(relative, Publish(text, scrambled), full, scrambled));
        }
    }

    /// <summary>
    /// Works in three steps: collect the script sources, build each folder of the layout from them
    /// with its manifest, then report sources that no folder used.
    /// </summary>
    private static void AddScripts(string root, long version, List<PublishedFile> files, List<string> problems)
    {
        // Content without a scripts folder is allowed and gives a bucket of documents only.
        if (!Directory.Exists(root))
        {
            return;
        }

        ScriptLayout layout;
        try
        {
            layout = ScriptLayout.Load(root);
        }
        catch (PublishException e)
        {
            // Without a layout it is unknown which folders and names are valid, so going on would
            // only add misleading problems.
            problems.AddRange(e.Problems);
            return;
        }

        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (relative, full) in SourceFiles(root, problems))
        {
            if (relative == ScriptLayout.FileName)
            {
                continue;
            }

            var parts = relative.Split('/');
            var isScript = relative.EndsWith(FrameLuaManager.ScriptSuffix, StringComparison.Ordinal) && parts[^1] != FrameLuaManager.ScriptSuffix;
            // Accepts "X.lua.txt" directly beside the layout and "OV/X.lua.txt" when the layout
            // lists OV. Deeper paths, unlisted folders and other file names are reported, so a
            // misplaced script does not go unnoticed.
            if (!isScript || parts.Length > 2 || (parts.Length == 2 && !layout.Folders.Contains(parts[0])))
            {
                problems.Add($"{full}: not a script (expected SOURCE{FrameLuaManager.ScriptSuffix} beside {ScriptLayout.FileName} or in a folder it lists)");
                continue;
            }

            sources.Add(relative, full);
        }

        // Results by source path, shared by all folders. A source used by several folders is read,
        // compiled and scrambled once and its problem is listed once; a refused source is kept as
        // null.
        var published = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var folder in layout.Folders)
        {
            var bucketFolder = $"FrameLuaCode/{folder}/";
            var scripts = new List<(string Name, byte[] Published)>();
            foreach (var (name, source) in layout.Scripts)
            {
                // The layout decides which source serves this folder and name. Null, or a path
                // that was not collected above, means there is nothing to publish, and the message
                // names both places where a source could be.
                var relative = layout.SourceOf(folder, name);
                if (relative is null || !sources.TryGetValue(relative, out var full))
                {
                    problems.Add($"{bucketFolder}{name}{FrameLuaManager.ScriptSuffix}: no source (neither {folder}/{source}{FrameLuaManager.ScriptSuffix} nor {source}{FrameLuaManager.ScriptSuffix} in {root})");
                    continue;
                }

                if (!published.TryGetValue(relative, out var bytes))
                {
                    bytes = PublishScript(full, problems);
                    published.Add(relative, bytes);
                }

                if (bytes is not null)
                {
                    scripts.Add((name, bytes));
                    // The published name comes from the layout, not from the source file, so the
                    // same bytes can appear under different folders and names.
                    files.Add(new PublishedFile(bucketFolder + name + FrameLuaManager.ScriptSuffix, bytes, full, Scrambled: true));
                }
            }

            // Added even when scripts of the folder were refused. That incomplete manifest never
            // leaves Build, because the problems listed make it throw.
            files.Add(new PublishedFile(
                bucketFolder + ScriptManifest.ManifestFileName, ManifestWriter.Write(bucketFolder, version, scripts), null, false));
        }

        // Refused sources are in the dictionary too, with null, so they are not reported a second
        // time as unused.
        foreach (var (relative, full) in sources.Where(s => !published.ContainsKey(s.Key)))
        {
            problems.Add($"{full}: not used by any folder of {ScriptLayout.FileName}");
        }
    }

    /// <summary>The published bytes of one script source, or null (with the problem listed) when it is refused.</summary>
    private static byte[]? PublishScript(string full, List<string> problems)
    {
        var text = ReadSource(full, problems);
        if (text is null)
        {
            return null;
        }

        // The syntax is checked on the readable text, before scrambling, so that the line number
        // in the message fits the file the author edits.
        if (LuaSyntax.Check(StrictUtf8.GetBytes(text)) is { } syntaxError)
        {
            problems.Add(syntaxError.Line is { } line
                ? $"{full}:{line}: does not compile: {syntaxError.Message}"
                : $"{full}: does not compile: {syntaxError.Message}");
            return null;
        }

        return Publish(text, scrambled: true);
    }

    /// <summary>Regular files below <paramref name="root"/>, as ("a/b.json", full path), dot-files skipped.</summary>
    private static IEnumerable<(string Relative, string Full)> SourceFiles(string root, List<string> problems)
    {
        // The method is an iterator: problems are added while the caller loops, so the list is
        // complete only after the loop has ended. A missing root gives no files and no problem.
        if (!Directory.Exists(root))
        {
            yield break;
        }

        // By default hidden and system files are left out. Clearing the mask lists them as well,
        // so the rules below alone decide what is skipped.
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 };
        foreach (var full in Directory.EnumerateFiles(root, "*", options).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
            // Looks at each part of the path, so everything below a folder such as ".git" is
            // skipped as well. These files are left out silently, unlike links.
            if (relative.Split('/').Any(part => part.StartsWith('.')))
            {
                continue;
            }

            // A link could bring in content from outside the source tree, either as the file
            // itself or through a folder on the way to it.
            if (new FileInfo(full).LinkTarget is not null || HasLinkedFolder(root, full))
            {
                problems.Add($"{full}: symbolic links are not published");
                continue;
            }

            yield return (relative, full);
        }
    }

    /// <summary>
    /// Walks up from the file's folder and stops before the root, so the root itself may be a link.
    /// Comparing lengths is enough, because each folder visited lies on the path between the file
    /// and the root.
    /// </summary>
    private static bool HasLinkedFolder(string root, string full)
    {
        var stop = Path.GetFullPath(root);
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(full)); dir is not null && dir.Length > stop.Length; dir = Path.GetDirectoryName(dir))
        {
            if (new DirectoryInfo(dir).LinkTarget is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Gives the text, or null after adding exactly one problem, so callers only need to skip the
    /// file.
    /// </summary>
    private static string? ReadSource(string full, List<string> problems)
    {
        var bytes = File.ReadAllBytes(full);
        // Has to be tested on the bytes: strict decoding accepts the mark and would keep it as an
        // invisible first character of the text.
        if (bytes.AsSpan().StartsWith("\uFEFF"u8))
        {
            problems.Add($"{full}: starts with a byte-order mark; save it as UTF-8 without one");
            return null;
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problems.Add($"{full}: is not valid UTF-8");
            return null;
        }

        // Applies to unscrambled documents too, since Publish passes their text through the same
        // decoder.
        foreach (var marker in new[] { ScrambleTables.Prefix, ScrambleTables.Suffix })
        {
            var at = text.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                var line = text.AsSpan(0, at).Count('\n') + 1;
                problems.Add($"{full}:{line}: contains the token marker \"{marker}\"; its published form could not be decoded back");
                return null;
            }
        }

        return text;
    }

    /// <summary>The document must be JSON without duplicate keys and without null inside arrays.</summary>
    private static string? CheckDocument(string full, string text)
    {
        try
        {
            // Duplicate keys make Parse throw a JsonException, so they are reported by the same
            // branch as malformed JSON.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false });
            return FindNullInArray(document.RootElement, "$") is { } where
                ? $"{full}: JSON null inside the array at {where}; arrays must hold values only"
                : null;
        }
        catch (JsonException e)
        {
            return $"{full}: is not valid JSON: {e.Message}";
        }
    }

    /// <summary>
    /// Searches depth first and returns the path of the first null found, or null when there is
    /// none. For {"a": [1, {"b": [null]}]} the path grows from "$" through "$.a" and "$.a[1]" to
    /// "$.a[1].b[0]". A null that is the value of a property is allowed.
    /// </summary>
    private static string? FindNullInArray(JsonElement node, string where)
    {
        switch (node.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in node.EnumerateObject())
                {
                    if (FindNullInArray(property.Value, $"{where}.{property.Name}") is { } found)
                    {
                        return found;
                    }
                }

                return null;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in node.EnumerateArray())
                {
                    // The index moves on for each item, so the path counts from 0 as JSON readers
                    // do.
                    var at = $"{where}[{index++}]";
                    if (item.ValueKind == JsonValueKind.Null)
                    {
                        return at;
                    }

                    if (FindNullInArray(item, at) is { } found)
                    {
                        return found;
                    }
                }

                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Decodes the result again and compares it with the source. This is done for plain text as
    /// well, which must come through the decoder unchanged.
    /// </summary>
    private static byte[] Publish(string text, bool scrambled)
    {
        var published = scrambled ? Scrambler.Scramble(text) : text;
        if (!string.Equals(Code4927.scode(published), text, StringComparison.Ordinal))
        {
            // Cannot happen with marker-free sources; checked so a table mistake never reaches the bucket.
            throw new InvalidOperationException("published text does not decode back to its source");
        }

        return StrictUtf8.GetBytes(published);
    }

    /// <summary>
    /// Trims white space around the Base64 text, so a final line break does no harm. Text that is
    /// not Base64 counts as a failed signature, not as an error.
    /// </summary>
    private static bool Verifies(byte[] manifest, string signatureText, ECDsa key)
    {
        try
        {
            return key.VerifyData(manifest, Convert.FromBase64String(signatureText.Trim()), HashAlgorithmName.SHA256);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static void WriteIfChanged(string full, byte[] content)
    {
        // Equal files are left untouched, so a repeated publish does not change their time stamps.
        if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(content))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file lies beside its target, so the move is a rename within one folder and
        // a reader does not meet a half-written file. The process id keeps two publishers from
        // writing to the same temporary name.
        var temporary = $"{full}.{Environment.ProcessId}.tmp";
        File.WriteAllBytes(temporary, content);
        File.Move(temporary, full, overwrite: true);
    }

    private static void RemoveStale(string outDir, HashSet<string> expected)
    {
        foreach (var relative in ListFiles(outDir).Where(p => !expected.Contains(p)))
        {
            File.Delete(Path.Combine(outDir, relative));
        }

        // Longest paths first, because a child's path is longer than its parent's: once "a/b/c" is
        // gone, "a/b" may be empty and is removed in the same pass. The bucket folder itself is
        // not listed and stays.
        foreach (var dir in Directory.EnumerateDirectories(outDir, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
        {
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
            {
                Directory.Delete(dir);
            }
        }
    }

    /// <summary>
    /// Includes hidden files, so these count as extra or stale too. Separators become forward
    /// slashes because the results are looked up among bucket paths.
    /// </summary>
    private static IEnumerable<string> ListFiles(string root) =>
        Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
}
