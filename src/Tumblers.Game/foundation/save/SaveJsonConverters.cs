/*
 * Converts the int, bool and float values of save records to and from JSON, being lenient with
 * damage that concerns a single value. SaveJson adds the converters to both of its option sets, so
 * the serializer calls them wherever a record or container holds one of these types. Null reads as
 * zero or false, and an int that does not fit is brought into range with a warning. A token of the
 * wrong kind throws JsonException, which BaseSaveData.Load catches, keeping the record it was
 * called on.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tumblers.Platform.Logging;

namespace Tumblers.Save;

// How stored numbers and flags are read. A value that is null, or a count beyond the 32-bit range, belongs to
// one field; failing on it would throw away the whole record it sits in.
internal static class SaveJsonConverters
{
    /// <summary>
    /// SaveJson registers exactly what is listed here, so a new converter has no effect until it is
    /// added. The same instances serve both option sets and must stay stateless.
    /// </summary>
    public static readonly JsonConverter[] All = [new IntConverter(), new BoolConverter(), new FloatConverter()];

    private sealed class IntConverter : JsonConverter<int>
    {
        /// <summary>
        /// Lets a null token reach Read, where it becomes 0.
        /// </summary>
        public override bool HandleNull => true;

        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return 0;
                case JsonTokenType.Number when reader.TryGetInt32(out var value):
                    return value;
                // Reached for fractions as well as for large values, since TryGetInt32 refuses
                // both: 5.7 reads as 5, -5.7 as -5 and 3000000000 as 2147483647. When no finite
                // double comes out, the sign of the raw text picks the end of the range.
                case JsonTokenType.Number:
                    var text = Encoding(reader);
                    var clamped = reader.TryGetDouble(out var number) && double.IsFinite(number)
                        ? (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue)
                        : text.StartsWith('-') ? int.MinValue : int.MaxValue;
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Save value {0} is not a 32-bit integer; read as {1}", text, clamped));
                    return clamped;
                default:
                    throw new JsonException($"Expected a number, found {reader.TokenType}.");
            }
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);

        /// <summary>
        /// Only digits with an optional leading sign are accepted. Unlike a bad value, a bad key is
        /// not replaced: it throws, and the whole text fails to load.
        /// </summary>
        public override int ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            int.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key)
                ? key
                : throw new JsonException($"The key \"{reader.GetString()}\" is not a 32-bit integer.");

        public override void WriteAsPropertyName(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value.ToString(CultureInfo.InvariantCulture));
    }

    private sealed class BoolConverter : JsonConverter<bool>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// Numbers and quoted words are refused, so 1 or "true" throws.
        /// </summary>
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.Null or JsonTokenType.False => false,
            JsonTokenType.True => true,
            _ => throw new JsonException($"Expected true or false, found {reader.TokenType}."),
        };

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }

    // Named literals ("NaN", "Infinity") are written and read as text, so a broken progress never makes
    // every later write throw; the records put such values right when they load.
    private sealed class FloatConverter : JsonConverter<float>
    {
        public override bool HandleNull => true;

        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return 0f;
                case JsonTokenType.Number when reader.TryGetSingle(out var value):
                    return value;
                // A number that TryGetSingle refuses keeps only its sign.
                case JsonTokenType.Number:
                    return Encoding(reader).StartsWith('-') ? float.NegativeInfinity : float.PositiveInfinity;
                case JsonTokenType.String:
                    return reader.GetString() switch
                    {
                        "NaN" => float.NaN,
                        "Infinity" => float.PositiveInfinity,
                        "-Infinity" => float.NegativeInfinity,
                        var other => throw new JsonException($"\"{other}\" is not a number."),
                    };
                default:
                    throw new JsonException($"Expected a number, found {reader.TokenType}.");
            }
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            // WriteNumberValue throws on NaN and the infinities, so these go out as the exact,
            // case-sensitive words Read accepts.
            if (float.IsFinite(value))
            {
                writer.WriteNumberValue(value);
            }
            else
            {
                writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            }
        }
    }

    /// <summary>
    /// Returns the current token's raw text. A token split across buffers has its bytes in
    /// ValueSequence, and ValueSpan is usable only otherwise. The reader is passed by value, so the
    /// caller's position stays put.
    /// </summary>
    private static string Encoding(Utf8JsonReader reader) =>
        System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
}
