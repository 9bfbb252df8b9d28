using System.Net;
using System.Net.Sockets;
using System.Text;
using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// Serves a bucket folder on 127.0.0.1 at an ephemeral port, so the game plays with no set-up. Read-only and
/// deliberately narrow: GET and HEAD of regular files whose path segments are plain names; anything else
/// (dot segments, percent-encoding, absolute forms, links, folders) is 404, so nothing outside the folder leaks.
/// </summary>
public sealed class BucketServer : IDisposable
{
    private const int MaxRequestHeadBytes = 16 * 1024;
    private const int MaxConnections = 64;
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    private readonly string root;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly SemaphoreSlim slots = new(MaxConnections);
    private readonly Task accepting;

    private BucketServer(string root)
    {
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        accepting = Task.Run(AcceptLoop);
    }

    /// <summary>The address to use as the bucket base, ending in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Starts serving <paramref name="root"/>; throws when the folder does not exist.</summary>
    public static BucketServer Start(string root)
    {
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"bucket folder not found: {root}");
        }

        return new BucketServer(root);
    }

    /// <summary>The content type a file is served with, by its extension.</summary>
    public static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".txt" or ".lua" => "text/plain; charset=utf-8",
        ".sig" => "text/plain; charset=us-ascii",
        ".png" => "image/png",
        ".wav" => "audio/wav",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// The file a request target names, or null when it names none that may be served. Only "/a/b.c" forms are
    /// accepted, each segment of letters, digits, '.', '-' and '_' not starting with '.'; a query is ignored.
    /// </summary>
    public string? Resolve(string target)
    {
        var query = target.IndexOf('?');
        var path = query < 0 ? target : target[..query];
        if (!path.StartsWith('/') || path.Length == 1)
        {
            return null;
        }

        var segments = path[1..].Split('/');
        if (!segments.All(IsPlainName))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine([root, .. segments]));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        // A link anywhere below the root could point outside it.
        var current = root;
        foreach (var segment in segments)
        {
            current = Path.Combine(current, segment);
            var info = new FileInfo(current);
            if (info.LinkTarget is not null)
            {
                return null;
            }
        }

        return File.Exists(full) ? full : null;
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The accept loop ends with the listener; nothing to report.
        }

        stopping.Dispose();
    }

    private static bool IsPlainName(string segment) =>
        segment.Length > 0
        && segment[0] != '.'
        && segment.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                await slots.WaitAsync(stopping.Token).ConfigureAwait(false);
                client = await listener.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await Serve(client).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                {
                    // A client that goes away mid-request only loses its own answer.
                }
                finally
                {
                    client.Dispose();
                    slots.Release();
                }
            });
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        timeout.CancelAfter(ReadTimeout);
        var stream = client.GetStream();
        var head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
        if (head is null)
        {
            await Respond(stream, 400, "Bad Request", null, false, timeout.Token).ConfigureAwait(false);
            return;
        }

        var parts = head.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            await Respond(stream, 400, "Bad Request", null, false, timeout.Token).ConfigureAwait(false);
            return;
        }

        var (method, target) = (parts[0], parts[1]);
        if (method is not ("GET" or "HEAD"))
        {
            await Respond(stream, 405, "Method Not Allowed", null, false, timeout.Token).ConfigureAwait(false);
            return;
        }

        var file = Resolve(target);
        if (file is null)
        {
            Log.Info($"Bucket: 404 {target}");
        }

        await Respond(stream, file is null ? 404 : 200, file is null ? "Not Found" : "OK", file, method == "HEAD", timeout.Token)
            .ConfigureAwait(false);
    }

    /// <summary>The request line, once the whole head has arrived; null when it is malformed or too large.</summary>
    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxRequestHeadBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }

            length += read;
            var end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                var lineEnd = buffer.AsSpan(0, end + 2).IndexOf("\r\n"u8);
                var line = buffer.AsSpan(0, lineEnd);
                return line.ContainsAnyExceptInRange((byte)0x20, (byte)0x7E) ? null : Encoding.ASCII.GetString(line);
            }
        }

        return null;
    }

    private static async Task Respond(NetworkStream stream, int status, string reason, string? file, bool headOnly, CancellationToken token)
    {
        byte[] body = file is null ? Encoding.ASCII.GetBytes($"{status} {reason}\n") : await File.ReadAllBytesAsync(file, token).ConfigureAwait(false);
        var contentType = file is null ? "text/plain; charset=us-ascii" : ContentType(file);
        var allow = status == 405 ? "Allow: GET, HEAD\r\n" : "";
        var headers = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\n"
            + $"{allow}Cache-Control: no-store\r\nX-Content-Type-Options: nosniff\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), token).ConfigureAwait(false);
        if (!headOnly)
        {
            await stream.WriteAsync(body, token).ConfigureAwait(false);
        }

        await stream.FlushAsync(token).ConfigureAwait(false);
    }
}
