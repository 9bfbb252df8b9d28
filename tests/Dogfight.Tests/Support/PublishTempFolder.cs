using System.Text;

namespace Dogfight.Tests.Support;

/// <summary>A temporary folder with small source trees; removed on dispose.</summary>
internal sealed class PublishTempFolder : IDisposable
{
    public PublishTempFolder()
    {
        Path = Directory.CreateTempSubdirectory("dogfight-publish-").FullName;
    }

    public string Path { get; }

    public string Content => System.IO.Path.Combine(Path, "content");

    public string Bucket => System.IO.Path.Combine(Path, "bucket");

    public string KeyFile => System.IO.Path.Combine(Path, "signing.pem");

    /// <summary>Writes a file below <see cref="Content"/>, e.g. "config/AD_ID/a.json".</summary>
    public PublishTempFolder With(string relative, string text) => With(relative, Encoding.UTF8.GetBytes(text));

    public PublishTempFolder With(string relative, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Content, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>One advert document, one tuning document and two scripts of one folder, one shared and one its own.</summary>
    public PublishTempFolder WithSmallBucket() => this
        .With("config/AD_ID_OV233/OPPO/g1.json", "{\"Reward\": \"123\", \"Name\": \"空战\"}\n")
        .With("config/Trap_Setting/T.json", "{\"GameSetting\": {\"KillCount\": 3}}\n")
        .WithLayout(["OV"], ("UIStartPanel", "UIStartPanel"), ("LuaTimerTicker", "LuaTimerTicker"))
        .With("scripts/UIStartPanel.lua.txt", "local n = 42\nfunction start() return n end\n")
        .With("scripts/OV/LuaTimerTicker.lua.txt", "-- ticks\nfunction update() end\n");

    /// <summary>Writes scripts/layout.json with these folders and (name, source) pairs.</summary>
    public PublishTempFolder WithLayout(string[] folders, params (string Name, string Source)[] scripts) =>
        With("scripts/layout.json", System.Text.Json.JsonSerializer.Serialize(new
        {
            folders,
            scripts = scripts.ToDictionary(s => s.Name, s => s.Source),
        }));

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
