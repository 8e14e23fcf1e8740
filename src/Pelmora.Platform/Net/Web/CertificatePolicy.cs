using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Pelmora.Platform.Net;

/// <summary>
/// Server certificate checks for web requests: always the platform's own validation (trusted chain,
/// host name, validity period), plus, when pins are configured, a public-key pin on the server's
/// certificate (SHA-256 of its SubjectPublicKeyInfo, Base64). There is no way to trust everything.
/// </summary>
public sealed class CertificatePolicy
{
    private readonly HashSet<string> pins;
    private HttpClient? client;

    public CertificatePolicy(params string[] pinnedPublicKeySha256)
    {
        pins = new HashSet<string>(pinnedPublicKeySha256.Where(p => !string.IsNullOrWhiteSpace(p)).Select(p => p.Trim()), StringComparer.Ordinal);
    }

    /// <summary>The platform's validation only (what every request uses when it names no policy).</summary>
    public static CertificatePolicy Platform { get; } = new();

    public IReadOnlyCollection<string> Pins => pins;

    /// <summary>The pin of a certificate: Base64 of the SHA-256 of its SubjectPublicKeyInfo.</summary>
    public static string PublicKeyPin(X509Certificate2 certificate) =>
        Convert.ToBase64String(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));

    /// <summary>True when the platform accepted the certificate and, if pins are set, its public key is pinned.</summary>
    public bool Validate(X509Certificate2? certificate, SslPolicyErrors platformErrors)
    {
        if (certificate is null || platformErrors != SslPolicyErrors.None) return false;
        return pins.Count == 0 || pins.Contains(PublicKeyPin(certificate));
    }

    /// <summary>
    /// Checks a certificate given as bytes (DER or PEM) that a server presented for <paramref name="hostName"/>
    /// (the request's host): a chain to a trusted root within its validity period, the host name, then the pin.
    /// The host is required: without it any other site's valid certificate would pass.
    /// </summary>
    public bool ValidateCertificate(byte[] certificateData, string hostName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(hostName);
        try
        {
            using var cert = X509CertificateLoader.LoadCertificate(certificateData);
            using var chain = new X509Chain();
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            if (ExtraTrustedRoots.Count > 0)
            {
                chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
                chain.ChainPolicy.CustomTrustStore.AddRange(ExtraTrustedRoots);
            }
            var errors = chain.Build(cert) ? SslPolicyErrors.None : SslPolicyErrors.RemoteCertificateChainErrors;
            if (!cert.MatchesHostname(hostName.Trim())) errors |= SslPolicyErrors.RemoteCertificateNameMismatch;
            return Validate(cert, errors);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Roots that <see cref="ValidateCertificate"/> trusts instead of the machine's; only tests set them.</summary>
    internal X509Certificate2Collection ExtraTrustedRoots { get; } = [];

    /// <summary>One client per policy, so connections are pooled and the check is installed once
    /// (requests start on worker threads: made under a lock so two first requests share it).</summary>
    internal HttpClient Client => LazyInitializer.EnsureInitialized(ref client, ref clientGate, CreateClient);

    private object? clientGate;

    private HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            // Followed by the request itself, which only goes to http(s) and keeps the session headers to one origin.
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        if (pins.Count > 0)
        {
            handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, errors) =>
                Validate(cert as X509Certificate2 ?? (cert is null ? null : X509CertificateLoader.LoadCertificate(cert.GetRawCertData())), errors);
        }
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
