using System.Text.RegularExpressions;

/// <summary>
/// Removes the values of the members that carry a one-time code, a token, a user code or a user key
/// ("otp", "tkn", "refresh_token", "ucode", "uk") from a line before it is logged: in JSON bodies,
/// in JSON bodies quoted inside another JSON text, and in form or query pairs; a value that is an
/// array or object is hidden whole.
/// </summary>
public static partial class LogRedaction
{
    public const string Hidden = "***";

    private static readonly string[] SecretMembers = ["otp", "tkn", "refresh_token", "ucode", "uk"];

    public static string? Redact(string? line)
    {
        if (string.IsNullOrEmpty(line) || !MentionsSecretMember(line)) return line;
        line = JsonMember().Replace(line, m => m.Groups["value"].Value == "null" ? m.Value : m.Groups["head"].Value + "\"" + Hidden + "\"");
        line = QuotedJsonMember().Replace(line, m => m.Groups["value"].Value == "null" ? m.Value : m.Groups["head"].Value + "\\\"" + Hidden + "\\\"");
        line = FormPair().Replace(line, m => m.Groups["head"].Value + Hidden);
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
    [GeneratedRegex("""(?<head>"(?:otp|tkn|refresh_token|ucode|uk)"\s*:\s*)(?<value>"(?:[^"\\]|\\.)*"|"(?:[^"\\]|\\.)*\\?$|[\[{](?>"(?:[^"\\]|\\.)*"|[^\[\]{}"]+|(?<d>[\[{])|(?<-d>[\]}]))*(?(d)(?!))[\]}]|[\[{].*|[^,}\]\s"]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex JsonMember();

    // The same inside a JSON text quoted in another one, where strings are delimited by \" and an
    // unclosed value ends with the outer string.
    [GeneratedRegex("""(?<head>\\"(?:otp|tkn|refresh_token|ucode|uk)\\"\s*:\s*)(?<value>\\"(?:(?!\\").)*\\"|\\"(?:\\[^"]|[^"\\])*(?="|$)|[\[{](?>\\"(?:(?!\\").)*\\"|\\[^"]|[^\[\]{}\\"]+|(?<d>[\[{])|(?<-d>[\]}]))*(?(d)(?!))[\]}]|[\[{](?:\\.|[^"\\])*|[^,}\]\s"\\]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex QuotedJsonMember();

    [GeneratedRegex("""(?<head>(?<![\w])(?:otp|tkn|refresh_token|ucode|uk)=)(?<value>[^&\s"]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex FormPair();
}
