/*
 * Compares PrefsJson with a reference built on System.Text.Json, the nested Library class. Reading
 * is tested on a fixed list of awkward texts and on random damage to a valid file, both through
 * SameReading, which wants the same verdict and the same values. Writing is tested by giving
 * random values to both writers and comparing the output. No expected result is written down here:
 * the library's answer is the expectation, so a change to Library changes what PrefsJson must do.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

/// <summary>The store's hand-written JSON against the general library it replaced: the same files
/// are accepted with the same values, the same are refused, and a save writes the same bytes.</summary>
public sealed class PrefsJsonTests
{
    /// <summary>
    /// Cases sit on both sides of a limit where there is one: 2147483647 is the largest int and
    /// 2147483648 one too many. Nesting may go 64 deep and the outer object counts as one level, so
    /// 63 arrays inside it pass and 64 do not.
    /// </summary>
    public static TheoryData<string> Tricky => new()
    {
        "{}", " \t\r\n{ } \n", "{\"version\":1.5}", "{\"version\":\"1\"}", "{\"ints\":null}", "{\"ints\":[]}",
        "{\"ints\":{\"a\":-0,\"b\":2147483647,\"c\":-2147483648}}", "{\"ints\":{\"a\":2147483648}}", "{\"ints\":{\"a\":1.0}}",
        "{\"ints\":{\"a\":1e2}}", "{\"ints\":{\"a\":1E0}}", "{\"ints\":{\"a\":01}}", "{\"ints\":{\"a\":+1}}", "{\"ints\":{\"a\":-}}",
        "{\"floats\":{\"a\":.5}}", "{\"floats\":{\"a\":1.}}", "{\"floats\":{\"a\":1e39}}", "{\"floats\":{\"a\":-1e39}}",
        "{\"floats\":{\"a\":1e-50,\"b\":3.4028235e38,\"c\":1.17549435E-38,\"d\":0.1}}", "{\"floats\":{\"a\":\"NaN\",\"b\":\"-Infinity\",\"c\":\"1.5\"}}",
        "{\"floats\":{\"a\":\"nan\",\"b\":\"infinity\"}}", "{\"floats\":{\"a\":1}}", "{\"floats\":{\"a\":true}}",
        "{\"strings\":{\"a\":\"\\u00e9\\uD83D\\uDE00\\/\\b\\f\\n\\r\\t\\\"\\\\\"}}", "{\"strings\":{\"a\":\"\\x\"}}", "{\"strings\":{\"a\":\"\\u12\"}}",
        "{\"strings\":{\"a\":\"tab\there\"}}", "{\"strings\":{\"a\":\"\\uDE00\\uD83D\"}}", "{\"strings\":{\"a\":\"é ✓ 😀\"}}",
        "{\"ints\":{\"a\":1},\"ints\":{\"a\":2},\"strings\":{\"a\":\"x\"}}", "{\"ints\":{\"a\":1,}}", "{\"ints\":{\"a\":1}/*c*/}",
        "{\"other\":[1,{\"x\":[true,false,null]},\"s\",-2.5e-3],\"ints\":{\"z\":9}}", "{\"a\":tru}", "{\"a\":nul}", "{\"a\" 1}",
        "{\"a\":1 \"b\":2}", "{\"a\":1}}", "{\"a\":1} x", "{\"a\":[1,]}", "{\"a\":[,1]}", "{'a':1}", "\ufeff{}", "   ", "[]", "\"s\"", "12",
        new string('[', 64) + new string(']', 64), new string('[', 65) + new string(']', 65),
        "{\"a\":" + new string('[', 63) + new string(']', 63) + "}", "{\"a\":" + new string('[', 64) + new string(']', 64) + "}",
        "{\"strings\":{\"k\u0001\":\"v\"}}", "{\"ints\":{\"\":1}}",
    };

    [Theory]
    [MemberData(nameof(Tricky))]
    public void Reads_what_the_library_reads_and_refuses_what_it_refuses(string text) => SameReading(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Reads_mutated_files_as_the_library_does()
    {
        // A valid file with all three sections, a non-finite float and escaped text, so that a
        // small change can hit any of these.
        var seed = Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"ints\": {\n    \"lv\": 7\n  },\n  \"floats\": {\n    \"nan\": \"NaN\",\n    \"t\": 42.5\n  },\n  \"strings\": {\n    \"name\": \"\\u00E9 \\u0022q\\u0022 \\\\ \\u2713\"\n  }\n}");
        string[] tokens = ["\\ud800", "\\u0000", "1e400", "-0", "0.5", "1e2", "{", "}", "[", "]", "\"", "\\", ",", ":", "null", "true", " ", "\"ints\":{", "\"x\":"];
        // Makes one to four edits per file, each an operation, a position and a value. The
        // position is reduced by the current length, since earlier edits may have changed it.
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Int[0, 255]).Array[1, 4].Select(ops =>
        {
            var b = new List<byte>(seed);
            foreach (var (op, at, value) in ops)
            {
                var i = b.Count == 0 ? 0 : at % b.Count;
                switch (op)
                {
                    // Overwrites one byte, keeping it below 128.
                    case 0 when b.Count > 0: b[i] = (byte)(value & 0x7f); break;
                    case 1 when b.Count > 0: b.RemoveAt(i); break;
                    // Cuts off everything from the position on, as a half-written file would be;
                    // at position 0 nothing is left.
                    case 2: b.RemoveRange(i, b.Count - i); break;
                    // Operations 3 and 4 both insert a token. So do 0 and 1 once the buffer is
                    // empty, as their conditions then fail and there is nothing to overwrite or
                    // remove.
                    default: b.InsertRange(i, Encoding.UTF8.GetBytes(tokens[value % tokens.Length])); break;
                }
            }
            return b.ToArray();
        }).Sample(SameReading, iter: 3000);
    }

    [Fact]
    public void Writes_the_bytes_the_library_writes()
    {
        // Characters are drawn one by one, so a string can hold half a surrogate pair, which is
        // not valid text.
        var anyChar = Gen.Char.Array[0, 12].Select(c => new string(c));
        var unusual = Gen.OneOf("", "a\"b\\c/d", "<&'+`>", "\u007f\u0080\u00ff\u2028", "😀", "\t\n\r\b\f\u0001", "zz", "ä");
        var key = Gen.Frequency((3, anyChar), (2, unusual));
        var value = Gen.OneOf<object>(
            Gen.Int.Select(i => (object)i),
            Gen.Int.Select(bits => (object)BitConverter.Int32BitsToSingle(bits)),
            Gen.OneOf(new object[] { 0f, -0f, 1f, 0.1f, 1e20f, 1e-7f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity }),
            Gen.Frequency((3, anyChar), (2, unusual)).Select(s => (object)s));
        Gen.Select(key, value).Array[0, 8].Sample(pairs =>
        {
            // A key drawn twice keeps its last value, so both writers get one value per key; no
            // pairs at all gives an empty store.
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (k, v) in pairs) values[k] = v;
            byte[]? expected = null, actual = null;
            // A writer that refuses the input leaves null, so the comparison below passes only if
            // both write the same text or both refuse.
            try { expected = Library.Write(values); }
            catch (ArgumentException) { }
            try { actual = PrefsJson.Write(1, values); }
            catch (ArgumentException) { }
            Assert.Equal(expected == null ? null : Encoding.UTF8.GetString(expected), actual == null ? null : Encoding.UTF8.GetString(actual));
        }, iter: 3000);
    }

    /// <summary>
    /// The reasons for refusal may differ between the two and serve only the failure message; the
    /// verdict must match.
    /// </summary>
    private static void SameReading(byte[] bytes)
    {
        var ours = PrefsJson.TryParse(bytes, out var ourValues, out var ourWhy);
        var theirs = Library.TryParse(bytes, out var theirValues, out var theirWhy);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.True(ours == theirs, $"{text}: ours {ours} ({ourWhy}), library {theirs} ({theirWhy})");
        // Both refused the bytes, so there are no values to compare.
        if (!ours) return;
        // Equal counts, together with a match for each library key, leave no room for an extra key
        // on our side.
        Assert.Equal(theirValues.Count, ourValues.Count);
        foreach (var (k, v) in theirValues)
            Assert.True(v is float f ? ourValues[k] is float g && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(g) : v.Equals(ourValues[k]), $"{text}: {k}");
    }

    /// <summary>The store's reading and writing as it was done with the framework's JSON library.</summary>
    private static class Library
    {
        public static bool TryParse(byte[] bytes, out Dictionary<string, object> result, out string why)
        {
            // One dictionary serves all three sections, so a later entry replaces an earlier one
            // of the same name, even of another kind: ints a = 1, ints a = 2, then strings a = "x"
            // ends as "x".
            result = new Dictionary<string, object>(StringComparer.Ordinal);
            why = "";
            if (bytes.Length == 0) { why = "is empty"; return false; }
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { why = "is not a JSON object"; return false; }
                foreach (var section in root.EnumerateObject())
                {
                    // Picks a reader by section name; it returns null for a value of the wrong
                    // kind. A float given as a string counts only if it is not finite, so "NaN" is
                    // read and "1.5" is refused.
                    Func<JsonElement, object?>? read = section.Name switch
                    {
                        "ints" => e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : null,
                        "floats" => e => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) ? f
                            : e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f) ? f
                            : null,
                        "strings" => e => e.ValueKind == JsonValueKind.String ? e.GetString() : null,
                        _ => null,
                    };
                    // Any number will do as the version, so 1.5 passes and the string "1" does
                    // not.
                    if (section.Name == "version" && section.Value.ValueKind != JsonValueKind.Number) { why = "version"; return false; }
                    // Unknown sections are skipped whatever they hold, but their syntax has been
                    // checked by the parse above.
                    if (read == null) continue;
                    if (section.Value.ValueKind != JsonValueKind.Object) { why = "section"; return false; }
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        // One value of the wrong kind refuses the whole file; values read before
                        // it may remain in the result, so callers must go by the return value.
                        if (read(p.Value) is not { } v) { why = $"kind under {p.Name}"; return false; }
                        result[p.Name] = v;
                    }
                }
                return true;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Bad syntax throws JsonException. A string with half a surrogate pair throws
                // InvalidOperationException, and only when its text is asked for.
                why = e.Message;
                return false;
            }
        }

        public static byte[] Write(Dictionary<string, object> values)
        {
            using var ms = new MemoryStream();
            // The writer is disposed at the end of this block, which flushes it into the stream
            // before the bytes are taken.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", 1);
                w.WriteStartObject("ints");
                // Each section takes the values of its own type, sorted by ordinal key so that
                // insertion order does not show. A section without values is still written as an
                // empty object.
                foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) if (kv.Value is int i) w.WriteNumber(kv.Key, i);
                w.WriteEndObject();
                w.WriteStartObject("floats");
                foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    if (kv.Value is not float f) continue;
                    // JSON has no number for NaN or infinity and WriteNumber throws on them, so
                    // they go out as strings such as "NaN", which the reader above accepts.
                    if (float.IsFinite(f)) w.WriteNumber(kv.Key, f);
                    else w.WriteString(kv.Key, f.ToString(CultureInfo.InvariantCulture));
                }
                w.WriteEndObject();
                w.WriteStartObject("strings");
                foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) if (kv.Value is string s) w.WriteString(kv.Key, s);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return ms.ToArray();
        }
    }
}
