/*
 * Sets up a signed bucket behind a local HTTPS server, in an order that matters: signing key,
 * bucket, certificates, then nginx, whose configuration names the files made before it. They all
 * live in one temporary folder, from which the paths handed to tests are built. A test passes the
 * base address, one of the two trust environments and a settings file to the game's process.
 * StartNginx takes a port from FreePort, waits through WaitForPort and tries again with another
 * port if the server ends early.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Desktop;

/// <summary>
/// The repository's bucket, published with a key made for the test, served by nginx over HTTPS on 127.0.0.1 with a
/// certificate for "localhost" from a certificate authority made for the test. Nothing is installed anywhere: the
/// authority is handed to the game's process only (SSL_CERT_FILE). nginx runs under a time limit, so it ends even if
/// the test host dies; Dispose stops it and removes everything.
/// </summary>
public sealed class HttpsBucket : IDisposable
{
    /// <summary>
    /// Passed to the timeout command. It covers the server's whole life, so all tests sharing one
    /// instance have to finish within these 300 seconds.
    /// </summary>
    private const int ServerSeconds = 300;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("dogfight-https-");
    private readonly Process nginx;

    public HttpsBucket()
    {
        // HttpsFact skips its tests when nginx is missing and the variable is not set, so such a
        // test gets here without nginx only where the variable demands the run.
        var nginxPath = FindNginx() ?? throw new InvalidOperationException("nginx is not installed; DOGFIGHT_REQUIRE_HTTPS asks for the HTTPS tests to run");
        var keyFile = Path.Combine(folder.FullName, "signing.pem");
        PublicKey = SigningKey.Generate(keyFile);
        // The private key is held only while the bucket is written; afterwards the public key
        // string is enough for WriteSettings.
        using (var key = SigningKey.Load(keyFile))
        {
            BucketPublisher.Write(BucketPublisher.Build(PublishRepository.Content, 1798000000), Path.Combine(folder.FullName, "bucket"), key);
        }

        // nginx reads server.pem and server.key as it starts, so the certificates must be on disk
        // first.
        WriteCertificates();
        (nginx, Port) = StartNginx(nginxPath);
    }

    /// <summary>The public key the bucket is signed with, for ScriptPublicKey.</summary>
    public string PublicKey { get; }

    public int Port { get; }

    /// <summary>
    /// Uses the name "localhost", which is among the names in the server's certificate; a host name
    /// missing there would fail the game's check.
    /// </summary>
    public string BaseAddress => $"https://localhost:{Port}/";

    /// <summary>Trusts only the authority that issued the server's certificate, for the game's process.</summary>
    public IReadOnlyDictionary<string, string?> TrustingEnvironment => Trusting("trusted");

    /// <summary>Trusts only an authority that issued nothing the server shows.</summary>
    public IReadOnlyDictionary<string, string?> UntrustingEnvironment => Trusting("other");

    public string Folder => folder.FullName;

    /// <summary>
    /// Gives the first match in PATH order, or null if there is none. The two sbin folders come
    /// last because an ordinary user's PATH often leaves them out.
    /// </summary>
    public static string? FindNginx()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin").Append("/usr/local/sbin");
        return path.Select(dir => Path.Combine(dir, "nginx")).FirstOrDefault(File.Exists);
    }

    /// <summary>A settings file trusting the bucket's key; written into the test folder.</summary>
    public string WriteSettings(string platform)
    {
        // The platform is part of the file name, so settings for two platforms can exist side by
        // side.
        var path = Path.Combine(folder.FullName, $"settings-{platform}.json");
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(new { PlatformType = platform, ScriptPublicKey = PublicKey }));
        return path;
    }

    /// <summary>
    /// .NET on Linux takes its trusted roots from SSL_CERT_FILE and every file in SSL_CERT_DIR, so both name a
    /// folder holding the one authority and nothing else.
    /// </summary>
    private Dictionary<string, string?> Trusting(string which) => new()
    {
        ["SSL_CERT_FILE"] = Path.Combine(folder.FullName, which, "ca.pem"),
        ["SSL_CERT_DIR"] = Path.Combine(folder.FullName, which),
    };

    /// <summary>
    /// Empty until nginx has created the log, so failure messages can include it at any time.
    /// </summary>
    public string ServerLog => File.Exists(Path.Combine(folder.FullName, "error.log")) ? File.ReadAllText(Path.Combine(folder.FullName, "error.log")) : "";

    public void Dispose()
    {
        // The process held here is the timeout command with nginx as its child, hence the kill of
        // the whole tree. It may already have ended by itself when the time limit ran out.
        if (!nginx.HasExited)
        {
            nginx.Kill(entireProcessTree: true);
            nginx.WaitForExit(10_000);
        }

        nginx.Dispose();
        // Comes after the server has been stopped, since nginx serves from this folder and logs
        // into it.
        folder.Delete(recursive: true);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. Once the probe stops, another process
    /// may take that port before nginx does, which is one reason StartNginx makes several attempts.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Gives no result: it returns on the first accepted connection, when the process ends, or
    /// after 30 seconds. The caller looks at HasExited to learn whether the server is still there.
    /// </summary>
    private static void WaitForPort(int port, Process server)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !server.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>
    /// Makes three certificates: an authority, a server certificate issued by it, and a second
    /// authority unrelated to both, which gives the game something to trust that does not lead to
    /// the server.
    /// </summary>
    private void WriteCertificates()
    {
        // One reading of the clock serves all three. The server's span (30 minutes ago to 12 hours
        // ahead) must lie within its issuer's (1 hour ago to 1 day ahead), or creating it throws.
        var now = DateTimeOffset.UtcNow;
        using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var caRequest = new CertificateRequest("CN=Dogfight test authority", caKey, HashAlgorithmName.SHA256);
        // Marks the certificate as an authority, without a limit on path length; the server's own
        // certificate below carries the opposite mark.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // The server certificate's authority key identifier is copied from this extension, so
        // creating that one would fail without it.
        caRequest.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(caRequest.PublicKey, false));
        using var ca = caRequest.CreateSelfSigned(now.AddHours(-1), now.AddDays(1));

        using var serverKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var serverRequest = new CertificateRequest("CN=localhost", serverKey, HashAlgorithmName.SHA256);
        serverRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        serverRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        // This identifier stands for TLS server authentication, the use a client expects of a web
        // server's certificate.
        serverRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        serverRequest.CertificateExtensions.Add(names.Build());
        serverRequest.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(ca, true, false));
        // The certificate comes back without its private key, which is why serverKey is exported
        // to a file of its own below.
        using var server = serverRequest.Create(ca, now.AddMinutes(-30), now.AddHours(12), RandomNumberGenerator.GetBytes(12));

        using var otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = new CertificateRequest("CN=Dogfight other authority", otherKey, HashAlgorithmName.SHA256).CreateSelfSigned(now.AddHours(-1), now.AddDays(1));

        File.WriteAllText(Path.Combine(folder.FullName, "server.pem"), server.ExportCertificatePem() + "\n");
        File.WriteAllText(Path.Combine(folder.FullName, "server.key"), serverKey.ExportPkcs8PrivateKeyPem() + "\n");
        Directory.CreateDirectory(Path.Combine(folder.FullName, "trusted"));
        Directory.CreateDirectory(Path.Combine(folder.FullName, "other"));
        File.WriteAllText(Path.Combine(folder.FullName, "trusted", "ca.pem"), ca.ExportCertificatePem() + "\n");
        File.WriteAllText(Path.Combine(folder.FullName, "other", "ca.pem"), other.ExportCertificatePem() + "\n");
    }

    private (Process Server, int Port) StartNginx(string nginxPath)
    {
        for (var attempt = 1; ; attempt++)
        {
            // A new port for each attempt; the configuration is rewritten with it.
            var port = FreePort();
            var dir = folder.FullName;
            // With daemon and master process off, nginx stays a single foreground process, so the
            // timeout command ends when it does. The temp paths point into the folder because the
            // built-in ones may not be writable. In this string single braces are plain text and
            // double braces insert values.
            File.WriteAllText(Path.Combine(dir, "nginx.conf"), $$"""
                daemon off;
                master_process off;
                pid {{dir}}/nginx.pid;
                error_log {{dir}}/error.log warn;
                events { worker_connections 64; }
                http {
                    access_log off;
                    client_body_temp_path {{dir}}/temp-body;
                    proxy_temp_path {{dir}}/temp-proxy;
                    fastcgi_temp_path {{dir}}/temp-fastcgi;
                    uwsgi_temp_path {{dir}}/temp-uwsgi;
                    scgi_temp_path {{dir}}/temp-scgi;
                    types { application/json json; text/plain txt sig; }
                    default_type application/octet-stream;
                    charset utf-8;
                    charset_types text/plain application/json;
                    server {
                        listen 127.0.0.1:{{port}} ssl;
                        server_name localhost;
                        ssl_certificate {{dir}}/server.pem;
                        ssl_certificate_key {{dir}}/server.key;
                        root {{dir}}/bucket;
                        add_header Cache-Control "no-cache" always;
                    }
                }
                """);
            var start = new ProcessStartInfo("timeout")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The -e option sets the error log before the configuration has been read; without it,
            // early messages would go to nginx's built-in path.
            foreach (var argument in new[] { ServerSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), nginxPath, "-p", dir, "-e", $"{dir}/error.log", "-c", $"{dir}/nginx.conf" })
            {
                start.ArgumentList.Add(argument);
            }

            var server = Process.Start(start)!;
            WaitForPort(port, server);
            if (!server.HasExited)
            {
                return (server, port);
            }

            // Reading to the end does not hang here, because the process has already exited.
            var why = server.StandardError.ReadToEnd() + ServerLog;
            server.Dispose();
            if (attempt == 3)
            {
                throw new InvalidOperationException($"nginx did not start: {why}");
            }
        }
    }
}
