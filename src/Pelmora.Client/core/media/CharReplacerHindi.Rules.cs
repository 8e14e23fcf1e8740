/*
 * Rewrites text through an ordered rule list. ApplyRules sends a rule with its own character code
 * to ApplyDirectRule and the others to ApplyCombinationRule, which gets its replacement from
 * TryBuildReplacement. A rule with an unreadable code is logged and leaves the text as it was, and
 * the remaining rules still run.
 */
using Pelmora.Platform.Diagnostics;

public sealed partial class CharReplacerHindi
{
    /// <summary>Rule names whose conjunct carries an extra joining character (<c>CharRetain2</c>).</summary>
    private static readonly HashSet<string> SpecialJoinings = new(StringComparer.Ordinal)
    {
        "ndh", "ravo", "ravi", "rathi", "shki", "kriy", "iksii", "dhrii", "sthree", "skriya", "nkriy", "ktrii",
    };

    /// <summary>
    /// Applies the rules one after the other, each by ordinal substitution over the whole text, so a later
    /// rule sees the output of the earlier ones.
    /// </summary>
    public static string ApplyRules(IReadOnlyList<CharacterAttributesHindi>? rules, string? text)
    {
        var t = text ?? "";
        if (rules is null) return t;
        foreach (var rule in rules)
        {
            if (rule is null) continue;
            t = string.IsNullOrEmpty(rule.CharacterHexValue) ? ApplyCombinationRule(rule, t) : ApplyDirectRule(rule, t);
        }
        return t;
    }

    private static string ApplyDirectRule(CharacterAttributesHindi rule, string t)
    {
        if (!CharacterAttributesHindi.TryReadCode(rule.CharacterHexValue, out var c))
        {
            EngineLog.Warning($"Hindi rule '{rule.Character}': '{rule.CharacterHexValue}' is not a character code; rule skipped");
            return t;
        }
        // List order matters: with "a" before "aa", the text "aa" has both letters replaced singly
        // and the longer entry finds nothing.
        foreach (var s in rule.CharacterCombinations ?? [])
            if (!string.IsNullOrEmpty(s)) t = t.Replace(s, c, StringComparison.Ordinal);
        return t;
    }

    private static string ApplyCombinationRule(CharacterAttributesHindi rule, string t)
    {
        foreach (var s in rule.CharacterCombinations ?? [])
        {
            // The replacement is built only once a combination occurs, so a bad code in an unused
            // rule logs no warning here.
            if (string.IsNullOrEmpty(s) || !t.Contains(s, StringComparison.Ordinal)) continue;
            if (!TryBuildReplacement(rule, out var r))
            {
                EngineLog.Warning($"Hindi rule '{rule.Character}' has a code that is not a character; rule skipped");
                return t;
            }
            t = t.Replace(s, r, StringComparison.Ordinal);
        }
        return t;
    }

    /// <summary>The replacement of a combination rule; the first set flag decides how it is built.</summary>
    private static bool TryBuildReplacement(CharacterAttributesHindi rule, out string r)
    {
        r = "";
        var name = rule.CharName ?? "";
        var retain = rule.CharRetain ?? "";
        if (!CharacterAttributesHindi.TryReadCode(rule.CharacterHexValue2, out var h2)) return false;

        // In the two append cases the name is inserted as literal text, whereas AppendFirst and
        // AppendStart read it as a hexadecimal code.
        if (rule.Append) { r = name + h2; return true; }
        if (rule.AppendBefore) { r = h2 + name; return true; }
        if (rule.AppendFirst)
        {
            // Handled before the code is read because the order differs: here the second code
            // comes before the letter, not after it.
            if (name == "006B") { r = h2 + "\u006B"; return true; }
            if (!CharacterAttributesHindi.TryReadCode(name, out var n)) return false;
            if (!SpecialJoinings.Contains(rule.Character ?? ""))
            {
                r = n + h2 + retain;
                return true;
            }
            if (!CharacterAttributesHindi.TryReadCode(rule.CharRetain2, out var d)) return false;
            EngineLog.Info("dot " + d);
            // CharRetain goes in as plain text and CharRetain2 as a decoded character; only
            // "iksii" puts the decoded one last.
            r = rule.Character == "iksii" ? n + h2 + retain + d : n + h2 + d + retain;
            return true;
        }
        if (rule.AppendStart)
        {
            if (!CharacterAttributesHindi.TryReadCode(name, out var n)) return false;
            r = n + retain + h2;
            return true;
        }
        // With no flag set the name itself is the replacement, so an empty name deletes the
        // combination.
        r = name;
        return true;
    }
}
