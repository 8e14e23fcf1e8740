/*
 * Checks that pinning a public key narrows what the platform accepts and does not widen it. The
 * first two tests call the policy directly, once with given SslPolicyErrors and once with
 * certificate bytes and a host name, using certificates made in memory. The last one sends real
 * HTTPS requests to a loopback server whose self-signed certificate is refused with and without a
 * matching pin. Nothing is installed in a certificate store: the one trusted root is handed to the
 * policy through ExtraTrustedRoots.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Pelmora.Platform.Net;
using Pelmora.Platform.Timing;
using WebRequest = Pelmora.Platform.Net.WebRequest;

namespace Pelmora.Platform.Tests.Net;

public sealed class CertificatePolicyTests
{
    /// <summary>
    /// The host goes into the subject alone, while the alternative name is the loopback address
    /// whatever is passed. Exporting to PFX and loading again carries the private key along, so the
    /// result outlives the key and certificate disposed here and can serve TLS. The caller disposes
    /// it.
    /// </summary>
    private static X509Certificate2 SelfSigned(string host = "127.0.0.1")
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={host}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    [Fact]
    public void A_pin_adds_to_platform_validation_and_never_replaces_it()
    {
        using var cert = SelfSigned();
        var pin = CertificatePolicy.PublicKeyPin(cert);
        Assert.Equal(44, pin.Length); // Base64 of 32 bytes

        Assert.True(new CertificatePolicy().Validate(cert, SslPolicyErrors.None));
        // One matching pin in the list is enough; the others may belong to other keys.
        Assert.True(new CertificatePolicy("other=", pin).Validate(cert, SslPolicyErrors.None));
        Assert.False(new CertificatePolicy(Convert.ToBase64String(new byte[32])).Validate(cert, SslPolicyErrors.None));
        // The pin matches in both of these cases, so the refusal comes from the platform's error
        // alone.
        Assert.False(new CertificatePolicy(pin).Validate(cert, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(new CertificatePolicy(pin).Validate(cert, SslPolicyErrors.RemoteCertificateNameMismatch));
        Assert.False(new CertificatePolicy(pin).Validate(null, SslPolicyErrors.None));
        // From bytes: a self-signed certificate has no trusted chain, pinned or not.
        Assert.False(new CertificatePolicy(pin).ValidateCertificate(cert.Export(X509ContentType.Cert), "127.0.0.1"));
        // Bytes that do not parse as a certificate give false, not an exception.
        Assert.False(CertificatePolicy.Platform.ValidateCertificate([1, 2, 3], "127.0.0.1"));
    }

    [Fact]
    public void A_certificate_from_bytes_is_checked_against_the_requests_host_always()
    {
        var now = DateTimeOffset.UtcNow;
        using var rootKey = RSA.Create(2048);
        var rootRequest = new CertificateRequest("CN=Test Root", rootKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Signing another certificate needs an issuer marked as an authority whose key usage
        // allows it; Create below throws without these marks.
        rootRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        rootRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        using var root = rootRequest.CreateSelfSigned(now.AddDays(-1), now.AddYears(1));
        using var serverKey = RSA.Create(2048);
        var serverRequest = new CertificateRequest("CN=games.pelmora.test", serverKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("games.pelmora.test");
        serverRequest.CertificateExtensions.Add(names.Build());
        // The validity has to lie inside the root's: one hour ago to 30 days ahead fits within one
        // day ago to one year ahead.
        using var server = serverRequest.Create(root, now.AddHours(-1), now.AddDays(30), [1, 2, 3, 4]);
        var policy = new CertificatePolicy();
        // With the root trusted the chain is good, so the host name is what decides the assertions
        // below.
        policy.ExtraTrustedRoots.Add(root);
        var data = server.Export(X509ContentType.Cert);

        Assert.True(policy.ValidateCertificate(data, "games.pelmora.test"));
        Assert.False(policy.ValidateCertificate(data, "evil.pelmora.test")); // another site's valid certificate
        // A null or blank host throws, so a caller cannot skip the name check by leaving the host
        // out.
        Assert.ThrowsAny<ArgumentException>(() => policy.ValidateCertificate(data, null!));
        Assert.ThrowsAny<ArgumentException>(() => policy.ValidateCertificate(data, " "));
    }

    [Fact]
    public void An_untrusted_https_server_is_refused_even_when_its_key_is_pinned()
    {
        using var cert = SelfSigned();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var handshakes = 0;
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                // Stopping the listener in the finally block makes this accept throw, which ends
                // the loop.
                try { client = await listener.AcceptTcpClientAsync(); } catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    using (client)
                    using (var ssl = new SslStream(client.GetStream()))
                    {
                        // Counted before the handshake, which is expected to fail. At least two
                        // connections prove that both requests reached the server, so their
                        // ConnectionError is not a plain refused connection.
                        Interlocked.Increment(ref handshakes);
                        try { await ssl.AuthenticateAsServerAsync(cert); } catch (Exception) { }
                    }
                });
            }
        });
        try
        {
            var queue = new MainThreadQueue();
            foreach (var policy in new CertificatePolicy?[] { null, new(CertificatePolicy.PublicKeyPin(cert)) })
            {
                // The request gives up after 5 s, before the 6 s pump does, so a hang shows as a
                // wrong result and not as an endless wait.
                var r = new WebRequest("GET", $"https://127.0.0.1:{port}/") { MainThread = queue, Certificates = policy, TimeoutSeconds = 5 }.Send();
                Assert.True(Pump.Until(queue, () => r.IsDone, 6000));
                Assert.Equal(WebRequestResult.ConnectionError, r.Result);
            }
            Assert.True(handshakes >= 2);
        }
        finally
        {
            listener.Stop();
        }
    }
}
