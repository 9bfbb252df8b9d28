/*
 * Gives script tests a fresh headless world whose bucket, sources and resource store share one
 * temporary folder. Publish writes the sources and their layout, builds and signs the bucket with
 * the test's own key, then calls Serve, which points the current settings at a loopback server.
 * The constructor has by then put the matching public key into those settings. AddMain and Add
 * build objects in the world, and may be used with or without a served bucket.
 */
using System.Security.Cryptography;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Publish;

namespace Dogfight.Tests.Support;

/// <summary>
/// A fresh world with the Lua host's state reset, and optionally a bucket published from given script sources
/// with a key made for the test, served over loopback. Dispose to put everything back.
/// </summary>
internal sealed class LuaTestWorld : HeadlessGame
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("dogfight-lua-");
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private BucketServer? server;

    public LuaTestWorld(GameSettings? settings = null)
    {
        // The base constructor has already done its reset, so these values go on top of it; field
        // initialisers ran earlier still, so folder and key exist. A settings object passed in is
        // changed: its public key is overwritten.
        GameSettings.Current = settings ?? new GameSettings();
        GameSettings.Current.ScriptPublicKey = SigningKey.PublicKeyText(key);
        World.Resources = new ResourceStore(Path.Combine(folder.FullName, "resources"));
    }

    public string BucketRoot => Path.Combine(folder.FullName, "bucket");

    /// <summary>Publishes <paramref name="scripts"/> (name, readable source) into FrameLuaCode/<paramref name="platformFolder"/>/ and serves the bucket.</summary>
    public LuaTestWorld Publish(string platformFolder, params (string Name, string Source)[] scripts)
    {
        var content = Path.Combine(folder.FullName, "content");
        var scriptsFolder = Path.Combine(content, "scripts", platformFolder);
        Directory.CreateDirectory(scriptsFolder);
        foreach (var (name, source) in scripts)
        {
            File.WriteAllText(Path.Combine(scriptsFolder, name + FrameLuaManager.ScriptSuffix), source);
        }

        // Each script name maps to itself: publishing "A" for "OV" gives folders ["OV"] and
        // scripts {"A": "A"}. A name given twice makes ToDictionary throw.
        File.WriteAllText(Path.Combine(content, "scripts", ScriptLayout.FileName), System.Text.Json.JsonSerializer.Serialize(new
        {
            folders = new[] { platformFolder },
            scripts = scripts.ToDictionary(s => s.Name, s => s.Name),
        }));

        BucketPublisher.Write(BucketPublisher.Build(content), BucketRoot, key);
        return Serve();
    }

    public LuaTestWorld Serve()
    {
        // Creating the folder lets a test serve an empty bucket before publishing anything.
        Directory.CreateDirectory(BucketRoot);
        // The server starts once; a second Publish writes into the folder it already serves, and
        // the address stays the same.
        server ??= BucketServer.Start(BucketRoot);
        GameSettings.Current.ServerPath = server.BaseAddress.AbsoluteUri;
        return this;
    }

    public void WriteResource(string relative, string text)
    {
        var path = Path.Combine(World.Resources.Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>"Main" with its start-up switched off and the Lua code loader listing <paramref name="names"/>.</summary>
    public FrameLuaManager AddMain(string platform, params string[] names)
    {
        FrameLuaManager? loader = null;
        World.Build(() =>
        {
            var main = new GameObject("Main");
            var init = main.AddComponent<FrameInit>();
            init.PlatformType = platform;
            init.Enabled = false;
            loader = main.AddComponent<FrameLuaManager>();
            loader.LoadLuaNames = [.. names];
        });
        return loader!;
    }

    public T Add<T>(string objectName)
        where T : Component, new()
    {
        T? component = null;
        World.Build(() => component = new GameObject(objectName).AddComponent<T>());
        return component!;
    }

    protected override void Release()
    {
        // The world has quit by now. The server stops before its folder is deleted, and is null
        // when the test never served a bucket.
        server?.Dispose();
        key.Dispose();
        folder.Delete(recursive: true);
    }
}
