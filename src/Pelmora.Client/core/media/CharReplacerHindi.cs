using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Turns Latin-transliterated text into Devanagari with an ordered table of replacement rules, read when
/// the converter starts from the built-in resource named by <see cref="FontFile"/>.
/// </summary>
public sealed partial class CharReplacerHindi : Component
{
    public List<CharacterAttributesHindi> _CharacterAttributes = [];
    public Text? _Text;
    public InputField? _InputField;
    public Dropdown? _DropDown;
    public string FontFile = "HindiReplacement";
    public string Value = "";
    public string Convertedvalue = "";
    public string OriginalText = "";

    protected override void Start() => LoadAttributes();

    /// <summary>Replaces the rule list with the resource's rules; a missing or unreadable resource leaves it as it is.</summary>
    public void LoadAttributes()
    {
        var json = ReadBuiltInText(FontFile);
        if (json is null) return;
        if (Json.TryDeserialize<List<CharacterAttributesHindi>>(json, out var rules, out var error))
            _CharacterAttributes = rules;
        else
            EngineLog.Error($"Hindi rule table '{FontFile}' cannot be read: {error}");
    }

    public string ConvertToHindi(string text)
    {
        OriginalText = text ?? "";
        Convertedvalue = ApplyRules(_CharacterAttributes, OriginalText);
        return Convertedvalue;
    }

    /// <summary>
    /// Converts the attached field's current text (text field, else input field, else drop-down caption) and
    /// writes the result back into every attached field.
    /// </summary>
    public void UpdateMe()
    {
        string text;
        if (_Text is not null)
        {
            text = _Text.Value;
            OriginalText = text;
        }
        else if (_InputField is not null) text = _InputField.Value;
        else text = _DropDown?.CaptionText?.Value ?? "";
        Convertedvalue = ApplyRules(_CharacterAttributes, text);
        if (_Text is not null) _Text.Value = Convertedvalue;
        if (_InputField is not null) _InputField.Value = Convertedvalue;
        if (_DropDown?.CaptionText is { } caption) caption.Value = Convertedvalue;
    }

    /// <summary>Puts new text into the attached field, then converts it there.</summary>
    public void UpdateTextRuntime(string text)
    {
        text ??= "";
        if (_Text is not null) _Text.Value = text;
        else if (_InputField is not null) _InputField.Value = text;
        else if (_DropDown?.CaptionText is { } caption) caption.Value = text;
        UpdateMe();
    }

    /// <summary>The text of a resource built into the client, or null when there is none of that name.</summary>
    internal static string? ReadBuiltInText(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        using var stream = typeof(CharReplacerHindi).Assembly.GetManifestResourceStream(name);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
