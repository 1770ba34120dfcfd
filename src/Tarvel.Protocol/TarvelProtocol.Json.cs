using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tarvel;

/// <summary>
/// The JSON form of plain records, shared by everything stored on the device and everything sent
/// to the online service: one member per public field, named exactly as the field, in declaration
/// order.
/// </summary>
public abstract partial class TarvelProtocol
{
    /// <summary>
    /// Writing: every field is written; an absent text as "" and an absent list as [], so that a
    /// record read back never trips a reader that requires the member. Reading: members are matched
    /// case-sensitively, unknown ones ignored, missing ones keep the record's defaults, and a JSON
    /// null where a list belongs reads as an empty list. Numbers are always invariant digits; floats
    /// are written in their shortest round-trip form.
    /// </summary>
    internal static readonly JsonSerializerOptions JsonOptions = CreateJsonOptions();

    /// <summary>
    /// A new record filled from the text; none for an absent, empty or blank text and for one the
    /// reader rejects (malformed, a member of the wrong type, a number out of range, nesting too
    /// deep) or cannot even hand to the reader (a broken surrogate pair, which one damaged byte of a
    /// save file can make). A record type the reader cannot handle at all is a programming error and
    /// is not caught.
    /// </summary>
    public static T? ReadJson<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, JsonOptions);
        }
        // invalid UTF-16 fails while the text is transcoded for the reader, before any parsing
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The JSON text of a record; an absent record gives "null".</summary>
    public static string WriteJson<T>(T? record) where T : class =>
        JsonSerializer.Serialize(record, JsonOptions);

    static JsonSerializerOptions CreateJsonOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FillAbsentMembers);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = resolver,
            Encoder = TapeFriendlyEncoder.Instance,
        };
        options.MakeReadOnly();
        return options;
    }

    static void FillAbsentMembers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        // A record's members are its public fields; a convenience property beside them is no member.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is PropertyInfo)
                info.Properties.RemoveAt(i);
        foreach (var member in info.Properties)
        {
            var type = member.PropertyType;
            if (type == typeof(string))
            {
                if (member.Get is { } get)
                    member.Get = record => get(record) ?? "";
            }
            else if (IsList(type))
            {
                var empty = EmptyListFactory(type);
                if (member.Get is { } get)
                    member.Get = record => get(record) ?? empty();
                if (member.Set is { } set)
                    member.Set = (record, value) => set(record, value ?? empty());
            }
        }
    }

    static bool IsList(Type type) =>
        type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type)
        && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)));

    static Func<object> EmptyListFactory(Type type)
    {
        if (type.IsArray)
        {
            var empty = Array.CreateInstance(type.GetElementType()!, 0);
            return () => empty;
        }
        return () => Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// The default escaping, except that private-use characters are written as they are. Input
    /// tapes are made of them, and escaping each as "\uE0xx" would store and send six characters
    /// for every tick of a round. Quotes, backslashes and control characters are still escaped, so
    /// the output stays valid JSON that any reader accepts. A lone surrogate is no character at all:
    /// the writer replaces it with U+FFFD (written "\uFFFD"), so such a text does not come back as
    /// it went in.
    /// </summary>
    sealed class TapeFriendlyEncoder : JavaScriptEncoder
    {
        public static readonly TapeFriendlyEncoder Instance = new();

        static readonly JavaScriptEncoder Inner = Default;

        static bool IsPrivateUse(int scalar) => scalar is >= 0xE000 and <= 0xF8FF;

        public override int MaxOutputCharactersPerInputCharacter => Inner.MaxOutputCharactersPerInputCharacter;

        public override bool WillEncode(int unicodeScalar) => !IsPrivateUse(unicodeScalar) && Inner.WillEncode(unicodeScalar);

        public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
        {
            for (int i = 0; i < textLength; i++)
            {
                int c = text[i];
                if (IsPrivateUse(c))
                    continue;
                if (char.IsHighSurrogate((char)c) && i + 1 < textLength && char.IsLowSurrogate(text[i + 1]))
                {
                    if (Inner.WillEncode(char.ConvertToUtf32((char)c, text[i + 1])))
                        return i;
                    i++;
                    continue;
                }
                // a lone surrogate is not a scalar: handed to the writer, which puts U+FFFD in its place
                if (char.IsSurrogate((char)c) || Inner.WillEncode(c))
                    return i;
            }
            return -1;
        }

        public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
        {
            if (IsPrivateUse(unicodeScalar))
            {
                if (bufferLength < 1)
                {
                    numberOfCharactersWritten = 0;
                    return false;
                }
                buffer[0] = (char)unicodeScalar;
                numberOfCharactersWritten = 1;
                return true;
            }
            return Inner.TryEncodeUnicodeScalar(unicodeScalar, buffer, bufferLength, out numberOfCharactersWritten);
        }
    }
}
