/*
 * Pins down Fraction, a mutable class holding a 64-bit numerator and denominator. The tests cover
 * its construction from numbers, text and doubles, then arithmetic, equality and ordering, and
 * last the property setters, which skip the reduction that constructors perform. Many tests build
 * operands through the implicit conversion from string and compare results as text. Failures have
 * to surface as exceptions with fixed messages, never as wrapped values.
 */
using Sumtopia.Questions;

namespace Sumtopia.Tests.Questions;

public class FractionTests
{
    /// <summary>
    /// The sign ends up on the numerator, zero of either sign becomes 0/1, and a denominator of 1
    /// is left out of the text.
    /// </summary>
    [Theory]
    [InlineData(6, -8, -3, 4, "-3/4")]
    [InlineData(-6, -8, 3, 4, "3/4")]
    [InlineData(0, 5, 0, 1, "0")]
    [InlineData(0, -5, 0, 1, "0")]
    [InlineData(4, 2, 2, 1, "2")]
    [InlineData(10, 12, 5, 6, "5/6")]
    [InlineData(7, 1, 7, 1, "7")]
    public void Construction_reduces_to_lowest_terms_with_a_positive_denominator(
        long numerator, long denominator, long expectedNumerator, long expectedDenominator, string text)
    {
        var fraction = new Fraction(numerator, denominator);

        Assert.Equal(expectedNumerator, fraction.Numerator);
        Assert.Equal(expectedDenominator, fraction.Denominator);
        Assert.Equal(text, fraction.ToString());
    }

    /// <summary>
    /// Blanks around the parts, a sign on either part and decimal text are accepted.
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so whole numbers must be read as
    /// integers and not by way of double.
    /// </summary>
    [Theory]
    [InlineData("3/4", 3, 4)]
    [InlineData(" -6 / 8 ", -3, 4)]
    [InlineData("5", 5, 1)]
    [InlineData("+2/-4", -1, 2)]
    [InlineData("0.25", 1, 4)]
    [InlineData("9007199254740993", 9007199254740993, 1)]
    [InlineData("-9007199254740993", -9007199254740993, 1)]
    [InlineData("9223372036854775807", long.MaxValue, 1)]
    public void Text_reads_as_fraction(string text, long numerator, long denominator)
    {
        var fraction = new Fraction(text);

        Assert.Equal(numerator, fraction.Numerator);
        Assert.Equal(denominator, fraction.Denominator);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_fraction_reads_back_from_its_text(int seed)
    {
        var random = new Random(seed);
        // The numerator's lower bound is -long.MaxValue because long.MinValue cannot be reduced.
        for (var n = 0; n < 2000; n++)
        {
            // every scale from one digit to the whole 64-bit range, whole numbers included
            var numerator = random.NextInt64(-long.MaxValue, long.MaxValue) >> random.Next(0, 63);
            // Every third value is whole, so its text has no slash. The shift can bring a
            // denominator down to 0, which Max raises to 1.
            var denominator = n % 3 == 0 ? 1 : Math.Max(1, random.NextInt64(1, long.MaxValue) >> random.Next(0, 63));
            var fraction = new Fraction(numerator, denominator);

            var read = new Fraction(fraction.ToString());

            Assert.True(fraction == read, $"{fraction} read back as {read}");
        }
    }

    /// <summary>
    /// Includes a missing numerator, a second slash and a number too long for 64 bits, which is
    /// reported as a format error rather than an overflow.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1/x")]
    [InlineData("1/2/3")]
    [InlineData("/2")]
    [InlineData("")]
    [InlineData("99999999999999999999/2")]
    public void Text_that_is_not_a_number_fails_with_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => new Fraction(text));
    }

    [Fact]
    public void Zero_denominator_is_refused_everywhere()
    {
        const string message = "Denominator cannot be assigned a ZERO Value";
        Assert.Equal(message, Assert.Throws<FractionException>(() => new Fraction("2/0")).Message);
        Assert.Equal(message, Assert.Throws<FractionException>(() => new Fraction(1, 0)).Message);
        var fraction = new Fraction(1, 2);
        Assert.Equal(message, Assert.Throws<FractionException>(() => fraction.Denominator = 0).Message);
        // A refused write leaves the old denominator in place.
        Assert.Equal(2, fraction.Denominator);
    }

    /// <summary>
    /// Division reports the same message as Inverse, whether the zero divisor was built as 0/3 or
    /// by the empty constructor, and also when the left operand is an integer.
    /// </summary>
    [Fact]
    public void Inverse_of_zero_and_division_by_zero_fail()
    {
        const string message = "Operation not possible (Denominator cannot be assigned a ZERO Value)";
        Assert.Equal(message, Assert.Throws<FractionException>(() => Fraction.Inverse(new Fraction())).Message);
        Assert.Equal(message, Assert.Throws<FractionException>(() => new Fraction(1, 2) / new Fraction(0, 3)).Message);
        Assert.Equal(message, Assert.Throws<FractionException>(() => 3 / new Fraction()).Message);
    }

    [Theory]
    [InlineData("3/4", "+", "1/4", "1")]
    [InlineData("1/2", "+", "1/3", "5/6")]
    [InlineData("1/2", "-", "2/3", "-1/6")]
    [InlineData("2/3", "*", "3/4", "1/2")]
    [InlineData("-2/3", "*", "3/4", "-1/2")]
    [InlineData("1/2", "/", "1/4", "2")]
    [InlineData("1/2", "/", "-3/4", "-2/3")]
    [InlineData("0", "*", "5/7", "0")]
    public void Arithmetic_gives_reduced_results(string a, string op, string b, string expected)
    {
        // The strings convert implicitly, so these rows also go through text parsing.
        Fraction x = a, y = b;
        var result = op switch
        {
            "+" => x + y,
            "-" => x - y,
            "*" => x * y,
            _ => x / y,
        };

        Assert.Equal(expected, result.ToString());
        // Fraction can be changed in place, so this makes sure that an operator returns a new
        // value and leaves its operands alone.
        Assert.Equal(a, x.ToString());
        Assert.Equal(b, y.ToString());
    }

    [Fact]
    public void Mixed_operands_keep_their_order()
    {
        var quarter = new Fraction(1, 4);

        // Subtraction and division are tried with the plain number on each side, because swapped
        // operands would give -11/4 for 11/4 or 1/12 for 12.
        Assert.Equal("11/4", (3 - quarter).ToString());
        Assert.Equal("-11/4", (quarter - 3).ToString());
        Assert.Equal("12", (3 / quarter).ToString());
        Assert.Equal("1/12", (quarter / 3).ToString());
        Assert.Equal("3/4", (0.5 + quarter).ToString());
        Assert.Equal("-1/4", (quarter - 0.5).ToString());
        Assert.Equal("2", (0.5 / quarter).ToString());
        Assert.Equal("5/4", (1 + quarter).ToString());
        Assert.Equal("-1/4", (-quarter).ToString());
    }

    [Fact]
    public void Overflow_in_arithmetic_is_reported_not_wrapped()
    {
        const string message = "Overflow occurred while performing arithemetic operation";
        // long.MaxValue / 2 is divisible by 3, so big reduces to a whole number near 1.5e18. Over
        // the common denominator 5 the sum needs about 7.7e18 + 4.6e18, beyond the long limit of
        // about 9.2e18.
        var big = new Fraction(long.MaxValue / 2, 3);
        var other = new Fraction(long.MaxValue / 2, 5);

        Assert.Equal(message, Assert.Throws<FractionException>(() => big + other).Message);
        Assert.Equal(message, Assert.Throws<FractionException>(() => big * other).Message);
    }

    [Fact]
    public void A_value_that_cannot_be_reduced_fails_with_the_reduction_message()
    {
        // long.MinValue has no positive counterpart in 64 bits, so the reduction, which works on
        // absolute values, cannot handle it.
        var exception = Assert.Throws<FractionException>(() => new Fraction(long.MinValue, 3));
        Assert.StartsWith("Cannot reduce Fraction: ", exception.Message);
    }

    [Fact]
    public void Equality_is_value_equality_on_reduced_fields()
    {
        Assert.True(new Fraction(2, 4) == new Fraction(1, 2));
        Assert.Equal(new Fraction(2, 4).ToString(), new Fraction(1, 2).ToString());
        Assert.True(new Fraction(4, 2) == 2);
        Assert.True(2 == new Fraction(4, 2));
        Assert.True(new Fraction(1, 4) == 0.25);
        Assert.True(new Fraction(1, 3) != new Fraction(1, 2));
        // Comparing with null gives false instead of throwing.
        Assert.False(new Fraction(1, 2) == (Fraction?)null);
        Assert.True(new Fraction(1, 2).Equals(new Fraction(3, 6)));
        // Equal fractions need equal hash codes, or they would be lost as keys in dictionaries and
        // sets.
        Assert.Equal(new Fraction(3, 6).GetHashCode(), new Fraction(1, 2).GetHashCode());
    }

    /// <summary>
    /// Equals converts nothing: the string "1/2" is not equal here, although it would convert
    /// implicitly to the same fraction.
    /// </summary>
    [Theory]
    [InlineData("1/2")]
    [InlineData(null)]
    [InlineData(1)]
    public void Equals_with_anything_but_a_fraction_is_false(object? other)
    {
        Assert.False(new Fraction(1, 2).Equals(other));
    }

    [Theory]
    [InlineData("1/2", "2/3", -1)]
    [InlineData("2/3", "2/3", 0)]
    [InlineData("-1/2", "1/3", -1)]
    [InlineData("5/4", "6/5", 1)]
    public void Ordering_follows_the_value(string a, string b, int sign)
    {
        Fraction x = a, y = b;

        // One expected sign decides all four operators, so they cannot disagree on equal values.
        Assert.Equal(sign < 0, x < y);
        Assert.Equal(sign > 0, x > y);
        Assert.Equal(sign <= 0, x <= y);
        Assert.Equal(sign >= 0, x >= y);
    }

    [Fact]
    public void Ordering_of_large_fractions_does_not_wrap()
    {
        // huge reduces to about 3.1e18. Cross-multiplying it with a denominator near 9.2e18 goes
        // far beyond 64 bits, and a wrapped product could turn the order round.
        var huge = new Fraction(long.MaxValue - 1, 3);
        var small = new Fraction(1, long.MaxValue - 2);

        Assert.True(huge > small);
        Assert.True(small < huge);
    }

    /// <summary>
    /// Conversion follows the decimal digits: 0.1 becomes 1/10, not the long binary fraction that
    /// the double really stores.
    /// </summary>
    [Theory]
    [InlineData(0.25, 1, 4)]
    [InlineData(-0.5, -1, 2)]
    [InlineData(2.5, 5, 2)]
    [InlineData(3.0, 3, 1)]
    [InlineData(0.1, 1, 10)]
    [InlineData(123456789.5, 246913579, 2)]
    public void Decimal_values_convert_exactly(double value, long numerator, long denominator)
    {
        var fraction = new Fraction(value);

        Assert.Equal(numerator, fraction.Numerator);
        Assert.Equal(denominator, fraction.Denominator);
    }

    /// <summary>
    /// The limit is tighter than the 64-bit range: 123456789.5 converts, while 1234567890.5 with
    /// one more digit is reported as overflow. NaN and infinity have a message of their own.
    /// </summary>
    [Theory]
    [InlineData(1e-20, "Conversion not possible due to overflow")]
    [InlineData(1234567890.5, "Conversion not possible due to overflow")]
    [InlineData(1e300, "Conversion not possible due to overflow")]
    [InlineData(double.NaN, "Conversion not possible")]
    [InlineData(double.PositiveInfinity, "Conversion not possible")]
    public void Decimal_values_that_do_not_fit_fail(double value, string message)
    {
        Assert.Equal(message, Assert.Throws<FractionException>(() => new Fraction(value)).Message);
    }

    [Fact]
    public void Property_writes_do_not_reduce()
    {
        // The initializer runs the setters after the constructor, so 2 and 4 stay as written.
        var fraction = new Fraction(1, 2) { Numerator = 2, Denominator = 4 };
        Assert.Equal("2/4", fraction.ToString());

        var copy = fraction.Duplicate();
        // The copy keeps 2/4 too, so duplicating does not reduce either.
        Assert.Equal((2L, 4L), (copy.Numerator, copy.Denominator));
        Assert.NotSame(fraction, copy);

        // Setting Value replaces both parts; were the denominator left at 4, the text would be
        // 7/4.
        fraction.Value = 7;
        Assert.Equal("7", fraction.ToString());
        Assert.Equal(0.5, (double)new Fraction(1, 2));
    }

    [Fact]
    public void Negating_the_smallest_numerator_reports_overflow()
    {
        // The smallest value gets in through the setter because setters do not reduce; negating it
        // would need 2^63, one more than long can hold.
        var fraction = new Fraction { Numerator = long.MinValue };

        var exception = Assert.Throws<FractionException>(() => -fraction);
        Assert.Equal("Overflow occurred while performing arithemetic operation", exception.Message);
    }

    /// <summary>
    /// Signs are ignored, and a zero second argument returns the first, as in the row 7, 0.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(-12, 18, 6)]
    [InlineData(7, 0, 7)]
    [InlineData(13, 5, 1)]
    public void GCD_of_absolute_values(long a, long b, long gcd)
    {
        Assert.Equal(gcd, Fraction.GCD(a, b));
    }
}
