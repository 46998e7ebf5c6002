using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Draws the engine's scene: each enabled camera in order of depth (those with a target texture
/// first), each with its sky, opaque meshes, transparent meshes back to front, particles, trails,
/// lines and 3D text. Our world is left-handed; the cameras' own left-handed view and projection go
/// straight to the GPU, so positions and rotations need no mirroring.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlLines = 0x0001;
    private const int RlQuads = 0x0007;

    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(0.7071f, 0.7071f), new(0, 1), new(-0.7071f, 0.7071f),
        new(-1, 0), new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f),
    };

    private readonly GpuMeshes _meshes = new();
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly Raylib_cs.Texture2D _dot;
    private readonly Camera?[] _cameraOrder = new Camera?[16];
    private readonly Vector4[] _planes = new Vector4[6];
    private DrawItem[] _opaqueItems = new DrawItem[128];
    private DrawItem[] _transparentItems = new DrawItem[32];
    private long[] _sortKeys = new long[128];
    private int[] _order = new int[128];
    private int _opaqueCount;
    private int _transparentCount;
    private UniformCache _uniforms;
    private readonly Dictionary<TextMesh, TextCache> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly Locations _loc;

    private Vector3 _camRight;
    private Vector3 _camUp;
    private Vector3 _camPos;
    private Vector3 _camForward;

    public SceneRenderer()
    {
        _shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!IsShaderValid(_shader))
        {
            throw new InvalidOperationException("the lit shader did not compile on this GPU");
        }

        _loc = new Locations(_shader);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;

        var image = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Meshes drawn in the last frame (all cameras).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Draws cameras that render into textures; call before BeginDrawing.</summary>
    public void DrawTextureCameras()
    {
        DrawnMeshes = 0;
        var count = SortCameras();
        for (var i = 0; i < count; i++)
        {
            var cam = _cameraOrder[i]!;
            if (cam.targetTexture is null || !RenderTargets.TryGetTarget(cam.targetTexture, out var target))
            {
                continue;
            }

            BeginTextureMode(target);
            RenderCamera(cam, cam.targetTexture.width, cam.targetTexture.height);
            EndTextureMode();
        }
    }

    /// <summary>Draws the cameras that show in the window, inside BeginDrawing.</summary>
    public void DrawScreenCameras(int width, int height)
    {
        var count = SortCameras();
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var cam = _cameraOrder[i]!;
            if (cam.targetTexture is not null)
            {
                continue;
            }

            any = true;
            RenderCamera(cam, width, height);
        }

        if (!any)
        {
            DrawSky(width, height);
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        UnloadTexture(_dot);
        UnloadShader(_shader);
        _texts.Clear();
    }

    private int SortCameras()
    {
        var cams = RenderRegistry.Cameras;
        var n = Math.Min(cams.Count, _cameraOrder.Length);
        for (var i = 0; i < n; i++)
        {
            var c = cams[i];
            var j = i - 1;
            while (j >= 0 && _cameraOrder[j]!.depth > c.depth)
            {
                _cameraOrder[j + 1] = _cameraOrder[j];
                j--;
            }

            _cameraOrder[j + 1] = c;
        }

        return n;
    }

    private void RenderCamera(Camera cam, int width, int height)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                DrawSky(width, height);
                break;
            case CameraClearFlags.SolidColor:
                ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                ClearDepth();
                break;
        }

        var t = cam.transform;
        _camPos = t.position;
        _camRight = t.right;
        _camUp = t.up;
        _camForward = t.forward;
        var view = cam.worldToCameraMatrix;
        var projection = cam.Projection((float)width / Math.Max(height, 1));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms();
        SetFrustum(view, projection);
        _uniforms = UniformCache.Unknown;
        DrawMeshes(cam.cullingMask);

        // Effects are flat quads seen from either side, blended over the meshes without writing depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawLines(cam.cullingMask);
        DrawTrails(cam.cullingMask);
        DrawParticles(cam.cullingMask, additive: false);
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(BlendMode.Additive);
        DrawParticles(cam.cullingMask, additive: true);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        DrawTexts(cam.cullingMask);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static void DrawSky(int width, int height)
    {
        var (top, horizon, bottom) = RenderSettings.SkyColors();
        var mid = (int)(height * 0.62f);
        ClearBackground(ToRl(horizon));
        DrawRectangleGradientV(0, 0, width, mid, ToRl(top), ToRl(horizon));
        DrawRectangleGradientV(0, mid, width, height - mid, ToRl(horizon), ToRl(bottom));
        Rlgl.DrawRenderBatchActive();
    }

    private void SetFrameUniforms()
    {
        var lights = RenderRegistry.Lights;
        var dir = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));
        var lightColor = new Vector3(1f, 0.97f, 0.92f);
        if (lights.Count > 0)
        {
            var l = lights[0];
            dir = l.transform.forward;
            lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
        }

        var (top, horizon, _) = RenderSettings.SkyColors();
        var sky = Color.Lerp(top, horizon, 0.5f);
        var ambient = RenderSettings.ambientLight;
        var fog = RenderSettings.fogColor;
        SetUniform(_loc.LightDirection, dir);
        SetUniform(_loc.LightColor, lightColor);
        SetUniform(_loc.Ambient, new Vector3(ambient.r, ambient.g, ambient.b));
        SetUniform(_loc.Sky, new Vector3(sky.r, sky.g, sky.b));
        SetUniform(_loc.ViewPosition, _camPos);
        SetUniform(_loc.FogColor, new Vector3(fog.r, fog.g, fog.b));
        SetUniform(_loc.FogRange, new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
        SetUniform(_loc.FogEnabled, RenderSettings.fog ? 1f : 0f);
    }

    private void DrawMeshes(int cullingMask)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || (mr.LayerBit & cullingMask) == 0)
            {
                continue;
            }

            var mesh = mr.Mesh;
            if (mesh is null || !_meshes.TryGet(mesh, out var gpu, out var sphere))
            {
                continue;
            }

            var t = mr.transform;
            var world = t.localToWorldMatrix;
            var centre = Vector3.Transform(new Vector3(sphere.X, sphere.Y, sphere.Z), world);
            if (!InFrustum(centre, sphere.W * MaxScale(world)))
            {
                continue;
            }

            for (var m = 0; m < mr.MaterialCount; m++)
            {
                var mat = mr.MaterialAt(m);
                if (mat is null)
                {
                    continue;
                }

                if (mat.IsTransparent)
                {
                    var d = Vector3.Dot(t.position - _camPos, _camForward);
                    Add(ref _transparentItems, ref _transparentCount, new DrawItem(mat, gpu, world, d));
                }
                else
                {
                    Add(ref _opaqueItems, ref _opaqueCount, new DrawItem(mat, gpu, world, Vector3.Dot(centre - _camPos, _camForward)));
                }
            }
        }

        // Near to far: what is hidden behind nearer meshes fails the depth test before it is shaded.
        SortByDepth(_opaqueItems, _opaqueCount, nearFirst: true);
        for (var i = 0; i < _opaqueCount; i++)
        {
            DrawOne(in _opaqueItems[_order[i]]);
        }

        if (_transparentCount == 0)
        {
            return;
        }

        // Far to near, so nearer glass covers farther.
        SortByDepth(_transparentItems, _transparentCount, nearFirst: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparentCount; i++)
        {
            DrawOne(in _transparentItems[_order[i]]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Leaves in <see cref="_order"/> the indices of <paramref name="items"/> by depth; equal depths keep the order they were found in.</summary>
    private void SortByDepth(DrawItem[] items, int count, bool nearFirst)
    {
        if (_sortKeys.Length < count)
        {
            _sortKeys = new long[items.Length];
            _order = new int[items.Length];
        }

        for (var i = 0; i < count; i++)
        {
            // Float bits made to order as integers, then the index: one key sorts by depth, then by arrival.
            var bits = BitConverter.SingleToInt32Bits(nearFirst ? items[i].Depth : -items[i].Depth);
            bits ^= (bits >> 31) & 0x7FFFFFFF;
            _sortKeys[i] = ((long)bits << 32) | (uint)i;
            _order[i] = i;
        }

        Array.Sort(_sortKeys, _order, 0, count);
    }

    private static void Add(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = item;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>The six planes of view × projection (row vectors, depth −1..1), pointing inwards.</summary>
    private void SetFrustum(in Matrix4x4 view, in Matrix4x4 projection)
    {
        var m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Normalised(c4 + c1);
        _planes[1] = Normalised(c4 - c1);
        _planes[2] = Normalised(c4 + c2);
        _planes[3] = Normalised(c4 - c2);
        _planes[4] = Normalised(c4 + c3);
        _planes[5] = Normalised(c4 - c3);

        static Vector4 Normalised(Vector4 p)
        {
            var length = new Vector3(p.X, p.Y, p.Z).Length();
            return length > 1e-12f ? p / length : p;
        }
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        for (var i = 0; i < _planes.Length; i++)
        {
            if (Vector4.Dot(_planes[i], p) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private void DrawOne(in DrawItem item)
    {
        var mat = item.Material;
        var c = mat.color;
        var shadow = mat.shadowColor ?? new Color(c.r * 0.5f, c.g * 0.55f, c.b * 0.72f, 1f);
        var emission = mat.emission;
        var texture = Rlgl.GetTextureIdDefault();
        if (mat.mainTexture is Platform.Texture2D tex && RenderTargets.TryGetTexture(tex, out var uploaded))
        {
            texture = uploaded.Id;
        }
        else if (mat.mainTexture is Platform.RenderTexture rt && RenderTargets.TryGetTexture(rt, out var target))
        {
            texture = target.Id;
        }

        var scale = mat.mainTextureScale;
        var offset = mat.mainTextureOffset;

        // Most meshes share a few materials: send only what differs from the last mesh drawn.
        UniformCache.Set(_shader, _loc.Shadow, ref _uniforms.Shadow, new Vector4(shadow.r, shadow.g, shadow.b, 1f));
        UniformCache.Set(_shader, _loc.Emission, ref _uniforms.Emission, new Vector4(emission.r, emission.g, emission.b, 0f));
        UniformCache.Set(_shader, _loc.UvTransform, ref _uniforms.UvTransform, new Vector4(scale.X, scale.Y, offset.X, -offset.Y));
        UniformCache.Set(_shader, _loc.Glossiness, ref _uniforms.Glossiness, mat.glossiness);
        UniformCache.Set(_shader, _loc.Unlit, ref _uniforms.Unlit, mat.unlit ? 1f : 0f);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // Mirror-imaged objects (a negative scale) wind their faces the other way.
        var world = item.World;
        var mirrored = world.GetDeterminant() < 0;
        if (mirrored)
        {
            Rlgl.SetCullFace(0);
        }

        DrawMesh(item.Gpu, _material, Matrix4x4.Transpose(world));
        if (mirrored)
        {
            Rlgl.SetCullFace(1);
        }

        DrawnMeshes++;
    }

    private void DrawParticles(int cullingMask, bool additive)
    {
        var systems = RenderRegistry.Particles;
        var begun = false;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.main.additive != additive || ((1 << ps.gameObject.layer) & cullingMask) == 0)
            {
                continue;
            }

            var particles = ps.Particles;
            if (particles.Length == 0)
            {
                continue;
            }

            if (!begun)
            {
                Rlgl.SetTexture(_dot.Id);
                Rlgl.Begin(RlQuads);
                begun = true;
            }

            var endSize = ps.main.endSize;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var life = p.age / p.lifetime;
                var size = p.size * Mathf.LerpUnclamped(1f, endSize, life * life);
                var alpha = p.color.a * (1f - Mathf.SmoothStep(0f, 1f, (life - 0.55f) / 0.45f));
                var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
                var right = ((_camRight * cos) + (_camUp * sin)) * (size * 0.5f);
                var up = ((_camUp * cos) - (_camRight * sin)) * (size * 0.5f);
                Quad(p.position, right, up, WithAlpha(p.color, alpha));
            }
        }

        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawLines(int cullingMask)
    {
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not LineRenderer line || (line.LayerBit & cullingMask) == 0 || line.positionCount < 2)
            {
                continue;
            }

            var count = line.positionCount;
            var segments = line.loop ? count : count - 1;
            Rlgl.Begin(RlQuads);
            for (var k = 0; k < segments; k++)
            {
                var t0 = (float)k / segments;
                var t1 = (float)(k + 1) / segments;
                var a = line.WorldPosition(k);
                var b = line.WorldPosition((k + 1) % count);
                var w0 = Mathf.LerpUnclamped(line.startWidth, line.endWidth, t0) * line.widthMultiplier;
                var w1 = Mathf.LerpUnclamped(line.startWidth, line.endWidth, t1) * line.widthMultiplier;
                Ribbon(a, b, w0, w1, Color.LerpUnclamped(line.startColor, line.endColor, t0), Color.LerpUnclamped(line.startColor, line.endColor, t1), TintOf(line));
            }

            Rlgl.End();
        }
    }

    private void DrawTrails(int cullingMask)
    {
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not TrailRenderer trail || (trail.LayerBit & cullingMask) == 0)
            {
                continue;
            }

            var count = trail.positionCount;
            var total = trail.HasHead ? count + 1 : count;
            if (total < 2 || trail.time <= 0)
            {
                continue;
            }

            Rlgl.Begin(RlQuads);
            var tint = TintOf(trail);
            var (prev, prevAge) = trail.PointAt(0);
            for (var k = 1; k < total; k++)
            {
                var (pos, age) = k < count ? trail.PointAt(k) : (trail.transform.position, 0f);
                var f0 = 1f - Math.Clamp(prevAge / trail.time, 0f, 1f);
                var f1 = 1f - Math.Clamp(age / trail.time, 0f, 1f);
                var w0 = Mathf.LerpUnclamped(trail.endWidth, trail.startWidth, f0) * trail.widthMultiplier;
                var w1 = Mathf.LerpUnclamped(trail.endWidth, trail.startWidth, f1) * trail.widthMultiplier;
                var c0 = Color.LerpUnclamped(trail.endColor, trail.startColor, f0);
                var c1 = Color.LerpUnclamped(trail.endColor, trail.startColor, f1);
                Ribbon(prev, pos, w0, w1, c0, c1, tint);
                prev = pos;
                prevAge = age;
            }

            Rlgl.End();
        }
    }

    private void DrawTexts(int cullingMask)
    {
        var texts = RenderRegistry.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            if (string.IsNullOrEmpty(tm.text) || ((1 << tm.gameObject.layer) & cullingMask) == 0)
            {
                continue;
            }

            var px = Math.Clamp(tm.fontSize, 8, 256);
            var font = Ui.FontCache.Get(px);
            if (!_texts.TryGetValue(tm, out var cache) || !ReferenceEquals(cache.Text, tm.text) || cache.PixelSize != px)
            {
                cache = new TextCache(tm.text, px, font);
                _texts[tm] = cache;
            }

            // Lay the text's pixel plane into the world, facing the camera: x along its right, y down its up.
            var s = tm.characterSize / px;
            var origin = tm.transform.position - (_camRight * (cache.Size.X * 0.5f * s));
            var anchorY = tm.anchor switch
            {
                TextAnchorPoint.UpperCenter => 0f,
                TextAnchorPoint.LowerCenter => cache.Size.Y,
                _ => cache.Size.Y * 0.5f,
            };
            origin += _camUp * (anchorY * s);
            var m = new Matrix4x4(
                _camRight.X * s, _camRight.Y * s, _camRight.Z * s, 0,
                -_camUp.X * s, -_camUp.Y * s, -_camUp.Z * s, 0,
                _camForward.X, _camForward.Y, _camForward.Z, 0,
                origin.X, origin.Y, origin.Z, 1);
            Rlgl.PushMatrix();

            // rlgl takes column-major floats, which is exactly the memory order of a row-vector matrix.
            Rlgl.MultMatrixf((float*)&m);
            var spacing = px / 24f;
            fixed (byte* utf8 = cache.Utf8)
            {
                var outline = tm.outlineColor;
                if (outline.a > 0)
                {
                    var o = MathF.Max(1.5f, px * 0.06f);
                    var oc = ToRl(outline);
                    for (var k = 0; k < OutlineDirections.Length; k++)
                    {
                        DrawTextEx(font, (sbyte*)utf8, OutlineDirections[k] * o, px, spacing, oc);
                    }
                }

                DrawTextEx(font, (sbyte*)utf8, Vector2.Zero, px, spacing, ToRl(tm.color));
            }

            Rlgl.PopMatrix();
        }
    }

    private static Color TintOf(Renderer r) => r.sharedMaterial?.color ?? Color.white;

    private void Ribbon(Vector3 a, Vector3 b, float w0, float w1, Color c0, Color c1, Color tint)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f)
        {
            return;
        }

        var side = Vector3.Cross(along, _camPos - ((a + b) * 0.5f));
        if (side.LengthSquared() < 1e-10f)
        {
            side = _camRight;
        }

        side = Vector3.Normalize(side);
        var s0 = side * (w0 * 0.5f);
        var s1 = side * (w1 * 0.5f);
        Vertex(a - s0, c0 * tint);
        Vertex(a + s0, c0 * tint);
        Vertex(b + s1, c1 * tint);
        Vertex(b - s1, c1 * tint);
    }

    private static void Quad(Vector3 center, Vector3 right, Vector3 up, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(center.X - right.X + up.X, center.Y - right.Y + up.Y, center.Z - right.Z + up.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(center.X - right.X - up.X, center.Y - right.Y - up.Y, center.Z - right.Z - up.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(center.X + right.X - up.X, center.Y + right.Y - up.Y, center.Z + right.Z - up.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(center.X + right.X + up.X, center.Y + right.Y + up.Y, center.Z + right.Z + up.Z);
    }

    private static void Vertex(Vector3 p, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    internal static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private void SetUniform(int loc, float value) => SetShaderValue(_shader, loc, value, ShaderUniformDataType.Float);

    private void SetUniform(int loc, Vector2 value) => SetShaderValue(_shader, loc, value, ShaderUniformDataType.Vec2);

    private void SetUniform(int loc, Vector3 value) => SetShaderValue(_shader, loc, value, ShaderUniformDataType.Vec3);

    private static void ClearDepth() => DepthClear.Run();

    private readonly struct DrawItem
    {
        public readonly Platform.Material Material;
        public readonly Raylib_cs.Mesh Gpu;
        public readonly Matrix4x4 World;
        public readonly float Depth;

        public DrawItem(Platform.Material material, Raylib_cs.Mesh gpu, Matrix4x4 world, float depth)
        {
            Material = material;
            Gpu = gpu;
            World = world;
            Depth = depth;
        }
    }

    /// <summary>The per-material uniforms last sent to the shader (NaN: not sent yet).</summary>
    private struct UniformCache
    {
        public Vector4 Shadow;
        public Vector4 Emission;
        public Vector4 UvTransform;
        public float Glossiness;
        public float Unlit;

        public static UniformCache Unknown => new()
        {
            Shadow = new Vector4(float.NaN),
            Emission = new Vector4(float.NaN),
            UvTransform = new Vector4(float.NaN),
            Glossiness = float.NaN,
            Unlit = float.NaN,
        };

        public static void Set(Shader shader, int loc, ref Vector4 last, Vector4 value)
        {
            if (!last.Equals(value))
            {
                last = value;
                SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec4);
            }
        }

        public static void Set(Shader shader, int loc, ref float last, float value)
        {
            if (!last.Equals(value))
            {
                last = value;
                SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
            }
        }
    }

    private sealed class Locations
    {
        public Locations(Shader s)
        {
            Shadow = GetShaderLocation(s, "shadowColor");
            Emission = GetShaderLocation(s, "emission");
            UvTransform = GetShaderLocation(s, "uvTransform");
            Glossiness = GetShaderLocation(s, "glossiness");
            Unlit = GetShaderLocation(s, "unlit");
            LightDirection = GetShaderLocation(s, "lightDirection");
            LightColor = GetShaderLocation(s, "lightColor");
            Ambient = GetShaderLocation(s, "ambientColor");
            Sky = GetShaderLocation(s, "skyColor");
            ViewPosition = GetShaderLocation(s, "viewPosition");
            FogColor = GetShaderLocation(s, "fogColor");
            FogRange = GetShaderLocation(s, "fogRange");
            FogEnabled = GetShaderLocation(s, "fogEnabled");
        }

        public int Shadow { get; }
        public int Emission { get; }
        public int UvTransform { get; }
        public int Glossiness { get; }
        public int Unlit { get; }
        public int LightDirection { get; }
        public int LightColor { get; }
        public int Ambient { get; }
        public int Sky { get; }
        public int ViewPosition { get; }
        public int FogColor { get; }
        public int FogRange { get; }
        public int FogEnabled { get; }
    }

    /// <summary>A label's text as zero-terminated UTF-8 and its measured size in pixels.</summary>
    private sealed class TextCache
    {
        public TextCache(string text, int pixelSize, Font font)
        {
            Text = text;
            PixelSize = pixelSize;
            var bytes = System.Text.Encoding.UTF8.GetByteCount(text);
            Utf8 = new byte[bytes + 1];
            System.Text.Encoding.UTF8.GetBytes(text, Utf8);
            fixed (byte* p = Utf8)
            {
                Size = MeasureTextEx(font, (sbyte*)p, pixelSize, pixelSize / 24f);
            }
        }

        public string Text { get; }

        public int PixelSize { get; }

        public byte[] Utf8 { get; }

        public Vector2 Size { get; }
    }

    /// <summary>Clears only the depth buffer (rlgl clears colour with it), through the GL library raylib loaded.</summary>
    private static class DepthClear
    {
        private const uint DepthBufferBit = 0x00000100;
        private static delegate* unmanaged<uint, void> _glClear;
        private static bool _looked;

        public static void Run()
        {
            if (!_looked)
            {
                _looked = true;
                _glClear = Find();
            }

            if (_glClear != null)
            {
                Rlgl.DrawRenderBatchActive();
                _glClear(DepthBufferBit);
            }
        }

        private static delegate* unmanaged<uint, void> Find()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (var name in names)
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    return (delegate* unmanaged<uint, void>)fn;
                }
            }

            return null;
        }
    }
}
