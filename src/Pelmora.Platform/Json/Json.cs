using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Pelmora.Platform.Json;

/// <summary>
/// The one JSON reader/writer for records that mirror the servers' field names. Two writers reach the
/// preferences store, named for what they write:
/// <list type="bullet">
/// <item><see cref="WriteEveryMember{T}"/> (also <see cref="Serialize{T}"/>), the JSON library: every public field
/// and property under its own name, nulls written as null, "any" (<c>object</c>) members as they are.
/// Used for "QueueData", "gameData", "playerData", envelopes and wire records.</item>
/// <item><see cref="WritePlainFields{T}"/>, the engine's own writer: public, non-readonly fields of plain serialisable
/// types only (numbers, bool, text, enums, plain records, arrays and lists of those); properties, dictionaries,
/// <c>object</c> members, nullable values and dates are left out; a null text is written as "", a null list as
/// [], a null record as a record of defaults. Used for "joinedcontest" and "joinedTournament".
/// <see cref="ReadPlainFields{T}"/> is its reader, which fills only those fields.</item>
/// </list>
/// Both read leniently: member names are case-sensitive and as declared, members are written in declaration
/// order (base type first), unknown members are ignored, missing ones keep their defaults, and loose server
/// types are accepted: null or "" for a number or flag gives the default, a number in text is a number, a
/// number or flag for a text gives its JSON text, "true"/"1"/1 for a flag is true, an enum is read from its
/// number or name. Each behaviour has one options object for the whole process.
/// </summary>
public static class Json
{
    /// <summary>The library's options (every member).</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions(plainFields: false);

    /// <summary>The engine writer's options (plain fields only).</summary>
    public static JsonSerializerOptions PlainFieldOptions { get; } = CreateOptions(plainFields: true);

    private static JsonSerializerOptions CreateOptions(bool plainFields)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(DeclarationOrder);
        if (plainFields) resolver.Modifiers.Add(PlainFieldsOnly);
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        foreach (var c in LenientConverters.All) o.Converters.Add(c);
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The JSON library's writer: every field and property under its own name (same as <see cref="WriteEveryMember{T}"/>).</summary>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The JSON library's writer: every field and property under its own name, nulls written.</summary>
    public static string WriteEveryMember<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The engine's own writer: public fields of plain serialisable types only.</summary>
    public static string WritePlainFields<T>(T value) => JsonSerializer.Serialize(value, PlainFieldOptions);

    /// <summary>The library's reader (every member), lenient about loose types.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>The engine's own reader: fills public fields of plain serialisable types only.</summary>
    public static T? ReadPlainFields<T>(string json) => JsonSerializer.Deserialize<T>(json, PlainFieldOptions);

    /// <summary>Decodes without throwing; a reply that cannot be decoded yields false and the reason.</summary>
    public static bool TryDeserialize<T>(string? json, [NotNullWhen(true)] out T? value, out string? error)
    {
        value = default;
        error = null;
        if (string.IsNullOrWhiteSpace(json)) { error = "empty JSON text"; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            if (value is null) { error = "JSON null"; return false; }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The printable text of an "any" member (read as <see cref="JsonElement"/>): a JSON text as its value,
    /// anything else as its JSON text; null as "".
    /// </summary>
    public static string AnyToText(object? value) => value switch
    {
        null => "",
        JsonElement { ValueKind: JsonValueKind.String } e => StringOf(e) ?? "",
        JsonElement { ValueKind: JsonValueKind.Null or JsonValueKind.Undefined } => "",
        JsonElement e => e.GetRawText(),
        string s => s,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// A JSON string's text as <see cref="JsonElement.GetString"/> gives it (null for JSON null; other kinds throw),
    /// except that a text cut inside a surrogate pair reads with U+FFFD for each lone half instead of throwing.
    /// </summary>
    public static string? StringOf(JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) when (e.ValueKind == JsonValueKind.String) { return LenientConverters.Unescape(e.GetRawText()[1..^1]); }
    }

    // ---- member order: base type first, then declaration order (fields and auto-properties interleaved) ----

    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        // Explicit [JsonPropertyOrder] values still group members; within a group, base type first, then declaration order.
        var sorted = info.Properties
            .Select((p, i) => (p, explicitOrder: p.Order, key: OrderKey(p, i)))
            .OrderBy(x => x.explicitOrder).ThenBy(x => x.key.depth).ThenBy(x => x.key.token)
            .ToList();
        for (var i = 0; i < sorted.Count; i++) sorted[i].p.Order = i;
    }

    private static (int depth, long token) OrderKey(JsonPropertyInfo p, int index)
    {
        var member = p.AttributeProvider as MemberInfo;
        if (member?.DeclaringType is not { } declaring) return (int.MaxValue, index);
        var depth = 0;
        for (var t = declaring.BaseType; t is not null; t = t.BaseType) depth++;
        long token = member.MetadataToken & 0x00FFFFFF;
        if (member is PropertyInfo prop)
        {
            var backing = declaring.GetField($"<{prop.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            token = backing is not null ? backing.MetadataToken & 0x00FFFFFF : (1L << 32) + token;
        }
        return (depth, token);
    }

    // ---- the engine writer's rules ----

    private static void PlainFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo field || field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute)) || !IsPlain(field.FieldType, allowList: true))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            var type = field.FieldType;
            if (type.IsValueType || p.Get is not { } get) continue;
            // Nulls are written as the engine writes them: "" for text, [] for lists, a record of defaults.
            p.Get = o => get(o) ?? EmptyOf(type);
        }
    }

    internal static bool IsPlain(Type t, bool allowList)
    {
        if (t.IsPrimitive) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(string) || t.IsEnum) return true;
        if (t.IsArray) return allowList && t.GetArrayRank() == 1 && IsPlain(t.GetElementType()!, allowList: false);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return allowList && IsPlain(t.GetGenericArguments()[0], allowList: false);
        if (t.IsInterface || t.IsAbstract || t.IsPointer || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t == typeof(object) || t.Namespace is "System" or "System.Collections" or "System.Collections.Generic" or "System.Text.Json") return false;
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return false;
        if (Nullable.GetUnderlyingType(t) is not null) return false;
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static object? EmptyOf(Type t)
    {
        if (t == typeof(string)) return "";
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 0);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(t);
        return IsSelfReferencing(t) ? null : Activator.CreateInstance(t);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> SelfReferencing = new();

    /// <summary>A record that (through its plain fields) holds its own type is written as null rather than expanded forever.</summary>
    private static bool IsSelfReferencing(Type root) => SelfReferencing.GetOrAdd(root, static r =>
    {
        var seen = new HashSet<Type>();
        var stack = new Stack<Type>([r]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var ft = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>) ? f.FieldType.GetGenericArguments()[0] : f.FieldType;
                if (ft == r) return true;
                if (!ft.IsValueType && ft != typeof(string) && IsPlain(ft, false) && seen.Add(ft)) stack.Push(ft);
            }
        }
        return false;
    });
}
