using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Views.Elements;

/// <summary>A hand that slides along its path, over and over, until the player begins a drag.</summary>
public class DragTutorial : TutorialBase
{
    /// <summary>The hand's path; the first point is where it starts.</summary>
    public Transform[] _pathTransforms = Array.Empty<Transform>();

    private readonly Action<Vector3> _onDragBegin;
    private readonly Action<float> _onPathProgress;
    private readonly Vector3[] _path = new Vector3[16];
    private bool _listening;

    public DragTutorial()
    {
        _onDragBegin = OnDragBegin;
        _onPathProgress = MoveAlongPath;
    }

    /// <summary>Whether the player's drag finishes the tutorial (the non-stop variant waits for the game).</summary>
    protected virtual bool FinishesOnGesture => true;

    /// <summary>The point of the path at <paramref name="progress"/> (0–1), by length along its straight segments.</summary>
    public static Vector3 PointAlong(ReadOnlySpan<Vector3> path, float progress)
    {
        if (path.Length == 0)
        {
            return Vector3.Zero;
        }

        var total = 0f;
        for (var i = 1; i < path.Length; i++)
        {
            total += Vector3.Distance(path[i - 1], path[i]);
        }

        var left = Math.Clamp(progress, 0f, 1f) * total;
        for (var i = 1; i < path.Length; i++)
        {
            var length = Vector3.Distance(path[i - 1], path[i]);
            if (left <= length && length > 0)
            {
                return Vector3.Lerp(path[i - 1], path[i], left / length);
            }

            left -= length;
        }

        return path[^1];
    }

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1);
        if (HandImage is not null)
        {
            HandImage.DOKill();
            MoveAlongPath(0);
            DOVirtual.Float(0, 1, 1f / speedMultiplier, _onPathProgress).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUpdate(true).SetTarget(HandImage);
        }

        Listen(FinishesOnGesture);
    }

    public override void OnFinish()
    {
        Listen(false);
        base.OnFinish();
    }

    protected override void OnDestroy() => Listen(false);

    // The path is read at every step, so the hand follows the interface when the window changes shape.
    private void MoveAlongPath(float progress)
    {
        var count = Math.Min(_pathTransforms.Length, _path.Length);
        for (var i = 0; i < count; i++)
        {
            _path[i] = _pathTransforms[i].position;
        }

        if (HandImage is not null && count > 0)
        {
            HandImage.position = PointAlong(_path.AsSpan(0, count), progress);
        }
    }

    private void OnDragBegin(Vector3 position)
    {
        Listen(false);
        OnFinish();
    }

    private void Listen(bool on)
    {
        if (on == _listening)
        {
            return;
        }

        _listening = on;
        if (on)
        {
            InputController.DragBegin += _onDragBegin;
        }
        else
        {
            InputController.DragBegin -= _onDragBegin;
        }
    }
}
