using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Levels;

/// <summary>
/// Reads the short strings of level files through one pool, so equal ones are one string: the
/// files name a few dozen colours and kinds tens of thousands of times over, and every level read
/// is kept for the run. Longer strings (a title) are read as they are. Safe for the readers that
/// read files side by side.
/// </summary>
internal sealed class SharedStrings : JsonConverter<string>
{
    /// <summary>Strings up to this many characters go through the pool.</summary>
    public const int MostShared = 32;

    private static readonly Dictionary<string, string> s_pool = new();
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_lookup = s_pool.GetAlternateLookup<ReadOnlySpan<char>>();

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String || reader.HasValueSequence || reader.ValueIsEscaped || reader.ValueSpan.Length > MostShared)
            return reader.GetString();
        Span<char> chars = stackalloc char[MostShared];
        int n = Encoding.UTF8.GetChars(reader.ValueSpan, chars);
        ReadOnlySpan<char> text = chars[..n];
        lock (s_pool)
        {
            if (s_lookup.TryGetValue(text, out var shared)) return shared;
            var s = text.ToString();
            s_pool[s] = s;
            return s;
        }
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
