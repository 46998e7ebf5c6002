/*
 * Collects the IDs passed to AddContactPoint and, once _contactStorageSize of them are stored,
 * checks them for a repeating run. CheckPattern raises the static PatternDetectedPropagation event
 * when enough groups match, then empties the store, so each check works on a fresh batch of
 * contacts.
 */
using Game.Scripts.Controllers;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Behaviours;

/// <summary>Notices a ball stuck bouncing round the same walls and tells every ball to leave its next bounce slower.</summary>
public sealed class BallPatternDetector : SingletonBehaviour<BallPatternDetector>
{
    private const int PatternLength = 5;

    /// <summary>
    /// Twenty contacts make four groups of five, just enough for all three comparisons; with a
    /// smaller size the later ones count as no match.
    /// </summary>
    public int _contactStorageSize = 20;

    /// <summary>
    /// How many of the three later groups must equal the first before the event is raised.
    /// </summary>
    public int _patternCheckListAvailabilityThreshold = 1;

    private readonly List<string> _ballCollidedObjectInstanceID = new(32);
    private readonly bool[] _patternCheckList = new bool[3];
    private readonly QorLog _log = new("BallPatternDetector", DebugLevels.Debug);
    private BallController? _ballController;
    private static readonly EngineEvent _patternDetectedPropagation = new();

    public static event Action? PatternDetectedPropagation
    {
        add => _patternDetectedPropagation.Add(value);
        remove => _patternDetectedPropagation.Remove(value);
    }

    public int ContactCount => _ballCollidedObjectInstanceID.Count;

    public BallController? BallController => _ballController;

    public void AddContactPoint(string newInstanceID)
    {
        _ballCollidedObjectInstanceID.Add(newInstanceID);
        if (_ballCollidedObjectInstanceID.Count >= _contactStorageSize)
        {
            CheckPattern();
        }
    }

    /// <summary>Compares the first five walls with each following group of five; a repeat breaks the loop.</summary>
    public void CheckPattern()
    {
        var ids = _ballCollidedObjectInstanceID;
        var found = 0;
        for (var j = 1; j <= _patternCheckList.Length; j++)
        {
            // Group j needs 5j + 5 contacts, so 15 for j = 2; this also keeps the index below in
            // range when CheckPattern is called early.
            var same = ids.Count >= (PatternLength * j) + PatternLength;
            for (var k = 0; same && k < PatternLength; k++)
            {
                // Two walls in turn give ABABA, BABAB, ABABA, BABAB: only j = 2 matches, which is
                // enough for the default threshold of 1.
                same = string.Equals(ids[(PatternLength * j) + k], ids[k], StringComparison.Ordinal);
            }

            _patternCheckList[j - 1] = same;
            if (same)
            {
                found++;
            }
        }

        if (found >= _patternCheckListAvailabilityThreshold)
        {
            _log.Debug("<color=red>Pattern DETECTED!!!</color>", nameof(CheckPattern));
            _patternDetectedPropagation.Raise();
        }

        ResetData();
    }

    public void ResetData()
    {
        _ballCollidedObjectInstanceID.Clear();
        Array.Clear(_patternCheckList);
    }

    protected override void OnAwake()
    {
    }

    protected override void Start()
    {
        // Looked up once; the pattern check itself does not use it.
        _ballController = InGameController.Instance?.CurrentLevel?.GetComponentInChildren<BallController>();
        if (_ballController is null)
        {
            _log.Debug("<color>BallController not found!", nameof(Start));
        }
    }
}
