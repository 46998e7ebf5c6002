using System.Numerics;

namespace Platform;

/// <summary>
/// Renders meshes into textures the UI can show (shop pictures, prize pictures): each request gets its own
/// <see cref="RenderTexture"/> at once, and the studio's camera draws one request per frame into it, once. The
/// subject and the camera stand on <see cref="layer"/> at the studio's own position, away from the scene. Without
/// a window nothing is drawn and the textures stay blank.
/// </summary>
public sealed class PortraitStudio : Behaviour
{
    /// <summary>The layer only the studio's camera draws.</summary>
    public int layer = 31;

    /// <summary>Side of each picture in pixels.</summary>
    public int size = 192;

    /// <summary>Distance from the camera to the subject, in units of the subject's size.</summary>
    public float distance = 4.2f;

    public Color background = new(0, 0, 0, 0);

    private readonly Queue<Request> _requests = new();
    private Camera? _camera;
    private MeshFilter? _filter;
    private MeshRenderer? _renderer;
    private bool _busy;

    /// <summary>Requests not drawn yet (the one being drawn included).</summary>
    public int Pending => _requests.Count + (_busy ? 1 : 0);

    /// <summary>A new picture of <paramref name="mesh"/> in <paramref name="material"/>, turned by <paramref name="rotation"/>, drawn at a later frame.</summary>
    public RenderTexture Portrait(Mesh mesh, Material material, Quaternion rotation, string name)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var texture = new RenderTexture(size, size) { name = name };
        _requests.Enqueue(new Request(mesh, material, rotation, texture));
        return texture;
    }

    protected internal override void Awake()
    {
        var subject = new GameObject("Subject") { layer = layer };
        subject.transform.SetParent(transform, false);
        _filter = subject.AddComponent<MeshFilter>();
        _renderer = subject.AddComponent<MeshRenderer>();
        subject.SetActive(false);

        var eye = new GameObject("Portrait Camera") { layer = layer };
        eye.transform.SetParent(transform, false);
        eye.transform.localPosition = new Vector3(0, 0, -distance);
        _camera = eye.AddComponent<Camera>();
        _camera.cullingMask = 1 << layer;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = background;
        _camera.fieldOfView = 30;
        _camera.nearClipPlane = 0.1f;
        _camera.farClipPlane = distance * 3;
        _camera.depth = -100;
        _camera.enabled = false;
    }

    // After every update of the frame, before drawing: the camera switches itself off once it has drawn.
    protected internal override void LateUpdate()
    {
        if (_camera is null || _camera.enabled)
        {
            return;
        }

        _busy = false;
        if (!_requests.TryDequeue(out var next))
        {
            _filter!.gameObject.SetActive(false);
            return;
        }

        _busy = true;
        _filter!.sharedMesh = next.Mesh;
        _renderer!.sharedMaterial = next.Material;
        var subject = _filter.transform;
        subject.localRotation = next.Rotation;
        var (min, max) = next.Mesh.bounds;
        var extent = (max - min).Length() / 2;
        var scale = extent > 0 ? 1f / extent : 1f;
        subject.localScale = Vector3.One * scale;
        subject.localPosition = -Vector3.Transform((min + max) / 2 * scale, next.Rotation);
        _filter.gameObject.SetActive(true);
        _camera.targetTexture = next.Texture;
        _camera.renderOnce = true;
        _camera.enabled = true;
    }

    private readonly record struct Request(Mesh Mesh, Material Material, Quaternion Rotation, RenderTexture Texture);
}
