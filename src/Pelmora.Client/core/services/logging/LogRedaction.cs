using System.Text.RegularExpressions;

/// <summary>
/// Removes the values of the members that carry a one-time code, a token, a user code, a user key or the
/// device id ("otp", "tkn", "refresh_token", "ucode", "uk", "token", "access_token", "x-access-token",
/// "Authorization", "Auth", "deviceUDID", "deviceNotificationID", "deviceId") from a line before it is
/// logged: in JSON bodies, in JSON bodies quoted inside another JSON text, in form or query pairs and in
/// header lines ("Authorization: Bearer …"); a value that is an array or object is hidden whole. The query
/// of any address in the line is hidden too, whatever it names. Each line's own code masks at the source as
/// well: this is the net under lines written later.
/// </summary>
public static partial class LogRedaction
{
    public const string Hidden = "***";

    private static readonly string[] SecretMembers = ["otp", "tkn", "refresh_token", "ucode", "uk", "token", "auth", "device", "://"];

    // Passes made on this thread: a long line costs hundreds of microseconds, so each logged line is redacted
    // once, for the run log and the console together.
    [ThreadStatic] private static int passes;

    /// <summary>How many times <see cref="Redact"/> has run on the calling thread.</summary>
    internal static int PassesOnThisThread => passes;

    public static string? Redact(string? line)
    {
        passes++;
        if (string.IsNullOrEmpty(line) || !MentionsSecretMember(line)) return line;
        line = JsonMember().Replace(line, m => m.Groups["value"].Value == "null" ? m.Value : m.Groups["head"].Value + "\"" + Hidden + "\"");
        line = QuotedJsonMember().Replace(line, m => m.Groups["value"].Value == "null" ? m.Value : m.Groups["head"].Value + "\\\"" + Hidden + "\\\"");
        line = FormPair().Replace(line, m => m.Groups["head"].Value + Hidden);
        line = HeaderLine().Replace(line, m => m.Groups["head"].Value + Hidden);
        line = AddressQuery().Replace(line, m => m.Groups["head"].Value + Hidden);
        return line;
    }

    private static bool MentionsSecretMember(string line)
    {
        foreach (var name in SecretMembers)
            if (line.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // A value is a string, a string cut by the end of the line, an array or object up to its matching bracket
    // (strings inside skipped), an unclosed array or object up to the end of the line, or a bare scalar.
    [GeneratedRegex("""(?<head>"(?:otp|tkn|refresh_token|ucode|uk|token|access_token|x-access-token|authorization|auth|deviceUDID|deviceNotificationID|deviceId)"\s*:\s*)(?<value>"(?:[^"\\]|\\.)*"|"(?:[^"\\]|\\.)*\\?$|[\[{](?>"(?:[^"\\]|\\.)*"|[^\[\]{}"]+|(?<d>[\[{])|(?<-d>[\]}]))*(?(d)(?!))[\]}]|[\[{].*|[^,}\]\s"]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex JsonMember();

    // The same inside a JSON text quoted in another one, where strings are delimited by \" and an
    // unclosed value ends with the outer string.
    [GeneratedRegex("""(?<head>\\"(?:otp|tkn|refresh_token|ucode|uk|token|access_token|x-access-token|authorization|auth|deviceUDID|deviceNotificationID|deviceId)\\"\s*:\s*)(?<value>\\"(?:(?!\\").)*\\"|\\"(?:\\[^"]|[^"\\])*(?="|$)|[\[{](?>\\"(?:(?!\\").)*\\"|\\[^"]|[^\[\]{}\\"]+|(?<d>[\[{])|(?<-d>[\]}]))*(?(d)(?!))[\]}]|[\[{](?:\\.|[^"\\])*|[^,}\]\s"\\]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex QuotedJsonMember();

    [GeneratedRegex("""(?<head>(?<![\w])(?:otp|tkn|refresh_token|ucode|uk|token|access_token|x-access-token|authorization|auth|deviceUDID|deviceNotificationID|deviceId)=)(?<value>[^&\s"]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex FormPair();

    // "Authorization: Bearer abc", "x-access-token: abc" as a header is written, up to the end of the line.
    [GeneratedRegex("""(?<head>(?<![\w"-])(?:authorization|auth|x-access-token|access_token|token)\s*:[ \t]*)(?![ \t]*["{\[])(?<value>[^\r\n,;]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex HeaderLine();

    // The query of an address: everything after its "?" up to a space, quote or fragment.
    [GeneratedRegex("""(?<head>\b(?:https?|wss?)://[^\s?#"']*\?)(?<value>[^\s"'#]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex AddressQuery();
}
