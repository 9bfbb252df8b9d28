using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// One GET from the bucket with the transport the platform kind asks for: the engine's legacy one-shot download on
/// "Wechat", the request object everywhere else. Wait on it from a routine, then judge it with <see cref="Succeeded"/>.
/// </summary>
public sealed class BucketDownload : IWait
{
    private readonly LegacyDownload? legacy;
    private readonly WebRequest? request;

    private BucketDownload(string url, LegacyDownload? legacy, WebRequest? request)
    {
        Url = url;
        this.legacy = legacy;
        this.request = request;
    }

    public string Url { get; }

    /// <summary>True when the legacy download was used; it reports failures by error text only.</summary>
    public bool IsLegacy => legacy is not null;

    public bool KeepWaiting => legacy?.KeepWaiting ?? request!.KeepWaiting;

    /// <summary>
    /// Legacy: no error text. Request: a success result; an HTTP error status, a network error and a body over the
    /// cap are all failures.
    /// </summary>
    public bool Succeeded => legacy is not null ? string.IsNullOrEmpty(legacy.Error) : request!.Result == WebResult.Success;

    /// <summary>The transfer's own error text; empty on success.</summary>
    public string Error => (legacy is not null ? legacy.Error : request!.Error) ?? string.Empty;

    public byte[] Bytes => legacy?.Bytes ?? request!.Bytes;

    /// <summary>The body as UTF-8 text; a leading byte-order mark is dropped.</summary>
    public string Text
    {
        get
        {
            var body = Bytes.AsSpan();
            return System.Text.Encoding.UTF8.GetString(body.StartsWith("\uFEFF"u8) ? body[3..] : body);
        }
    }

    /// <summary>
    /// Starts the transfer on the current world's web client; a <paramref name="background"/> one is nothing start-up
    /// waits on, so the headless frames do not wait for it either.
    /// </summary>
    public static BucketDownload Start(string url, string platformType, bool background = false)
    {
        var web = World.Current.Web;
        return platformType == PlatformKind.Wechat
            ? new BucketDownload(url, web.Download(url, background), null)
            : new BucketDownload(url, null, web.Request(url, background).Send());
    }
}
