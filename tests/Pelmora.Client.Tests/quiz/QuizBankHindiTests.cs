/*
 * Runs the Hindi strings of the question bank through CharReplacerHindi.ApplyRules, with rules
 * deserialized from the client's built-in HindiReplacement text, and compares each result with the
 * Devanagari stored next to it. Mismatches are collected and reported together, so one run shows
 * them all.
 */
using System.Text.Json;
using Pelmora.Platform.Json;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// The stand-in's question bank carries each Hindi text in the client's transliteration and, beside it, the
/// Devanagari a reader must see: the client's built-in rule table turns every one into exactly that text.
/// </summary>
public sealed class QuizBankHindiTests
{
    private static readonly string BankPath = Path.Combine(RepoRoot(), "local-platform", "quiz", "seed", "bank.json");

    private static string RepoRoot()
    {
        // Climbs from the test's output directory until a folder holds Pelmora.slnx, so the depth
        // of the build output does not matter. Parent is null above the drive root, which ends the
        // loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Pelmora.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_seeded_Hindi_text_converts_to_the_Devanagari_stored_beside_it()
    {
        Assert.True(Json.TryDeserialize<List<CharacterAttributesHindi>>(CharReplacerHindi.ReadBuiltInText("HindiReplacement")!, out var rules, out var error), error);
        using var bank = JsonDocument.Parse(File.ReadAllText(BankPath));
        var questions = bank.RootElement.GetProperty("bank").EnumerateArray().ToList();
        Assert.True(questions.Count >= 30, $"{questions.Count} questions");
        var texts = 0;
        var wrong = new List<string>();
        foreach (var q in questions)
        {
            var id = q.GetProperty("id").GetInt32();
            Check(id, q);
            foreach (var o in q.GetProperty("options").EnumerateArray()) Check(id, o);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // A question adds one text plus one per option, so 30 questions with 4 options would give
        // 150. Exactly 100 fails.
        Assert.True(texts > 100, $"{texts} texts");

        void Check(int id, JsonElement item)
        {
            texts++;
            var hn = item.GetProperty("hn").GetString()!;
            var expected = item.GetProperty("hnDevanagari").GetString()!;
            var shown = CharReplacerHindi.ApplyRules(rules, hn);
            if (shown != expected) wrong.Add($"{id}\t{hn}\t{shown}\t(stored {expected})");
        }
    }
}
