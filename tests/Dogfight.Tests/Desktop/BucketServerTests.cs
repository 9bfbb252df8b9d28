using System.Net.Sockets;
using System.Text;
using Dogfight.Desktop;

namespace Dogfight.Tests.Desktop;

public sealed class BucketServerTests : IDisposable
{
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
        File.WriteAllText(Path.Combine(bucket, "Trap_Setting", "Dogfight.json"), "{\"a\": \"空战\"}");
        File.WriteAllText(Path.Combine(bucket, "dir", "A.lua.txt"), "[`l`]");
        File.WriteAllText(Path.Combine(bucket, ".hidden"), "no");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "SECRET");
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
        if (target == "ABSOLUTE")
        {
            target = Path.Combine(temp.FullName, "outside", "secret.txt");
        }

        var answer = Send($"GET {target} HTTP/1.1");

        Assert.StartsWith("HTTP/1.1 404 Not Found\r\n", answer, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", answer, StringComparison.Ordinal);
    }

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
    public void It_listens_on_loopback_only()
    {
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.EndsWith("/", server.BaseAddress.AbsoluteUri, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        server.Dispose();
        temp.Delete(recursive: true);
    }

    private string Send(string requestLine)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", server.BaseAddress.Port);
        using var stream = client.GetStream();
        stream.ReadTimeout = 5000;
        stream.Write(Encoding.ASCII.GetBytes($"{requestLine}\r\nHost: 127.0.0.1\r\n\r\n"));
        using var answer = new MemoryStream();
        stream.CopyTo(answer);
        return Encoding.UTF8.GetString(answer.ToArray());
    }
}
