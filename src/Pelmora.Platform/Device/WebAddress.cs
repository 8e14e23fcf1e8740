namespace Pelmora.Platform.Device;

/// <summary>The rule for addresses handed to the browser: absolute http or https with a host, nothing else.</summary>
public static class WebAddress
{
    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>What may be logged of an address: scheme, host and path, never its query or fragment.</summary>
    public static string ForLog(Uri uri) => uri.GetLeftPart(UriPartial.Path);
}
