using System.Globalization;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Publish;

namespace Dogfight.Tests.Support;

/// <summary>
/// A world with the configuration loaded from a loopback bucket, "Main" with the roster (0 to 4 blue, 5 to 9 red)
/// and the scene switcher, and the flight scene registered (with an empty "FrameEnd"). Dispose to tear it down.
/// </summary>
internal sealed class FlightRound : ConfigTestBucket
{
    /// <summary>The shipped tuning document's "GameSetting" section, as JSON texts of its values.</summary>
    public static readonly Dictionary<string, string> Shipped = ReadShipped();

    private readonly COSDataManager store;

    public FlightRound(Dictionary<string, string>? tuning = null, string platform = PlatformKind.QQ, string advert = "{}")
    {
        // A fresh run: the start-up makes a new world, so every per-game value starts afresh.
        store = StartStore(platform, BaseAddress);
        With("AD_ID/" + store.wxid + ".json", Scrambler.Scramble(advert));
        WriteTuning(tuning);
        LoadTuning();

        var main = GameObject.Find("Main")!;
        main.KeepAcrossScenes();
        main.AddComponent<PlayerPrefsManager>();
        Roster = main.AddComponent<RoundManager>();
        main.AddComponent<GameSceneManager>();
        Roster.Init(10);
        for (var i = 0; i < 10; i++)
        {
            Roster.SetColor(i, i < 5);
            Roster.SetRole(i, i % 5);
            Roster.SetName(i, "P" + i.ToString(CultureInfo.InvariantCulture));
        }

        World.Scenes.Register(FrameGameScene.Name, FrameGameScene.Build);
        World.Scenes.Register(FrameEndScene.Name, () => new GameObject("EndMarker"));
    }

    public RoundManager Roster { get; }

    public void StartRound() => World.Scenes.LoadNow(FrameGameScene.Name);

    /// <summary>Publishes other tuning and fetches it again, as a later start of the same run would see it.</summary>
    public void ChangeTuning(Dictionary<string, string> tuning)
    {
        WriteTuning(tuning);
        LoadTuning();
    }

    /// <summary>Replaces the flight scene with a new copy of itself, as the next round does.</summary>
    public void NextRound()
    {
        World.Scenes.LoadAsync(FrameGameScene.Name);
        Step();
    }

    public GameObject? Plane(int index) => World.Find(index.ToString(CultureInfo.InvariantCulture));

    private static Dictionary<string, string> ReadShipped()
    {
        var path = Path.Combine(PublishRepository.Content, "config", "Trap_Setting", "Dogfight.json");
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.GetProperty("GameSetting").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }

    private void WriteTuning(Dictionary<string, string>? tuning)
    {
        var values = new Dictionary<string, string>(Shipped);
        foreach (var (key, value) in tuning ?? [])
        {
            values[key] = value;
        }

        var section = string.Join(", ", values.Select(kv => $"\"{kv.Key}\": {kv.Value}"));
        With("Trap_Setting/T.json", "{ \"GameSetting\": { " + section + " } }");
    }

    private void LoadTuning()
    {
        var loaded = false;
        store.Load(() => loaded = true);

        // Each frame waits for the transfers in flight, as the headless host does, so the round starts on the same
        // frame however fast the network answers, and the same seed flies the same round.
        StepUntilAnswered(() => loaded, "the tuning", settleTransfers: true);
    }
}
