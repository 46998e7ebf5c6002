using System.Diagnostics;

namespace Tools.LevelBot;

/// <summary>
/// Searches one level for a three-star input: a coarse sweep of launch angle and pull, refinement around the best
/// throws, then hold-to-slow presses during their flights. Every attempt is a fresh engine with the same seed, so
/// the search is deterministic.
/// </summary>
public sealed class LevelSearch
{
    private static readonly float[] _coarsePulls = { 0.6f, 0.7f, 0.8f, 0.9f, 1f };
    private const float CoarseStep = 5f;
    private const int RefinedCandidates = 5;
    private const int HeldCandidates = 4;
    private static readonly int[] _holdStarts = { 0, 15, 30, 45, 60, 80, 100, 125, 150, 200, 250 };
    private static readonly int[] _holdLengths = { 20, 45, 90, 180 };

    private readonly string _entry;
    private readonly int _seed;
    private int _attempts;

    public LevelSearch(string entry, int seed)
    {
        _entry = entry;
        _seed = seed;
    }

    public LevelReport Run(IReadOnlyList<LevelInput> newPlayerSet)
    {
        var clock = Stopwatch.StartNew();
        _attempts = 0;
        var tried = new List<(LevelInput Input, Outcome Outcome)>();

        // Coarse sweep over the whole circle: some arenas are won by throwing down or sideways.
        var columns = (int)(360f / CoarseStep);
        var grid = new Outcome[_coarsePulls.Length, columns];
        for (var p = 0; p < _coarsePulls.Length; p++)
        {
            for (var a = 0; a < columns; a++)
            {
                var input = LevelInput.Throw(a * CoarseStep, _coarsePulls[p]);
                grid[p, a] = Attempt(input);
                tried.Add((input, grid[p, a]));
            }
        }

        var solution = MostRobustThreeStar(grid, columns);
        if (solution is null)
        {
            solution = Refine(tried);
        }

        if (solution is null)
        {
            solution = TryHolds(tried);
        }

        var balloons = tried[0].Outcome.Total;
        var best = tried[0].Outcome;
        foreach (var (_, outcome) in tried)
        {
            best = outcome.IsBetterThan(best) ? outcome : best;
        }

        var window = solution is null ? 0f : Window(solution);
        var oneStar = 0;
        var clears = 0;
        foreach (var input in newPlayerSet)
        {
            var outcome = Attempt(input);
            oneStar += outcome.Won ? 1 : 0;
            clears += outcome.ThreeStars ? 1 : 0;
        }

        return new LevelReport(
            _entry, balloons, best.Won, (int)best.Stars, solution,
            (float)oneStar / newPlayerSet.Count, (float)clears / newPlayerSet.Count, window, _attempts, clock.Elapsed.TotalSeconds);
    }

    private Outcome Attempt(LevelInput input)
    {
        _attempts++;
        return LevelAttempt.Play(_entry, input, _seed);
    }

    // The three-star throw of the sweep with the most three-star neighbours (the widest target), sooner first.
    private static LevelInput? MostRobustThreeStar(Outcome[,] grid, int columns)
    {
        LevelInput? best = null;
        var bestScore = -1;
        var bestFrames = int.MaxValue;
        for (var p = 0; p < grid.GetLength(0); p++)
        {
            for (var a = 0; a < columns; a++)
            {
                if (!grid[p, a].ThreeStars)
                {
                    continue;
                }

                var score = 0;
                score += grid[p, (a + 1) % columns].ThreeStars ? 1 : 0;
                score += grid[p, (a + columns - 1) % columns].ThreeStars ? 1 : 0;
                score += p > 0 && grid[p - 1, a].ThreeStars ? 1 : 0;
                score += p + 1 < grid.GetLength(0) && grid[p + 1, a].ThreeStars ? 1 : 0;
                if (score > bestScore || (score == bestScore && grid[p, a].Frames < bestFrames))
                {
                    best = LevelInput.Throw(a * CoarseStep, _coarsePulls[p]);
                    bestScore = score;
                    bestFrames = grid[p, a].Frames;
                }
            }
        }

        return best;
    }

    private LevelInput? Refine(List<(LevelInput Input, Outcome Outcome)> tried)
    {
        foreach (var candidate in Best(tried, RefinedCandidates))
        {
            for (var da = -2f; da <= 2f; da += 0.5f)
            {
                for (var dp = -0.04f; dp <= 0.041f; dp += 0.02f)
                {
                    var pull = Math.Clamp(candidate.Pull + dp, 0.56f, 1f);
                    var input = LevelInput.Throw(candidate.Angle + da, MathF.Round(pull, 3));
                    var outcome = Attempt(input);
                    tried.Add((input, outcome));
                    if (outcome.ThreeStars)
                    {
                        return input;
                    }
                }
            }
        }

        return null;
    }

    private LevelInput? TryHolds(List<(LevelInput Input, Outcome Outcome)> tried)
    {
        foreach (var candidate in Best(tried, HeldCandidates))
        {
            foreach (var start in _holdStarts)
            {
                foreach (var length in _holdLengths)
                {
                    var input = candidate.WithHold(new Hold(start, length));
                    var outcome = Attempt(input);
                    tried.Add((input, outcome));
                    if (outcome.ThreeStars)
                    {
                        return input;
                    }
                }
            }
        }

        return null;
    }

    // The best distinct inputs tried so far, best first.
    private static List<LevelInput> Best(List<(LevelInput Input, Outcome Outcome)> tried, int count)
    {
        var order = new List<(LevelInput Input, Outcome Outcome)>(tried);
        order.Sort((x, y) => x.Outcome.IsBetterThan(y.Outcome) ? -1 : y.Outcome.IsBetterThan(x.Outcome) ? 1 : 0);
        var result = new List<LevelInput>(count);
        foreach (var (input, _) in order)
        {
            if (result.Count == count)
            {
                break;
            }

            if (!result.Contains(input))
            {
                result.Add(input);
            }
        }

        return result;
    }

    // Degrees of launch angle around the solution, in half-degree steps up to two degrees each way, that keep three stars.
    private float Window(LevelInput solution)
    {
        var width = 0f;
        foreach (var side in new[] { -1f, 1f })
        {
            for (var d = 0.5f; d <= 2f; d += 0.5f)
            {
                if (!Attempt(solution with { Angle = solution.Angle + (side * d) }).ThreeStars)
                {
                    break;
                }

                width += 0.5f;
            }
        }

        return width;
    }
}
