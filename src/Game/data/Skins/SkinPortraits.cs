using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Data;

/// <summary>
/// The shop and prize pictures of the skins, rendered from each skin's own shape and material by the engine's
/// portrait studio, once per skin and run.
/// </summary>
public sealed class SkinPortraits : SingletonBehaviour<SkinPortraits>
{
    /// <summary>The default balloon's colour, for the picture of the skin that keeps the designed balloons.</summary>
    public static readonly Color DefaultBalloonColor = new(0.94f, 0.25f, 0.35f);

    private static readonly Quaternion _bladeTurn = Quaternion.CreateFromYawPitchRoll(0.35f, -0.45f, 0.2f);
    private static readonly Quaternion _balloonTurn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);

    private readonly Dictionary<SkinBaseData, RenderTexture> _portraits = new();
    private PortraitStudio? _studio;
    private Material? _defaultBalloon;
    private Material? _ribbon;

    /// <summary>The skin's picture (blank until the window has drawn it).</summary>
    public RenderTexture For(SkinBaseData skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (_portraits.TryGetValue(skin, out var texture))
        {
            return texture;
        }

        _studio ??= Studio();
        texture = skin switch
        {
            BallSkinData ball => _studio.Portrait(GameMeshes.Get(ball.Shape), ball.Look, _bladeTurn, skin.name),
            BalloonSkinData balloon => _studio.Portrait(GameMeshes.Get(GeneratedMeshKind.Balloon), BalloonLook(balloon), _balloonTurn, skin.name),
            TrailSkinData trail => _studio.Portrait(GameMeshes.Swoosh(trail.StartColor, trail.EndColor), _ribbon ??= new Material(Color.white), Quaternion.Identity, skin.name),
            _ => throw new ArgumentException("no picture for a skin of type " + skin.GetType().Name, nameof(skin)),
        };
        _portraits.Add(skin, texture);
        return texture;
    }

    protected override void OnAwake() => _studio ??= Studio();

    private Material BalloonLook(BalloonSkinData balloon) =>
        balloon.Materials.Count > 0 && balloon.Materials[0] is { } first ? first : _defaultBalloon ??= new Material(DefaultBalloonColor);

    // Far behind the main camera, so only the portrait camera ever sees the subject.
    private PortraitStudio Studio()
    {
        var go = new GameObject("Portrait Studio");
        go.transform.SetParent(transform, false);
        go.transform.position = new Vector3(0, 0, -5000);
        return go.AddComponent<PortraitStudio>();
    }
}
