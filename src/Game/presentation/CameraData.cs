using Game.Scripts.Controllers;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A level's zoom for the orthographic camera: 11 is the fitted view, larger sizes show more around the arena.</summary>
public sealed class CameraData : Behaviour
{
    public float lensOrtographicSize = CameraController.DefaultLensSize;
}
