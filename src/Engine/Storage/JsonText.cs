using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace BeastsAndBows.Engine.Storage;

/// <summary>
/// JSON for plain records: public fields and properties, in declaration order (base type first),
/// names as declared, enums as numbers, no whitespace.
/// </summary>
public static class JsonText
{
    public const int MaxDepth = 64;

    /// <summary>Longest text <see cref="TryDeserialize{T}"/> will look at, in chars.</summary>
    public const int MaxTextLength = 16 * 1024 * 1024;

    // Built once: System.Text.Json caches type metadata per options instance.
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
        MaxDepth = MaxDepth,
        // Saved data and content files are never embedded in HTML, so "&" and accents stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepDeclarationOrder } },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, options);

    /// <summary>Reads <paramref name="text"/>; throws <see cref="JsonException"/> when it is malformed.</summary>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, options);

    /// <summary>Like <see cref="Deserialize{T}"/>, but reports any failure as false instead of throwing.</summary>
    public static bool TryDeserialize<T>(string text, out T? value)
    {
        value = default;
        if (text is null || text.Length > MaxTextLength) return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, options);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // JsonException for bad text; NotSupportedException and friends for types it cannot build.
            return false;
        }
    }

    /// <summary>
    /// Reflection lists properties before fields and the derived type before its base; sort the
    /// members back into source order. Fields and auto-property backing fields share one metadata
    /// table whose order is the declaration order.
    /// </summary>
    static void KeepDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;

        var ranked = new List<(int order, int depth, int token, int index, JsonPropertyInfo property)>(info.Properties.Count);
        for (int i = 0; i < info.Properties.Count; i++)
        {
            var property = info.Properties[i];
            var member = property.AttributeProvider as MemberInfo;
            ranked.Add((property.Order, Depth(member?.DeclaringType), Token(member), i, property));
        }
        ranked.Sort((a, b) =>
        {
            int c = a.order.CompareTo(b.order);
            if (c == 0) c = a.depth.CompareTo(b.depth);
            if (c == 0) c = a.token.CompareTo(b.token);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });

        info.Properties.Clear();
        foreach (var entry in ranked) info.Properties.Add(entry.property);
    }

    static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>The member's place in its type's field table; computed properties go last.</summary>
    static int Token(MemberInfo? member)
    {
        switch (member)
        {
            case FieldInfo field:
                return field.MetadataToken;
            case PropertyInfo property:
                var backing = property.DeclaringType?.GetField(
                    $"<{property.Name}>k__BackingField",
                    BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                return backing?.MetadataToken ?? int.MaxValue;
            default:
                return int.MaxValue;
        }
    }
}
