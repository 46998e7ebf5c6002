using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.UI;

namespace Game.Scripts.Controllers;

/// <summary>
/// Fits the gameplay camera to the arena: the whole arena, its walls' inner faces and a rim of wall included,
/// fills the part of the window the heads-up panel and the banner's strip leave free, at any window shape. Perspective keeps its field
/// of view and moves the camera nearer or further; orthographic (the remote switch) sizes its lens.
/// A level's <see cref="CameraData"/> zooms the orthographic view relative to the fit: its lens size over
/// <see cref="DefaultLensSize"/> (the size a level without one has) scales the fitted size, so 11 shows exactly the
/// fitted arena at any window shape and 13.2 a fifth more around it.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>World units of wall shown around the arena's opening.</summary>
    public const float WallRim = 0.8f;

    /// <summary>The opening of the shipped levels' walls, for a level without the four named walls.</summary>
    /// <summary>The orthographic lens size of a level without <see cref="CameraData"/>: the fitted view.</summary>
    public const float DefaultLensSize = 11f;

    public static readonly Rect DefaultArena = Rect.MinMaxRect(-6, -10, 6, 10);

    /// <summary>The panel canvas's scaler, which gives the heads-up panel's size in canvas units.</summary>
    public CanvasScaler? _hudScaler;

    private Camera? _camera;
    private LevelBehaviour? _level;
    private Rect _arena = DefaultArena;
    private float _arenaFront = -0.5f;
    private float _lensSize = DefaultLensSize;

    /// <summary>The arena's opening in world units (x and y, the walls' inner faces).</summary>
    public Rect Arena => _arena;

    /// <summary>The part of the screen (0–1) the arena is fitted into.</summary>
    public Rect Viewport { get; private set; } = new(0, 0, 1, 1);

    /// <summary>The current level's orthographic lens size: its first <see cref="CameraData"/>'s, or <see cref="DefaultLensSize"/>.</summary>
    public float LensOrtographicSize => _lensSize;

    /// <summary>Fits the camera now (it also does so after every frame's updates).</summary>
    public void Fit()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null || _camera.pixelWidth <= 0 || _camera.pixelHeight <= 0)
        {
            return;
        }

        _camera.orthographic = GameConfig.Instance.IsOrtographicProjection;
        FindArena();
        float width = _camera.pixelWidth, height = _camera.pixelHeight;
        var scale = _hudScaler is null ? 1f : _hudScaler.ScaleFor(width, height);
        var viewport = _hudScaler is null ? new Rect(0, 0, 1, 1) : HudLayout.ArenaViewport(new Vector2(width, height) / scale, BannerInset.ReservedHeight);
        Viewport = viewport;

        // The half height of the view, at the arena's front, that puts the rim-wide arena inside the viewport.
        var arenaWidth = _arena.width + (2 * WallRim);
        var arenaHeight = _arena.height + (2 * WallRim);
        var aspect = width / height;
        var halfHeight = MathF.Max(arenaHeight / viewport.height, arenaWidth / (viewport.width * aspect)) * 0.5f;
        if (_camera.orthographic)
        {
            halfHeight *= _lensSize / DefaultLensSize;
        }

        // The arena's centre goes to the viewport's centre.
        var ndc = (viewport.center * 2f) - Vector2.One;
        var centre = _arena.center;
        var x = centre.X - (ndc.X * halfHeight * aspect);
        var y = centre.Y - (ndc.Y * halfHeight);
        if (_camera.orthographic)
        {
            _camera.orthographicSize = halfHeight;
            transform.position = new Vector3(x, y, transform.position.Z);
            return;
        }

        var distance = halfHeight / MathF.Tan(_camera.fieldOfView * 0.5f * MathF.PI / 180f);
        transform.position = new Vector3(x, y, _arenaFront - distance);
    }

    protected override void LateUpdate() => Fit();

    // The opening between the level's walls named Left, Right, Top and Bottom (unit blocks the level scales).
    private void FindArena()
    {
        var level = InGameController.Instance?.CurrentLevel;
        if (ReferenceEquals(level, _level))
        {
            return;
        }

        _level = level;
        _arena = DefaultArena;
        _arenaFront = -0.5f;
        _lensSize = level.IsAlive() && level.GetComponentInChildren<CameraData>(true) is { } data && data.lensOrtographicSize > 0
            ? data.lensOrtographicSize
            : DefaultLensSize;
        var walls = level.IsAlive() ? level.transform.Find("Walls") : null;
        if (walls is null
            || walls.Find("Left") is not { } left || walls.Find("Right") is not { } right
            || walls.Find("Top") is not { } top || walls.Find("Bottom") is not { } bottom)
        {
            return;
        }

        var opening = Rect.MinMaxRect(
            left.position.X + (MathF.Abs(left.lossyScale.X) * 0.5f),
            bottom.position.Y + (MathF.Abs(bottom.lossyScale.Y) * 0.5f),
            right.position.X - (MathF.Abs(right.lossyScale.X) * 0.5f),
            top.position.Y - (MathF.Abs(top.lossyScale.Y) * 0.5f));
        if (opening.width > 0 && opening.height > 0)
        {
            _arena = opening;
            _arenaFront = left.position.Z - (MathF.Abs(left.lossyScale.Z) * 0.5f);
        }
    }
}
