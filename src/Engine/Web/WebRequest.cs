using System.Text;

namespace Dogfight.Engine;

/// <summary>The request object: send it, wait on it, then read <see cref="Result"/> and the body.</summary>
public sealed class WebRequest : IWait
{
    private readonly WebClient client;
    private readonly bool background;
    private byte[] body = [];

    internal WebRequest(WebClient client, string url, bool background)
    {
        this.client = client;
        this.background = background;
        Url = url;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    public WebResult Result { get; private set; } = WebResult.InProgress;

    public long ResponseCode { get; private set; }

    public string Error { get; private set; } = string.Empty;

    public byte[] Bytes => body;

    public string Text => Encoding.UTF8.GetString(body);

    /// <summary>Starts the transfer and returns this request so a routine can wait on it.</summary>
    public WebRequest Send()
    {
        client.Fetch(Url, (result, code, data, error) =>
        {
            Result = result;
            ResponseCode = code;
            body = data;
            Error = error;
            IsDone = true;
        }, background);
        return this;
    }
}
