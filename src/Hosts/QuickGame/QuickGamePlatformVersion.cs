using System.Globalization;
using System.Text.Json;
using Dogfight.Engine;

namespace Dogfight.Hosts.QuickGame;

/// <summary>
/// The quick-game host's platform version, kept by the host manager. The host reports it once, on a later frame, as
/// JSON text with a "version" member holding decimal digits; until then it reads -1.
/// </summary>
public sealed class QuickGamePlatformVersion
{
    public const int NotReported = -1;

    public int Version { get; private set; } = NotReported;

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
            Log.Warning($"Quick-game host: platform version report not understood: {QuickGameOverlay.Shorten(json)}");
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
