using System.Numerics;

namespace Platform;

/// <summary>
/// A view of the scene: perspective (vertical <see cref="fieldOfView"/>) or orthographic (half height
/// <see cref="orthographicSize"/>), looking along its transform's +z. Cameras draw in order of
/// <see cref="depth"/>; one with a <see cref="targetTexture"/> draws into it instead of the window.
/// Screen points are pixels with the origin at the bottom-left; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField]
    private float _aspect = -1;

    public Camera()
    {
        RenderRegistry.EnsureRegistered();
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderRegistry.Cameras;
            Camera? best = null;
            for (var i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.CompareTag(MainCameraTag) && (best is null || c.depth < best.depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    public static int allCamerasCount => RenderRegistry.Cameras.Count;

    public bool orthographic { get; set; }

    /// <summary>Half the visible height in world units, when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public float depth { get; set; }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Layers drawn by this camera (all by default).</summary>
    public int cullingMask { get; set; } = -1;

    public RenderTexture? targetTexture { get; set; }

    /// <summary>Draws into its target texture at the next frame only: the window host switches the camera off once it has drawn.</summary>
    public bool renderOnce { get; set; }

    /// <summary>Width over height of the picture; follows the target (window or texture) unless set.</summary>
    public float aspect
    {
        get => _aspect > 0 ? _aspect : (float)pixelWidth / pixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1;

    public int pixelWidth => targetTexture?.width ?? Screen.width;

    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>World to camera space (left-handed: x right, y up, z forward), for row vectors.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space with depth −1 at the near plane and 1 at the far plane, for row vectors.</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    internal Matrix4x4 Projection(float aspectRatio)
    {
        var n = nearClipPlane;
        var f = farClipPlane;
        var m = default(Matrix4x4);
        if (orthographic)
        {
            var halfH = orthographicSize;
            var halfW = halfH * aspectRatio;
            m.M11 = 1f / halfW;
            m.M22 = 1f / halfH;
            m.M33 = 2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
            return m;
        }

        var y = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        m.M11 = y / aspectRatio;
        m.M22 = y;
        m.M33 = (f + n) / (f - n);
        m.M34 = 1f;
        m.M43 = -2f * f * n / (f - n);
        return m;
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), projectionMatrix);
        var w = orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-8f)
        {
            w = 1e-8f;
        }

        return new Vector3(((clip.X / w) + 1) * 0.5f, ((clip.Y / w) + 1) * 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = (viewport.X * 2) - 1;
        var ny = (viewport.Y * 2) - 1;
        Vector3 local;
        if (orthographic)
        {
            local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            local = new Vector3(nx * tan * aspect * viewport.Z, ny * tan * viewport.Z, viewport.Z);
        }

        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) =>
        ViewportToWorldPoint(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, position.Z));

    public Vector3 ScreenToViewportPoint(Vector3 position) => new(position.X / pixelWidth, position.Y / pixelHeight, position.Z);

    public Vector3 ViewportToScreenPoint(Vector3 position) => new(position.X * pixelWidth, position.Y * pixelHeight, position.Z);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var near = ScreenToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(position.X, position.Y, farClipPlane));
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector3 position) =>
        ScreenPointToRay(new Vector3(position.X * pixelWidth, position.Y * pixelHeight, 0));

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Cameras, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Cameras, this);
}
