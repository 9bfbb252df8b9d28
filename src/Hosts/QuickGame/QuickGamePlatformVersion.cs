using System.Globalization;
using System.Text.Json;
using Dogfight.Engine;

namespace Dogfight.Hosts.QuickGame;

/// <summary>
/// The quick-game host's platform version. The host reports it once, on a later frame, as JSON text with a
/// "version" member holding decimal digits; until then it reads -1.
/// </summary>
public sealed class QuickGamePlatformVersion
{
    public const int NotReported = -1;

    private static QuickGamePlatformVersion? current;

    /// <summary>The host's version of this run.</summary>
    public static QuickGamePlatformVersion Current
    {
        get => current ??= new QuickGamePlatformVersion();
        set => current = value;
    }

    public int Version { get; private set; } = NotReported;

    /// <summary>Has the host report <paramref name="version"/> on the next frame, as the device's runtime does after start.</summary>
    public void ReportLater(World world, int version)
    {
        var message = JsonSerializer.Serialize(new Dictionary<string, string> { ["version"] = version.ToString(CultureInfo.InvariantCulture) });
        world.Post(() => Receive(message));
    }

    /// <summary>Takes the host's report; a report without a usable "version" is logged and leaves the value as it was.</summary>
    public void Receive(string json)
    {
        if (TryParse(json, out var version))
        {
            Version = version;
            Log.Info($"Quick-game host: platform version {version}");
        }
        else
        {
            Log.Warning($"Quick-game host: platform version report not understood: {json}");
        }
    }

    private static bool TryParse(string json, out int version)
    {
        version = NotReported;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("version", out var member))
            {
                return false;
            }

            var text = member.ValueKind switch
            {
                JsonValueKind.String => member.GetString(),
                JsonValueKind.Number => member.GetRawText(),
                _ => null,
            };
            return text is not null && text.Length > 0 && text.All(char.IsAsciiDigit)
                && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out version);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
