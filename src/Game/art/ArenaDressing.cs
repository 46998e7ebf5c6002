using System.Numerics;
using Game.Scripts.Controllers;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Dresses each level once as it starts, with things that only show: a backdrop in the walls' colour filling the
/// window around them, a far layer of hills and clouds behind the opening, a soft shadow on the back plane behind
/// every balloon and piece, and a gloss on the balloons. Nothing of it collides or changes per frame.
/// </summary>
public sealed class ArenaDressing : Behaviour
{
    public const string ShadowName = "Shadow";
    public const string BackdropName = "Backdrop";
    public const string FarLayerName = "Far Layer";

    /// <summary>How far behind the arena's plane the far layer stands.</summary>
    public const float FarLayerDistance = 4f;

    /// <summary>The balloons' highlight (the lit shader's "_Glossiness").</summary>
    public const float BalloonGloss = 0.55f;

    /// <summary>Where a shadow falls from its object, in world units: down and to the left, on the walls' back plane.</summary>
    public static readonly Vector3 ShadowOffset = new(-0.2f, -0.38f, 0.5f);

    /// <summary>The shadows' tint by day; a dark scene turns them into a pale halo that keeps dark pieces readable.</summary>
    public static readonly Color DayShadow = new(0.16f, 0.12f, 0.34f, 0.62f);

    public static readonly Color NightHalo = new(0.72f, 0.78f, 1f, 0.5f);

    private static readonly EngineValue<Material> _shadowLook = new(() => Transparent("Shadow", DayShadow));
    private static readonly EngineValue<Material> _farLook = new(() => Transparent("Far Layer", Color.white));

    private readonly Action _onGameStarted;
    private readonly List<MeshRenderer> _renderers = new();
    private GameObject? _farLayer;
    private bool _farLayerShown = true;

    public ArenaDressing()
    {
        _onGameStarted = Dress;
    }

    /// <summary>The one material of every shadow: its colour tints them all at once.</summary>
    public static Material ShadowLook => _shadowLook.Value;

    /// <summary>Shows or hides the far layer (a recording's scenery stands in for it).</summary>
    public bool FarLayerShown
    {
        get => _farLayerShown;
        set
        {
            _farLayerShown = value;
            if (_farLayer.IsAlive())
            {
                _farLayer!.SetActive(value);
            }
        }
    }

    /// <summary>Dresses the current level (it also runs whenever a game starts).</summary>
    public void Dress()
    {
        var level = InGameController.Instance?.CurrentLevel;
        if (!level.IsAlive() || level!.transform.Find("Walls") is not { } walls || walls.Find(BackdropName) is not null)
        {
            return;
        }

        var camera = Camera.main?.GetComponent<CameraController>();
        camera?.Fit();
        var opening = camera?.Arena ?? CameraController.DefaultArena;
        var frame = walls.Find("Left");
        var wallLook = frame?.GetComponent<Renderer>()?.sharedMaterial;

        _renderers.Clear();
        level.gameObject.GetComponentsInChildren(false, _renderers);
        for (var i = 0; i < _renderers.Count; i++)
        {
            Shade(_renderers[i], walls);
        }

        if (wallLook is not null && frame is not null)
        {
            var backdrop = Sheet(BackdropName, walls, DressingMeshes.BackdropSheet, wallLook);
            backdrop.tag = frame.gameObject.tag;
            var back = frame.position.Z + (MathF.Abs(frame.lossyScale.Z) * 0.5f);
            backdrop.transform.position = new Vector3(opening.center, back);
            backdrop.transform.localScale = new Vector3(opening.width, opening.height, 1f);
        }

        _farLayer = Sheet(FarLayerName, level.transform, DressingMeshes.FarLayerSheet, _farLook.Value);
        _farLayer.transform.position = new Vector3(opening.center, FarLayerDistance);
        var reference = CameraController.DefaultArena;
        _farLayer.transform.localScale = new Vector3(opening.width / reference.width, opening.height / reference.height, 1f);
        _farLayer.SetActive(_farLayerShown);
    }

    protected override void OnEnable() => InGameController.GameStarted += _onGameStarted;

    protected override void OnDisable() => InGameController.GameStarted -= _onGameStarted;

    // A shadow for a lit, opaque, visible thing of some size; the four outer walls cast none (the backdrop is theirs).
    private static void Shade(MeshRenderer renderer, Transform walls)
    {
        var look = renderer.sharedMaterial;
        var target = renderer.transform;
        if (look is null || look.unlit || look.color.a < 0.999f || look.renderQueue >= 2500 || target.name == ShadowName
            || (target.parent == walls && target.name is "Left" or "Right" or "Top" or "Bottom")
            || renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh)
        {
            return;
        }

        var (min, max) = mesh.bounds;
        var size = (max - min) * Abs(target.lossyScale);
        if (size.X < 0.35f && size.Y < 0.35f)
        {
            return;
        }

        if (renderer.GetComponentInParent<BalloonBehaviour>() is not null && !look.HasProperty("_Glossiness"))
        {
            look.SetFloat("_Glossiness", BalloonGloss);
        }

        var shadow = Sheet(ShadowName, target, DressingMeshes.ShadowBlob, ShadowLook);
        var centre = (min + max) * 0.5f;
        shadow.transform.localPosition = new Vector3(centre.X, centre.Y, 0f);
        shadow.transform.position += ShadowOffset;
        shadow.transform.rotation = Quaternion.Identity;
        var half = (max - min) * 0.5f * 1.25f;
        shadow.transform.localScale = new Vector3(half.X, half.Y, 1f);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static GameObject Sheet(string name, Transform parent, Mesh mesh, Material look)
    {
        var sheet = GameObject.Create(name, parent);
        sheet.AddComponent<MeshFilter>().sharedMesh = mesh;
        sheet.AddComponent<MeshRenderer>().sharedMaterial = look;
        return sheet;
    }

    private static Material Transparent(string name, Color tint) => new(tint) { name = name, unlit = true, renderQueue = 3000 };
}
