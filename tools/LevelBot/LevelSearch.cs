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
    private const int TwiceHeldCandidates = 3;
    private const int WindowCandidates = 5;

    // A later press starts this many frames after the one before it ends.
    private const int HoldGap = 10;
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

        // Of the sweep's three-star throws, the one that keeps three stars over the widest angle.
        LevelInput? solution = null;
        var window = 0f;
        foreach (var candidate in RobustThreeStars(grid, columns))
        {
            var width = Window(candidate);
            if (solution is null || width > window)
            {
                solution = candidate;
                window = width;
            }
        }

        if (solution is null)
        {
            solution = Refine(tried) ?? TryHolds(tried, 0, HeldCandidates) ?? TryHolds(tried, 1, TwiceHeldCandidates);
            window = solution is null ? 0f : Window(solution);
        }

        var balloons = tried[0].Outcome.Total;
        var best = tried[0].Outcome;
        foreach (var (_, outcome) in tried)
        {
            best = outcome.IsBetterThan(best) ? outcome : best;
        }

        var (firstLook, oneStar, clears) = NewPlayerShares(newPlayerSet);
        return new LevelReport(
            _entry, balloons, best.Won, (int)best.Stars, solution,
            firstLook, oneStar, clears, window, _attempts, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Only the measurement, for tuning a design: the new-player shares, and the angle window of
    /// <paramref name="stored"/> when it still earns three stars (no search).
    /// </summary>
    public LevelReport Measure(IReadOnlyList<LevelInput> newPlayerSet, LevelInput? stored)
    {
        var clock = Stopwatch.StartNew();
        _attempts = 0;
        Outcome? replay = stored is null ? null : Attempt(stored);
        var solution = replay is { ThreeStars: true } ? stored : null;
        var window = solution is null ? 0f : Window(solution);
        var (firstLook, oneStar, clears) = NewPlayerShares(newPlayerSet);
        return new LevelReport(
            _entry, replay?.Total ?? 0, replay?.Won ?? false, replay is { } r ? (int)r.Stars : 0, solution,
            firstLook, oneStar, clears, window, _attempts, clock.Elapsed.TotalSeconds);
    }

    private (float FirstLook, float OneStar, float Clears) NewPlayerShares(IReadOnlyList<LevelInput> newPlayerSet)
    {
        var firstLook = 0;
        var oneStar = 0;
        var clears = 0;
        foreach (var input in newPlayerSet)
        {
            var outcome = Attempt(input);
            firstLook += outcome.StarAtFirstLook ? 1 : 0;
            oneStar += outcome.Won ? 1 : 0;
            clears += outcome.ThreeStars ? 1 : 0;
        }

        float Share(int count) => (float)count / newPlayerSet.Count;
        return (Share(firstLook), Share(oneStar), Share(clears));
    }

    private Outcome Attempt(LevelInput input)
    {
        _attempts++;
        return LevelAttempt.Play(_entry, input, _seed);
    }

    // The sweep's three-star throws with the most three-star neighbours (the widest targets) first, sooner first.
    private static List<LevelInput> RobustThreeStars(Outcome[,] grid, int columns)
    {
        var scored = new List<(LevelInput Input, int Score, int Frames)>();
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
                scored.Add((LevelInput.Throw(a * CoarseStep, _coarsePulls[p]), score, grid[p, a].Frames));
            }
        }

        scored.Sort((x, y) => x.Score != y.Score ? y.Score.CompareTo(x.Score) : x.Frames.CompareTo(y.Frames));
        var result = new List<LevelInput>(WindowCandidates);
        for (var i = 0; i < scored.Count && i < WindowCandidates; i++)
        {
            result.Add(scored[i].Input);
        }

        return result;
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

    // One more press during the flights of the best inputs that hold <paramref name="holdsBefore"/> times.
    private LevelInput? TryHolds(List<(LevelInput Input, Outcome Outcome)> tried, int holdsBefore, int candidates)
    {
        foreach (var candidate in Best(tried, candidates, holdsBefore))
        {
            var after = holdsBefore == 0 ? 0 : candidate.Holds[^1].Start + candidate.Holds[^1].Frames + HoldGap;
            foreach (var start in _holdStarts)
            {
                foreach (var length in _holdLengths)
                {
                    var input = candidate.WithHold(new Hold(after + start, length));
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

    // The best distinct inputs tried so far (those holding <paramref name="holds"/> times when given), best first.
    private static List<LevelInput> Best(List<(LevelInput Input, Outcome Outcome)> tried, int count, int holds = -1)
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

            if ((holds < 0 || input.Holds.Count == holds) && !result.Contains(input))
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
