using System.Numerics;
using Platform;
using Platform.Coroutines;

namespace Game.Scripts.Helpers;

/// <summary>Small shared helpers: the main camera, screen-to-world for interface rectangles, reusable waits.</summary>
public static class GameHelper
{
    private static readonly Dictionary<float, WaitForSeconds> _waits = new();
    private static readonly SceneLookup<Camera> _mainCamera = new(static () => Camera.main);

    /// <summary>The scene's main camera, looked up again once the cached one is gone.</summary>
    public static Camera? MainCamera => _mainCamera.Value;

    /// <summary>Where the rectangle's screen point meets the rectangle's plane, as the main camera sees it.</summary>
    public static Vector3 GetWorldPosition(RectTransform rectTransform)
    {
        var position = rectTransform.position;
        var camera = MainCamera;
        if (camera is null)
        {
            return position;
        }

        var depth = position.Z - camera.transform.position.Z;
        return camera.ScreenToWorldPoint(new Vector3(position.X, position.Y, depth));
    }

    /// <summary>The one wait for the end of the frame (after rendering), shared by every routine.</summary>
    public static WaitForEndOfFrame EndOfFrame { get; } = new();

    /// <summary>One wait object per duration, made on first use.</summary>
    public static WaitForSeconds GetWait(float seconds)
    {
        if (!_waits.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _waits[seconds] = wait;
        }

        return wait;
    }
}
