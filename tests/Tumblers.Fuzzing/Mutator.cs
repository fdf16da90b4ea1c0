/*
 * Turns a copy of a sample into a damaged input by editing a byte list in place. Mutate stacks the
 * steps; each MutateOnce first tries a JSON-aware edit and falls back to a byte edit when that
 * finds no place to work. JsonMap reads the current bytes and records offsets, which hold only
 * until the first edit, so a map serves one change and is then dropped. Embedded JSON strings go
 * back through MutateOnce, one level deeper. Choices come from the given FuzzRandom, so adding,
 * removing or reordering a draw changes the inputs that existing seeds and case numbers give.
 */
using System.Text;
using System.Text.Json;

namespace Tumblers.Fuzzing;

/// <summary>
/// Makes a bad input out of good ones: a few stacked mutations of a sample, chosen by the case's random
/// source. Byte mutations (bit flips, inserted, deleted and repeated ranges, splices of two samples,
/// truncation, invalid UTF-8, huge runs) work on anything; JSON mutations (edge values in place of values,
/// nulls in place of values and array items, wrong kinds, members named twice or dropped, deep nesting,
/// and the same again inside JSON texts embedded as strings) work on what parses; tokens of the target's
/// own vocabulary (option names, CSV quotes) are put in and swapped in.
/// </summary>
public sealed class Mutator(IReadOnlyList<byte[]> samples, IReadOnlyList<string> tokens, int maxHugeLength)
{
    /// <summary>Values that have broken parsers before: range ends, overflows, non-numbers, far dates.</summary>
    public static readonly string[] EdgeValues =
    [
        "0", "-1", "1", "-0", "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967296",
        "9223372036854775808", "99999999999999999999999999", "1e309", "-1e309", "1e-400", "1.5", "0.1e1",
        "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"1e309\"", "\"2147483648\"",
        "\"9999-12-31T23:59:59Z\"", "\"9999-12-31T23:59:59.9999999\"", "\"9999-12-31T23:59:59+14:00\"",
        "\"0001-01-01T00:00:00\"", "\"0001-01-01T00:00:00-14:00\"", "\"2024-02-30T10:00:00Z\"", "\"\"", "\"x\"",
        "\"\\u0000\"", "\"\\ud800\"", "\"\\udc00x\"", "null", "true", "false", "{}", "[]", "[null]", "{\"\":null}",
        "[[[]]]", "\"{}\"", "\"[]\"", "\"null\"",
    ];

    /// <summary>
    /// The ED entries are lone surrogates in the form FuzzText.Decode accepts: ED A0 80 becomes
    /// D800 and ED BF BF becomes DFFF.
    /// </summary>
    private static readonly byte[][] InvalidUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xC0, 0x80], [0xC3], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xED, 0xBF, 0xBF],
        [0xF4, 0x90, 0x80, 0x80], [0xF0, 0x9F, 0x98], [0xEF, 0xBB, 0xBF],
    ];

    private static readonly byte[] InterestingBytes = "\0\"\\{}[],:\n\r\t -.0 9eE"u8.ToArray();

    /// <summary>
    /// Bounds the depth added by one nesting mutation. JsonMap reads to twice this depth, so a text
    /// wrapped once can still be mapped by the next stacked mutation.
    /// </summary>
    private const int MaxNesting = 3000;

    /// <summary>The input of one case: 1 to 4 mutations stacked on a sample picked by <paramref name="random"/>.</summary>
    public byte[] Mutate(FuzzRandom random)
    {
        // Copied into a new list because the samples are shared by all cases and the edits below
        // work in place.
        var input = new List<byte>(random.Pick(samples));
        var count = random.Next(1, 5);
        for (var i = 0; i < count; i++)
        {
            // Each step works on the result of the one before, so a later step may meet text that
            // no longer parses.
            MutateOnce(random, input, nestedDepth: 0);
        }

        return [.. input];
    }

    /// <summary>
    /// A false from MutateJson must mean that the input is untouched, since a byte mutation then
    /// follows as the one change of this step. The depth counts how many JSON strings have been
    /// entered and only limits further descent.
    /// </summary>
    private void MutateOnce(FuzzRandom random, List<byte> input, int nestedDepth)
    {
        // JSON-aware changes first when the text has JSON in it: they reach past the parser's front door.
        if (random.Next(3) != 0 && MutateJson(random, input, nestedDepth))
        {
            return;
        }

        // The last two cases draw from the tokens, so they are in range only when the target has
        // some; picking from an empty list is never tried.
        switch (random.Next(tokens.Count > 0 ? 12 : 10))
        {
            case 0:
                FlipBits(random, input);
                break;
            case 1:
                Insert(random, input, RandomBytes(random));
                break;
            case 2:
                DeleteRange(random, input);
                break;
            case 3:
                DuplicateRange(random, input);
                break;
            case 4:
                Splice(random, input);
                break;
            case 5:
                if (input.Count > 0)
                {
                    // Between 0 and Count - 1 bytes are kept, so at least one byte goes and the
                    // input may become empty.
                    var kept = random.Next(input.Count);
                    input.RemoveRange(kept, input.Count - kept);
                }

                break;
            case 6:
                Insert(random, input, random.Pick(InvalidUtf8));
                break;
            case 7:
                Insert(random, input, Huge(random));
                break;
            case 8:
                ReplaceNumberRun(random, input);
                break;
            case 9:
                Insert(random, input, Encoding.UTF8.GetBytes(random.Pick(EdgeValues)));
                break;
            case 10:
                Insert(random, input, Encoding.UTF8.GetBytes(random.Pick(tokens)));
                break;
            default:
                ReplaceRange(random, input, Encoding.UTF8.GetBytes(random.Pick(tokens)));
                break;
        }
    }

    private static void FlipBits(FuzzRandom random, List<byte> input)
    {
        if (input.Count == 0)
        {
            return;
        }

        // One to eight flips, each at a fresh position; two that hit the same bit cancel out, so
        // the input can come out unchanged.
        for (var flips = random.Next(1, 9); flips > 0; flips--)
        {
            var at = random.Next(input.Count);
            input[at] ^= (byte)(1 << random.Next(8));
        }
    }

    private static byte[] RandomBytes(FuzzRandom random)
    {
        var bytes = new byte[random.Next(1, 17)];
        for (var i = 0; i < bytes.Length; i++)
        {
            // Half of the bytes are JSON or CSV punctuation, blanks and number characters, which a
            // uniform draw over 256 values would seldom give.
            bytes[i] = random.OneIn(2) ? random.Pick(InterestingBytes) : (byte)random.Next(256);
        }

        return bytes;
    }

    private byte[] Huge(FuzzRandom random)
    {
        var length = random.Length(maxHugeLength);
        // One run in three repeats any byte value, which may be a control character or invalid
        // UTF-8; the others repeat a lowercase letter. The upper bound is exclusive, hence 'z' +
        // 1.
        var fill = random.OneIn(3) ? (byte)random.Next(256) : (byte)random.Next('a', 'z' + 1);
        var bytes = new byte[length];
        Array.Fill(bytes, fill);
        return bytes;
    }

    /// <summary>
    /// Count + 1 allows a position after the last byte, and makes position 0 valid for an empty
    /// input.
    /// </summary>
    private static void Insert(FuzzRandom random, List<byte> input, byte[] bytes) =>
        input.InsertRange(random.Next(input.Count + 1), bytes);

    private static void DeleteRange(FuzzRandom random, List<byte> input)
    {
        if (input.Count == 0)
        {
            return;
        }

        var start = random.Next(input.Count);
        // The length is cut to what is left after start, as RemoveRange throws past the end: with
        // 10 bytes, start 8 and length 5, two bytes go.
        input.RemoveRange(start, Math.Min(input.Count - start, random.Length(input.Count)));
    }

    private static void DuplicateRange(FuzzRandom random, List<byte> input)
    {
        if (input.Count == 0)
        {
            return;
        }

        var start = random.Next(input.Count);
        // GetRange makes a separate list, so the insertions below can't alter what is being
        // repeated, even when they land inside the source range.
        var range = input.GetRange(start, Math.Min(input.Count - start, random.Length(256)));
        // Usually one copy, but one time in four up to 64; with ranges of at most 256 bytes, the
        // input grows by no more than 16384 bytes.
        var copies = random.OneIn(4) ? random.Length(64) : 1;
        var at = random.Next(input.Count + 1);
        for (var i = 0; i < copies; i++)
        {
            input.InsertRange(at, range);
        }
    }

    private static void ReplaceRange(FuzzRandom random, List<byte> input, byte[] bytes)
    {
        // With nothing to replace, the bytes become the whole input.
        if (input.Count == 0)
        {
            input.AddRange(bytes);
            return;
        }

        var start = random.Next(input.Count);
        input.RemoveRange(start, Math.Min(input.Count - start, random.Length(16)));
        input.InsertRange(start, bytes);
    }

    /// <summary>
    /// Joins the head of the input to the tail of a sample. Both cuts may fall at either end, so
    /// the result ranges from nothing at all to the two texts in full, one after the other.
    /// </summary>
    private void Splice(FuzzRandom random, List<byte> input)
    {
        var other = random.Pick(samples);
        var cut = random.Next(input.Count + 1);
        var from = random.Next(other.Length + 1);
        input.RemoveRange(cut, input.Count - cut);
        input.AddRange(other.AsSpan(from).ToArray());
    }

    // A run of digits (with its sign and decimals) becomes an edge value, in place: JSON, CSV and
    // arguments all carry numbers as such runs.
    private static void ReplaceNumberRun(FuzzRandom random, List<byte> input)
    {
        var runs = new List<(int Start, int Length)>();
        for (var i = 0; i < input.Count; i++)
        {
            if (input[i] is < (byte)'0' or > (byte)'9')
            {
                continue;
            }

            // A minus sign just before the digits belongs to the run, so that a negative number is
            // replaced whole and no stray sign is left in front of the edge value.
            var start = i > 0 && input[i - 1] == '-' ? i - 1 : i;
            // Moves the outer index to the first byte after the run. The outer loop then steps
            // over that byte, which loses nothing because it is not a digit. In "-12.5,7" the runs
            // are (0, 5) and (6, 1). A minus inside an exponent ends a run, so "1e-400" gives "1e"
            // and "-400".
            while (i < input.Count && (input[i] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+'))
            {
                i++;
            }

            runs.Add((start, i - start));
        }

        if (runs.Count == 0)
        {
            return;
        }

        var (at, length) = random.Pick(runs);
        input.RemoveRange(at, length);
        // The outer quotes are dropped because the number may already stand inside quotes or in a
        // CSV cell: "2147483648" goes in as bare digits.
        var edge = random.Pick(EdgeValues).Trim('"');
        input.InsertRange(at, Encoding.UTF8.GetBytes(edge));
    }

    /// <summary>
    /// Maps the text once, then makes at most one edit with those offsets. Each false is returned
    /// before any edit, either because nothing could be read or because the drawn kind has no place
    /// in this text.
    /// </summary>
    private bool MutateJson(FuzzRandom random, List<byte> input, int nestedDepth)
    {
        var map = JsonMap.Of(input);
        if (map.Values.Count == 0)
        {
            return false;
        }

        switch (random.Next(8))
        {
            case 0:
            {
                var value = random.Pick(map.Values);
                // Edge values keep their quotes here, so the text around the replaced value stays
                // well-formed JSON.
                Replace(input, value, Encoding.UTF8.GetBytes(random.Pick(EdgeValues)));
                return true;
            }

            case 1:
            {
                if (map.ArrayItems.Count == 0)
                {
                    return false;
                }

                Replace(input, random.Pick(map.ArrayItems), "null"u8.ToArray());
                return true;
            }

            case 2:
            {
                if (map.Members.Count == 0)
                {
                    return false;
                }

                // A member named twice: its copy right after it, sometimes with another value.
                var member = random.Pick(map.Members);
                var copy = input.GetRange(member.Start, member.End - member.Start);
                if (random.OneIn(2))
                {
                    // Cuts the old value off the copy and leaves the name and colon. For "a":12 at
                    // offset 0, ValueStart is 4 and End is 6, so two bytes go and "a": remains for
                    // the new value.
                    copy.RemoveRange(member.ValueStart - member.Start, member.End - member.ValueStart);
                    copy.AddRange(Encoding.UTF8.GetBytes(random.Pick(EdgeValues)));
                }

                // The comma goes in front of the copy, so the object still parses whether or not
                // another member follows.
                input.InsertRange(member.End, [(byte)',', .. copy]);
                return true;
            }

            case 3:
            {
                if (map.Members.Count == 0)
                {
                    return false;
                }

                var member = random.Pick(map.Members);
                var end = member.End;
                // Takes the blanks and the comma after the member too, so {"a":1,"b":2} without
                // its first member is {"b":2}. Dropping the last one leaves {"a":1,}, which
                // JsonMap still reads because it allows trailing commas.
                while (end < input.Count && input[end] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
                {
                    end++;
                }

                if (end < input.Count && input[end] == ',')
                {
                    end++;
                }

                input.RemoveRange(member.Start, end - member.Start);
                return true;
            }

            case 4:
            {
                // Deep nesting around a value: arrays or objects, up to far past any parser's depth limit.
                var value = random.Pick(map.Values);
                var depth = random.Length(MaxNesting);
                var asObjects = random.OneIn(2);
                var open = Encoding.UTF8.GetBytes(asObjects ? "{\"a\":" : "[");
                var close = (byte)(asObjects ? '}' : ']');
                // Sized in advance for openers, closers and the value: 3000 objects take 5 + 1
                // bytes a level, or 18000 bytes.
                var wrapped = new List<byte>(depth * (open.Length + 1) + value.End - value.Start);
                for (var i = 0; i < depth; i++)
                {
                    wrapped.AddRange(open);
                }

                wrapped.AddRange(input.GetRange(value.Start, value.End - value.Start));
                for (var i = 0; i < depth; i++)
                {
                    wrapped.Add(close);
                }

                Replace(input, value, [.. wrapped]);
                return true;
            }

            case 5:
            {
                // A value of the wrong kind, taken from elsewhere in the same text.
                var value = random.Pick(map.Values);
                var other = random.Pick(map.Values);
                // The bytes of the other value are copied before the edit, because one of the two
                // spans may contain the other. When both picks are the same value, nothing
                // changes.
                Replace(input, value, input.GetRange(other.Start, other.End - other.Start).ToArray());
                return true;
            }

            case 6:
                return MutateEmbeddedJson(random, input, map, nestedDepth);

            default:
            {
                // Values includes the root, so the whole text can become null.
                var value = random.Pick(map.Values);
                Replace(input, value, "null"u8.ToArray());
                return true;
            }
        }
    }

    // The save containers hold each record as JSON text inside a JSON string: the mutation goes inside.
    private bool MutateEmbeddedJson(FuzzRandom random, List<byte> input, JsonMap map, int nestedDepth)
    {
        // Descends from levels 0, 1 and 2 only, so a mutation reaches at most three strings deep.
        if (nestedDepth >= 3 || map.EmbeddedJson.Count == 0)
        {
            return false;
        }

        var value = random.Pick(map.EmbeddedJson);
        string inner;
        try
        {
            // Undoes the escaping of the string token, so the inner text can be mapped and edited
            // as JSON in its own right.
            inner = JsonSerializer.Deserialize<string>(input.GetRange(value.Start, value.End - value.Start).ToArray())!;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: an escaped lone surrogate, which no string read from JSON may hold.
            return false;
        }

        // FuzzText carries the text to bytes and back because it keeps lone surrogates, which
        // plain UTF-8 encoding would turn into U+FFFD.
        var innerBytes = new List<byte>(FuzzText.Encode(inner));
        MutateOnce(random, innerBytes, nestedDepth + 1);
        // Escaped by hand: the serializer refuses the lone surrogates the inner mutation may have made.
        Replace(input, value, Encoding.UTF8.GetBytes(JsonString(FuzzText.Decode(innerBytes.ToArray()))));
        return true;
    }

    private static string JsonString(string text)
    {
        var json = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            json.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                _ when c < ' ' || char.IsSurrogate(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }

        return json.Append('"').ToString();
    }

    /// <summary>
    /// Offsets in the map at or after the span's start are stale once this returns, so callers make
    /// no second edit with it.
    /// </summary>
    private static void Replace(List<byte> input, JsonMap.Span span, byte[] bytes)
    {
        input.RemoveRange(span.Start, span.End - span.Start);
        input.InsertRange(span.Start, bytes);
    }

    /// <summary>Where the values, members and array items of a JSON text are, as far as it reads.</summary>
    private sealed class JsonMap
    {
        /// <summary>
        /// Byte offsets, with End exclusive. ValueStart is set only for members, whose Start is the
        /// opening quote of the name.
        /// </summary>
        public readonly record struct Span(int Start, int End, int ValueStart = 0);

        /// <summary>
        /// Holds scalars, objects and arrays at every level, the root included. A container is
        /// added when it closes, after its contents.
        /// </summary>
        public List<Span> Values { get; } = [];

        public List<Span> Members { get; } = [];

        public List<Span> ArrayItems { get; } = [];

        /// <summary>String values whose text is itself a JSON object or array.</summary>
        public List<Span> EmbeddedJson { get; } = [];

        public static JsonMap Of(List<byte> input)
        {
            var map = new JsonMap();
            var bytes = input.ToArray();
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = MaxNesting * 2,
            });
            var open = new Stack<(int Start, int MemberStart, bool IsArray)>();
            // Start of a property name whose value has not come yet, or -1 when none is waiting.
            var memberStart = -1;
            try
            {
                while (reader.Read())
                {
                    var start = (int)reader.TokenStartIndex;
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.PropertyName:
                            memberStart = start;
                            break;
                        case JsonTokenType.StartObject or JsonTokenType.StartArray:
                            // The waiting name is stored with the container and cleared, or else
                            // the first value inside would be taken for that member's value.
                            open.Push((start, memberStart, reader.TokenType == JsonTokenType.StartArray));
                            memberStart = -1;
                            break;
                        case JsonTokenType.EndObject or JsonTokenType.EndArray:
                            var (openStart, openMember, _) = open.Pop();
                            // Popped first, so Add sees the parent on top of the stack. In
                            // {"a":[1]} the array closes at offset 7 and is added as 5 to 8, with
                            // its name at 1.
                            map.Add(openStart, start + 1, openMember, open);
                            break;
                        default:
                            // ValueSpan leaves out the quotes of a string but TokenStartIndex
                            // points at the opening one, hence the 2: "ab" at offset 4 ends at 8.
                            var end = start + reader.ValueSpan.Length + (reader.TokenType == JsonTokenType.String ? 2 : 0);
                            // Only the first raw byte is tested. Text that turns out not to be
                            // JSON inside still gets a byte mutation from MutateOnce.
                            if (reader.TokenType == JsonTokenType.String && reader.ValueSpan.Length > 0 &&
                                reader.ValueSpan[0] is (byte)'{' or (byte)'[')
                            {
                                map.EmbeddedJson.Add(new Span(start, end));
                            }

                            map.Add(start, end, memberStart, open);
                            memberStart = -1;
                            break;
                    }
                }
            }
            catch (JsonException)
            {
                // The spans read before the damage are still good places to mutate.
            }

            // After damage, containers that were still open are missing from the map, but their
            // finished children are in it.
            return map;
        }

        /// <summary>
        /// A named value counts as a member, and an unnamed one directly inside an array as an
        /// item. The root is neither and lands in Values alone.
        /// </summary>
        private void Add(int start, int end, int memberStart, Stack<(int Start, int MemberStart, bool IsArray)> open)
        {
            Values.Add(new Span(start, end));
            if (memberStart >= 0)
            {
                Members.Add(new Span(memberStart, end, start));
            }
            else if (open.Count > 0 && open.Peek().IsArray)
            {
                ArrayItems.Add(new Span(start, end));
            }
        }
    }
}
