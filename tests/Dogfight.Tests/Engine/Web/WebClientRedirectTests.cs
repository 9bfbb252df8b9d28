/*
 * Runs a small HTTP server on the loopback address and sends a `WebClient` through redirects to
 * it. The constructor starts the accept loop in the background, and each request path selects a
 * canned answer: a redirect or the final body. The test steps the game until the request is done,
 * then compares its result, error and text, so server and game loop run side by side.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dogfight.Engine;
using Dogfight.Tests.Support;
using WebClient = Dogfight.Engine.WebClient;

namespace Dogfight.Tests.Engine.Web;

/// <summary>Every redirect hop must be https, or http on this machine, as the first address must.</summary>
public sealed class WebClientRedirectTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which `Base` reads back; it is known only after
    /// `Start`.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly HeadlessGame game = new();

    public WebClientRedirectTests()
    {
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    private string Base => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public void Dispose()
    {
        // Cancelling comes first so that the pending accept and reads end, and the accept loop
        // returns instead of taking another client.
        stop.Cancel();
        listener.Stop();
        listener.Dispose();
        game.Dispose();
    }

    [Theory]
    [InlineData("away", WebResult.ConnectionError, "refused: only https addresses are fetched (or http on this machine): http://bucket.example/doc.json")]
    [InlineData("ftp", WebResult.ConnectionError, "refused: only https addresses are fetched (or http on this machine): ftp://127.0.0.1/doc.json")]
    [InlineData("loop", WebResult.ConnectionError, $"more than 5 redirects")]
    [InlineData("here", WebResult.Success, "")]
    public void Each_hop_is_checked(string start, WebResult result, string error)
    {
        using var web = new WebClient(TimeSpan.FromSeconds(20), WebClient.DefaultBodyCap);
        var request = web.Request(Base + start).Send();
        game.StepUntilAnswered(() => request.IsDone, "the answer");

        Assert.Equal(result, request.Result);
        // The success case passes an empty string, which any text contains, so there the result
        // and the body do the checking.
        Assert.Contains(error, request.Error, StringComparison.Ordinal);
        Assert.Equal(result == WebResult.Success ? "final" : string.Empty, request.Text);
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancellation or a closed listener surfaces here as an exception, and is the
                // normal way out of the loop.
                return;
            }

            // Each connection gets its own task so that accepting goes on meanwhile. The answers
            // say `Connection: close`, so a followed redirect arrives as a new connection.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    var head = new StringBuilder();
                    var buffer = new byte[1024];
                    // TCP may deliver the request head in pieces, so reading goes on until the
                    // blank line that ends it.
                    while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var read = await stream.ReadAsync(buffer, stop.Token);
                        // Zero bytes means the client closed before finishing its request; without
                        // this return the loop would spin.
                        if (read == 0)
                        {
                            return;
                        }

                        head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    }

                    // The request line reads like "GET /away HTTP/1.1", so the second word is the
                    // path.
                    var path = head.ToString().Split(' ')[1];
                    var answer = path switch
                    {
                        "/away" => Redirect("http://bucket.example/doc.json"),
                        "/ftp" => Redirect("ftp://127.0.0.1/doc.json"),
                        "/loop" => Redirect("/loop"),
                        "/here" => Redirect("/final"),
                        _ => "HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nfinal",
                    };
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop.Token);
                }
            });
        }
    }

    private static string Redirect(string location) =>
        $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
}
