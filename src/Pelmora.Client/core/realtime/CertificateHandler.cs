using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace ServerLudo;

/// <summary>
/// Certificate check for web requests. Despite its name it trusts nothing by itself: a certificate is
/// accepted only when it passes the usual validation (chain to a trusted root, validity period, the host
/// name of the request) and, when a public key is configured, carries exactly that key.
/// </summary>
public class AcceptAllCertificatesSignedWithASpecificKeyPublicKey
{
    /// <param name="hostName">The host of the request the handler serves; the certificate must name it.</param>
    /// <param name="publicKey">Hex text of the pinned public key (as <see cref="X509Certificate.GetPublicKeyString"/> gives it), or none.</param>
    public AcceptAllCertificatesSignedWithASpecificKeyPublicKey(string hostName, string? publicKey = null)
    {
        // Without the host, the valid certificate of any other site would pass.
        if (string.IsNullOrWhiteSpace(hostName)) throw new ArgumentException("a certificate check needs the request's host name", nameof(hostName));
        HostName = hostName.Trim();
        PublicKey = string.IsNullOrWhiteSpace(publicKey) ? null : publicKey.Trim();
    }

    public string HostName { get; }
    public string? PublicKey { get; }

    /// <summary>Roots trusted beside the machine's own; only tests set them.</summary>
    internal X509Certificate2Collection ExtraTrustedRoots { get; } = [];

    /// <summary>Time at which validity is judged; only tests move it.</summary>
    internal DateTime? VerificationTime { get; set; }

    public bool ValidateCertificate(byte[]? certificateData)
    {
        if (certificateData is null || certificateData.Length == 0) return false;
        try
        {
            using var certificate = X509CertificateLoader.LoadCertificate(certificateData);
            if (!certificate.MatchesHostname(HostName)) return false;
            if (PublicKey is not null && !string.Equals(certificate.GetPublicKeyString(), PublicKey, StringComparison.OrdinalIgnoreCase))
                return false;
            using var chain = new X509Chain();
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            if (VerificationTime is { } at) chain.ChainPolicy.VerificationTime = at;
            if (ExtraTrustedRoots.Count > 0)
            {
                chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
                chain.ChainPolicy.CustomTrustStore.AddRange(ExtraTrustedRoots);
            }
            return chain.Build(certificate);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
