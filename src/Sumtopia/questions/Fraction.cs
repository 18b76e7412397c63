/*
 * Does exact arithmetic on fractions held as two longs. Constructors go through Initialize, which
 * refuses a zero denominator and calls Reduce; arithmetic builds its results the same way, so they
 * come out reduced with the sign on the numerator. Equality, hashing and text read the fields
 * directly and depend on that form, while the Numerator and Denominator setters bypass it.
 * Operators are thin wrappers over Add, Multiply, Negate and Inverse. Overflow raises
 * FractionException instead of wrapping round, and text that is no number raises FormatException.
 */
using System.Globalization;

namespace Sumtopia.Questions;

/// <summary>
/// An exact rational, kept in lowest terms with a positive denominator, so equal values have equal
/// fields and equal texts (answers are checked by text).
/// </summary>
public class Fraction
{
    private const string ZeroDenominator = "Denominator cannot be assigned a ZERO Value";
    private const string ZeroInverse = "Operation not possible (Denominator cannot be assigned a ZERO Value)";
    private const string ConversionOverflow = "Conversion not possible due to overflow";
    private const string ConversionFailed = "Conversion not possible";
    // "arithemetic" is the message text other code matches on; keep the spelling.
    private const string ArithmeticOverflow = "Overflow occurred while performing arithemetic operation";
    private const string ArithmeticFailed = "An error occurred while performing arithemetic operation";

    /// <summary>
    /// After Initialize the pair has no common factor, the denominator is positive and zero is
    /// stored as 0/1.
    /// </summary>
    private long m_iNumerator;
    private long m_iDenominator;

    public Fraction() => Initialize(0, 1);

    public Fraction(long wholeNumber) => Initialize(wholeNumber, 1);

    public Fraction(long numerator, long denominator) => Initialize(numerator, denominator);

    public Fraction(double value)
    {
        var fraction = ToFraction(value);
        Initialize(fraction.m_iNumerator, fraction.m_iDenominator);
    }

    public Fraction(string text)
    {
        var fraction = ToFraction(text);
        Initialize(fraction.m_iNumerator, fraction.m_iDenominator);
    }

    /// <summary>Writing does not reduce.</summary>
    public long Numerator
    {
        get => m_iNumerator;
        // Setting 2 on 1/2 stores 2/2, which does not equal 1/1; call Initialize to get the
        // reduced form.
        set => m_iNumerator = value;
    }

    /// <summary>Writing does not reduce; 0 is refused.</summary>
    public long Denominator
    {
        get => m_iDenominator;
        set
        {
            if (value == 0) throw new FractionException(ZeroDenominator);
            // The ordering operators assume a positive denominator, and a negative one stored here
            // keeps its sign.
            m_iDenominator = value;
        }
    }

    /// <summary>Makes the fraction the whole number value/1.</summary>
    public long Value
    {
        set
        {
            m_iNumerator = value;
            m_iDenominator = 1;
        }
    }

    public void Initialize(long numerator, long denominator)
    {
        // Checked before either field is written, so a refused call leaves the old value in place.
        if (denominator == 0) throw new FractionException(ZeroDenominator);
        m_iNumerator = numerator;
        m_iDenominator = denominator;
        Reduce();
    }

    /// <summary>
    /// The fields are copied as they stand, so a pair left unreduced by the setters stays unreduced
    /// in the copy.
    /// </summary>
    public Fraction Duplicate() => new() { m_iNumerator = m_iNumerator, m_iDenominator = m_iDenominator };

    /// <summary>
    /// Both longs become doubles before dividing, so the result is approximate: 1/3 has no exact
    /// double.
    /// </summary>
    public double ToDouble() => (double)m_iNumerator / m_iDenominator;

    public override string ToString()
    {
        var numerator = m_iNumerator.ToString(CultureInfo.InvariantCulture);
        // 4/2 is stored as 2/1 and reads "2"; 6/-8 reads "-3/4". The invariant culture keeps the
        // text the same on every device.
        return m_iDenominator == 1
            ? numerator
            : numerator + "/" + m_iDenominator.ToString(CultureInfo.InvariantCulture);
    }

    public override bool Equals(object? obj) =>
        obj is Fraction other && m_iNumerator == other.m_iNumerator && m_iDenominator == other.m_iDenominator;

    /// <summary>
    /// Equal fields give equal hashes, as Equals requires. The hash follows the fields, so do not
    /// change a fraction while it is a dictionary key.
    /// </summary>
    public override int GetHashCode() => unchecked((int)(m_iNumerator ^ m_iDenominator));

    /// <summary>
    /// Euclid's algorithm on absolute values: 12 and 18 become (18, 12), (12, 6), (6, 0) and give
    /// 6. With one argument 0 the result is the other's absolute value. Math.Abs throws for
    /// long.MinValue, which Reduce turns into a FractionException.
    /// </summary>
    public static long GCD(long a, long b)
    {
        a = Math.Abs(a);
        b = Math.Abs(b);
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }
        return a;
    }

    // ---- reading ----

    /// <summary>Reads "n/d" or a plain number; a text that is not a number fails with <see cref="FormatException"/>.</summary>
    public static Fraction ToFraction(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var slash = text.IndexOf('/');
        if (slash < 0)
        {
            // Whole numbers are read exactly: a double holds only 53 bits, so "9007199254740993" would come back one less.
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
                return new Fraction(whole, 1);
            // Reached by decimals, exponents and whole numbers too long for a long: "0.75" gives
            // 3/4, while "1e30" parses but then fails with an overflow in the double conversion.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                throw new FormatException($"Not a fraction: '{text}'");
            return ToFraction(value);
        }

        // Only the first slash splits, and both sides must be whole numbers: "6/8" gives 3/4,
        // while "1/2/3" and "0.5/2" raise FormatException. "3/0" parses, then fails in Initialize
        // with FractionException.
        var numerator = ParsePart(text, text.AsSpan(0, slash));
        var denominator = ParsePart(text, text.AsSpan(slash + 1));
        return new Fraction(numerator, denominator);
    }

    public static Fraction ToFraction(double value)
    {
        // NaN and the infinities leave a remainder of NaN, so this test is false for them and they
        // go on to the decimal path.
        if (value % 1 == 0)
        {
            // 2^63 itself is not a long; every double below it is.
            if (value >= 9223372036854775808.0 || value < -9223372036854775808.0)
                throw new FractionException(ConversionOverflow);
            return new Fraction((long)value, 1);
        }

        try
        {
            checked
            {
                // Throughout both loops scaled / multiplier stands for the value. For 0.75 the two
                // decimals give 75 and 100, and the constructor reduces 75/100 to 3/4.
                long multiplier = 1;
                var scaled = value;
                var text = scaled.ToString("R", CultureInfo.InvariantCulture);
                // Very small values print with an exponent, such as 1E-05, and have no usable
                // decimals to count. They are scaled up until the text is plain; if that takes
                // more powers of ten than a long can hold, the checked multiplier overflows.
                while (text.Contains('E'))
                {
                    scaled *= 10;
                    multiplier *= 10;
                    text = scaled.ToString("R", CultureInfo.InvariantCulture);
                }

                // NaN and the infinities have no decimal point and end up here.
                var point = text.IndexOf('.');
                if (point < 0) throw new FormatException(text);
                // The number of passes comes from the text, not from scaled, so rounding noise in
                // the multiplication cannot add digits.
                for (var i = point + 1; i < text.Length; i++)
                {
                    scaled *= 10;
                    multiplier *= 10;
                }

                // Repeated multiplication by 10 can leave something like 7.000000000000001;
                // rounding restores the whole number that the digits spell.
                var rounded = Math.Round(scaled, MidpointRounding.ToEven);
                // The numerator must fit an int before reduction. 0.125 passes with 125, but 1.0 /
                // 3 prints sixteen decimals, far above 2147483647, and ends as a conversion
                // overflow.
                if (rounded > int.MaxValue || rounded < int.MinValue) throw new OverflowException();
                return new Fraction((int)rounded, multiplier);
            }
        }
        catch (OverflowException)
        {
            throw new FractionException(ConversionOverflow);
        }
        catch (Exception e)
        {
            // Takes the remaining failures, such as the FormatException thrown above for NaN, and
            // keeps the cause as the inner exception.
            throw new FractionException(ConversionFailed, e);
        }
    }

    private static long ParsePart(string text, ReadOnlySpan<char> part)
    {
        // The message quotes the whole text rather than the failing part, so the reader sees the
        // input as it was given.
        if (!long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"Not a fraction: '{text}'");
        return value;
    }

    // ---- arithmetic ----

    public static Fraction Add(Fraction a, Fraction b)
    {
        try
        {
            checked
            {
                // 1/6 + 1/4 becomes (4 + 6)/24, which the constructor reduces to 5/12. The
                // products must fit a long before reduction, so large denominators can overflow
                // even where the reduced sum would fit.
                return new Fraction(
                    a.m_iNumerator * b.m_iDenominator + b.m_iNumerator * a.m_iDenominator,
                    a.m_iDenominator * b.m_iDenominator);
            }
        }
        catch (OverflowException)
        {
            throw new FractionException(ArithmeticOverflow);
        }
        catch (Exception e)
        {
            throw new FractionException(ArithmeticFailed, e);
        }
    }

    public static Fraction Multiply(Fraction a, Fraction b)
    {
        try
        {
            checked
            {
                // 2/3 * 3/4 gives 6/12 and then 1/2. As in Add, the unreduced products have to fit
                // a long.
                return new Fraction(a.m_iNumerator * b.m_iNumerator, a.m_iDenominator * b.m_iDenominator);
            }
        }
        catch (OverflowException)
        {
            throw new FractionException(ArithmeticOverflow);
        }
        catch (Exception e)
        {
            throw new FractionException(ArithmeticFailed, e);
        }
    }

    public static Fraction Negate(Fraction a)
    {
        long numerator;
        try
        {
            // long.MinValue has no positive counterpart, so the checked negation throws instead of
            // returning the same negative number.
            numerator = checked(-a.m_iNumerator);
        }
        catch (OverflowException)
        {
            throw new FractionException(ArithmeticOverflow);
        }
        return new Fraction(numerator, a.m_iDenominator);
    }

    public static Fraction Inverse(Fraction a)
    {
        // Division by a zero fraction ends here. The operators call Inverse before Multiply is
        // entered, so this message reaches the caller without being wrapped.
        if (a.m_iNumerator == 0) throw new FractionException(ZeroInverse);
        // Swapping may put the minus sign below: -2/3 turns into 3/-2, which the constructor
        // stores as -3/2.
        return new Fraction(a.m_iDenominator, a.m_iNumerator);
    }

    public static implicit operator Fraction(long wholeNumber) => new(wholeNumber);

    /// <summary>
    /// Implicit, yet able to throw: it follows the limits of ToFraction, so assigning 1.0 / 3
    /// raises FractionException.
    /// </summary>
    public static implicit operator Fraction(double value) => new(value);

    /// <summary>
    /// An assignment from text parses it, so unreadable text fails at the assignment with
    /// FormatException.
    /// </summary>
    public static implicit operator Fraction(string text) => new(text);

    public static explicit operator double(Fraction fraction) => fraction.ToDouble();

    public static Fraction operator -(Fraction a) => Negate(a);

    public static Fraction operator +(Fraction a, Fraction b) => Add(a, b);
    public static Fraction operator +(int a, Fraction b) => Add(new Fraction(a), b);
    public static Fraction operator +(Fraction a, int b) => Add(a, new Fraction(b));
    /// <summary>
    /// The double is converted to an exact fraction first, so 0.5 + 1/3 gives 5/6 with no
    /// floating-point error in the sum.
    /// </summary>
    public static Fraction operator +(double a, Fraction b) => Add(ToFraction(a), b);
    public static Fraction operator +(Fraction a, double b) => Add(a, ToFraction(b));

    /// <summary>
    /// Subtraction is addition of the negated operand: 1/2 - 1/3 becomes (3 - 2)/6 = 1/6.
    /// </summary>
    public static Fraction operator -(Fraction a, Fraction b) => Add(a, Negate(b));
    public static Fraction operator -(int a, Fraction b) => Add(new Fraction(a), Negate(b));
    public static Fraction operator -(Fraction a, int b) => Add(a, Negate(new Fraction(b)));
    public static Fraction operator -(double a, Fraction b) => Add(ToFraction(a), Negate(b));
    public static Fraction operator -(Fraction a, double b) => Add(a, Negate(ToFraction(b)));

    public static Fraction operator *(Fraction a, Fraction b) => Multiply(a, b);
    public static Fraction operator *(int a, Fraction b) => Multiply(new Fraction(a), b);
    public static Fraction operator *(Fraction a, int b) => Multiply(a, new Fraction(b));
    public static Fraction operator *(double a, Fraction b) => Multiply(ToFraction(a), b);
    public static Fraction operator *(Fraction a, double b) => Multiply(a, ToFraction(b));

    /// <summary>
    /// Division multiplies by the inverse: 1/2 divided by 3/4 is 1/2 * 4/3 = 4/6, stored as 2/3.
    /// </summary>
    public static Fraction operator /(Fraction a, Fraction b) => Multiply(a, Inverse(b));
    public static Fraction operator /(int a, Fraction b) => Multiply(new Fraction(a), Inverse(b));
    public static Fraction operator /(Fraction a, int b) => Multiply(a, Inverse(new Fraction(b)));
    public static Fraction operator /(double a, Fraction b) => Multiply(ToFraction(a), Inverse(b));
    public static Fraction operator /(Fraction a, double b) => Multiply(a, Inverse(ToFraction(b)));

    // ---- comparison ----

    public static bool operator ==(Fraction? a, Fraction? b)
    {
        // Two nulls count as equal here. The null tests below use "is", because == on fractions
        // would call this operator again.
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.m_iNumerator == b.m_iNumerator && a.m_iDenominator == b.m_iDenominator;
    }

    public static bool operator !=(Fraction? a, Fraction? b) => !(a == b);
    public static bool operator ==(Fraction? a, int b) => a == new Fraction(b);
    public static bool operator !=(Fraction? a, int b) => !(a == new Fraction(b));
    public static bool operator ==(int a, Fraction? b) => new Fraction(a) == b;
    public static bool operator !=(int a, Fraction? b) => !(new Fraction(a) == b);
    /// <summary>
    /// The double must be convertible, so comparing with a value such as 1.0 / 3 throws instead of
    /// answering false.
    /// </summary>
    public static bool operator ==(Fraction? a, double b) => a == ToFraction(b);
    public static bool operator !=(Fraction? a, double b) => !(a == ToFraction(b));
    public static bool operator ==(double a, Fraction? b) => ToFraction(a) == b;
    public static bool operator !=(double a, Fraction? b) => !(ToFraction(a) == b);

    // Denominators are positive, so cross products order the values; 128-bit products cannot wrap.
    public static bool operator <(Fraction a, Fraction b) => CrossLeft(a, b) < CrossRight(a, b);
    /// <summary>
    /// For 1/2 and 1/3 the cross products are 1 * 3 and 1 * 2, and 3 &gt; 2 makes the first one
    /// larger.
    /// </summary>
    public static bool operator >(Fraction a, Fraction b) => CrossLeft(a, b) > CrossRight(a, b);
    public static bool operator <=(Fraction a, Fraction b) => CrossLeft(a, b) <= CrossRight(a, b);
    public static bool operator >=(Fraction a, Fraction b) => CrossLeft(a, b) >= CrossRight(a, b);

    /// <summary>
    /// The cast applies to the first factor, before the multiplication, so the product itself is
    /// computed in 128 bits.
    /// </summary>
    private static Int128 CrossLeft(Fraction a, Fraction b) => (Int128)a.m_iNumerator * b.m_iDenominator;
    private static Int128 CrossRight(Fraction a, Fraction b) => (Int128)b.m_iNumerator * a.m_iDenominator;

    private void Reduce()
    {
        try
        {
            // Zero gets one form, so 0/5 and 0/-3 both become 0/1 and compare equal.
            if (m_iNumerator == 0)
            {
                m_iDenominator = 1;
                return;
            }

            var gcd = GCD(m_iNumerator, m_iDenominator);
            m_iNumerator /= gcd;
            m_iDenominator /= gcd;
            // The sign moves to the numerator: 6/-8 is divided by 2 to 3/-4 and then becomes -3/4.
            if (m_iDenominator < 0)
            {
                m_iNumerator = checked(-m_iNumerator);
                m_iDenominator = checked(-m_iDenominator);
            }
        }
        catch (Exception e)
        {
            // Wraps the overflow that GCD raises for long.MinValue, so callers of Initialize see
            // FractionException.
            throw new FractionException("Cannot reduce Fraction: " + e.Message, e);
        }
    }
}
