/*
 * Drives a real BucketServer over loopback with raw TCP sockets, so each request line reaches it
 * exactly as written, without an HTTP client tidying the path first. xUnit makes a new instance
 * for each test: the constructor builds a small folder tree on disk and starts a server on it, and
 * Dispose takes both down again. The tests hand a request line to Send and check the status line,
 * headers and body in the text that comes back. One test starts a second server with its own
 * timeout, and another reads the shared log after its requests.
 */
using System.Net.Sockets;
using System.Text;
using Dogfight.Desktop;

namespace Dogfight.Tests.Desktop;

public sealed class BucketServerTests : IDisposable
{
    // Made before the server: the server's threads write to the log of the flow that started it.
    private readonly Dogfight.Engine.LogRecorder log = new();
    /// <summary>
    /// Holds the bucket and, beside it, a folder called outside. Because they are siblings, a
    /// target such as /../outside/secret.txt would reach a real file if the server followed it, so
    /// a 404 there is not just a missing file.
    /// </summary>
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("dogfight-bucket-");
    private readonly string bucket;
    private readonly BucketServer server;

    public BucketServerTests()
    {
        bucket = Path.Combine(temp.FullName, "bucket");
        var outside = Path.Combine(temp.FullName, "outside");
        Directory.CreateDirectory(Path.Combine(bucket, "Trap_Setting"));
        Directory.CreateDirectory(Path.Combine(bucket, "dir"));
        Directory.CreateDirectory(outside);
        // The two Chinese characters take three bytes each in UTF-8, so the body check also covers
        // text whose byte count differs from its character count.
        File.WriteAllText(Path.Combine(bucket, "Trap_Setting", "Dogfight.json"), "{\"a\": \"空战\"}");
        // Five ASCII characters, which is the Content-Length of 5 that the HEAD test expects.
        File.WriteAllText(Path.Combine(bucket, "dir", "A.lua.txt"), "[`l`]");
        File.WriteAllText(Path.Combine(bucket, ".hidden"), "no");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "SECRET");
        // Both links sit inside the bucket and lead out of it, so a check of the path text alone
        // would let them through.
        Directory.CreateSymbolicLink(Path.Combine(bucket, "link"), outside);
        File.CreateSymbolicLink(Path.Combine(bucket, "linked.txt"), Path.Combine(outside, "secret.txt"));
        server = BucketServer.Start(bucket);
    }

    [Fact]
    public void Get_serves_the_file_with_its_content_type_and_head_only_the_headers()
    {
        var get = Send("GET /Trap_Setting/Dogfight.json HTTP/1.1");
        Assert.StartsWith("HTTP/1.1 200 OK\r\n", get, StringComparison.Ordinal);
        Assert.Contains("Content-Type: application/json; charset=utf-8\r\n", get, StringComparison.Ordinal);
        Assert.EndsWith("\r\n\r\n{\"a\": \"空战\"}", get, StringComparison.Ordinal);

        // The query is not part of the file name, and HTTP/1.0 is accepted. The length is that of
        // the file although no body follows the blank line.
        var head = Send("HEAD /dir/A.lua.txt?v=1 HTTP/1.0");
        Assert.StartsWith("HTTP/1.1 200 OK\r\n", head, StringComparison.Ordinal);
        Assert.Contains("Content-Type: text/plain; charset=utf-8\r\n", head, StringComparison.Ordinal);
        Assert.Contains("Content-Length: 5\r\n", head, StringComparison.Ordinal);
        Assert.EndsWith("\r\n\r\n", head, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/../outside/secret.txt")]
    [InlineData("/dir/../../outside/secret.txt")]
    [InlineData("/%2e%2e/outside/secret.txt")]
    [InlineData("/%2E%2E%2Foutside%2Fsecret.txt")]
    [InlineData("/dir/..%2f..%2foutside/secret.txt")]
    [InlineData("/..\\outside\\secret.txt")]
    [InlineData("//outside/secret.txt")]
    [InlineData("ABSOLUTE")]
    [InlineData("http://127.0.0.1/Trap_Setting/Dogfight.json")]
    [InlineData("/link/secret.txt")]
    [InlineData("/linked.txt")]
    [InlineData("/.hidden")]
    [InlineData("/dir")]
    [InlineData("/dir/")]
    [InlineData("/")]
    [InlineData("/missing.json")]
    public void Nothing_outside_the_bucket_nor_any_listing_is_served(string target)
    {
        // Attribute arguments must be constants, and the temporary folder's path is known only at
        // run time, so this word is swapped for the real path here.
        if (target == "ABSOLUTE")
        {
            target = Path.Combine(temp.FullName, "outside", "secret.txt");
        }

        var answer = Send($"GET {target} HTTP/1.1");

        Assert.StartsWith("HTTP/1.1 404 Not Found\r\n", answer, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", answer, StringComparison.Ordinal);
    }

    /// <summary>
    /// The 400 cases are a request line with no version, one with two spaces after the method, and
    /// one with a protocol other than HTTP.
    /// </summary>
    [Theory]
    [InlineData("POST /Trap_Setting/Dogfight.json HTTP/1.1", "405 Method Not Allowed")]
    [InlineData("DELETE /Trap_Setting/Dogfight.json HTTP/1.1", "405 Method Not Allowed")]
    [InlineData("GET /Trap_Setting/Dogfight.json", "400 Bad Request")]
    [InlineData("GET  /Trap_Setting/Dogfight.json HTTP/1.1", "400 Bad Request")]
    [InlineData("GET /Trap_Setting/Dogfight.json SPDY/3", "400 Bad Request")]
    public void Other_methods_and_malformed_requests_are_refused(string requestLine, string status)
    {
        Assert.StartsWith($"HTTP/1.1 {status}\r\n", Send(requestLine), StringComparison.Ordinal);
    }

    [Fact]
    public void Idle_connections_that_never_send_a_head_do_not_keep_a_request_waiting()
    {
        // A head timeout far longer than the test, so only closing idle connections can let the request through.
        using var patient = BucketServer.Start(bucket, TimeSpan.FromMinutes(10));
        var idle = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 200; i++)
            {
                var client = new TcpClient();
                client.Connect(patient.BaseAddress.Host, patient.BaseAddress.Port);
                // Even connections send a request line but not the blank line that ends a head;
                // odd ones send nothing. Both kinds stay open and unfinished.
                if (i % 2 == 0)
                {
                    client.GetStream().Write("GET /Trap_Setting/Dogfight.json HTTP/1.1\r\n"u8);
                }

                idle.Add(client);
            }

            var answer = Send("GET /Trap_Setting/Dogfight.json HTTP/1.1", patient, TimeSpan.FromSeconds(60));

            Assert.StartsWith("HTTP/1.1 200 OK\r\n", answer, StringComparison.Ordinal);
        }
        finally
        {
            idle.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void A_not_found_line_quotes_a_long_target_only_in_part_and_floods_are_counted_not_logged()
    {
        // 16,321 characters with the slash. With the method, version and Host header the request
        // comes to 16,355 bytes, just under 16 KB.
        var target = "/" + new string('a', 16 * 1024 - 64);

        Assert.StartsWith("HTTP/1.1 404", Send($"GET {target} HTTP/1.1"), StringComparison.Ordinal);
        // With the long target before it, this makes 21 more not-found answers than may be logged
        // in a minute.
        for (var i = 0; i < BucketServer.MaxNotFoundLinesPerMinute + 20; i++)
        {
            Send($"GET /missing-{i}.json HTTP/1.1");
        }

        var lines = log.Lines.Where(l => l.StartsWith("[Info] Bucket: 404 /", StringComparison.Ordinal)
            && (l.Contains("/missing-", StringComparison.Ordinal) || l.Contains("/aaaa", StringComparison.Ordinal))).ToList();
        Assert.Equal(BucketServer.MaxNotFoundLinesPerMinute, lines.Count);
        Assert.All(lines, l => Assert.True(l.Length < BucketServer.MaxLoggedTarget + 60, l[..Math.Min(80, l.Length)]));
        // The long target was asked for first, so it has the first line. The line gives the full
        // length, 16321, in place of the part cut off.
        Assert.Contains($"… ({target.Length} characters)", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void It_listens_on_loopback_only()
    {
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.EndsWith("/", server.BaseAddress.AbsoluteUri, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // The server goes first, because its threads write to the log and it serves from the
        // folder deleted last.
        server.Dispose();
        log.Dispose();
        temp.Delete(recursive: true);
    }

    private string Send(string requestLine) => Send(requestLine, server, TimeSpan.FromSeconds(5));

    /// <summary>
    /// Reads until the server closes the connection, so it relies on the server closing after its
    /// answer. The timeout applies to each read, and a read that gets nothing in that time throws
    /// and fails the test.
    /// </summary>
    private static string Send(string requestLine, BucketServer to, TimeSpan timeout)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", to.BaseAddress.Port);
        using var stream = client.GetStream();
        stream.ReadTimeout = (int)timeout.TotalMilliseconds;
        stream.Write(Encoding.ASCII.GetBytes($"{requestLine}\r\nHost: 127.0.0.1\r\n\r\n"));
        using var answer = new MemoryStream();
        stream.CopyTo(answer);
        return Encoding.UTF8.GetString(answer.ToArray());
    }
}
