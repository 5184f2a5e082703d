/*
 * Turns a stroke's SVG path text into closed contours of straight edges that can be filled as a
 * mesh. TryParse walks the text once with a shared position: each turn of its loop takes an
 * optional command letter, reads that command's numbers, and adds points to the current contour,
 * flattening curves on the way. The pen carries the end of one command to the next. New points are
 * checked against StrokeBounds after each command, so oversized data stops the parse early.
 * Failure at any step returns null with a reason, never a partial outline.
 */
using System.Globalization;
using System.Numerics;

namespace Literacy;

/// <summary>A parsed outline: closed contours of points, curves already flattened.</summary>
public sealed class SvgPathData
{
    public SvgPathData(List<Vector2[]> contours) => Contours = contours;

    public List<Vector2[]> Contours { get; }

    public int PointCount => Contours.Sum(c => c.Length);
}

/// <summary>
/// Reads SVG path data as the stroke data writes it: M, L, Q, C and Z (and their relative forms,
/// plus H and V), numbers separated by spaces or commas. Curves are flattened to within
/// <see cref="Tolerance"/> units of the true curve, fine enough to look smooth full screen.
/// </summary>
public static class SvgPathReader
{
    /// <summary>Largest distance between a curve and its flattened chords, in path units.</summary>
    public const float Tolerance = 0.5f;

    /// <summary>
    /// Caps the work one curve can cause; a curve that would need more chords gets 64 and may then
    /// stray further than Tolerance.
    /// </summary>
    private const int MaxSegmentsPerCurve = 64;

    /// <summary>Parses path data; null (with the reason) for empty, malformed or truncated data.</summary>
    public static SvgPathData? TryParse(string? d, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(d)) { error = "empty path"; return null; }
        var contours = new List<Vector2[]>();
        var current = new List<Vector2>();
        var pos = 0;
        var cmd = '\0';
        Vector2 pen = default, start = default;
        var pointsSoFar = 0;

        // Ends the current contour, dropping it if it has fewer than three points, since those
        // enclose no area. It starts a new list instead of clearing the old one, and the range
        // check below relies on that change of reference.
        void Close()
        {
            if (current.Count >= 3) contours.Add(current.ToArray());
            current = new List<Vector2>();
        }

        while (true)
        {
            SkipSeparators(d, ref pos);
            if (pos >= d.Length) break;
            var c = d[pos];
            // A letter sets the command, while a number reuses the last one, so "L 1 2 3 4" adds
            // two lines.
            if (char.IsLetter(c))
            {
                cmd = c;
                pos++;
                if (cmd is 'Z' or 'z')
                {
                    Close();
                    // Z puts the pen back at the contour's start, so a relative command after it
                    // is measured from there.
                    pen = start;
                    continue;
                }
                if ("MmLlQqCcHhVv".IndexOf(cmd) < 0) { error = $"unsupported command '{cmd}' at {pos - 1}"; return null; }
            }
            else if (cmd == '\0') { error = $"path does not start with a command at {pos}"; return null; }
            else if (cmd is 'Z' or 'z') { error = $"number after Z at {pos}"; return null; }

            var rel = char.IsLower(cmd);
            var origin = rel ? pen : Vector2.Zero;
            var listBefore = current;
            var countBefore = current.Count;
            switch (char.ToUpperInvariant(cmd))
            {
                case 'M':
                {
                    if (!ReadPoint(d, ref pos, origin, out var p)) { error = Truncated(pos); return null; }
                    // A move also ends a contour that had no Z, so its points are kept.
                    Close();
                    pen = start = p;
                    current.Add(p);
                    cmd = rel ? 'l' : 'L'; // further pairs after a move are lines
                    break;
                }
                case 'L':
                {
                    if (!ReadPoint(d, ref pos, origin, out var p)) { error = Truncated(pos); return null; }
                    Add(current, p);
                    pen = p;
                    break;
                }
                case 'H':
                case 'V':
                {
                    if (!ReadNumber(d, ref pos, out var v)) { error = Truncated(pos); return null; }
                    var p = char.ToUpperInvariant(cmd) == 'H' ? new Vector2(v + (rel ? pen.X : 0), pen.Y) : new Vector2(pen.X, v + (rel ? pen.Y : 0));
                    Add(current, p);
                    pen = p;
                    break;
                }
                case 'Q':
                {
                    if (!ReadPoint(d, ref pos, origin, out var c1) || !ReadPoint(d, ref pos, origin, out var p)) { error = Truncated(pos); return null; }
                    // The flattening adds points only after the curve's start, so an empty contour
                    // needs the pen position first.
                    if (current.Count == 0) current.Add(pen);
                    FlattenQuad(current, pen, c1, p);
                    pen = p;
                    break;
                }
                case 'C':
                {
                    if (!ReadPoint(d, ref pos, origin, out var c1) || !ReadPoint(d, ref pos, origin, out var c2) || !ReadPoint(d, ref pos, origin, out var p))
                    { error = Truncated(pos); return null; }
                    if (current.Count == 0) current.Add(pen);
                    FlattenCubic(current, pen, c1, c2, p);
                    pen = p;
                    break;
                }
            }
            // a damaged outline far outside the frame, or one of endless points, is refused before
            // it reaches the triangulator (whose work grows with both)
            var firstNew = ReferenceEquals(listBefore, current) ? countBefore : 0;
            // Checks only the points this command added. A move after 20 points leaves countBefore
            // at 20 but a new list of one, hence the start from 0 when the list was replaced.
            for (var i = firstNew; i < current.Count; i++)
                if (!StrokeBounds.InRange(current[i].X) || !StrokeBounds.InRange(current[i].Y))
                { error = $"a point at ({current[i].X}, {current[i].Y}) is outside {StrokeBounds.Min} to {StrokeBounds.Max}, near {pos}"; return null; }
            // The total runs across all contours, including points of contours that Close dropped.
            if ((pointsSoFar += current.Count - firstNew) > StrokeBounds.MaxOutlinePoints)
            { error = $"more than {StrokeBounds.MaxOutlinePoints} points"; return null; }
        }
        // The text may end without Z; the last contour is closed here.
        Close();
        if (contours.Count == 0) { error = "path has no closed area"; return null; }
        return new SvgPathData(contours);
    }

    private static string Truncated(int pos) => $"missing or bad number at {pos}";

    private static void Add(List<Vector2> list, Vector2 p)
    {
        // Skips a point equal to the one before it, which would make an edge of no length. Only
        // the previous point is compared, so a last point equal to the contour's first stays.
        if (list.Count > 0 && list[^1] == p) return;
        list.Add(p);
    }

    private static void FlattenQuad(List<Vector2> list, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        // chord error of n equal steps is |p0 - 2p1 + p2| / (4 n²)
        var dd = (p0 - 2 * p1 + p2).Length();
        // Solves the error formula for n. With points (0,0), (50,100), (100,0), dd is 200, so n =
        // sqrt(200 / 2) = 10 and the error is 200 / 400 = 0.5.
        var n = Segments(MathF.Sqrt(dd / (4 * Tolerance)));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            Add(list, u * u * p0 + 2 * u * t * p1 + t * t * p2);
        }
    }

    private static void FlattenCubic(List<Vector2> list, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        // the second derivative is at most 6·max(|p0 - 2p1 + p2|, |p1 - 2p2 + p3|); chord error ≤ that / (8 n²)
        var m = MathF.Max((p0 - 2 * p1 + p2).Length(), (p1 - 2 * p2 + p3).Length());
        // For (0,0), (0,100), (100,100), (100,0), m is about 141.4, so n is sqrt(212.1) ≈ 14.6,
        // rounded up to 15.
        var n = Segments(MathF.Sqrt(6 * m / (8 * Tolerance)));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            Add(list, u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
    }

    /// <summary>
    /// At least one chord is made, so a curve with no bend still adds its end point. A count that
    /// is not finite also gives one chord, as it cannot be cast to a meaningful int.
    /// </summary>
    private static int Segments(float n) => float.IsFinite(n) ? Math.Clamp((int)MathF.Ceiling(n), 1, MaxSegmentsPerCurve) : 1;

    private static void SkipSeparators(string s, ref int pos)
    {
        while (pos < s.Length && (char.IsWhiteSpace(s[pos]) || s[pos] == ',')) pos++;
    }

    private static bool ReadPoint(string s, ref int pos, Vector2 origin, out Vector2 p)
    {
        p = default;
        if (!ReadNumber(s, ref pos, out var x) || !ReadNumber(s, ref pos, out var y)) return false;
        p = new Vector2(x, y) + origin;
        return true;
    }

    /// <summary>
    /// Reads one number after any separators, moving pos past it. "-12.5" becomes mantissa 125 with
    /// scale 1, then 125 / 10, then negated.
    /// </summary>
    private static bool ReadNumber(string s, ref int pos, out float value)
    {
        value = 0;
        SkipSeparators(s, ref pos);
        var begin = pos;
        var negative = false;
        if (pos < s.Length && (s[pos] == '-' || s[pos] == '+')) negative = s[pos++] == '-';
        // plain decimals (all the stroke data has) are read here; anything else goes to float.TryParse
        long mantissa = 0;
        var digits = 0;
        var scale = 0;
        // Fifteen digits at most, counted over both sides of the point, keep the mantissa exact as
        // a double.
        while (pos < s.Length && char.IsAsciiDigit(s[pos]) && digits < 15) { mantissa = mantissa * 10 + (s[pos++] - '0'); digits++; }
        if (pos < s.Length && s[pos] == '.')
        {
            pos++;
            while (pos < s.Length && char.IsAsciiDigit(s[pos]) && digits < 15) { mantissa = mantissa * 10 + (s[pos++] - '0'); digits++; scale++; }
        }
        // Leftover digits, an exponent or a second point send the number to the slow reader, which
        // starts again from begin. In "1.5.2" that reader takes 1.5 and leaves ".2" as the next
        // number.
        var simple = digits > 0 && (pos >= s.Length || !(char.IsAsciiDigit(s[pos]) || s[pos] is 'e' or 'E' or '.'));
        if (simple)
        {
            var v = (double)mantissa;
            if (scale > 0) v /= Pow10[scale];
            value = (float)(negative ? -v : v);
            return true;
        }
        pos = begin;
        return ReadNumberSlow(s, ref pos, out value);
    }

    /// <summary>
    /// Indexed by scale, which the digit limit keeps at 15 or less.
    /// </summary>
    private static readonly double[] Pow10 = Enumerable.Range(0, 16).Select(i => Math.Pow(10, i)).ToArray();

    private static bool ReadNumberSlow(string s, ref int pos, out float value)
    {
        value = 0;
        var begin = pos;
        if (pos < s.Length && (s[pos] == '-' || s[pos] == '+')) pos++;
        var digits = 0;
        while (pos < s.Length && char.IsAsciiDigit(s[pos])) { pos++; digits++; }
        if (pos < s.Length && s[pos] == '.')
        {
            pos++;
            while (pos < s.Length && char.IsAsciiDigit(s[pos])) { pos++; digits++; }
        }
        if (digits == 0) { pos = begin; return false; }
        if (pos < s.Length && (s[pos] == 'e' || s[pos] == 'E'))
        {
            var save = pos;
            pos++;
            if (pos < s.Length && (s[pos] == '-' || s[pos] == '+')) pos++;
            var exp = 0;
            while (pos < s.Length && char.IsAsciiDigit(s[pos])) { pos++; exp++; }
            // An "e" with no digits after it is not an exponent, so pos returns to it and the
            // number ends before it.
            if (exp == 0) pos = save;
        }
        // Only the scanned slice is parsed, with a point as decimal mark whatever the system
        // language. A value too large for a float, such as 1e99, is refused and pos restored.
        if (!float.TryParse(s.AsSpan(begin, pos - begin), NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
        {
            pos = begin;
            return false;
        }
        return true;
    }
}
