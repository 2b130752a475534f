using System.Globalization;

namespace Norv.Framework;

/// <summary>
/// Short display texts for numbers: counts from 10000 on are abbreviated with K, M and B, and digits can be turned
/// into Arabic-Indic digits. Group and decimal separators and the minus sign follow the current culture.
/// </summary>
public static class NumberFormat
{
    const int Thousand = 1000;
    const int TenThousand = 10000;

    /// <summary>7 → "7", 1234 → "1,234", 12345 → "12.3K", 123456 → "123K", 1234567 → "1,234K", 12345678 → "12.3M".</summary>
    public static string FormatHuge(int number)
    {
        int sign = Math.Sign(number);
        // The magnitude of the smallest integer does not fit and stays negative; it is written in full below.
        int a = unchecked(number < 0 ? -number : number);

        int k = 0;
        int g = a;
        if (a >= Thousand)
        {
            int dividend;
            do
            {
                dividend = g;
                g /= Thousand;
                k++;
            } while (dividend > 999_999);
        }

        var culture = CultureInfo.CurrentCulture;
        string text;
        if (g >= 0 && g <= 9)
        {
            k--;
            int divisor = k <= 0 ? 1 : Pow1000(k);
            text = (sign * (a / divisor)).ToString("#,0", culture);
        }
        else if (g >= 10 && g <= 99)
        {
            text = ((double)a / Pow1000(k) * sign).ToString("0.#", culture);
        }
        else
        {
            text = unchecked(g * sign).ToString(culture);
        }
        return text + GetUnitSymbol(k);
    }

    /// <summary>
    /// Numbers strictly between −10000 and 10000 get <paramref name="floatingPrecision"/> (0 to 9) decimals, cut and
    /// not rounded (3.14159 with 2 → "3.14"; 2.5 with 0 → "2.0"); larger ones are written as the integer form.
    /// </summary>
    public static string FormatHuge(float number, int floatingPrecision)
    {
        string head = FormatHuge((int)number);
        if (!(number > -TenThousand && number < TenThousand)) return head;

        // A negative number above −1 truncates to 0, whose text carries no sign; the sign must not be lost.
        if (number < 0f && (int)number == 0) head = CultureInfo.CurrentCulture.NumberFormat.NegativeSign + head;

        string separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        int n = Math.Clamp(floatingPrecision, 0, 9);
        float magnitude = MathF.Abs(number);
        float f = magnitude - MathF.Truncate(magnitude);
        if (n == 0) return head + separator + "0";

        int zeros = 0;
        bool leading = true;
        for (int i = 0; i < n; i++)
        {
            f *= 10f;
            if (leading && (int)f == 0) zeros++;
            else leading = false;
        }
        int digits = (int)f;

        if (zeros == 0) return head + separator + digits.ToString(CultureInfo.InvariantCulture);
        if (zeros < n) return head + separator + new string('0', zeros) + digits.ToString(CultureInfo.InvariantCulture);
        return head + separator + new string('0', n);
    }

    static string GetUnitSymbol(int thousandCount) => thousandCount switch
    {
        <= 0 => "",
        1 => "K",
        2 => "M",
        3 => "B",
        _ => throw new ArgumentOutOfRangeException(nameof(thousandCount), thousandCount,
            $"The number is too big! Unit for more than billion is not supported. Thousand count: {thousandCount} should be between0 and 3"),
    };

    static int Pow1000(int k) => k switch { 0 => 1, 1 => 1_000, 2 => 1_000_000, _ => 1_000_000_000 };

    /// <summary>Replaces 0 to 9 with the Arabic-Indic digits U+0660 to U+0669; a blank text gives the empty text.</summary>
    public static string PersianizeDigits(string? number)
    {
        if (string.IsNullOrWhiteSpace(number)) return "";
        return string.Create(number.Length, number, static (span, source) =>
        {
            for (int i = 0; i < source.Length; i++)
            {
                char c = source[i];
                span[i] = c >= '0' && c <= '9' ? (char)('\u0660' + (c - '0')) : c;
            }
        });
    }

    public static string PersianizeDigits(int number) => PersianizeDigits(number.ToString(CultureInfo.CurrentCulture));
    public static string PersianizeDigits(float number) => PersianizeDigits(number.ToString(CultureInfo.CurrentCulture));

    public static string Reverse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }
}
