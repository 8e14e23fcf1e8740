using System.Globalization;

/// <summary>
/// One replacement rule of the Hindi converter, with the member names of the rule table's JSON objects.
/// A rule with a <see cref="CharacterHexValue"/> replaces each of its combinations by that character;
/// a rule without one builds its replacement from the flags (see <see cref="CharReplacerHindi"/>).
/// Members missing from the table read as empty text, false and an empty list.
/// </summary>
public sealed class CharacterAttributesHindi
{
    public string Character = "";
    public bool Append;
    public bool AppendBefore;
    public bool AppendFirst;
    public bool AppendStart;
    public List<string> CharacterCombinations = [];
    public string CharacterHexValue = "";
    public string CharacterHexValue2 = "";
    public string CharRetain = "";
    public string CharRetain2 = "";
    public string CharName = "";

    /// <summary>
    /// Reads a hexadecimal code written without prefix as the one UTF-16 character it stands for;
    /// an empty code is no character. False for text that is not such a code.
    /// </summary>
    internal static bool TryReadCode(string? hex, out string text)
    {
        text = "";
        if (string.IsNullOrEmpty(hex)) return true;
        if (!ushort.TryParse(hex.Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)) return false;
        text = ((char)code).ToString();
        return true;
    }
}
