/*
 * Parses JSON text into a tree of JsonLiteNode by recursive descent. Parse runs one Parser over
 * the string: Value picks a branch from the first character, and Arr and Obj call back into Value
 * one level deeper for their contents. The parsing methods share one cursor; each starts on the
 * first character of its piece and leaves the cursor just past it, with the whitespace between
 * pieces skipped by the caller. Malformed text throws JsonLiteException at the first problem, so
 * no partial tree comes back.
 */
using System.Globalization;
using System.Text;

namespace Vesk.Platform;

/// <summary>A parsed JSON value that remembers the line it started on (for located template errors).</summary>
public sealed class JsonLiteNode
{
    public enum Kind { Null, Bool, Number, String, Array, Object }

    /// <summary>
    /// Decides which of the value properties below carries data; the others keep their defaults, so
    /// a number of 0 means nothing unless the kind is Number.
    /// </summary>
    public Kind kind { get; init; }
    public int line { get; init; }
    public bool boolValue { get; init; }
    public double number { get; init; }
    public string? text { get; init; }
    public List<JsonLiteNode>? items { get; init; }
    /// <summary>Object members in file order.</summary>
    public List<KeyValuePair<string, JsonLiteNode>>? members { get; init; }

    /// <summary>
    /// Scans in file order, so the first of two equal keys wins. A missing key and a node that is
    /// not an object both give null, while a member written as null gives a node of kind Null.
    /// </summary>
    public JsonLiteNode? this[string key]
    {
        get
        {
            if (members is null) return null;
            foreach (var m in members) if (m.Key == key) return m.Value;
            return null;
        }
    }

    public string? AsString() => kind == Kind.String ? text : null;

    public override string ToString() => kind switch
    {
        Kind.Null => "null",
        Kind.Bool => boolValue ? "true" : "false",
        Kind.Number => number.ToString(CultureInfo.InvariantCulture),
        Kind.String => $"\"{text}\"",
        Kind.Array => $"[{items!.Count} items]",
        _ => "{...}",
    };
}

/// <summary>Thrown for malformed JSON, with the line and column.</summary>
public sealed class JsonLiteException(string message, int line, int column) : FormatException(message)
{
    public int Line { get; } = line;
    public int Column { get; } = column;
}

/// <summary>A small strict JSON parser that keeps line numbers (System.Text.Json's tree does not).</summary>
public static class JsonLite
{
    /// <summary>
    /// Bounds the recursion, since a stack overflow would end the process instead of throwing. The
    /// root is depth 0, so a value inside 256 containers still parses and one inside 257 throws.
    /// </summary>
    private const int MaxDepth = 256;

    public static JsonLiteNode Parse(string json)
    {
        var p = new Parser(json);
        p.SkipWs();
        JsonLiteNode n = p.Value(0);
        p.SkipWs();
        // Value stops at the end of the first value, so a second one, as in "1 2", is caught only
        // here.
        if (!p.AtEnd) throw p.Error("unexpected text after the JSON value");
        return n;
    }

    private ref struct Parser(string s)
    {
        private readonly string _s = s;
        private int _i, _line = 1, _lineStart;

        public readonly bool AtEnd => _i >= _s.Length;

        public readonly JsonLiteException Error(string what) =>
            new($"line {_line}, column {_i - _lineStart + 1}: {what}", _line, _i - _lineStart + 1);

        public void SkipWs()
        {
            while (_i < _s.Length)
            {
                char c = _s[_i];
                // This is the one place where lines are counted. It suffices because Str rejects a
                // raw line feed and no other token can contain one.
                if (c == '\n') { _line++; _i++; _lineStart = _i; }
                else if (c is ' ' or '\t' or '\r' or '\uFEFF') _i++;
                else break;
            }
        }

        public JsonLiteNode Value(int depth)
        {
            if (depth > MaxDepth) throw Error("nesting is too deep");
            if (AtEnd) throw Error("unexpected end of the text");
            // Taken before the branch moves the cursor, so an object or array spanning several
            // lines reports the line of its opening bracket.
            int line = _line;
            char c = _s[_i];
            switch (c)
            {
                case '{': return Obj(depth, line);
                case '[': return Arr(depth, line);
                case '"': return new JsonLiteNode { kind = JsonLiteNode.Kind.String, text = Str(), line = line };
                case 't': Word("true"); return new JsonLiteNode { kind = JsonLiteNode.Kind.Bool, boolValue = true, line = line };
                case 'f': Word("false"); return new JsonLiteNode { kind = JsonLiteNode.Kind.Bool, boolValue = false, line = line };
                case 'n': Word("null"); return new JsonLiteNode { kind = JsonLiteNode.Kind.Null, line = line };
                default:
                    if (c == '-' || char.IsAsciiDigit(c)) return Num(line);
                    throw Error($"unexpected character '{c}'");
            }
        }

        private void Word(string w)
        {
            // Text that ends early compares as unequal instead of throwing a range error. What
            // follows the word is left to the caller: in "truex" the x fails there.
            if (string.CompareOrdinal(_s, _i, w, 0, w.Length) != 0) throw Error($"expected {w}");
            _i += w.Length;
        }

        private JsonLiteNode Num(int line)
        {
            int start = _i;
            if (_s[_i] == '-') _i++;
            while (_i < _s.Length && (char.IsAsciiDigit(_s[_i]) || _s[_i] is '.' or 'e' or 'E' or '+' or '-')) _i++;
            // The scan above only collects characters a number may contain, and this parse
            // decides. "1-2" is gathered as one token and rejected here.
            if (!double.TryParse(_s.AsSpan(start, _i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                throw Error($"bad number \"{_s[start.._i]}\"");
            return new JsonLiteNode { kind = JsonLiteNode.Kind.Number, number = v, line = line };
        }

        private string Str()
        {
            _i++; // opening quote
            var sb = new StringBuilder();
            while (true)
            {
                if (AtEnd) throw Error("unterminated string");
                char c = _s[_i++];
                if (c == '"') return sb.ToString();
                // Line breaks have to be written as \n escapes, which also keeps _line correct.
                if (c == '\n') throw Error("line break inside a string");
                if (c != '\\') { sb.Append(c); continue; }
                if (AtEnd) throw Error("unterminated escape");
                char e = _s[_i++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // The length test must come first, because AsSpan throws its own exception
                        // when fewer than four characters remain.
                        if (_i + 4 > _s.Length || !ushort.TryParse(_s.AsSpan(_i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ushort u))
                            throw Error("bad \\u escape");
                        // Adds one UTF-16 unit, so a character beyond U+FFFF takes two escapes in
                        // a row, one for each surrogate.
                        sb.Append((char)u); _i += 4; break;
                    default: throw Error($"bad escape \\{e}");
                }
            }
        }

        private JsonLiteNode Arr(int depth, int line)
        {
            _i++;
            var items = new List<JsonLiteNode>();
            SkipWs();
            // A closing bracket is accepted without an item only here. After a comma the loop
            // demands a value, so "[1,]" fails in Value on the bracket.
            if (!AtEnd && _s[_i] == ']') { _i++; return new JsonLiteNode { kind = JsonLiteNode.Kind.Array, items = items, line = line }; }
            while (true)
            {
                SkipWs();
                items.Add(Value(depth + 1));
                SkipWs();
                if (AtEnd) throw Error("unterminated array");
                char c = _s[_i++];
                if (c == ']') return new JsonLiteNode { kind = JsonLiteNode.Kind.Array, items = items, line = line };
                // Steps back so that the reported column is that of the offending character, not
                // the one after it.
                if (c != ',') { _i--; throw Error("expected ',' or ']'"); }
            }
        }

        private JsonLiteNode Obj(int depth, int line)
        {
            _i++;
            var members = new List<KeyValuePair<string, JsonLiteNode>>();
            SkipWs();
            if (!AtEnd && _s[_i] == '}') { _i++; return new JsonLiteNode { kind = JsonLiteNode.Kind.Object, members = members, line = line }; }
            while (true)
            {
                SkipWs();
                if (AtEnd || _s[_i] != '"') throw Error("expected a member name in quotes");
                string key = Str();
                SkipWs();
                if (AtEnd || _s[_i] != ':') throw Error($"expected ':' after \"{key}\"");
                _i++;
                SkipWs();
                // Duplicate keys are all kept; the node's indexer then finds the first.
                members.Add(new(key, Value(depth + 1)));
                SkipWs();
                if (AtEnd) throw Error("unterminated object");
                char c = _s[_i++];
                if (c == '}') return new JsonLiteNode { kind = JsonLiteNode.Kind.Object, members = members, line = line };
                if (c != ',') { _i--; throw Error("expected ',' or '}'"); }
            }
        }
    }
}
