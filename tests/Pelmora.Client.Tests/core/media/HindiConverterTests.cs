using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Core.Media;

public sealed class HindiRuleTests
{
    private static CharacterAttributesHindi Rule(string combos, string hex = "", string hex2 = "", string name = "",
        string retain = "", string retain2 = "", string character = "r", string flags = "") => new()
    {
        Character = character,
        CharacterCombinations = [.. combos.Split('|')],
        CharacterHexValue = hex,
        CharacterHexValue2 = hex2,
        CharName = name,
        CharRetain = retain,
        CharRetain2 = retain2,
        Append = flags.Contains('A'),
        AppendBefore = flags.Contains('B'),
        AppendFirst = flags.Contains('F'),
        AppendStart = flags.Contains('S'),
    };

    public static TheoryData<string, CharacterAttributesHindi[], string, string> Cases => new()
    {
        { "no rules", [], "kaa ki", "kaa ki" },
        { "direct: both combinations, the first one first", [Rule("a|ab", hex: "0915")], "ab a", "\u0915b \u0915" },
        { "direct: case-sensitive", [Rule("A", hex: "0906")], "aA", "a\u0906" },
        { "absent combination skipped, next still tried", [Rule("zz|b", name: "X")], "abc", "aXc" },
        { "no flag: literal name", [Rule("ka", name: "\u0915")], "kaka", "\u0915\u0915" },
        { "Append: name then second code", [Rule("kaa", name: "\u0915", hex2: "093E", flags: "A")], "kaa", "\u0915\u093E" },
        { "AppendBefore: second code then name", [Rule("ki", name: "\u0915", hex2: "093F", flags: "B")], "ki", "\u093F\u0915" },
        { "AppendFirst with 006B: sign then the letter k", [Rule("ki", name: "006B", hex2: "093F", flags: "F")], "ki", "\u093Fk" },
        { "AppendFirst: char, sign, retained text", [Rule("ksh", name: "0915", hex2: "094D", retain: "\u0937", flags: "F")], "ksh", "\u0915\u094D\u0937" },
        { "AppendFirst special joining: char, sign, dot, retained", [Rule("ndhaa", name: "0928", hex2: "094D", retain: "\u093E", retain2: "0927", character: "ndh", flags: "F")], "ndhaa", "\u0928\u094D\u0927\u093E" },
        { "AppendFirst iksii: char, sign, retained, dot", [Rule("kshii", name: "0915", hex2: "094D", retain: "\u0937", retain2: "0940", character: "iksii", flags: "F")], "kshii", "\u0915\u094D\u0937\u0940" },
        { "AppendStart: char, retained, sign", [Rule("rk", name: "0930", hex2: "094D", retain: "x", flags: "S")], "rk", "\u0930x\u094D" },
        { "first set flag wins", [Rule("ka", name: "\u0915", hex2: "093E", flags: "ABFS")], "ka", "\u0915\u093E" },
        { "later rule sees earlier output", [Rule("a", name: "b"), Rule("b", name: "c")], "a", "c" },
        { "rule order matters", [Rule("b", name: "c"), Rule("a", name: "b")], "a", "b" },
        { "bad code skips the rule only", [Rule("a", hex: "zz"), Rule("b", name: "B")], "ab", "aB" },
        { "empty combination is ignored", [Rule("|a", hex: "0905")], "a", "\u0905" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Applies_rule_sets(string what, CharacterAttributesHindi[] rules, string input, string expected)
    {
        Assert.True(expected == CharReplacerHindi.ApplyRules(rules, input), what);
    }

    [Fact]
    public void Missing_members_read_as_empty()
    {
        var rules = Pelmora.Platform.Json.Json.Deserialize<List<CharacterAttributesHindi>>(
            """[{"CharacterCombinations":["x"],"CharName":"y"},{"Character":"z","CharacterCombinations":null,"CharName":null}]""")!;
        Assert.Equal("y", CharReplacerHindi.ApplyRules(rules, "x"));
    }
}

/// <summary>The built-in rule table on typical quiz texts.</summary>
[Collection("Engine")]
public sealed class HindiConverterTests
{
    private static CharReplacerHindi Started()
    {
        var host = new HeadlessHost();
        var converter = new GameObject("Hindi").AddComponent<CharReplacerHindi>();
        host.Step(0);
        return converter;
    }

    [Theory]
    [InlineData("Bhaarat mein kitne raajya hain?", "भारत में कितने राज्य हैं?")]
    [InlineData("pradhaan mantree kaun hai", "प्रधान मंत्री कौन है")]
    [InlineData("hindee", "हिंदी")]
    [InlineData("kyaa", "क्या")]
    [InlineData("kshetra", "क्षेत्र")]
    [InlineData("sankhyaa", "संख्या")]
    [InlineData("gyaan", "ज्ञान")]
    [InlineData("aaj kee taareekh", "आज की तारीख")]
    [InlineData("Dabbaa ThanDaa", "डब्बा ठंडा")]
    [InlineData("ShaTkoN", "षटकोण")]
    [InlineData("swaamee ji", "स्वामी जि")]
    [InlineData("uttar 1990 |", "उत्तर 1990 ।")]
    [InlineData("buddh dilli", "बुद्ध दिल्लि")]
    [InlineData("prashn dharm karnaa", "प्रश्न धर्म करना")]
    [InlineData("sthaan namaste aspataal", "स्थान नमस्ते अस्पताल")]
    [InlineData("pashchim aatmaa shreShTh", "पश्चिम आत्मा श्रेष्ठ")]
    [InlineData("usne kisne likhaa", "उसने किसने लिखा")]
    [InlineData("प्रश्न स्थान हिन्दी", "प्रश्न स्थान हिन्दी")]
    [InlineData("pakShee kShatriya", "पक्षी क्षत्रिय")]
    [InlineData("Mumbai kambal champaa sambhav", "मुम्बै कम्बल चम्पा सम्भव")]
    [InlineData("viShNu puShpaa ghaNTaa aNDaa", "विष्णु पुष्पा घण्टा अण्डा")]
    [InlineData("ndaa ek nkhaa", "नदा एक नखा")] // an n that starts a word is never an anusvara
    [InlineData("Pankaj sundar shaanti anya tumko", "पंकज सुंदर शांति अन्य तुमको")]
    public void Built_in_table_converts_quiz_texts(string latin, string devanagari)
    {
        var converter = Started();
        Assert.NotEmpty(converter._CharacterAttributes);
        Assert.Equal(devanagari, converter.ConvertToHindi(latin));
        Assert.Equal(latin, converter.OriginalText);
        Assert.Equal(devanagari, converter.Convertedvalue);
    }

    [Fact]
    public void Missing_resource_leaves_an_empty_table_and_text_unchanged()
    {
        var host = new HeadlessHost();
        var converter = new GameObject("Hindi").AddComponent<CharReplacerHindi>(c => c.FontFile = "NoSuchTable");
        host.Step(0);
        Assert.Empty(converter._CharacterAttributes);
        Assert.Equal("kaa", converter.ConvertToHindi("kaa"));
        Assert.Equal("kaa", converter.Convertedvalue);
    }

    [Fact]
    public void Runtime_text_is_converted_in_the_attached_field_and_copied_by_the_drop_down_helper()
    {
        var converter = Started();
        var field = new GameObject("Question").AddComponent<Text>();
        converter._Text = field;
        converter.UpdateTextRuntime("kyaa");
        Assert.Equal("क्या", field.Value);
        Assert.Equal("kyaa", converter.OriginalText);
        Assert.Equal("क्या", converter.Convertedvalue);

        var caption = new GameObject("Caption").AddComponent<Text>();
        var copier = new GameObject("Copy").AddComponent<DropDownHindi>(d => { d.Hinditext = caption; d._HindiDropdown = converter; });
        copier.GetHindiText();
        Assert.Equal("क्या", caption.Value);
    }

    [Fact]
    public void Runtime_input_is_converted_and_written_back_into_the_input_field()
    {
        var converter = Started();
        var input = Pelmora.Platform.UI.UI.Create("Answer").AddComponent<InputField>();
        converter._InputField = input;
        converter.UpdateTextRuntime("gyaan");
        Assert.Equal("ज्ञान", input.Value);
        Assert.Equal("ज्ञान", converter.Convertedvalue);
    }
}
