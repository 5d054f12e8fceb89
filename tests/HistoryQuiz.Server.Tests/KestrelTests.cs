using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests;

/// <summary>The server as it is started for real: Kestrel, its certificate and its addresses.</summary>
public sealed class KestrelTests
{
    [SkippableFact]
    public async Task ItServesHttpsWithTheConfiguredCertificate()
    {
        using var database = TestPostgres.CreateDatabase();
        var folder = Directory.CreateTempSubdirectory("hq-cert-");
        try
        {
            using var certificate = SelfSigned();
            var path = Path.Combine(folder.FullName, "server.pfx");
            await File.WriteAllBytesAsync(path, certificate.Export(X509ContentType.Pfx, "pfx-secret"));
            var address = $"https://127.0.0.1:{ServerProcess.FreePort()}";

            using var server = ServerProcess.Launch(address, database.ConnectionString,
                ["--Kestrel:Certificates:Default:Path=" + path, "--Kestrel:Certificates:Default:Password=pfx-secret"]);
            string? seen = null;
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, presented, _, _) =>
                {
                    seen = presented?.Thumbprint;
                    return presented?.Thumbprint == certificate.Thumbprint;
                },
            };
            using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(2) };
            await server.WaitHealthyAsync(http);

            Assert.Equal(certificate.Thumbprint, seen);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(address + "/health")).StatusCode);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData("http://0.0.0.0:{0}")]
    [InlineData("http://*:{0}")]
    public void PlainHttpBeyondLoopbackStopsTheServerBeforeItListens(string template)
    {
        using var database = TestPostgres.CreateDatabase();
        var port = ServerProcess.FreePort();
        using var server = ServerProcess.Launch(string.Format(System.Globalization.CultureInfo.InvariantCulture, template, port), database.ConnectionString);

        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server kept running");
        Assert.Equal(2, server.ExitCode);
        Assert.Contains("Plain HTTP is only for loopback", server.Output);
    }

    [SkippableTheory]
    [InlineData("http://[::ffff:127.0.0.1]:{0}", "IPv4 address written as IPv6")]
    [InlineData("http://127.0.0.1:{0};http://127.0.0.1:{0}", "cannot listen")] // the same port twice: the second is taken
    [InlineData("https://127.0.0.1:{0}", "needs a certificate")]
    public void ABadListenAddressIsOneClearLineAndExit2(string template, string expected)
    {
        using var database = TestPostgres.CreateDatabase();
        var port = ServerProcess.FreePort();
        using var server = ServerProcess.Launch(string.Format(System.Globalization.CultureInfo.InvariantCulture, template, port), database.ConnectionString);

        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server kept running");
        Assert.Equal(2, server.ExitCode);
        var line = Assert.Single(server.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("HistoryQuiz.Server:", StringComparison.Ordinal));
        Assert.Contains(expected, line);
        Assert.DoesNotContain("   at ", server.Output);
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }
}
