/*
 * Turns a double into script number text by taking special values and plain integers first, then
 * placing the shortest round-trip digits around a decimal point or exponent.
 */
using System.Globalization;
using System.Text;

namespace Vyn.Runtime.V8;

/// <summary>A number's text as scripts write it (<c>String(n)</c>), made on the host side to spare a crossing.</summary>
internal static class NumberText
{
    public static string Of(double d)
    {
        if (double.IsNaN(d)) return "NaN";
        // Negative zero also equals 0, so it prints without a sign.
        if (d == 0) return "0";
        if (double.IsInfinity(d)) return d > 0 ? "Infinity" : "-Infinity";
        // Below 1e15 a whole double fits a long exactly, so the digit search can be skipped.
        if (Math.Abs(d) < 1e15 && d == Math.Floor(d)) return ((long)d).ToString(CultureInfo.InvariantCulture);
        // The sign is handled apart, so 123.456 gives digits "123456" and n = 3, and the second
        // branch writes 123.456.
        var (digits, n) = Shortest(Math.Abs(d));
        var s = new StringBuilder(32);
        if (d < 0) s.Append('-');
        int k = digits.Length;
        if (k <= n && n <= 21) s.Append(digits).Append('0', n - k);
        else if (0 < n && n <= 21) s.Append(digits, 0, n).Append('.').Append(digits, n, k - n);
        else if (-6 < n && n <= 0) s.Append("0.").Append('0', -n).Append(digits);
        else
        {
            // One digit stands before the point, hence n - 1: digits "15" with n = 22 give
            // 1.5e+21.
            int e = n - 1;
            s.Append(digits[0]);
            if (k > 1) s.Append('.').Append(digits, 1, k - 1);
            s.Append('e').Append(e < 0 ? '-' : '+').Append(Math.Abs(e));
        }
        return s.ToString();
    }

    /// <summary>The shortest digits that read back as the number, and n such that it is 0.digits × 10^n.</summary>
    static (string digits, int n) Shortest(double d)
    {
        string r = d.ToString("R", CultureInfo.InvariantCulture);
        int exp = 0;
        int e = r.IndexOfAny(['E', 'e']);
        if (e >= 0)
        {
            exp = int.Parse(r[(e + 1)..], CultureInfo.InvariantCulture);
            r = r[..e];
        }
        int dot = r.IndexOf('.');
        string whole = dot < 0 ? r : r[..dot];
        string all = whole + (dot < 0 ? "" : r[(dot + 1)..]);
        int n = whole.Length + exp;
        int lead = 0;
        while (lead < all.Length - 1 && all[lead] == '0') lead++;
        // Each leading zero dropped moves the point: "0.00015" starts with n = 1, loses four zeros
        // and ends as "15" with n = -3.
        all = all[lead..].TrimEnd('0');
        return (all, n - lead);
    }
}
