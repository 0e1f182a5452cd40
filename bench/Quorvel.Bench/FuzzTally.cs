/*
 * Gathers the outcomes of a fuzz run for its closing report. ImportFuzz calls Count after each
 * variant and Print once at the end. Clean failures are broken down further by kind and by
 * wording, while the three results that must not happen raise Problems. The maps sort by ordinal
 * comparison, so the report's order depends neither on the run nor on the culture. Nothing here
 * locks, so calls have to come one at a time.
 */
namespace Quorvel.Bench;

/// <summary>Counts of fuzzed loads by seed and result, with the first few examples of each thing that must not happen.</summary>
public sealed class FuzzTally
{
    /// <summary>
    /// Caps the stored problems and the printed runtime messages, not the counts.
    /// </summary>
    private const int Examples = 8;

    private readonly SortedDictionary<string, Dictionary<FuzzResult, int>> bySeed = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> failureKinds = new(StringComparer.Ordinal);
    private readonly List<string> problems = [];
    private readonly SortedDictionary<string, int> runtimeWorded = new(StringComparer.Ordinal);

    /// <summary>Phrases of the runtime's own exception messages, which mean nothing to a user.</summary>
    private static readonly string[] RuntimePhrases =
    [
        "Specified argument", "Index was outside", "Object reference", "Arithmetic operation", "Value was either too large",
        "Unable to cast", "Input string was not", "Non-negative number", "must be less than", "Offset and length", "Destination is too short",
    ];

    public int Problems { get; private set; }

    public void Count(string seed, FuzzOutcome outcome)
    {
        // The assignment yields the new dictionary it has just stored, so counts is the stored
        // instance either way.
        var counts = bySeed.TryGetValue(seed, out var found) ? found : bySeed[seed] = [];
        counts[outcome.Result] = counts.GetValueOrDefault(outcome.Result) + 1;
        if (outcome.Result == FuzzResult.Failed)
        {
            failureKinds[outcome.Detail] = failureKinds.GetValueOrDefault(outcome.Detail) + 1;
            // A message that holds several of the phrases is still counted once.
            if (RuntimePhrases.Any(phrase => outcome.Message.Contains(phrase, StringComparison.Ordinal)))
            {
                runtimeWorded[outcome.Message] = runtimeWorded.GetValueOrDefault(outcome.Message) + 1;
            }
        }
        else if (outcome.Result is FuzzResult.Escaped or FuzzResult.Hang or FuzzResult.Inconsistent)
        {
            Problems++;
            // The total has already risen, so it goes on after the list is full: 20 problems print
            // as 20 with 8 examples.
            if (problems.Count < Examples)
            {
                problems.Add($"{seed}: {outcome.Result} {outcome.Detail}");
            }
        }
    }

    public void Print(TextWriter output)
    {
        output.WriteLine("seed | loaded | failed cleanly | escaped | hang | inconsistent");
        foreach (var (seed, counts) in bySeed)
        {
            output.WriteLine($"{seed} | {counts.GetValueOrDefault(FuzzResult.Loaded)} | {counts.GetValueOrDefault(FuzzResult.Failed)} | {counts.GetValueOrDefault(FuzzResult.Escaped)} | {counts.GetValueOrDefault(FuzzResult.Hang)} | {counts.GetValueOrDefault(FuzzResult.Inconsistent)}");
        }

        output.WriteLine("clean failures by kind: " + string.Join(", ", failureKinds.Select(k => $"{k.Key} {k.Value}")));
        output.WriteLine($"clean failures worded by the runtime: {runtimeWorded.Values.Sum()}");
        // These are the first messages in ordinal order, not the most frequent.
        foreach (var (message, count) in runtimeWorded.Take(Examples))
        {
            output.WriteLine($"  {count} × {message}");
        }

        output.WriteLine($"problems: {Problems}");
        foreach (var problem in problems)
        {
            output.WriteLine("  " + problem);
        }
    }
}
