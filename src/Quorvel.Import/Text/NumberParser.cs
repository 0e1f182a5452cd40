/*
 * Reads floats and integers from byte spans and reports failure by returning false with a value of
 * 0. TryParseFloat first tries TryParseFast, which gathers the digits into a whole number and
 * scales it by a power of ten, and falls back to double.TryParse when that declines. TryParseInt
 * stands alone and also reads the exponent for the fast path.
 */
using System.Globalization;

namespace Quorvel.Import.Text;

/// <summary>
/// Parses ASCII numbers straight from UTF-8 bytes with invariant rules. The common short forms
/// ("-1.25", "3e-4") take a fast exact path; anything unusual goes to the framework parser.
/// </summary>
internal static class NumberParser
{
    /// <summary>
    /// Fifteen digits stay below 2^53, up to which a double holds every whole number.
    /// </summary>
    private const int MaxFastDigits = 15;

    /// <summary>
    /// The index is the exponent. 1e22 is the last power of ten a double holds exactly, hence the
    /// limit of 22 in TryParseFast.
    /// </summary>
    private static readonly double[] PowersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    public static bool TryParseFloat(ReadOnlySpan<byte> text, out float value)
    {
        if (TryParseFast(text, out var fast))
        {
            value = (float)fast;
            return true;
        }

        // Takes what the fast path declines, such as "1e30" or a number with more than 15 digits.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var slow))
        {
            value = (float)slow;
            return true;
        }

        value = 0;
        return false;
    }

    public static bool TryParseInt(ReadOnlySpan<byte> text, out int value)
    {
        value = 0;
        var i = 0;
        var negative = false;
        if (text.Length > 0 && (text[0] == (byte)'-' || text[0] == (byte)'+'))
        {
            negative = text[0] == (byte)'-';
            i = 1;
        }

        // Refuses an empty text or a lone sign. Ten digits cannot overflow the long below; leading
        // zeros count towards the ten.
        if (i == text.Length || text.Length - i > 10)
        {
            return false;
        }

        long result = 0;
        for (; i < text.Length; i++)
        {
            var digit = text[i] - (byte)'0';
            // A character below '0' gives a negative difference, which becomes huge as uint, so
            // one comparison covers both ends.
            if ((uint)digit > 9)
            {
                return false;
            }

            result = (result * 10) + digit;
        }

        // The sign is applied before the range check so that "-2147483648" is accepted.
        result = negative ? -result : result;
        if (result is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        value = (int)result;
        return true;
    }

    /// <summary>
    /// Exact when the mantissa has at most 15 digits and the power of ten is within ±22,
    /// because both are then exactly representable as doubles and one operation rounds once.
    /// </summary>
    private static bool TryParseFast(ReadOnlySpan<byte> text, out double value)
    {
        value = 0;
        var i = 0;
        var negative = false;
        if (i < text.Length && (text[i] == (byte)'-' || text[i] == (byte)'+'))
        {
            negative = text[i] == (byte)'-';
            i++;
        }

        long mantissa = 0;
        var digits = 0;
        var exponent = 0;
        var any = false;
        for (; i < text.Length && (uint)(text[i] - '0') <= 9; i++, any = true)
        {
            // Leading zeros set "any" through the loop header but do not use up the digit limit.
            if (mantissa == 0 && text[i] == (byte)'0')
            {
                continue;
            }

            mantissa = (mantissa * 10) + (text[i] - '0');
            digits++;
        }

        if (i < text.Length && text[i] == (byte)'.')
        {
            for (i++; i < text.Length && (uint)(text[i] - '0') <= 9; i++, any = true)
            {
                if (mantissa == 0 && text[i] == (byte)'0')
                {
                    // Zeros after the point still shift the scale: "0.00125" ends with mantissa
                    // 125 and exponent -5.
                    exponent--;
                    continue;
                }

                mantissa = (mantissa * 10) + (text[i] - '0');
                digits++;
                exponent--;
            }
        }

        // The mantissa may have overflowed with too many digits, so it is discarded here before
        // use.
        if (!any || digits > MaxFastDigits)
        {
            return false;
        }

        if (i < text.Length && (text[i] == (byte)'e' || text[i] == (byte)'E'))
        {
            if (!TryParseInt(text[(i + 1)..], out var written) || Math.Abs(written) > 400)
            {
                return false;
            }

            exponent += written;
            // TryParseInt accepts only a fully numeric rest, so the whole text has been consumed.
            i = text.Length;
        }

        // Characters left over mean the text is not in a short form.
        if (i != text.Length || Math.Abs(exponent) > 22)
        {
            return false;
        }

        // Dividing by an exact power avoids negative powers of ten, which doubles cannot hold
        // exactly: "1.25" is 125 / 100.
        value = exponent >= 0 ? mantissa * PowersOfTen[exponent] : mantissa / PowersOfTen[-exponent];
        value = negative ? -value : value;
        return true;
    }
}
