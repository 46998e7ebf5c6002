/*
 * Keeps the list of balls in play and marks which one is the main ball. The list is filled on
 * awake from this object's children, then refilled from the current level each time
 * LevelBehaviour.Started is raised while the component is enabled. Between refills AddBall and
 * RemoveBall edit it; the main-ball flag itself lives on each ball.
 */
using Game.Scripts.Behaviours;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Controllers;

/// <summary>The live balls of the level and which of them is the main ball.</summary>
public sealed class BallManager : SingletonBehaviour<BallManager>
{
    private readonly List<BallController> _balls = new();
    private readonly Action _onLevelStarted;

    public BallManager()
    {
        _onLevelStarted = CollectLevelBalls;
    }

    public IReadOnlyList<BallController> Balls => _balls;

    public void AddBall(BallController ball)
    {
        // A ball listed twice would count twice in GetTotatlBall, and one RemoveBall would leave
        // the second entry behind.
        if (!_balls.Contains(ball))
        {
            _balls.Add(ball);
        }
    }

    public void RemoveBall(BallController ball)
    {
        _balls.Remove(ball);
        if (ball.Rigidbody is { } body)
        {
            // A kinematic body is no longer pushed by forces or collisions.
            body.isKinematic = true;
        }

        if (ball.IsMainBall && CountMainBalls() == 1)
        {
            ball.SetMainBall(false);
            if (_balls.Count > 0)
            {
                _balls[0].SetMainBall(true);
            }
        }

        ball.gameObject.SetActive(false);
    }

    public int GetTotatlBall() => _balls.Count;

    /// <summary>A copy made from the main ball keeps the rethrows it had left.</summary>
    public void TransferMainBallDataToNewBall(BallController mainBall, BallController newBall) =>
        newBall.SetCurrentRethrowChance(mainBall.GetCurrentRethrowChance());

    protected override void OnAwake()
    {
        _balls.Clear();
        gameObject.GetComponentsInChildren(false, _balls);
        MarkMainBall();
    }

    // The manager lives with the scene's services, above the levels: each level brings its own balls.
    protected override void OnEnable() => LevelBehaviour.Started += _onLevelStarted;

    protected override void OnDisable() => LevelBehaviour.Started -= _onLevelStarted;

    private void CollectLevelBalls()
    {
        _balls.Clear();
        var level = InGameController.Instance?.CurrentLevel;
        if (level.IsAlive())
        {
            level.gameObject.GetComponentsInChildren(false, _balls);
        }
        else
        {
            // Without a live level the whole scene is searched instead, not just one object's
            // children.
            _balls.AddRange(FindObjectsOfType<BallController>());
        }

        MarkMainBall();
    }

    private void MarkMainBall()
    {
        for (var i = 0; i < _balls.Count; i++)
        {
            // Writes the flag on each ball, not just the first, so one left over from before is
            // cleared: three balls get true, false, false.
            _balls[i].SetMainBall(i == 0);
        }
    }

    private int CountMainBalls()
    {
        var count = 0;
        for (var i = 0; i < _balls.Count; i++)
        {
            if (_balls[i].IsMainBall)
            {
                count++;
            }
        }

        return count;
    }
}
