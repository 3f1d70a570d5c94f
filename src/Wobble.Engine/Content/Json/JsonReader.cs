/*
 * Parses JSON text in a single forward pass by recursive descent, building JsonNode values. Parse
 * drives a private Parser, whose ReadValue picks a method by the first character; arrays and
 * objects call ReadValue again for what they hold. The position and the line number are shared by
 * these methods, so each must leave the position just past what it read and count each line break
 * it crosses. The first mistake throws JsonSyntaxException with a line, and no partial tree is
 * returned.
 */
using System.Globalization;
using System.Text;

namespace Wobble.Engine.Content.Json;

/// <summary>
/// Reads JSON as people write it by hand: // and /* */ comments and trailing commas are allowed,
/// and every value keeps its line. A key given twice in one object is an error (the second would
/// silently win otherwise).
/// </summary>
public static class JsonReader
{
    // nesting deeper than this is a broken file, not a level; stop before the stack does
    private const int MaxDepth = 200;

    /// <summary>
    /// Accepts exactly one value of any kind, with blanks and comments around it. Text such as {}
    /// {} fails on the second brace.
    /// </summary>
    public static JsonNode Parse(string text)
    {
        var p = new Parser(text);
        // Skipping first lets a file that holds only blanks or comments be reported as empty.
        p.SkipTrivia();
        if (p.AtEnd) throw new JsonSyntaxException(p.Line, "the file is empty; expected a JSON value");
        var node = p.ReadValue(0);
        p.SkipTrivia();
        if (!p.AtEnd) throw new JsonSyntaxException(p.Line, $"unexpected {p.DescribeHere()} after the end of the value");
        return node;
    }

    private sealed class Parser(string text)
    {
        /// <summary>
        /// Index of the next unread character; it equals the text's length at the end.
        /// </summary>
        private int pos;
        public int Line { get; private set; } = 1;
        public bool AtEnd => pos >= text.Length;

        public string DescribeHere() => AtEnd ? "end of file" : $"'{text[pos]}'";

        /// <summary>
        /// Moves to the next meaningful character or the end. Line breaks between tokens are
        /// counted here, so the methods that read values call it before they look at a character.
        /// </summary>
        public void SkipTrivia()
        {
            while (pos < text.Length)
            {
                char c = text[pos];
                // A // comment stops in front of its line break, which this branch then counts.
                if (c == '\n') { Line++; pos++; }
                else if (c is ' ' or '\t' or '\r' or '\uFEFF') pos++;
                else if (c == '/' && pos + 1 < text.Length && text[pos + 1] == '/')
                {
                    while (pos < text.Length && text[pos] != '\n') pos++;
                }
                else if (c == '/' && pos + 1 < text.Length && text[pos + 1] == '*')
                {
                    // An unclosed comment runs to the end of the file, so the error gives the line
                    // where it opened.
                    int startLine = Line;
                    pos += 2;
                    while (true)
                    {
                        if (pos + 1 >= text.Length) throw new JsonSyntaxException(startLine, "comment /* is never closed with */");
                        if (text[pos] == '*' && text[pos + 1] == '/') { pos += 2; break; }
                        if (text[pos] == '\n') Line++;
                        pos++;
                    }
                }
                else break;
            }
        }

        public JsonNode ReadValue(int depth)
        {
            // The root has depth 0 and each array or object adds one, so depth 200 is still read
            // and 201 throws.
            if (depth > MaxDepth) throw new JsonSyntaxException(Line, $"values nested deeper than {MaxDepth} levels");
            SkipTrivia();
            if (AtEnd) throw new JsonSyntaxException(Line, "unexpected end of file; expected a value");
            char c = text[pos];
            switch (c)
            {
                case '{': return ReadObject(depth);
                case '[': return ReadArray(depth);
                case '"': { int line = Line; return JsonNode.FromString(ReadString(), line); }
                case 't': ReadWord("true"); return JsonNode.FromBool(true, Line);
                case 'f': ReadWord("false"); return JsonNode.FromBool(false, Line);
                case 'n': ReadWord("null"); return JsonNode.Null(Line);
            }
            if (c == '-' || char.IsAsciiDigit(c)) return ReadNumber();
            if (c == '\'') throw new JsonSyntaxException(Line, "strings need double quotes (\"), not single quotes");
            throw new JsonSyntaxException(Line, $"unexpected {DescribeHere()}; expected a value (object, array, string, number, true, false or null)");
        }

        /// <summary>
        /// The character after the word must not be a letter or digit, so "trueish" fails as a
        /// whole word instead of reading as true with "ish" left over. CompareOrdinal also reports
        /// a difference when the text ends too soon, as in "tru".
        /// </summary>
        private void ReadWord(string word)
        {
            if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0 ||
                (pos + word.Length < text.Length && char.IsAsciiLetterOrDigit(text[pos + word.Length])))
            {
                int end = pos;
                while (end < text.Length && char.IsAsciiLetterOrDigit(text[end])) end++;
                throw new JsonSyntaxException(Line, $"unexpected word '{text[pos..Math.Max(end, pos + 1)]}'; expected a value (strings need double quotes)");
            }
            pos += word.Length;
        }

        private JsonNode ReadNumber()
        {
            int start = pos;
            if (text[pos] == '-') pos++;
            if (pos >= text.Length || !char.IsAsciiDigit(text[pos])) throw new JsonSyntaxException(Line, "a '-' must be followed by digits");
            // Refuses 007 and -01, while 0, -0 and 0.5 pass because no digit follows the zero.
            if (text[pos] == '0' && pos + 1 < text.Length && char.IsAsciiDigit(text[pos + 1]))
                throw new JsonSyntaxException(Line, "numbers cannot have leading zeros");
            while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
            if (pos < text.Length && text[pos] == '.')
            {
                pos++;
                if (pos >= text.Length || !char.IsAsciiDigit(text[pos])) throw new JsonSyntaxException(Line, "a decimal point must be followed by digits");
                while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
            }
            if (pos < text.Length && text[pos] is 'e' or 'E')
            {
                pos++;
                if (pos < text.Length && text[pos] is '+' or '-') pos++;
                if (pos >= text.Length || !char.IsAsciiDigit(text[pos])) throw new JsonSyntaxException(Line, "an exponent must have digits");
                while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
            }
            // Catches 12px here with a clear message. Other leftovers, such as the second point in
            // 1.2.3, are left for the caller to reject.
            if (pos < text.Length && char.IsAsciiLetter(text[pos]))
                throw new JsonSyntaxException(Line, $"unexpected '{text[pos]}' in a number");
            // The node keeps this text beside the parsed value: 1.50 has Text "1.50" and Number
            // 1.5.
            var s = text[start..pos];
            double value = double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
            // double.Parse gives infinity for a number such as 1e999 instead of throwing, so the
            // range is checked here.
            if (!double.IsFinite(value)) throw new JsonSyntaxException(Line, $"number {s} is too large");
            return JsonNode.FromNumber(s, value, Line);
        }

        /// <summary>
        /// Expects the position on the opening quote and leaves it after the closing one. It serves
        /// both values and object keys.
        /// </summary>
        private string ReadString()
        {
            int startLine = Line;
            pos++; // opening quote
            var sb = new StringBuilder();
            while (true)
            {
                if (pos >= text.Length) throw new JsonSyntaxException(startLine, "string is never closed with \"");
                char c = text[pos++];
                if (c == '"') return sb.ToString();
                // A raw line break ends the read, so a forgotten quote is reported on its own line
                // instead of swallowing the lines below. It also means that Line never changes
                // inside a string.
                if (c == '\n') throw new JsonSyntaxException(startLine, "string runs past the end of the line; close it with \" (write \\n for a line break)");
                if (c != '\\') { sb.Append(c); continue; }
                if (pos >= text.Length) throw new JsonSyntaxException(startLine, "string is never closed with \"");
                char e = text[pos++];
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
                        if (pos + 4 > text.Length || !int.TryParse(text.AsSpan(pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
                            throw new JsonSyntaxException(Line, "\\u must be followed by four hex digits");
                        sb.Append((char)code);
                        pos += 4;
                        break;
                    default: throw new JsonSyntaxException(Line, $"unknown escape '\\{e}' in a string");
                }
            }
        }

        private JsonNode ReadArray(int depth)
        {
            int line = Line;
            pos++;
            var items = new List<JsonNode>();
            while (true)
            {
                SkipTrivia();
                if (AtEnd) throw new JsonSyntaxException(line, "array is never closed with ]");
                // Tested at the top of each round, so it closes an empty array, one after its last
                // item and one after a trailing comma. In [,] the comma reaches ReadValue, which
                // throws.
                if (text[pos] == ']') { pos++; return JsonNode.FromArray(items, line); }
                items.Add(ReadValue(depth + 1));
                SkipTrivia();
                if (AtEnd) throw new JsonSyntaxException(line, "array is never closed with ]");
                if (text[pos] == ',') { pos++; continue; }
                // Leaves the bracket unread; the next round closes the array.
                if (text[pos] == ']') continue;
                throw new JsonSyntaxException(Line, $"expected ',' or ']' in the array, got {DescribeHere()}");
            }
        }

        private JsonNode ReadObject(int depth)
        {
            int line = Line;
            pos++;
            var props = new List<JsonProperty>();
            while (true)
            {
                SkipTrivia();
                if (AtEnd) throw new JsonSyntaxException(line, "object is never closed with }");
                if (text[pos] == '}') { pos++; return JsonNode.FromObject(props, line); }
                if (text[pos] != '"')
                    throw new JsonSyntaxException(Line, $"expected a key in double quotes or '}}', got {DescribeHere()}");
                int keyLine = Line;
                string key = ReadString();
                // Compares with each earlier key, case included, so "Name" and "name" may stand
                // together. The scan costs more as an object gains keys.
                foreach (var p in props)
                    if (p.Name == key) throw new JsonSyntaxException(keyLine, $"key '{key}' appears twice in one object (first on line {p.Line})");
                SkipTrivia();
                if (AtEnd || text[pos] != ':') throw new JsonSyntaxException(Line, $"expected ':' after key '{key}', got {DescribeHere()}");
                pos++;
                var value = ReadValue(depth + 1);
                // Adding at the end keeps the properties in file order, with the key's line stored
                // apart from the value's.
                props.Add(new JsonProperty(key, keyLine, value));
                SkipTrivia();
                if (AtEnd) throw new JsonSyntaxException(line, "object is never closed with }");
                if (text[pos] == ',') { pos++; continue; }
                // As in arrays, the closing brace is consumed at the top of the loop, where a
                // trailing comma also leads.
                if (text[pos] == '}') continue;
                throw new JsonSyntaxException(Line, $"expected ',' or '}}' after the value of '{key}', got {DescribeHere()}");
            }
        }
    }
}
