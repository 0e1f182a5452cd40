namespace Quorvel.Bench;

/// <summary>Counts of fuzzed loads by seed and result, with the first few examples of each thing that must not happen.</summary>
public sealed class FuzzTally
{
    private const int Examples = 8;

    private readonly SortedDictionary<string, Dictionary<FuzzResult, int>> bySeed = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> failureKinds = new(StringComparer.Ordinal);
    private readonly List<string> problems = [];

    public int Problems { get; private set; }

    public void Count(string seed, FuzzOutcome outcome)
    {
        var counts = bySeed.TryGetValue(seed, out var found) ? found : bySeed[seed] = [];
        counts[outcome.Result] = counts.GetValueOrDefault(outcome.Result) + 1;
        if (outcome.Result == FuzzResult.Failed)
        {
            failureKinds[outcome.Detail] = failureKinds.GetValueOrDefault(outcome.Detail) + 1;
        }
        else if (outcome.Result is FuzzResult.Escaped or FuzzResult.Hang or FuzzResult.Inconsistent)
        {
            Problems++;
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
        output.WriteLine($"problems: {Problems}");
        foreach (var problem in problems)
        {
            output.WriteLine("  " + problem);
        }
    }
}
