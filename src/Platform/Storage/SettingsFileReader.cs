using System.Buffers;
using System.Globalization;
using System.Text;

namespace Literacy.Platform;

/// <summary>
/// Reads a settings file value by value. The file may have been written by a person or by another
/// program, so one value that cannot be used (a fraction, an object, text that is not valid UTF-8,
/// an unpaired surrogate, nesting of any depth, a text too long to write back) is dropped on its
/// own and every other value is kept; where the file itself breaks off, what came before the break
/// is kept. A UTF-8 byte-order mark is skipped. Values are 32-bit whole numbers and texts.
/// </summary>
internal static class SettingsFileReader
{
    public sealed class Result
    {
        /// <summary>The good values (int or string); of a repeated key, its last good value.</summary>
        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>What could not be used, one line each.</summary>
        public List<string> Dropped { get; } = new();
    }

    public static Result Read(ReadOnlySpan<byte> data, int maxTextLength)
    {
        var result = new Result();
        var r = new Reader(data, maxTextLength);
        if (data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF) r.Pos = 3; // some editors begin UTF-8 with a byte-order mark
        r.SkipSpace();
        if (r.AtEnd)
        {
            result.Dropped.Add("the file is empty");
            return result;
        }
        if (r.Peek != '{')
        {
            result.Dropped.Add("the top level is not an object");
            return result;
        }
        r.Pos++;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var closed = false;
        while (true)
        {
            r.SkipSpace();
            if (r.AtEnd) break;
            // "}" here closes an empty object, or one whose last value has a comma after it (as people write)
            if (r.Peek == '}')
            {
                r.Pos++;
                closed = true;
                break;
            }
            var memberAt = r.Pos;
            if (r.Peek != '"') break;
            if (!r.String(out var key, out var keyProblem)) break;
            r.SkipSpace();
            if (r.AtEnd || r.Peek != ':') break;
            r.Pos++;
            r.SkipSpace();
            var valueAt = r.Pos;
            if (!r.Value(out var value, out var valueProblem)) break;
            if (key != null && !seen.Add(key)) result.Dropped.Add($"'{Clip(key)}' appears more than once (the last good one is kept)");
            if (key == null) result.Dropped.Add($"a key at byte {memberAt} {keyProblem}");
            else if (value == null) result.Dropped.Add($"'{Clip(key)}' = {Raw(data, valueAt, r.Pos)} {valueProblem}");
            else result.Values[key] = value;
            r.SkipSpace();
            if (r.AtEnd) break;
            if (r.Peek == ',')
            {
                r.Pos++;
                continue;
            }
            if (r.Peek == '}')
            {
                r.Pos++;
                closed = true;
            }
            break;
        }
        if (!closed)
        {
            result.Dropped.Add(r.AtEnd ? "the file ends before its closing brace" : $"the file cannot be read on from byte {r.Pos}");
            return result;
        }
        r.SkipSpace();
        if (!r.AtEnd) result.Dropped.Add($"text after the closing brace (from byte {r.Pos}) is ignored");
        return result;
    }

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    // the start of a value as written, for the log: never the whole of a huge one
    private static string Raw(ReadOnlySpan<byte> data, int from, int to) =>
        Clip(Encoding.UTF8.GetString(data.Slice(from, Math.Min(to - from, 64))) + (to - from > 64 ? "…" : ""));

    private ref struct Reader(ReadOnlySpan<byte> data, int maxTextLength)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        public int Pos;

        public readonly bool AtEnd => Pos >= _data.Length;
        public readonly byte Peek => _data[Pos];

        public void SkipSpace()
        {
            while (Pos < _data.Length && _data[Pos] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') Pos++;
        }

        /// <summary>
        /// One value: a whole number, a text, or anything else skipped whole (false only where the
        /// file breaks off inside it). A value that is not a stored value comes back null, with why.
        /// </summary>
        public bool Value(out object? value, out string problem)
        {
            value = null;
            problem = "";
            if (AtEnd) return false;
            switch (Peek)
            {
                case (byte)'"':
                    if (!String(out var text, out problem)) return false;
                    value = text;
                    return true;
                case (byte)'{' or (byte)'[':
                    if (!SkipNested()) return false;
                    problem = "is not a whole number or a text";
                    return true;
            }
            // a bare word runs to the next delimiter; one that the end of the file cuts off may be cut short, so it is not trusted
            var start = Pos;
            while (Pos < _data.Length && _data[Pos] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) Pos++;
            if (AtEnd) return false;
            var word = _data[start..Pos];
            if (word.IsEmpty) problem = "is missing";
            else if (WholeNumber(word, out var n)) value = n;
            else problem = "is not a whole number or a text";
            return true;
        }

        // JSON's integer form only (no fraction, no exponent), within 32 bits
        private static bool WholeNumber(ReadOnlySpan<byte> word, out int value)
        {
            value = 0;
            var digits = word[0] == '-' ? word[1..] : word;
            if (digits.IsEmpty || digits.Length > 11 || (digits[0] == '0' && digits.Length > 1)) return false;
            foreach (var b in digits) if (b is < (byte)'0' or > (byte)'9') return false;
            return int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        }

        /// <summary>
        /// A quoted text from the opening quote: false where the file ends inside it. The text comes
        /// back null, with why, when it cannot be decoded or is too long.
        /// </summary>
        public bool String(out string? text, out string problem)
        {
            text = null;
            problem = "";
            Pos++; // the opening quote
            var sb = new StringBuilder();
            var tooLong = false;
            while (true)
            {
                if (AtEnd) return false;
                var b = _data[Pos];
                if (b == '"')
                {
                    Pos++;
                    break;
                }
                if (b == '\\')
                {
                    if (Pos + 1 >= _data.Length) return false;
                    var e = _data[Pos + 1];
                    Pos += 2;
                    switch (e)
                    {
                        case (byte)'"': sb.Append('"'); break;
                        case (byte)'\\': sb.Append('\\'); break;
                        case (byte)'/': sb.Append('/'); break;
                        case (byte)'b': sb.Append('\b'); break;
                        case (byte)'f': sb.Append('\f'); break;
                        case (byte)'n': sb.Append('\n'); break;
                        case (byte)'r': sb.Append('\r'); break;
                        case (byte)'t': sb.Append('\t'); break;
                        case (byte)'u':
                            if (!Hex4(out var unit)) { Fail(ref problem, "has a broken \\u escape"); break; }
                            if (char.IsHighSurrogate(unit))
                            {
                                if (Pos + 1 < _data.Length && _data[Pos] == '\\' && _data[Pos + 1] == 'u')
                                {
                                    Pos += 2;
                                    if (Hex4(out var low) && char.IsLowSurrogate(low)) { sb.Append(unit).Append(low); break; }
                                }
                                Fail(ref problem, "holds an unpaired surrogate");
                            }
                            else if (char.IsLowSurrogate(unit)) Fail(ref problem, "holds an unpaired surrogate");
                            else sb.Append(unit);
                            break;
                        default: Fail(ref problem, "has an unknown escape"); break;
                    }
                }
                else if (b < 0x20)
                {
                    Fail(ref problem, "holds a control character");
                    Pos++;
                }
                else if (b < 0x80)
                {
                    sb.Append((char)b);
                    Pos++;
                }
                else
                {
                    if (Rune.DecodeFromUtf8(_data[Pos..], out var rune, out var used) == OperationStatus.Done) sb.Append(rune.ToString());
                    else Fail(ref problem, "is not valid UTF-8");
                    Pos += Math.Max(used, 1);
                }
                if (sb.Length > maxTextLength)
                {
                    // kept no further: a text this long is never held, only passed over
                    if (!tooLong) Fail(ref problem, $"is longer than {maxTextLength} characters");
                    tooLong = true;
                    sb.Clear();
                }
            }
            if (problem.Length == 0) text = sb.ToString();
            return true;
        }

        private static void Fail(ref string problem, string why)
        {
            if (problem.Length == 0) problem = why;
        }

        private bool Hex4(out char unit)
        {
            unit = '\0';
            if (Pos + 4 > _data.Length) return false;
            if (!ushort.TryParse(_data.Slice(Pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            Pos += 4;
            unit = (char)v;
            return true;
        }

        // an object or list of any depth, passed over without being built
        private bool SkipNested()
        {
            var depth = 0L;
            while (!AtEnd)
            {
                var b = _data[Pos];
                if (b == '"')
                {
                    if (!SkipString()) return false;
                    continue;
                }
                Pos++;
                if (b is (byte)'{' or (byte)'[') depth++;
                else if (b is (byte)'}' or (byte)']' && --depth == 0) return true;
            }
            return false;
        }

        private bool SkipString()
        {
            Pos++;
            while (!AtEnd)
            {
                var b = _data[Pos++];
                if (b == '\\') Pos++;
                else if (b == '"') return true;
            }
            return false;
        }
    }
}
