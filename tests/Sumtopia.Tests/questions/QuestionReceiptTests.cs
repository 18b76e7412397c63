/*
 * Fixes the text form of a single receipt and its link to the models. The same examples are used
 * in both directions: a model writes its receipt text, and that text rebuilds a model of the same
 * type. Further tests cover what the receipt constructor accepts, how options are judged, and that
 * a model refuses a receipt of another group. No random source is used, so the class needs no
 * shared collection.
 */
using Sumtopia.Questions;

namespace Sumtopia.Tests.Questions;

public class QuestionReceiptTests
{
    /// <summary>
    /// The parts are family, operands, result, options and extra, divided by colons. The result
    /// part differs by group: a fraction comparison stores the relation, as 0 in the row for family
    /// 12, while a whole-number comparison stores its family number, as 11.
    /// </summary>
    public static TheoryData<IQuestion, string> Examples => new()
    {
        {
            new IntegerQuestion { QuestionType = QuestionTypes.IntegerAddition, Operand1 = 7, Operand2 = 5, Result = 12, Results = [12, 9, 15] },
            "0:7,5:12:12,9,15:"
        },
        {
            new CountingQuestion { Count = 6, IconIndex = 2, Results = [3, 6, 11] },
            "8:6:6:3,6,11:2"
        },
        {
            new FractionQuestion
            {
                QuestionType = QuestionTypes.FractionAddition, Operand1 = new Fraction(1, 2), Operand2 = new Fraction(1, 3),
                Result = new Fraction(5, 6), Results = [new Fraction(5, 6), new Fraction(1, 2), new Fraction(7, 9)],
            },
            "4:1/2,1/3:5/6:5/6,1/2,7/9:"
        },
        {
            new FractionComparisonQuestion { QuestionType = QuestionTypes.FractionGreater, Left = new Fraction(3, 4), Right = new Fraction(1, 2), Results = [2, 0, 1] },
            "12:3/4,1/2:0:2,0,1:"
        },
        {
            new IntegerComparisonQuestion { QuestionType = QuestionTypes.IntegerLower, Left = 8, Right = 9, Results = [1, 2, 0] },
            "11:8,9:11:1,2,0:"
        },
        {
            new FractionQuestion
            {
                // These options are deliberately unreduced: 5/5 is written as 1, without a
                // denominator, and 2/6 as 1/3.
                QuestionType = QuestionTypes.FractionSubtraction, Operand1 = new Fraction(3, 4), Operand2 = new Fraction(1, 4),
                Result = new Fraction(1, 2), Results = [new Fraction(1, 2), new Fraction(5, 5), new Fraction(2, 6)],
            },
            "5:3/4,1/4:1/2:1/2,1,1/3:"
        },
        {
            new FractionComparisonQuestion { QuestionType = QuestionTypes.FractionLower, Left = new Fraction(1, 3), Right = new Fraction(2, 3), Results = [0, 1, 2] },
            "14:1/3,2/3:2:0,1,2:"
        },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Every_group_writes_its_receipt_text(IQuestion question, string text)
    {
        Assert.Equal(text, question.ToQuestionReceipt().ToString());
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void Every_group_reads_back_into_the_same_model(IQuestion question, string text)
    {
        var receipt = new QuestionReceipt(text);
        // The declared type is needed, since the arms create different classes and share only the
        // interface.
        IQuestion rebuilt = QuestionUtils.GetQuestionGroupType(receipt.QuestionType) switch
        {
            QuestionGroupTypes.Integer => new IntegerQuestion(receipt),
            QuestionGroupTypes.Counting => new CountingQuestion(receipt),
            QuestionGroupTypes.Fraction => new FractionQuestion(receipt),
            QuestionGroupTypes.IntegerComparison => new IntegerComparisonQuestion(receipt),
            _ => new FractionComparisonQuestion(receipt),
        };

        // IsType demands the exact class, so a wrong arm fails here even if the text came out the
        // same.
        Assert.IsType(question.GetType(), rebuilt);
        Assert.Equal(question.QuestionType, rebuilt.QuestionType);
        Assert.Equal(text, rebuilt.ToQuestionReceipt().ToString());
    }

    [Fact]
    public void Rebuilt_models_carry_the_numbers_of_the_text()
    {
        var counting = new CountingQuestion(new QuestionReceipt("8:6:6:3,6,11:2"));
        Assert.Equal((6, 2), (counting.Count, counting.IconIndex));
        Assert.Equal([3, 6, 11], counting.Results);

        var fraction = new FractionQuestion(new QuestionReceipt("4:1/2,1/3:5/6:5/6,1/2,7/9:"));
        Assert.Equal(["1/2", "1/3", "5/6"], new[] { fraction.Operand1.ToString(), fraction.Operand2.ToString(), fraction.Result.ToString() });
        Assert.Equal(7, fraction.Results[2].Numerator);
        Assert.Equal(9, fraction.Results[2].Denominator);

        var comparison = new IntegerComparisonQuestion(new QuestionReceipt("11:8,9:11:1,2,0:"));
        Assert.Equal((8, 9), (comparison.Left, comparison.Right));
        Assert.Equal([1, 2, 0], comparison.Results);
    }

    [Fact]
    public void Read_receipt_equals_the_written_one_field_by_field_with_absent_extra_as_empty()
    {
        var written = new QuestionReceipt { QuestionType = QuestionTypes.IntegerDivision, Question = "8,2", Result = "4", Results = "3,4,9" };

        // The null Extra still writes its colon, so the reader finds a fifth part, and that part
        // is empty rather than null.
        var read = new QuestionReceipt(written.ToString());

        Assert.Equal(written.QuestionType, read.QuestionType);
        Assert.Equal(written.Question, read.Question);
        Assert.Equal(written.Result, read.Result);
        Assert.Equal(written.Results, read.Results);
        Assert.Null(written.Extra);
        Assert.Equal("", read.Extra);
    }

    [Fact]
    public void Reading_keeps_an_unknown_family_and_ignores_parts_beyond_the_fifth()
    {
        // The constructor is more lenient than the list reader: it keeps family 15 as a bare
        // number, whereas reading a list with that family fails.
        var receipt = new QuestionReceipt("15:1,2:3:4,5,6:7:extra:more");

        Assert.Equal((QuestionTypes)15, receipt.QuestionType);
        Assert.Equal("7", receipt.Extra);
    }

    /// <summary>
    /// Five parts are required even when the last is empty, so the third text fails only for its
    /// missing final colon. The last row has a family number too large for int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0:7,5:12")]
    [InlineData("0:7,5:12:12,9,15")]
    [InlineData("x:7,5:12:12,9,15:")]
    [InlineData(":7,5:12:12,9,15:")]
    [InlineData("99999999999:7,5:12:12,9,15:")]
    public void A_text_that_is_no_receipt_fails_with_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => new QuestionReceipt(text));
    }

    /// <summary>
    /// Comparison families are judged by relation: family 14 looks for the text 2. Other families
    /// look for the result text, so 1/2 given twice is right twice, and IndexCorrect takes the
    /// first. With no match, as in the last row, it returns 0, so 0 alone does not prove that
    /// option right.
    /// </summary>
    [Theory]
    [InlineData("9:8,3:9:2,0,1:", 1, new[] { false, true, false })]
    [InlineData("14:1/3,2/3:2:2,0,1:", 0, new[] { true, false, false })]
    [InlineData("10:4,4:10:0,2,1:", 2, new[] { false, false, true })]
    [InlineData("4:1/4,1/4:1/2:1/2,1/2,3/4:", 0, new[] { true, true, false })]
    [InlineData("8:6:6:3,6,11:2", 1, new[] { false, true, false })]
    [InlineData("0:7,5:12:9,15,12:", 2, new[] { false, false, true })]
    [InlineData("0:7,5:12:9,15,13:", 0, new[] { false, false, false })]
    public void Options_are_judged_by_text_against_the_family_or_the_result(string text, int indexCorrect, bool[] correct)
    {
        var receipt = new QuestionReceipt(text);

        Assert.Equal(correct, Enumerable.Range(0, 3).Select(receipt.IsCorrect).ToArray());
        Assert.Equal(indexCorrect, receipt.IndexCorrect());
    }

    [Fact]
    public void Integer_comparison_result_text_never_matches_an_option()
    {
        var receipt = new QuestionReceipt("9:8,3:9:2,0,1:");

        // Options are only 0, 1 and 2, while the result is the family number 9. Comparing the two
        // would leave the question without a right answer, so the relation is used: 8 is greater
        // than 3, which is option text 0.
        Assert.Equal("9", receipt.Result);
        Assert.DoesNotContain("9", receipt.Results.Split(','));
        Assert.Equal("0", receipt.GetAnswer(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_option_index_outside_the_options_fails(int index)
    {
        var receipt = new QuestionReceipt("0:7,5:12:12,9,15:");

        // Both calls must throw this exact type; an IndexOutOfRangeException from a plain array
        // access would fail the test.
        Assert.Throws<ArgumentOutOfRangeException>(() => receipt.GetAnswer(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => receipt.IsCorrect(index));
    }

    /// <summary>
    /// The models are given as delegates so that the constructor runs inside Assert.Throws and not
    /// while the test data is being built.
    /// </summary>
    public static TheoryData<Func<QuestionReceipt, IQuestion>, string> WrongModels => new()
    {
        { r => new IntegerQuestion(r), "4:1/2,1/3:5/6:5/6,1/2,7/9:" },
        { r => new IntegerQuestion(r), "8:6:6:3,6,11:2" },
        { r => new CountingQuestion(r), "0:7,5:12:12,9,15:" },
        { r => new IntegerComparisonQuestion(r), "12:3/4,1/2:0:2,0,1:" },
        { r => new FractionQuestion(r), "8:6:6:3,6,11:2" },
    };

    [Theory]
    [MemberData(nameof(WrongModels))]
    public void Rebuilding_a_model_of_another_group_fails_with_a_format_error(Func<QuestionReceipt, IQuestion> build, string text)
    {
        var receipt = new QuestionReceipt(text);

        var exception = Assert.Throws<FormatException>(() => build(receipt));
        // The message must quote the entire receipt, so that a failure shows which text was handed
        // to the wrong model.
        Assert.Contains(text, exception.Message);
    }
}
