/*
 * Places its own transform in front of the main ball and switches the attached camera on when the
 * popup opens, then off when it closes. The ball is looked up through BallManager at opening time,
 * not cached. The position is set once per opening, so the camera does not follow a ball that
 * moves afterwards.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Behaviours;

/// <summary>The camera that shows the ball close up in the power-up popup while it is open.</summary>
public sealed class PowerupCamBehaviour : SingletonBehaviour<PowerupCamBehaviour>
{
    /// <summary>How far in front of the ball the camera stands.</summary>
    public const float Distance = 1f;

    private Camera? _camera;

    public Camera? Camera => _camera;

    public void OnPowerupPopupOpen()
    {
        var ball = MainBall();
        if (ball is not null)
        {
            var at = ball.transform.position;
            // Only Z differs from the ball's position: a ball at Z 0 puts the camera at Z -1.
            transform.position = new Vector3(at.X, at.Y, at.Z - Distance);
        }

        if (_camera is not null)
        {
            _camera.enabled = true;
        }
    }

    public void OnPowerupPopupClose()
    {
        if (_camera is not null)
        {
            _camera.enabled = false;
        }
    }

    protected override void OnAwake()
    {
        _camera = GetComponent<Camera>();
    }

    private static BallController? MainBall()
    {
        var balls = BallManager.Instance?.Balls;
        if (balls is null)
        {
            return null;
        }

        for (var i = 0; i < balls.Count; i++)
        {
            if (balls[i].IsMainBall)
            {
                return balls[i];
            }
        }

        // Without a ball flagged as main, the first in the list stands in.
        return balls.Count > 0 ? balls[0] : null;
    }
}
