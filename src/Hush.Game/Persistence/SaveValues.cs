using System.Globalization;

namespace Hush.Game.Persistence;

/// <summary>
/// The text form of the values in the save file: ints in plain decimal, bools as "true"/"false", floats with 7
/// significant digits when those read back exactly and 9 otherwise, and "INF", "-INF", "NaN", "-0" for the
/// special values. Reading is invariant and forgiving of white space and letter case, but refuses infinities.
/// </summary>
public static class SaveValues
{
    private static readonly char[] Blanks = [' ', '\t', '\r', '\n'];

    /// <summary>The decimal form of an int.</summary>
    public static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"true" or "false".</summary>
    public static string FormatBool(bool value) => value ? "true" : "false";

    /// <summary>The save file's form of a float.</summary>
    public static string FormatFloat(float value)
    {
        if (float.IsNaN(value)) return "NaN";
        if (float.IsPositiveInfinity(value)) return "INF";
        if (float.IsNegativeInfinity(value)) return "-INF";
        if (value == 0f) return float.IsNegative(value) ? "-0" : "0";

        // .NET's shortest round-trip form is not what the file holds (one third would come out with 8 digits), so the
        // digits are rounded to 7, checked, and rounded to 9 when 7 lose the value.
        string seven = value.ToString("E6", CultureInfo.InvariantCulture);
        if (float.Parse(seven, NumberStyles.Float, CultureInfo.InvariantCulture) == value) return Layout(seven, 7);
        return Layout(value.ToString("E8", CultureInfo.InvariantCulture), 9);
    }

    // From "-d.ddddddE+xxx" to the plain form when -5 < exponent < digits, else "d.ddE+xx".
    private static string Layout(string scientific, int precision)
    {
        int e = scientific.IndexOf('E', StringComparison.Ordinal);
        int exponent = int.Parse(scientific.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        bool negative = scientific[0] == '-';
        var mantissa = scientific.AsSpan(negative ? 1 : 0, e - (negative ? 1 : 0));
        Span<char> digits = stackalloc char[precision];
        int count = 0;
        foreach (char c in mantissa)
            if (c != '.') digits[count++] = c;
        while (count > 1 && digits[count - 1] == '0') count--;
        var significant = digits[..count];

        var text = new System.Text.StringBuilder(24);
        if (negative) text.Append('-');
        if (exponent > -5 && exponent < precision)
        {
            if (exponent < 0)
            {
                text.Append("0.").Append('0', -exponent - 1).Append(significant);
            }
            else if (count <= exponent + 1)
            {
                text.Append(significant).Append('0', exponent + 1 - count);
            }
            else
            {
                text.Append(significant[..(exponent + 1)]).Append('.').Append(significant[(exponent + 1)..]);
            }
        }
        else
        {
            text.Append(significant[0]);
            if (count > 1) text.Append('.').Append(significant[1..]);
            text.Append('E').Append(exponent < 0 ? '-' : '+').Append(Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Reads a decimal int; white space around it and a leading sign are accepted.</summary>
    public static bool TryReadInt(string? text, out int value) =>
        int.TryParse(text?.Trim(Blanks), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads "true" or "false" in any letter case, white space around it ignored.</summary>
    public static bool TryReadBool(string? text, out bool value)
    {
        var t = text?.Trim(Blanks);
        value = string.Equals(t, "true", StringComparison.OrdinalIgnoreCase);
        return value || string.Equals(t, "false", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Reads an invariant decimal number (sign, digits, "." and an exponent). "NaN" and infinities, written or reached
    /// by overflow, are refused: poses in play are finite, and a NaN put into a pose spreads through the physics to
    /// the whole object.
    /// </summary>
    public static bool TryReadFloat(string? text, out float value)
    {
        value = 0f;
        var t = text?.Trim(Blanks);
        if (t is null) return false;
        if (!IsDecimal(t)) return false;
        value = float.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture);
        return float.IsFinite(value);
    }

    // [+-]? (digits [. digits?] | . digits) ([eE] [+-]? digits)?
    private static bool IsDecimal(string t)
    {
        int i = 0;
        if (i < t.Length && (t[i] == '+' || t[i] == '-')) i++;
        int whole = Digits(t, ref i);
        int fraction = 0;
        if (i < t.Length && t[i] == '.')
        {
            i++;
            fraction = Digits(t, ref i);
        }
        if (whole + fraction == 0) return false;
        if (i < t.Length && (t[i] == 'e' || t[i] == 'E'))
        {
            i++;
            if (i < t.Length && (t[i] == '+' || t[i] == '-')) i++;
            if (Digits(t, ref i) == 0) return false;
        }
        return i == t.Length;
    }

    private static int Digits(string t, ref int i)
    {
        int start = i;
        while (i < t.Length && char.IsAsciiDigit(t[i])) i++;
        return i - start;
    }
}
