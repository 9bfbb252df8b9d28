using System.Net;
using System.Net.Sockets;
using System.Text;
using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// Serves a bucket folder on 127.0.0.1 at an ephemeral port, so the game plays with no set-up. Read-only and
/// deliberately narrow: GET and HEAD of regular files whose path segments are plain names; anything else
/// (dot segments, percent-encoding, absolute forms, links, folders) is 404, so nothing outside the folder leaks.
/// When every connection slot is taken, the connection that has waited longest without sending its request head
/// is closed for the new one, so idle connections cannot keep the game's requests waiting.
/// </summary>
public sealed class BucketServer : IDisposable
{
    /// <summary>The longest request target a log line quotes.</summary>
    public const int MaxLoggedTarget = 120;

    /// <summary>Not-found lines logged per minute at most; the rest are counted in one line.</summary>
    public const int MaxNotFoundLinesPerMinute = 30;

    private const int MaxRequestHeadBytes = 16 * 1024;
    private const int MaxConnections = 64;
    private static readonly TimeSpan DefaultHeadTimeout = TimeSpan.FromSeconds(10);

    private readonly string root;
    private readonly TimeSpan headTimeout;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly SemaphoreSlim slots = new(MaxConnections);
    private readonly LinkedList<Connection> waitingForHead = new();
    private readonly Task accepting;
    private readonly LogLimiter notFound = new(
        LogLimit.Budget("Bucket", MaxNotFoundLinesPerMinute, windowSeconds: 60, what: "more 404s"),
        static () => Environment.TickCount64 / 1000.0);

    private BucketServer(string root, TimeSpan headTimeout)
    {
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        this.headTimeout = headTimeout;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        accepting = Task.Run(AcceptLoop);
    }

    /// <summary>The address to use as the bucket base, ending in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// Starts serving <paramref name="root"/>; throws when the folder does not exist. A connection must send its
    /// request head within <paramref name="headTimeout"/> (default 10 s).
    /// </summary>
    public static BucketServer Start(string root, TimeSpan? headTimeout = null)
    {
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"bucket folder not found: {root}");
        }

        return new BucketServer(root, headTimeout ?? DefaultHeadTimeout);
    }

    /// <summary>A request target as a log line quotes it: at most <see cref="MaxLoggedTarget"/> characters.</summary>
    public static string Quoted(string target) =>
        target.Length <= MaxLoggedTarget ? target : $"{target[..MaxLoggedTarget]}… ({target.Length} characters)";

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
                client = await listener.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false);
                if (!slots.Wait(0))
                {
                    CloseLongestWaiting();
                    await slots.WaitAsync(stopping.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            var connection = new Connection(client, CancellationTokenSource.CreateLinkedTokenSource(stopping.Token));
            lock (waitingForHead)
            {
                connection.Waiting = waitingForHead.AddLast(connection);
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await Serve(connection).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                {
                    // A client that goes away mid-request, or is closed for a newer one, only loses its own answer.
                }
                finally
                {
                    HeadDone(connection);
                    client.Dispose();
                    connection.Cancel.Dispose();
                    slots.Release();
                }
            });
        }
    }

    /// <summary>Closes the connection that has waited longest for its request head, if any is waiting.</summary>
    private void CloseLongestWaiting()
    {
        // Cancelled under the lock: the connection's own clean-up leaves the list under it before disposing.
        lock (waitingForHead)
        {
            if (waitingForHead.First?.Value is { } oldest)
            {
                waitingForHead.RemoveFirst();
                oldest.Waiting = null;
                oldest.Cancel.Cancel();
            }
        }
    }

    private void HeadDone(Connection connection)
    {
        lock (waitingForHead)
        {
            if (connection.Waiting is { } node)
            {
                waitingForHead.Remove(node);
                connection.Waiting = null;
            }
        }
    }

    private async Task Serve(Connection connection)
    {
        var timeout = connection.Cancel;
        timeout.CancelAfter(headTimeout);
        var stream = connection.Client.GetStream();
        var head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
        HeadDone(connection);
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
            LogNotFound(target);
        }

        await Respond(stream, file is null ? 404 : 200, file is null ? "Not Found" : "OK", file, method == "HEAD", timeout.Token)
            .ConfigureAwait(false);
    }

    // Answered from the connections' threads at once; the limiter is safe for that.
    private void LogNotFound(string target)
    {
        if (notFound.Admit(LogLevel.Info, target) == LogLimitVerdict.Write)
        {
            Log.Info($"Bucket: 404 {Quoted(target)}");
        }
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

    /// <summary>One accepted connection: its own cancellation (head timeout, or closed for a newer connection).</summary>
    private sealed class Connection(TcpClient client, CancellationTokenSource cancel)
    {
        public TcpClient Client { get; } = client;

        public CancellationTokenSource Cancel { get; } = cancel;

        /// <summary>Its place among the connections still waiting for their head; null once the head is in.</summary>
        public LinkedListNode<Connection>? Waiting { get; set; }
    }
}
