#:package Raylib-cs
// Checks a release as CI does, with nothing but the .NET SDK:
//   dotnet run tools/Release/check-release.cs -- archive FILE RUNTIME   the archive holds the program, that runtime's
//                                                                      native libraries (and no other runtime's) and the content
//   dotnet run tools/Release/check-release.cs -- title SCREENSHOT       the start screen's title was drawn (not a blank frame)
// Exit code 0 when the check holds, 1 when it does not (each problem on its own line), 2 for a bad command line.
using System.Formats.Tar;
using System.IO.Compression;
using Raylib_cs;

return args switch
{
    ["archive", var file, var runtime] => CheckArchive(file, runtime),
    ["title", var screenshot] => CheckTitle(screenshot),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: check-release.cs archive FILE RUNTIME | title SCREENSHOT");
    return 2;
}

static int CheckArchive(string file, string runtime)
{
    var native = new Dictionary<string, (string Program, string[] Libraries)>
    {
        ["linux-x64"] = ("Dogfight", ["libraylib.so", "liblua54.so"]),
        ["win-x64"] = ("Dogfight.exe", ["raylib.dll", "lua54.dll"]),
        ["osx-arm64"] = ("Dogfight", ["libraylib.dylib", "liblua54.dylib"]),
    };
    if (!native.TryGetValue(runtime, out var own))
    {
        Console.Error.WriteLine($"unknown runtime {runtime}: {string.Join(", ", native.Keys)}");
        return 2;
    }

    var (program, libraries) = own;

    // The other runtimes' libraries, and the native script-call library built for this machine, which only a Linux
    // release may carry.
    var foreign = native.Where(n => n.Key != runtime).SelectMany(n => n.Value.Libraries)
        .Concat(runtime == "linux-x64" ? [] : ["libdogfight_scriptcalls.so"]).ToHashSet(StringComparer.Ordinal);

    var entries = file.EndsWith(".zip", StringComparison.Ordinal) ? ZipEntries(file) : TarEntries(file);
    var folder = Path.GetFileName(file).Replace(".tar.gz", string.Empty, StringComparison.Ordinal).Replace(".zip", string.Empty, StringComparison.Ordinal);
    string[] content =
    [
        "settings.json", "Dogfight.dll",
        "content/Resources/Fonts/DroidSansFallbackFull.ttf", "content/Resources/Fonts/Roboto-Medium.ttf", "content/Resources/Fonts/glyphs.txt",
        "content/Resources/Sound/BGM.wav", "content/Resources/Sound/Gun.wav",
        "content/bucket/FrameLuaCode/Horizontal/manifest.sig", "content/bucket/FrameLuaCode/OV/UIStartPanel.lua.txt",
        "content/bucket/FrameLuaCode/233/manifest.json", "content/bucket/Trap_Setting/Dogfight.json", "content/bucket/AD_ID/skyace.json",
    ];
    var problems = new List<string>();
    foreach (var wanted in new[] { program }.Concat(libraries).Concat(content))
    {
        if (!entries.Contains($"{folder}/{wanted}"))
        {
            problems.Add($"{file}: {folder}/{wanted} is missing");
        }
    }

    foreach (var entry in entries.Where(e => foreign.Contains(e[(e.LastIndexOf('/') + 1)..])))
    {
        problems.Add($"{file}: {entry} belongs to another runtime");
    }

    foreach (var problem in problems)
    {
        Console.Error.WriteLine(problem);
    }

    Console.WriteLine($"{file}: {entries.Count} files{(problems.Count == 0 ? ", all expected ones there" : $", {problems.Count} problems")}");
    return problems.Count == 0 ? 0 : 1;
}

static HashSet<string> ZipEntries(string file)
{
    using var zip = ZipFile.OpenRead(file);
    return [.. zip.Entries.Select(e => e.FullName.Replace('\\', '/'))];
}

static HashSet<string> TarEntries(string file)
{
    using var stream = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
    using var tar = new TarReader(stream);
    var names = new HashSet<string>(StringComparer.Ordinal);
    while (tar.GetNextEntry() is { } entry)
    {
        names.Add(entry.Name.TrimStart('.', '/').TrimEnd('/'));
    }

    return names;
}

// The title is white lettering with a dark blue outline, centred near the top: both must be there in numbers, where a
// blank or a sky-only frame has neither.
static int CheckTitle(string screenshot)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    var image = Raylib.LoadImage(screenshot);
    if (image.Width == 0)
    {
        Console.Error.WriteLine($"{screenshot}: not a readable image");
        return 1;
    }

    int white = 0, outline = 0;
    for (var y = image.Height * 4 / 100; y < image.Height * 18 / 100; y++)
    {
        for (var x = image.Width * 35 / 100; x < image.Width * 65 / 100; x++)
        {
            var c = Raylib.GetImageColor(image, x, y);
            if (c.R > 235 && c.G > 235 && c.B > 235)
            {
                white++;
            }
            else if (c.B > c.R + 40 && c.R + c.G + c.B < 300)
            {
                outline++;
            }
        }
    }

    Raylib.UnloadImage(image);
    var minimum = image.Width * image.Height / 2000;
    var shown = white >= minimum && outline >= minimum;
    Console.WriteLine($"{screenshot}: title area has {white} lettering and {outline} outline pixels (at least {minimum} of each wanted): {(shown ? "title shown" : "NO TITLE")}");
    return shown ? 0 : 1;
}
