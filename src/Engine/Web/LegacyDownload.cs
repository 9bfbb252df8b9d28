/*
 * Carries one download's outcome: KeepWaiting stays true until WebClient's completion callback
 * calls Finish, which stores the error and body.
 */
using System.Text;

namespace Dogfight.Engine;

/// <summary>The legacy one-shot download: waitable; <see cref="Error"/> is null or empty on success.</summary>
public sealed class LegacyDownload : IWait
{
    private byte[] body = [];

    internal LegacyDownload(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    public string? Error { get; private set; }

    public byte[] Bytes => body;

    /// <summary>
    /// Decoded again on each read; empty until Finish has stored a body.
    /// </summary>
    public string Text => Encoding.UTF8.GetString(body);

    internal void Finish(string? error, byte[] data)
    {
        Error = string.IsNullOrEmpty(error) ? null : error;
        body = data;
        IsDone = true;
    }
}
