/*
 * Times question generation and the list text's write-and-read round trip, and turns the two
 * medians into an exit code. RunAsync swaps the static random source for a seeded one, passes each
 * operation to Measure, prints the figures and puts the old source back. Measure runs the action
 * on the calling thread, so the returned task is already complete.
 */
using System.Diagnostics;
using System.Globalization;
using Sumtopia.Engine;
using Sumtopia.Questions;

namespace Sumtopia.Bench;

/// <summary>A start message's worth of questions: generation and the list text, timed per call.</summary>
public sealed class QuestionBenchmark : IBenchmark
{
    private const int Range = 100;
    private const int Count = 75;

    public string Name => "questions";

    public string Description => "generate 75 questions of all families (range 100); write and read their list text";

    public Task<int> RunAsync(string[] args)
    {
        var iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        // The source is static state, so the finally block restores it even when a measurement
        // throws.
        var previous = GameRandom.Source;
        GameRandom.Source = new SeededRandomSource(2026);
        try
        {
            var service = new QuestionService();
            var families = Enum.GetValues<QuestionTypes>();

            var generate = Measure(iterations, () => service.GenerateQuestions(families, Range, Count));
            var questions = service.GenerateQuestions(families, Range, Count);
            var text = service.ConvertQuestionsToString(questions);
            // One call is a write plus a read, run ten times as often as generation: 5,000 calls
            // for the default 500.
            var roundTrip = Measure(iterations * 10, () => service.ConvertStringToQuestions(service.ConvertQuestionsToString(questions)));

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"GenerateQuestions({families.Length} families, range {Range}, {Count}): median {generate.Median:0.000} ms, mean {generate.Mean:0.000} ms, max {generate.Max:0.000} ms over {iterations} calls"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"List text write + read ({Count} questions, {text.Length} chars): median {roundTrip.Median * 1000:0.0} µs, mean {roundTrip.Mean * 1000:0.0} µs, max {roundTrip.Max * 1000:0.0} µs over {iterations * 10} calls"));

            // Only medians decide, in milliseconds, so a single slow call raises the printed max
            // without failing the run.
            var ok = generate.Median < 5 && roundTrip.Median < 1;
            Console.WriteLine(ok ? "within targets (5 ms, 1 ms)" : "OVER TARGET (5 ms, 1 ms)");
            return Task.FromResult(ok ? 0 : 1);
        }
        finally
        {
            GameRandom.Source = previous;
        }
    }

    private static (double Median, double Mean, double Max) Measure(int iterations, Action action)
    {
        // Up to 50 untimed calls keep first-call costs such as JIT compilation out of the samples.
        for (var i = 0; i < Math.Min(iterations, 50); i++) action();

        var times = new double[iterations];
        var watch = new Stopwatch();
        for (var i = 0; i < iterations; i++)
        {
            watch.Restart();
            action();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        // The array is sorted, so 500 samples give index 250, the upper of the two middle values.
        return (times[iterations / 2], times.Average(), times[^1]);
    }
}
