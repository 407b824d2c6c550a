/*
 * Checks that the server can listen over HTTPS and that listen settings it cannot use stop the
 * start with a helpful message. The tests create short-lived self-signed certificates, write them
 * as PFX files to a temporary folder and pass path and password through the options. The first
 * test then logs in over HTTPS and compares the certificate it was shown; the others read the text
 * of the exception.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Hosting;

public sealed class HttpsTests
{
    [Fact]
    public async Task With_a_certificate_the_server_speaks_https_with_that_certificate()
    {
        using var folder = new TempFolder();
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // Clients reach the server by its loopback address, so the certificate lists that address
        // as a subject alternative name.
        san.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // Certificate validity is set around the real time, a day either way, and not by the test
        // clock.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var pfx = folder.File("server.pfx");
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "pfx-pw"));

        await using var server = await TestServer.StartAsync(o =>
        {
            // Port 0 lets the system pick a free port; the port actually used is read from the
            // host's BaseUrl below.
            o.ListenUrl = "https://127.0.0.1:0";
            o.CertificatePath = pfx;
            o.CertificatePassword = "pfx-pw";
        });
        Assert.StartsWith("https://127.0.0.1:", server.Host.BaseUrl);

        string? seen = null;
        // Replaces the usual trust check, which would reject a self-signed certificate. It stores
        // the thumbprint and compares it in one expression, so a connection with another
        // certificate, or none, fails.
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, cert, _, _) => (seen = cert?.Thumbprint) == certificate.Thumbprint,
        };
        using var client = new HttpClient(handler) { BaseAddress = new Uri(server.Host.BaseUrl + "/api/") };
        using var response = await client.PostAsync("game/login", GameForms.Login(TestServer.GuestId, TestServer.GuestPassword));
        Assert.Equal(1, (await Reply.ReadAsync(response)).Code);
        Assert.Equal(certificate.Thumbprint, seen);
    }

    /// <summary>
    /// The cases are HTTPS without a certificate, a scheme the server does not speak, and a host
    /// name where an address is needed. The second argument is the fragment the message must
    /// contain to point at the cause.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1:0", "certificate")]
    [InlineData("ftp://127.0.0.1:21", "ftp://")]
    [InlineData("http://school.example:80", "IP address")]
    public async Task A_listen_url_that_cannot_be_served_is_refused_clearly(string url, string named)
    {
        var e = await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(o => o.ListenUrl = url));
        Assert.Contains(named, e.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_certificate_that_cannot_be_loaded_is_refused_naming_the_file_not_the_password(bool garbage)
    {
        using var folder = new TempFolder();
        var pfx = folder.File("server.pfx");
        using (var key = RSA.Create(2048))
        {
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // Either four bytes that are no PFX at all, or a good PFX locked with a password other
            // than the one configured below.
            await File.WriteAllBytesAsync(pfx, garbage ? [1, 2, 3, 4] : certificate.Export(X509ContentType.Pfx, "right-pfx-pw"));
        }

        var e = await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(o =>
        {
            o.ListenUrl = "https://127.0.0.1:0";
            o.CertificatePath = pfx;
            o.CertificatePassword = "Wrong-Pfx-Pw";
        }));
        // The path tells the operator which file to look at. ToString also covers inner
        // exceptions, so the password must not slip out through a wrapped error either.
        Assert.Contains(pfx, e.Message);
        Assert.DoesNotContain("Wrong-Pfx-Pw", e.ToString());
    }
}
