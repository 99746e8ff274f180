/*
 * Evaluates a sum by recursive descent, computing as it reads rather than building a tree. Sum
 * calls Product, Product calls Unary, and Unary calls Number or, inside brackets, Sum again; that
 * order of calls is what gives the operators their precedence. The methods share one position in
 * the text, and each leaves it just after what it consumed. Faults are thrown as FormatException
 * and turned into a false result with a message in TryEvaluate.
 */
using System.Globalization;

namespace Zantrel.Engine.Content;

/// <summary>
/// Numbers in content may be written as sums: "0.08 * 2", "-(1.5 + 0.25) / 2". Operators are
/// + - * / % and parentheses, with the usual precedence. Nothing else: no names, no functions.
/// Brackets and signs nest at most <see cref="MaxNesting"/> deep.
/// </summary>
internal static class Arithmetic
{
    /// <summary>Far more than a sum needs, and few enough that working one out never runs out of stack.</summary>
    public const int MaxNesting = 64;

    /// <summary>
    /// Rely on the value only when this returns true: "2 3" fails with "unexpected '3'" after 2 was
    /// already worked out.
    /// </summary>
    public static bool TryEvaluate(string text, out double value, out string? error)
    {
        var p = new Parser(text);
        value = 0;
        error = null;
        try
        {
            value = p.Sum();
            p.SkipSpace();
            if (!p.AtEnd) throw new FormatException($"unexpected '{p.Rest}'");
            // Catches overflow such as 1e308 * 10, and a remainder by zero, which gives NaN rather
            // than an exception.
            if (!double.IsFinite(value)) throw new FormatException("the result is not a finite number");
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    private sealed class Parser(string text)
    {
        private int at;
        /// <summary>
        /// Counts the Unary calls now open, not those made, so a long flat sum stays at 1. A
        /// failure leaves it raised, which is harmless as a parser serves one text.
        /// </summary>
        private int nesting;

        public bool AtEnd => at >= text.Length;

        public string Rest => text[at..];

        public void SkipSpace()
        {
            while (at < text.Length && char.IsWhiteSpace(text[at])) at++;
        }

        private bool Take(char c)
        {
            SkipSpace();
            if (at < text.Length && text[at] == c) { at++; return true; }
            return false;
        }

        /// <summary>
        /// Looping instead of recursing makes equal operators group from the left: 10 - 4 - 3 is 3,
        /// not 9.
        /// </summary>
        public double Sum()
        {
            double v = Product();
            while (true)
            {
                if (Take('+')) v += Product();
                else if (Take('-')) v -= Product();
                else return v;
            }
        }

        private double Product()
        {
            double v = Unary();
            while (true)
            {
                if (Take('*')) v *= Unary();
                else if (Take('/'))
                {
                    double d = Unary();
                    if (d == 0) throw new FormatException("division by zero");
                    v /= d;
                }
                else if (Take('%')) v %= Unary();
                else return v;
            }
        }

        private double Unary()
        {
            // Recursion always passes through here, so this one check bounds the stack. The number
            // itself takes a level: 63 brackets around it pass, 64 do not.
            if (++nesting > MaxNesting) throw new FormatException($"brackets and signs nest more than {MaxNesting} deep");
            double v;
            if (Take('-')) v = -Unary();
            else if (Take('+')) v = Unary();
            else if (Take('('))
            {
                v = Sum();
                if (!Take(')')) throw new FormatException("a '(' is not closed");
            }
            else v = Number();
            nesting--;
            return v;
        }

        private double Number()
        {
            SkipSpace();
            int start = at;
            while (at < text.Length && (char.IsAsciiDigit(text[at]) || text[at] == '.')) at++;
            // An 'e' counts as an exponent only if digits follow, after an optional sign.
            // Otherwise the position goes back to it, so "2em" reads 2 and "em" is reported as
            // unexpected.
            if (at < text.Length && at > start && text[at] is 'e' or 'E')
            {
                int mark = at++;
                if (at < text.Length && text[at] is '+' or '-') at++;
                if (at < text.Length && char.IsAsciiDigit(text[at]))
                    while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
                else at = mark;
            }
            if (at == start) throw new FormatException(AtEnd ? "a number is missing at the end" : $"unexpected '{Rest}'");
            // The scan above accepts any run of digits and dots, so "1.2.3" is refused here,
            // quoted whole. The invariant culture keeps the point as decimal sign on every
            // machine.
            if (!double.TryParse(text.AsSpan(start, at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                throw new FormatException($"'{text[start..at]}' is not a number");
            return v;
        }
    }
}
