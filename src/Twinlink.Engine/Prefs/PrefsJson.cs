/*
 * Turns the bytes of a preferences file into one flat dictionary of boxed ints, floats and
 * strings, and such a dictionary back into bytes. Reading is a single forward pass over a shared
 * cursor: TryParse makes a reader, Document walks the root object, Section stores entries, and
 * Value with its helpers checks the grammar. Broken syntax or Unicode ends the pass with a private
 * exception that TryParse turns into a reason, while a value of the wrong kind is only noted and
 * the pass goes on. Write needs no reader, but what it emits must stay within what the reader
 * accepts.
 */
using System.Globalization;
using System.Text;

namespace Twinlink.Engine;

/// <summary>The store file's own JSON, read and written by hand: strict JSON (no comments, no
/// trailing commas, at most 64 levels deep, UTF-8 without a byte order mark), and written indented,
/// every character outside printable ASCII and <c>"&amp;'+&lt;&gt;`</c> escaped as <c>\uXXXX</c>.
/// A general JSON library would cost the start of every run more than the whole file is worth.</summary>
internal sealed class PrefsJson
{
    private const int MaxDepth = 64;
    /// <summary>
    /// Throws on bad bytes, where the default decoder would quietly put U+FFFD in their place and
    /// change a saved string.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] text;
    /// <summary>
    /// Index of the next unread byte. It only moves forward, so each method must leave it just past
    /// what it consumed.
    /// </summary>
    private int at;

    // The first value of the wrong kind, in file order; told only when the whole file is valid JSON.
    private string? wrongKind;

    private PrefsJson(byte[] text) => this.text = text;

    /// <summary>Thrown for text that is not JSON.</summary>
    private sealed class SyntaxError(string message) : Exception(message);

    /// <summary>Thrown for a string that is not valid Unicode (bad UTF-8 or a lone surrogate).</summary>
    private sealed class NotUnicode(string message) : Exception(message);

    private enum Kind { Object, Array, String, Number, True, False, Null }

    /// <summary>
    /// Only a true return makes the result usable: on false it may already hold entries read before
    /// the fault. The reason is a phrase without a subject, for the caller to put after the file's
    /// name.
    /// </summary>
    public static bool TryParse(byte[] bytes, out Dictionary<string, object> result, out string why)
    {
        result = new Dictionary<string, object>(StringComparer.Ordinal);
        why = "";
        if (bytes.Length == 0) { why = "is empty"; return false; }
        var reader = new PrefsJson(bytes);
        try
        {
            reader.Document(result);
        }
        catch (SyntaxError e)
        {
            why = $"is not valid JSON ({e.Message})";
            return false;
        }
        catch (NotUnicode e)
        {
            why = $"holds text that is not valid Unicode ({e.Message})";
            return false;
        }
        // Checked after the whole pass, so a syntax error further on is reported in preference to
        // an earlier value of the wrong kind.
        if (reader.wrongKind != null) { why = reader.wrongKind; return false; }
        return true;
    }

    private void Document(Dictionary<string, object> into)
    {
        SkipSpace();
        if (Peek() != '{')
        {
            // The stray root is still read to its end, so broken text is reported as bad JSON and
            // only valid JSON gets the milder reason.
            Value(0, out _);
            End();
            WrongKind("is not a JSON object");
            return;
        }
        at++;
        if (FirstMember())
        {
            do
            {
                var name = Name(decode: true)!;
                switch (name)
                {
                    case "version":
                        // Only the kind is checked: the number itself is not compared with
                        // anything, and a file with no version is accepted.
                        if (Value(1, out _) != Kind.Number) WrongKind("has a version that is not a number");
                        break;
                    case "ints":
                    case "floats":
                    case "strings":
                        Section(name, into);
                        break;
                    default:
                        // Unknown members must be valid JSON but are not kept, so the next save
                        // writes the file without them.
                        Value(1, out _);
                        break;
                }
            }
            while (NextMember());
        }
        End();
    }

    private void Section(string section, Dictionary<string, object> into)
    {
        SkipSpace();
        if (Peek() != '{')
        {
            Value(1, out _);
            WrongKind("has a section that is not an object");
            return;
        }
        at++;
        if (!FirstMember()) return;
        do
        {
            var key = Name(decode: true)!;
            // The root is depth 0 and a section depth 1, so an entry's value is at 2. Decoding
            // applies to this value alone, not to strings nested inside it.
            var kind = Value(2, out var token, decode: true);
            object? value = section switch
            {
                "ints" => IntValue(kind, token),
                "floats" => FloatValue(kind, token),
                _ => kind == Kind.String ? token : null,
            };
            if (value == null) WrongKind($"has a value of the wrong kind under \"{key}\"");
            else if (wrongKind == null) into[key] = value;
        }
        while (NextMember());
    }

    /// <summary>
    /// Null means the wrong kind. 1.0 and 1e3 are refused although they are whole, and so is
    /// 2147483648, one past the largest int.
    /// </summary>
    private static object? IntValue(Kind kind, string? token) =>
        kind == Kind.Number && IsInteger(token!) && int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : null;

    private static object? FloatValue(Kind kind, string? token)
    {
        // A number too large for a float reads as an infinity; non-finite values have no JSON
        // number form, so they are written as their names.
        if (kind == Kind.Number) return float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
        // Accepts a string only if it parses to a non-finite value: "NaN" and "-Infinity" pass,
        // but "1.5" gives null, as a finite float has to be a JSON number.
        if (kind == Kind.String && float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var g) && !float.IsFinite(g)) return g;
        return null;
    }

    private static bool IsInteger(string number)
    {
        foreach (var c in number) if (c is '.' or 'e' or 'E') return false;
        return true;
    }

    /// <summary>
    /// The first reason wins; later ones are dropped.
    /// </summary>
    private void WrongKind(string why) => wrongKind ??= why;

    // The grammar.

    /// <summary>Reads one value; its text for a number, and for a string when <paramref name="decode"/>
    /// (text that is never read is only checked as JSON, as a general reader does).</summary>
    private Kind Value(int depth, out string? token, bool decode = false)
    {
        token = null;
        SkipSpace();
        switch (Peek())
        {
            case '{':
                // Bounds the recursion, so deep nesting ends in an error and not a stack overflow.
                // Containers at depths 0 to 63 pass, which makes 64 levels; one at depth 64
                // throws.
                if (depth >= MaxDepth) throw Syntax("nested too deep");
                at++;
                if (FirstMember())
                {
                    do
                    {
                        Name(decode: false);
                        Value(depth + 1, out _);
                    }
                    while (NextMember());
                }
                return Kind.Object;
            case '[':
                if (depth >= MaxDepth) throw Syntax("nested too deep");
                at++;
                SkipSpace();
                // An empty array is recognised only here. After a comma the loop goes straight to
                // Value, so [1,] fails at the bracket with "expected a value".
                if (Peek() == ']')
                {
                    at++;
                    return Kind.Array;
                }
                while (true)
                {
                    Value(depth + 1, out _);
                    SkipSpace();
                    var c = Next();
                    if (c == ']') return Kind.Array;
                    if (c != ',') throw Syntax("expected ',' or ']'");
                }
            case '"':
                token = String(decode);
                return Kind.String;
            case 't':
                Literal("true");
                return Kind.True;
            case 'f':
                Literal("false");
                return Kind.False;
            case 'n':
                Literal("null");
                return Kind.Null;
            default:
                // Anything else lands here, including the end of the text, and Number rejects what
                // does not start a number.
                token = Number();
                return Kind.Number;
        }
    }

    /// <summary>After an object's '{': true when a member follows, false for an empty object.</summary>
    private bool FirstMember()
    {
        SkipSpace();
        // At the end of the text this also returns true, and the Name call that follows throws.
        if (Peek() != '}') return true;
        at++;
        return false;
    }

    /// <summary>After a member: true when another follows, false at the object's end.</summary>
    private bool NextMember()
    {
        SkipSpace();
        var c = Next();
        if (c == '}') return false;
        if (c != ',') throw Syntax("expected ',' or '}'");
        return true;
    }

    private string? Name(bool decode)
    {
        SkipSpace();
        if (Peek() != '"') throw Syntax("expected a property name");
        var name = String(decode);
        SkipSpace();
        if (Next() != ':') throw Syntax("expected ':'");
        return name;
    }

    /// <summary>
    /// Expects the cursor on the opening quote. The first pass finds the end and checks escapes
    /// byte by byte, which works on UTF-8 because bytes of multi-byte characters are all 0x80 or
    /// above and cannot pass for a quote or backslash.
    /// </summary>
    private string? String(bool decode)
    {
        at++; // the opening quote
        var start = at;
        var plain = true;
        while (true)
        {
            var c = Next();
            if (c == '"') break;
            // The end of the text is -1, so it is caught here too, and the message tells the two
            // cases apart.
            if (c < 0x20) throw Syntax(c < 0 ? "unterminated string" : "control character in a string");
            if (c != '\\') continue;
            plain = false;
            var e = Next();
            if (e == 'u')
            {
                for (int i = 0; i < 4; i++)
                    if (!char.IsAsciiHexDigit((char)Next())) throw Syntax("bad \\u escape");
            }
            else if (e is not ('"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't')) throw Syntax("bad escape");
        }
        if (!decode) return null;
        // The cursor is now past the closing quote, hence the -1. For "ab" with its opening quote
        // at byte 10, start is 11 and the cursor 14, so the length is 2.
        var raw = text.AsSpan(start, at - 1 - start);
        string decoded;
        try
        {
            decoded = StrictUtf8.GetString(raw);
        }
        catch (ArgumentException e)
        {
            throw new NotUnicode(e.Message);
        }
        // Text without escapes needs no surrogate check, as strict UTF-8 decoding cannot produce a
        // lone one.
        return plain ? decoded : Unescape(decoded);
    }

    /// <summary>
    /// Relies on String having checked each escape, so reading past a backslash or taking four hex
    /// digits stays in range.
    /// </summary>
    private static string Unescape(string s)
    {
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c != '\\')
            {
                b.Append(c);
                continue;
            }
            var e = s[++i];
            switch (e)
            {
                case 'b': b.Append('\b'); break;
                case 'f': b.Append('\f'); break;
                case 'n': b.Append('\n'); break;
                case 'r': b.Append('\r'); break;
                case 't': b.Append('\t'); break;
                case 'u':
                    b.Append((char)int.Parse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    // Stops on the last hex digit; the loop's own step moves past it.
                    i += 4;
                    break;
                default: b.Append(e); break;
            }
        }
        var result = b.ToString();
        for (int i = 0; i < result.Length; i++)
        {
            if (char.IsHighSurrogate(result[i]) && i + 1 < result.Length && char.IsLowSurrogate(result[i + 1])) i++;
            else if (char.IsSurrogate(result[i])) throw new NotUnicode("a lone surrogate");
        }
        return result;
    }

    /// <summary>-?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?, followed by a delimiter.</summary>
    private string Number()
    {
        var start = at;
        if (Peek() == '-') at++;
        // A leading zero stands alone: in 01 the cursor stops at the 1, which the delimiter check
        // below rejects.
        if (Peek() == '0') at++;
        else if (!Digits()) throw Syntax("expected a value");
        if (Peek() == '.')
        {
            at++;
            if (!Digits()) throw Syntax("expected a digit after '.'");
        }
        if (Peek() is 'e' or 'E')
        {
            at++;
            if (Peek() is '+' or '-') at++;
            if (!Digits()) throw Syntax("expected a digit in the exponent");
        }
        if (Peek() is not (-1 or ' ' or '\t' or '\n' or '\r' or ',' or ']' or '}')) throw Syntax("bad number");
        return Encoding.ASCII.GetString(text, start, at - start);
    }

    private bool Digits()
    {
        var start = at;
        while (Peek() is >= '0' and <= '9') at++;
        return at > start;
    }

    private void Literal(string word)
    {
        // No delimiter is checked here. In truex the x is rejected by the caller, which next wants
        // a comma, a closing bracket or the end.
        foreach (var c in word) if (Next() != c) throw Syntax("expected a value");
    }

    private void End()
    {
        SkipSpace();
        if (at < text.Length) throw Syntax("text after the end");
    }

    /// <summary>
    /// Only JSON's four space characters count, so a byte order mark is not skipped and fails as a
    /// value.
    /// </summary>
    private void SkipSpace()
    {
        while (at < text.Length && text[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') at++;
    }

    /// <summary>
    /// The -1 at the end equals no byte, so callers can compare without a bounds check of their
    /// own.
    /// </summary>
    private int Peek() => at < text.Length ? text[at] : -1;

    private int Next() => at < text.Length ? text[at++] : -1;

    /// <summary>
    /// Gives the cursor's position: the offending byte itself after a Peek, but the one after it
    /// when Next consumed it.
    /// </summary>
    private SyntaxError Syntax(string what) => new($"{what} at byte {at}");

    // Writing.

    /// <summary>The file for these values: the version, then ints, floats and strings, each by key in ordinal order.</summary>
    public static byte[] Write(int version, IReadOnlyDictionary<string, object> values)
    {
        var keys = new string[values.Count];
        var n = 0;
        foreach (var kv in values) keys[n++] = kv.Key;
        // Sorting makes the bytes depend on the values alone, not on the order they were set in.
        Array.Sort(keys, StringComparer.Ordinal);
        var b = new StringBuilder(64 + values.Count * 32);
        b.Append("{\n  \"version\": ").Append(version.ToString(CultureInfo.InvariantCulture)).Append(',');
        Section(b, "ints", keys, values, v => v is int i ? i.ToString(CultureInfo.InvariantCulture) : null);
        b.Append(',');
        // Exponent forms such as 1E+20 go out unquoted, which Number accepts; non-finite names go
        // out quoted, which FloatValue accepts.
        Section(b, "floats", keys, values, v => v is not float f ? null
            : float.IsFinite(f) ? f.ToString(CultureInfo.InvariantCulture) // shortest form that reads back to the same bits
            : Quoted(f.ToString(CultureInfo.InvariantCulture)));
        b.Append(',');
        Section(b, "strings", keys, values, v => v is string s ? Quoted(s) : null);
        b.Append("\n}");
        // Loses nothing, since Quoted escapes all characters outside ASCII and the numbers are
        // formatted with the invariant culture.
        return Encoding.ASCII.GetBytes(b.ToString());
    }

    private static void Section(StringBuilder b, string name, string[] keys, IReadOnlyDictionary<string, object> values, Func<object, string?> form)
    {
        b.Append("\n  \"").Append(name).Append("\": {");
        var any = false;
        foreach (var key in keys)
        {
            // A null form means the value belongs to another section, so each section picks its
            // own kind from the same sorted keys.
            if (form(values[key]) is not { } value) continue;
            b.Append(any ? ",\n    " : "\n    ").Append(Quoted(key)).Append(": ").Append(value);
            any = true;
        }
        b.Append(any ? "\n  }" : "}");
    }

    /// <summary>A JSON string of printable ASCII only; throws <see cref="ArgumentException"/> for a lone surrogate.</summary>
    internal static string Quoted(string s)
    {
        var b = new StringBuilder(s.Length + 2).Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                // A pair is written as two escapes, one for each half, which Unescape joins again.
                Hex(b, c);
                Hex(b, s[++i]);
                continue;
            }
            // FilePreferenceStore.Save catches this exception type and reports a failed save, so
            // changing the type would let it escape.
            if (char.IsSurrogate(c)) throw new ArgumentException("a lone surrogate cannot be written as JSON text");
            switch (c)
            {
                case '\\': b.Append("\\\\"); break;
                case '\b': b.Append("\\b"); break;
                case '\f': b.Append("\\f"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case < ' ' or > '~' or '"' or '&' or '\'' or '+' or '<' or '>' or '`': Hex(b, c); break;
                default: b.Append(c); break;
            }
        }
        return b.Append('"').ToString();
    }

    private static void Hex(StringBuilder b, char c)
    {
        const string digits = "0123456789ABCDEF";
        b.Append("\\u").Append(digits[c >> 12]).Append(digits[(c >> 8) & 0xF]).Append(digits[(c >> 4) & 0xF]).Append(digits[c & 0xF]);
    }
}
