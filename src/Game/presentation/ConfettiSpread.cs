using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Lays the confetti out over the window each time the confetti camera is switched on: a shower from a row of
/// emitters just above the top edge across the whole width, and a cannon in each bottom corner aimed to peak
/// inside the screen. The window may have any shape, so the layout follows the camera's view at that distance.
/// </summary>
public sealed class ConfettiSpread : Behaviour
{
    /// <summary>Shower particles per second per unit of width, for as long as the shower lasts.</summary>
    public const float ShowerDensity = 34f;

    public Camera? _camera;

    /// <summary>How far in front of the camera the confetti flies.</summary>
    public float _distance = 14f;

    public List<ParticleSystem> _shower = new();

    public ParticleSystem? _leftCannon;

    public ParticleSystem? _rightCannon;

    protected override void OnEnable() => Fit();

    private void Fit()
    {
        if (_camera is null)
        {
            return;
        }

        var halfHeight = _distance * MathF.Tan(_camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var halfWidth = halfHeight * _camera.aspect;
        if (_shower.Count > 0)
        {
            var spacing = 2f * halfWidth / _shower.Count;
            for (var i = 0; i < _shower.Count; i++)
            {
                var emitter = _shower[i];
                emitter.transform.localPosition = new Vector3(-halfWidth + ((i + 0.5f) * spacing), halfHeight + 0.4f, _distance);
                emitter.shape.radius = spacing * 0.5f;
                emitter.emission.rateOverTime = ShowerDensity * spacing;
            }
        }

        // Fired from just below the corners: the pieces rise to about the upper quarter, then drift down.
        var speed = halfHeight * 2.1f;
        Place(_leftCannon, new Vector3(-halfWidth + 0.3f, -halfHeight - 0.3f, _distance), -22f, speed);
        Place(_rightCannon, new Vector3(halfWidth - 0.3f, -halfHeight - 0.3f, _distance), 22f, speed);
    }

    private static void Place(ParticleSystem? cannon, Vector3 position, float tilt, float speed)
    {
        if (cannon is null)
        {
            return;
        }

        cannon.transform.localPosition = position;
        cannon.transform.localEulerAngles = new Vector3(0, 0, tilt);
        cannon.main.startSpeed = speed;
    }
}
