/*
 * Checks a certificate validator against a small chain built in memory: a self-signed root and a
 * server certificate signed by it. xUnit makes a new instance for each test, so the constructor
 * issues new keys and certificates and Dispose releases them. The Handler helper makes a validator
 * that trusts the test root, and each refusal case then spoils one condition, such as pin, host,
 * time, trust or input bytes.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using ServerLudo;

namespace Pelmora.Client.Tests.Core.Realtime;

public sealed class CertificateHandlerTests : IDisposable
{
    private readonly X509Certificate2 root;
    private readonly X509Certificate2 server;
    private readonly RSA rootKey = RSA.Create(2048);
    private readonly RSA serverKey = RSA.Create(2048);

    public CertificateHandlerTests()
    {
        var now = DateTimeOffset.UtcNow;
        var rootRequest = new CertificateRequest("CN=Test Root", rootKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the root as a certificate authority, with no path length limit. The signing of the
        // server certificate below needs an issuer allowed to do this.
        rootRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        rootRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        root = rootRequest.CreateSelfSigned(now.AddDays(-1), now.AddYears(1));

        var serverRequest = new CertificateRequest("CN=games.pelmora.test", serverKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("games.pelmora.test");
        serverRequest.CertificateExtensions.Add(names.Build());
        // The validity must lie inside the root's, or Create throws: one hour ago is later than
        // the root's one day ago, and 30 days end before its one year. The last argument is the
        // serial number.
        server = serverRequest.Create(root, now.AddHours(-1), now.AddDays(30), [1, 2, 3, 4]);
    }

    public void Dispose()
    {
        root.Dispose();
        server.Dispose();
        rootKey.Dispose();
        serverKey.Dispose();
    }

    /// <summary>
    /// With a null key the validator gets no pin, so chain and host decide alone.
    /// </summary>
    private AcceptAllCertificatesSignedWithASpecificKeyPublicKey Handler(string? key = null, string host = "games.pelmora.test")
    {
        var handler = new AcceptAllCertificatesSignedWithASpecificKeyPublicKey(host, key);
        handler.ExtraTrustedRoots.Add(root);
        return handler;
    }

    [Fact]
    public void A_valid_chain_is_accepted_with_a_matching_pin_and_host()
    {
        Assert.True(Handler().ValidateCertificate(server.RawData));
        // The lower-case pin and upper-case host show that both comparisons ignore case.
        Assert.True(Handler(server.GetPublicKeyString().ToLowerInvariant(), "GAMES.pelmora.test").ValidateCertificate(server.RawData));
    }

    [Fact]
    public void Anything_short_of_validation_and_pin_is_rejected()
    {
        using var otherKey = RSA.Create(2048);
        var otherPin = new CertificateRequest("CN=x", otherKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1)
            .CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1)).GetPublicKeyString();

        Assert.False(Handler(otherPin).ValidateCertificate(server.RawData));
        Assert.False(Handler(host: "evil.pelmora.test").ValidateCertificate(server.RawData));
        var expired = Handler();
        // 60 days ahead is past the server certificate's 30 days but within the root's year, so
        // the server certificate is what has expired.
        expired.VerificationTime = DateTime.Now.AddDays(60);
        Assert.False(expired.ValidateCertificate(server.RawData));
        // Untrusted root: a matching pin alone is not enough.
        var untrusted = new AcceptAllCertificatesSignedWithASpecificKeyPublicKey("games.pelmora.test", server.GetPublicKeyString());
        Assert.False(untrusted.ValidateCertificate(server.RawData));
        // Bytes that are no certificate, an empty array and null must give false, not an
        // exception.
        Assert.False(Handler().ValidateCertificate([1, 2, 3]));
        Assert.False(Handler().ValidateCertificate([]));
        Assert.False(Handler().ValidateCertificate(null));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void A_handler_cannot_be_made_without_the_host_it_checks(string? host)
    {
        // Assert.Throws wants exactly ArgumentException, so a derived ArgumentNullException for
        // the null host would fail the test.
        Assert.Throws<ArgumentException>(() => new AcceptAllCertificatesSignedWithASpecificKeyPublicKey(host!, server.GetPublicKeyString()));
    }
}
