using Dogfight.Publish;

const string Usage = """
    Publishes the readable sources under content/ into the bucket folder the game serves.

      publish --key FILE [--content DIR] [--out DIR]
          Scrambles, checks and signs; FILE is the PEM private key (kept outside any repository).
      publish --check [--public-key FILE] [--content DIR] [--out DIR]
          Fails unless the bucket is exactly what the sources make now and its manifests verify.
      publish keygen FILE
          Writes a new P-256 private key to FILE and prints its public key for the settings.

    Defaults: --content content, --out content/bucket, --public-key tools/Publish/bucket-public-key.txt
    """;

try
{
    return Run(args);
}
catch (PublishException e)
{
    foreach (var problem in e.Problems)
    {
        Console.Error.WriteLine($"refused: {problem}");
    }

    return 1;
}

static int Run(string[] args)
{
    if (args is ["keygen", var keyPath])
    {
        Console.WriteLine(SigningKey.Generate(keyPath));
        return 0;
    }

    var options = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--content"] = "content",
        ["--out"] = Path.Combine("content", "bucket"),
        ["--public-key"] = Path.Combine("tools", "Publish", "bucket-public-key.txt"),
    };
    var check = false;
    for (var i = 0; i < args.Length; i++)
    {
        if (args[i] == "--check")
        {
            check = true;
        }
        else if (args[i] is "--key" or "--content" or "--out" or "--public-key" && i + 1 < args.Length)
        {
            options[args[i]] = args[++i];
        }
        else
        {
            Console.Error.WriteLine($"unknown or incomplete option: {args[i]}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    if (check == options.ContainsKey("--key"))
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    var content = options["--content"];
    var outDir = options["--out"];
    var bucket = BucketPublisher.Build(content);
    if (check)
    {
        var differences = BucketPublisher.Compare(bucket, outDir, File.ReadAllText(options["--public-key"]));
        foreach (var difference in differences)
        {
            Console.Error.WriteLine($"stale: {difference}");
        }

        Console.WriteLine(differences.Count == 0 ? $"{outDir} is current ({bucket.Files.Count} files)" : "bucket is stale: publish again");
        return differences.Count == 0 ? 0 : 1;
    }

    RefuseOverlap(content, outDir);
    using var key = SigningKey.Load(options["--key"]);
    BucketPublisher.Write(bucket, outDir, key);
    Console.WriteLine($"published {bucket.Files.Count} files to {outDir}; public key {SigningKey.PublicKeyText(key)}");
    return 0;
}

static void RefuseOverlap(string content, string outDir)
{
    var target = Path.GetFullPath(outDir) + Path.DirectorySeparatorChar;
    foreach (var source in new[] { "config", "scripts" }.Select(s => Path.GetFullPath(Path.Combine(content, s)) + Path.DirectorySeparatorChar))
    {
        if (target.StartsWith(source, StringComparison.Ordinal) || source.StartsWith(target, StringComparison.Ordinal))
        {
            throw new PublishException([$"{outDir}: the bucket folder must not overlap the sources ({source})"]);
        }
    }
}
