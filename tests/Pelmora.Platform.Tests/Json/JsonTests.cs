/*
 * Pins down how the platform's JSON helper reads and writes records along two paths: the
 * library-based one (Deserialize, Serialize, WriteEveryMember) and the plain-field one
 * (ReadPlainFields, WritePlainFields). The records at the top are fixtures whose member names,
 * kinds, order and defaults are spelled out again in the expected strings, so changing a member
 * changes what the tests compare. Two tables of inputs are run through both readers, and the
 * remaining tests compare exact output text or single members. Each test builds its own records,
 * so they can run in any order.
 */
using System.Text.Json;
using Pelmora.Platform.Json;
using PJson = Pelmora.Platform.Json.Json;

namespace Pelmora.Platform.Tests.Json;

// The fixtures are public-field records on purpose: the serializer's field path, the shape of the client's
// records, is what these tests test.
#pragma warning disable CA1051

public enum GameState { NONE = 0, WAITING = 1, RUNNING = 2, FINISHED = 3 }

/// <summary>
/// One field for each kind of value a row of LooseInputs can target. The theory looks fields up by
/// name through reflection, so they must stay public fields with names equal to the strings in the
/// table.
/// </summary>
public class Loose
{
    public int count;
    public long big;
    public float amount;
    public double ratio;
    /// <summary>
    /// ReadPlainFields does not fill this kind, so it stays 0 there even when the JSON holds
    /// "10.10"; only Deserialize gives 10.10.
    /// </summary>
    public decimal money;
    public bool flag;
    public string? text;
    public GameState state;
    public int? maybe;
}

/// <summary>
/// The property sits between two fields so that a writer grouping fields and properties apart would
/// produce a different string from the expected _id, Id, b2.
/// </summary>
public class BaseRecord
{
    public string _id = "";
    public int Id { get; set; }
    public string b2 = "";
}

public class DerivedRecord : BaseRecord
{
    public string name = "";
    public int Score { get; set; }
    public string last = "";
}

/// <summary>
/// Members without an attribute count as order 0, so -1 puts early ahead of even the base type's
/// members and 1 puts late after everything.
/// </summary>
public class Ordered : BaseRecord
{
    public string first = "";
    [System.Text.Json.Serialization.JsonPropertyOrder(-1)] public string early = "";
    [System.Text.Json.Serialization.JsonPropertyOrder(1)] public string late = "";
}

/// <summary>
/// Field names double as JSON keys, so deoposited has to match the key exactly as the tests spell
/// it.
/// </summary>
public class Balance
{
    public double networkEarned;
    public double deoposited;
    public double winning;
    public double bonus;
}

/// <summary>
/// Mixes members both writers handle with kinds only WriteEveryMember emits: the dictionary,
/// object, DateTime, nullable, readonly and NonSerialized fields, and the property.
/// </summary>
public class JoinedContest
{
    public string contestId = "";
    public int entry;
    public string? note;
    public List<int>? slots;
    public Balance? balance;
    public int[] seats = [1, 2];
    /// <summary>
    /// The starting entry lets a test tell an untouched table (key a) from one replaced by the
    /// input (key b).
    /// </summary>
    public Dictionary<string, int> table = new() { ["a"] = 1 };
    public object? any;
    public DateTime when;
    public int? optional;
    public readonly int fixedValue = 5;
    /// <summary>
    /// NonSerialized keeps this out of WritePlainFields, while WriteEveryMember still writes it.
    /// </summary>
    [NonSerialized] public int skipped = 9;
    public string Property { get; set; } = "prop";
    public GameState state = GameState.RUNNING;
}

/// <summary>
/// Refers to its own type, so a writer that replaced a null next with an empty Node would never
/// finish.
/// </summary>
public class Node
{
    public string name = "";
    public Node? next;
}

public sealed class JsonTests
{
    /// <summary>
    /// The expected value is boxed and compared with the boxed field, so its literal suffix follows
    /// the field's type: 0L for big, 0f for amount, 0d for ratio.
    /// </summary>
    public static TheoryData<string, string, object?> LooseInputs => new()
    {
        // member, JSON value, expected
        { "count", "null", 0 },
        { "count", "\"\"", 0 },
        { "count", "\"  \"", 0 },
        { "count", "\"42\"", 42 },
        { "count", "42", 42 },
        { "count", "\"12.0\"", 12 },
        { "count", "12.7", 12 },
        { "count", "true", 1 },
        { "count", "\"abc\"", 0 },
        { "count", "{}", 0 },
        { "big", "\"9007199254740993\"", 9007199254740993L },
        { "amount", "\"1.5\"", 1.5f },
        { "amount", "null", 0f },
        { "ratio", "\"\"", 0d },
        { "ratio", "\"2.25\"", 2.25d },
        { "money", "\"10.10\"", 10.10m },
        { "flag", "true", true },
        { "flag", "\"true\"", true },
        { "flag", "\"True\"", true },
        { "flag", "1", true },
        { "flag", "\"1\"", true },
        { "flag", "0", false },
        { "flag", "\"false\"", false },
        { "flag", "null", false },
        { "flag", "\"\"", false },
        { "text", "\"plain\"", "plain" },
        { "text", "123", "123" },
        { "text", "1.50", "1.50" },
        { "text", "true", "true" },
        { "text", "null", null },
        { "text", "{\"a\":1}", "{\"a\":1}" },
        { "state", "2", GameState.RUNNING },
        { "state", "\"3\"", GameState.FINISHED },
        { "state", "\"WAITING\"", GameState.WAITING },
        { "state", "null", GameState.NONE },
        { "state", "\"\"", GameState.NONE },
        { "maybe", "null", null },
        { "maybe", "\"7\"", 7 },
        // No number of the type: read as unreadable, not stretched into one.
        { "count", "\"1,2\"", 0 },
        { "count", "\"Infinity\"", 0 },
        { "count", "1e999", 0 },
        { "count", "\"1e999\"", 0 },
        { "count", "\"3000000000\"", int.MaxValue }, // a finite number beyond the type saturates
        { "big", "\"-Infinity\"", 0L },
    };

    [Theory]
    [MemberData(nameof(LooseInputs))]
    public void Loose_server_types_are_read_leniently_by_both_readers(string member, string json, object? expected)
    {
        // The value is inserted as raw JSON, so a row supplies its own quotes: count with "42"
        // becomes {"count":"42","unknown":[1,{"x":2}]}. The trailing unknown member checks that
        // nested content without a matching field is skipped.
        var text = $"{{\"{member}\":{json},\"unknown\":[1,{{\"x\":2}}]}}";
        foreach (var read in new Func<string, Loose?>[] { PJson.Deserialize<Loose>, PJson.ReadPlainFields<Loose> })
        {
            var value = read(text)!;
            var actual = typeof(Loose).GetField(member)!.GetValue(value);
            // Nullable values and decimals are not plain fields: the engine's reader leaves them alone.
            if (member is "maybe" or "money" && read == (Func<string, Loose?>)PJson.ReadPlainFields<Loose>) { Assert.Equal(member == "money" ? 0m : null, actual); continue; }
            Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void Names_are_case_sensitive_and_missing_members_keep_defaults()
    {
        var r = PJson.Deserialize<DerivedRecord>("{\"id\":5,\"_id\":\"abc\",\"name\":\"n\"}")!;
        Assert.Equal(0, r.Id); // "id" is not "Id"
        Assert.Equal("abc", r._id);
        Assert.Equal("", r.last);
        var b = PJson.Deserialize<Balance>("{\"deoposited\":\"100\",\"winning\":25.5}")!;
        // 0 + 100 + 25.5 + 0: the quoted "100" is read as a number and the two absent fields keep
        // their zero defaults.
        Assert.Equal(125.5, b.networkEarned + b.deoposited + b.winning + b.bonus);
    }

    [Fact]
    public void Members_are_written_in_declaration_order_base_type_first()
    {
        var json = PJson.WriteEveryMember(new DerivedRecord { _id = "x", Id = 1, b2 = "y", name = "n", Score = 2, last = "l" });
        Assert.Equal("{\"_id\":\"x\",\"Id\":1,\"b2\":\"y\",\"name\":\"n\",\"Score\":2,\"last\":\"l\"}", json);
    }

    [Fact]
    public void Explicit_member_orders_still_group_members()
    {
        var json = PJson.WriteEveryMember(new Ordered());
        Assert.Equal("{\"early\":\"\",\"_id\":\"\",\"Id\":0,\"b2\":\"\",\"first\":\"\",\"late\":\"\"}", json);
    }

    [Fact]
    public void The_library_writer_writes_every_member_under_its_own_name_with_nulls()
    {
        var json = PJson.WriteEveryMember(new JoinedContest { contestId = "c1", entry = 10 });
        // Parsed again so that member names and order can be checked without writing out the value
        // of when.
        using var doc = JsonDocument.Parse(json);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(["contestId", "entry", "note", "slots", "balance", "seats", "table", "any", "when", "optional", "fixedValue", "skipped", "Property", "state"], names);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("note").ValueKind);
        Assert.Equal(2, doc.RootElement.GetProperty("state").GetInt32());
        // A second record with equal contents must give identical text, so Serialize and
        // WriteEveryMember agree on this shape.
        Assert.Equal(json, PJson.Serialize(new JoinedContest { contestId = "c1", entry = 10 }));
    }

    [Fact]
    public void The_engine_writer_writes_plain_public_fields_only_with_empty_values_for_nulls()
    {
        // The null string becomes "", the null list [] and the null Balance an object of zeros, so
        // a reader of this text meets no null here.
        var json = PJson.WritePlainFields(new JoinedContest { contestId = "c1", entry = 10 });
        Assert.Equal(
            "{\"contestId\":\"c1\",\"entry\":10,\"note\":\"\",\"slots\":[],\"balance\":{\"networkEarned\":0,\"deoposited\":0,\"winning\":0,\"bonus\":0},\"seats\":[1,2],\"state\":2}",
            json);
        // Apart from contestId, the input targets only members this reader leaves alone, so each
        // must still hold its initial value afterwards.
        var back = PJson.ReadPlainFields<JoinedContest>("{\"contestId\":\"c2\",\"Property\":\"changed\",\"table\":{\"b\":2},\"any\":5,\"optional\":3}")!;
        Assert.Equal("c2", back.contestId);
        Assert.Equal("prop", back.Property); // properties are not the engine's
        Assert.Equal(["a"], back.table.Keys);
        Assert.Null(back.any);
        Assert.Null(back.optional);
    }

    [Fact]
    public void A_self_referencing_record_is_written_without_expanding_forever()
    {
        // Unlike the null Balance above, a null member of the record's own type is written as
        // null, which ends the recursion.
        var json = PJson.WritePlainFields(new Node { name = "a" });
        Assert.Equal("{\"name\":\"a\",\"next\":null}", json);
    }

    [Fact]
    public void Any_members_are_kept_as_printable_values()
    {
        // The trailing zero matters: passing through a double would print 12.5, so the number's
        // source text has to survive until AnyToText.
        var r = PJson.Deserialize<JoinedContest>("{\"any\":12.50}")!;
        Assert.Equal("12.50", PJson.AnyToText(r.any));
        r = PJson.Deserialize<JoinedContest>("{\"any\":\"abc\"}")!;
        Assert.Equal("abc", PJson.AnyToText(r.any));
        Assert.Equal("", PJson.AnyToText(null));
    }

    [Fact]
    public void Dictionaries_with_text_and_number_keys_round_trip()
    {
        var d = new Dictionary<string, int> { ["x"] = 1 };
        Assert.Equal(d, PJson.Deserialize<Dictionary<string, int>>(PJson.Serialize(d)));
        // JSON keys are strings, so 3 is written as "3" and must be parsed back to an int.
        var n = new Dictionary<int, string> { [3] = "three" };
        Assert.Equal(n, PJson.Deserialize<Dictionary<int, string>>(PJson.Serialize(n)));
    }

    [Fact]
    public void TryDeserialize_reports_failures_instead_of_throwing()
    {
        // Empty text and a truncated object both return false with an error set, so callers can
        // test the result without a catch.
        Assert.False(PJson.TryDeserialize<Loose>("", out _, out var e1));
        Assert.NotNull(e1);
        Assert.False(PJson.TryDeserialize<Loose>("{", out _, out var e2));
        Assert.NotNull(e2);
        Assert.True(PJson.TryDeserialize<Loose>("{\"count\":\"3\"}", out var ok, out _));
        Assert.Equal(3, ok.count);
    }

    public static TheoryData<string, string, string> CutTexts => new()
    {
        { "escaped high half at the end", """{"text":"Ravi \ud83d","count":3}""", "Ravi \uFFFD" },
        { "escaped low half first", """{"text":"\ude00x","count":3}""", "\uFFFDx" },
        { "escaped pair kept, then a lone half", """{"text":"\ud83d\ude00 \ud83d\n","count":3}""", "\U0001F600 \uFFFD\n" },
        { "two high halves", """{"text":"\ud83d\ud83d\ude00","count":3}""", "\uFFFD\U0001F600" },
        { "raw half in the text", "{\"text\":\"ab\uD83D\",\"count\":3}", "ab\uFFFD" },
    };

    [Theory]
    [MemberData(nameof(CutTexts))]
    public void A_text_cut_inside_a_surrogate_pair_reads_with_a_replacement_character(string what, string json, string expected)
    {
        var record = PJson.Deserialize<Loose>(json)!;
        Assert.True(expected == record.text, what);
        Assert.Equal(3, record.count);
        Assert.True(PJson.TryDeserialize<Loose>(json, out var again, out _), what);
        Assert.Equal(expected, again.text);
        Assert.Equal(expected, PJson.ReadPlainFields<Loose>(json)!.text);
        // The raw-half row contains no backslash and skips this block, so parsed elements are
        // checked with escaped halves only.
        if (json.Contains('\\'))
        {
            // A socket argument is decoded from its parsed element, and an "any" member is printed from one.
            using var doc = JsonDocument.Parse(json);
            // The library is called directly here, so the replacement has to come from
            // PJson.Options and not from work Deserialize does on the text beforehand.
            Assert.Equal(expected, doc.RootElement.Deserialize<Loose>(PJson.Options)!.text);
            Assert.Equal(expected, PJson.AnyToText(doc.RootElement.GetProperty("text")));
            Assert.Equal(expected, PJson.StringOf(doc.RootElement.GetProperty("text")));
        }
    }

    [Fact]
    public void A_string_element_reads_as_its_text_and_other_kinds_as_GetString_reads_them()
    {
        using var doc = JsonDocument.Parse("""{"s":"aé","n":null,"i":4}""");
        Assert.Equal("aé", PJson.StringOf(doc.RootElement.GetProperty("s")));
        Assert.Null(PJson.StringOf(doc.RootElement.GetProperty("n")));
        // A number is refused, just as JsonElement.GetString refuses it, and is not turned into
        // "4".
        Assert.Throws<InvalidOperationException>(() => PJson.StringOf(doc.RootElement.GetProperty("i")));
    }

    [Fact]
    public void One_options_object_per_behaviour()
    {
        Assert.Same(PJson.Options, PJson.Options);
        // Read-only options throw on modification, so no caller can change the behaviour of others
        // sharing the object.
        Assert.True(PJson.Options.IsReadOnly);
        Assert.NotSame(PJson.Options, PJson.PlainFieldOptions);
    }
}
