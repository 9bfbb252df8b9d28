using System.Net;
using System.Net.Http.Headers;

namespace Dogfight.Engine;

/// <summary>
/// The game's HTTP GET, over one HttpClient per game (the world's). Only https is fetched, except from this machine
/// (loopback); bodies beyond <see cref="BodyCap"/> and answers slower than the timeout are failed transfers. Disposing
/// it closes its connections; a transfer still in flight then answers as a network error.
/// </summary>
public sealed class WebClient : IDisposable
{
    public const long DefaultBodyCap = 8L * 1024 * 1024;

    /// <summary>Redirects followed for one transfer; every hop must pass <see cref="CheckAddress"/>.</summary>
    public const int MaxRedirects = 5;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient http;
    private readonly object idle = new();
    private int inFlight;
    private int awaited;

    public WebClient(TimeSpan timeout, long bodyCap)
    {
        BodyCap = bodyCap;
        Timeout = timeout;
        // Redirects are followed here, hop by hop, so each address is checked, not only the first.
        http = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All, AllowAutoRedirect = false })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Dogfight", "1.0"));
    }

    public long BodyCap { get; set; }

    public TimeSpan Timeout { get; set; }

    /// <summary>No transfer waits past this moment (UTC), whatever its own timeout: start-up's one deadline.</summary>
    public DateTime Deadline { get; set; } = DateTime.MaxValue;

    /// <summary>Transfers started whose answer has not yet been handed to the main thread, background ones included.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// Blocks until every transfer in flight has handed its answer to the main thread, or the time is up; true
    /// when none is left. Headless runs call it between frames so the network never races the fixed frame clock.
    /// Background transfers are not waited for: one that hangs must not hold up the frames, and what waits on them.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        lock (idle)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (awaited > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(idle, left))
                {
                    return awaited == 0;
                }
            }

            return true;
        }
    }

    /// <summary>Why an address may not be fetched, or null when it may.</summary>
    public static string? CheckAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return $"not an absolute address: {url}";
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
        {
            return null;
        }

        return $"refused: only https addresses are fetched (or http on this machine): {url}";
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// The legacy one-shot download: text, or an error text. A <paramref name="background"/> download is one nothing
    /// else waits on, so <see cref="WaitIdle"/> does not wait for it either.
    /// </summary>
    public LegacyDownload Download(string url, bool background = false)
    {
        var download = new LegacyDownload(url);
        Fetch(url, (result, code, body, error) => download.Finish(result == WebResult.Success ? null : error, body), background);
        return download;
    }

    public void Dispose() => http.Dispose();

    /// <summary>The request object: started by <see cref="WebRequest.Send"/>; <paramref name="background"/> as for <see cref="Download"/>.</summary>
    public WebRequest Request(string url, bool background = false) => new(this, url, background);

    internal void Fetch(string url, Action<WebResult, long, byte[], string> done, bool background)
    {
        var world = World.Current;
        var refusal = CheckAddress(url);
        if (refusal is not null)
        {
            world.Post(() => done(WebResult.ConnectionError, 0, [], refusal));
            return;
        }

        lock (idle)
        {
            inFlight++;
            awaited += background ? 0 : 1;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                var (result, code, body, error) = await FetchAsync(url).ConfigureAwait(false);
                world.Post(() => done(result, code, body, error));
            }
            catch (Exception ex)
            {
                // Whatever went wrong, the waiting routine gets an answer instead of waiting for ever.
                world.Post(() => done(WebResult.ConnectionError, 0, [], $"network error: {ex.GetType().Name}: {ex.Message}"));
            }
            finally
            {
                lock (idle)
                {
                    inFlight--;
                    awaited -= background ? 0 : 1;
                    Monitor.PulseAll(idle);
                }
            }
        });
    }

    /// <summary>The message with its causes, so a refused certificate says why ("…: UntrustedRoot"), not only that TLS failed.</summary>
    private static string Describe(Exception ex)
    {
        var text = ex.Message.Replace(", see inner exception.", "", StringComparison.Ordinal).TrimEnd('.');
        for (var inner = ex.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += ": " + inner.Message.TrimEnd('.');
        }

        return text;
    }

    private async Task<(WebResult, long, byte[], string)> FetchAsync(string url)
    {
        var limit = Timeout;
        var untilDeadline = Deadline - DateTime.UtcNow;
        if (untilDeadline < limit)
        {
            limit = untilDeadline > TimeSpan.Zero ? untilDeadline : TimeSpan.Zero;
        }

        using var cts = new CancellationTokenSource(limit);
        try
        {
            var address = new Uri(url);
            for (var hop = 0; ; hop++)
            {
                using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location)
                {
                    return await ReadAsync(response, url, cts.Token).ConfigureAwait(false);
                }

                var code = (long)response.StatusCode;
                if (hop == MaxRedirects)
                {
                    return (WebResult.ConnectionError, code, [], $"network error: more than {MaxRedirects} redirects from {url}");
                }

                var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (CheckAddress(next.AbsoluteUri) is { } refusal)
                {
                    return (WebResult.ConnectionError, code, [], $"redirect from {address} {refusal}");
                }

                address = next;
            }
        }
        catch (OperationCanceledException)
        {
            return (WebResult.ConnectionError, 0, [], limit < Timeout
                ? $"network error: no answer from {url} before the start-up deadline"
                : $"network error: no answer within {Timeout.TotalSeconds:0.#} s from {url}");
        }
        catch (HttpRequestException ex)
        {
            return (WebResult.ConnectionError, 0, [], $"network error: {Describe(ex)}");
        }
        catch (IOException ex)
        {
            return (WebResult.ConnectionError, 0, [], $"network error: {ex.Message}");
        }
    }

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private async Task<(WebResult, long, byte[], string)> ReadAsync(HttpResponseMessage response, string url, CancellationToken cancel)
    {
        var code = (long)response.StatusCode;
        if (response.Content.Headers.ContentLength > BodyCap)
        {
            return (WebResult.DataProcessingError, code, [], $"response larger than {BodyCap} bytes: {url}");
        }

        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var memory = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > BodyCap)
            {
                return (WebResult.DataProcessingError, code, [], $"response larger than {BodyCap} bytes: {url}");
            }

            memory.Write(chunk, 0, read);
        }

        if (!response.IsSuccessStatusCode)
        {
            return (WebResult.ProtocolError, code, memory.ToArray(), $"HTTP/1.1 {code} {response.ReasonPhrase}");
        }

        return (WebResult.Success, code, memory.ToArray(), string.Empty);
    }
}
