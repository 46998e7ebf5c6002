using System.Diagnostics;
using System.Numerics;
using Demos;
using Platform;
using Platform.Raylib;
using Platform.Raylib.Ui;
using Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The demo in the real window at 540 × 960 (under Xvfb: software GL): start-up to the first drawn frame,
/// frame time and allocation in steady state, against a bare Raylib loop that draws what one frame of the
/// demo drew — every mesh with the lit shader and its material in both camera passes, the sky, the 3D
/// labels with their outline, the band, trail and particles, the picture-in-picture, and the UI's
/// triangles, glyphs and clipping — straight from a snapshot, without the engine.
/// The two loops take turns in short blocks in the same window, and each reports its median frame, so a
/// busy machine slows both alike.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    // Five seconds of the demo: every periodic effect in it has run once (first bursts fill their particle buffers).
    private const int Warmup = 300;
    private const int Rounds = 8;
    private const int FramesPerRound = 50;

    public string Name => "render";

    public string Description => $"demo scene at 540 × 960, {Rounds} × {FramesPerRound} frames each, against a bare Raylib loop drawing the same";

    public void Run(BenchReport report)
    {
        if (!WindowHost.HasDisplay)
        {
            report.Note("skipped: no display (run under xvfb-run)");
            return;
        }

        var startup = Stopwatch.StartNew();
        var ours = new double[Rounds * FramesPerRound];
        var bare = new double[Rounds * FramesPerRound];
        long bytes = 0;
        long particles = 0;
        Snapshot snapshot;
        int meshes;
        using (var host = new WindowHost(new HostOptions { Replay = InputRecording.Parse(new StringReader(string.Empty), "none") }))
        {
            DemoScene.Build();
            host.Step();
            report.Figure("start-up: window, renderer, scene, first frame drawn", startup.Elapsed.TotalMilliseconds, "ms");
            report.Figure("  of which opening the window and loading the renderer", host.OpenSeconds * 1000, "ms");
            for (var i = 0; i < Warmup; i++)
            {
                host.Step();
            }

            meshes = host.DrawnMeshes;
            snapshot = Snapshot.Take();

            // The same window, now also drawn without the engine (a second window cannot be opened after closing one).
            using var loop = new BareLoop(snapshot);
            for (var i = 0; i < 60; i++)
            {
                loop.Frame(i);
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var n = 0;
            for (var round = 0; round < Rounds; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < FramesPerRound; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    host.Step();
                    ours[n + i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                    particles += ParticleCount();
                }

                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                for (var i = 0; i < FramesPerRound; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    loop.Frame(n + i);
                    bare[n + i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                }

                n += FramesPerRound;
            }
        }

        var oursMedian = Median(ours);
        var bareMedian = Median(bare);
        report.Figure("frame, our renderer (demo: 3D + UI), median", oursMedian * 1000, "ms");
        report.Figure("frame, bare Raylib loop drawing the same, median", bareMedian * 1000, "ms");
        report.Figure("ratio ours / bare (target ≤ 1.25)", oursMedian / bareMedian, "×");
        report.Figure("allocated per frame (steady state)", (double)bytes / ours.Length, "bytes");
        report.Note($"per frame: {meshes} meshes drawn by ours (after culling), {snapshot.Meshes.Count} per pass × {(snapshot.TextureCamera is null ? 1 : 2)} passes by the bare loop, " +
            $"{particles / ours.Length} particles on average, {snapshot.Labels.Count} 3D labels, {snapshot.UiTriangles} UI triangles, {snapshot.UiGlyphs} UI glyphs");
    }

    private static int ParticleCount()
    {
        var systems = RenderRegistry.Particles;
        var count = 0;
        for (var i = 0; i < systems.Count; i++)
        {
            count += systems[i].particleCount;
        }

        return count;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static Raylib_cs.Color Rl(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Draws the snapshot each frame the plain way: every mesh in both passes, in the order found, every uniform every time.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly Snapshot _s;
        private readonly Shader _shader;
        private readonly Raylib_cs.Material _material;
        private readonly GpuMeshes _gpu = new();
        private readonly RenderTexture2D _target;
        private readonly Raylib_cs.Texture2D _dot;
        private readonly int _shadow, _emission, _uv, _gloss, _unlit, _lightDir, _lightColor, _ambient, _sky, _view, _fogColor, _fogRange, _fogOn;

        public BareLoop(Snapshot s)
        {
            _s = s;
            _shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            _material = LoadMaterialDefault();
            _material.Shader = _shader;
            _shadow = GetShaderLocation(_shader, "shadowColor");
            _emission = GetShaderLocation(_shader, "emission");
            _uv = GetShaderLocation(_shader, "uvTransform");
            _gloss = GetShaderLocation(_shader, "glossiness");
            _unlit = GetShaderLocation(_shader, "unlit");
            _lightDir = GetShaderLocation(_shader, "lightDirection");
            _lightColor = GetShaderLocation(_shader, "lightColor");
            _ambient = GetShaderLocation(_shader, "ambientColor");
            _sky = GetShaderLocation(_shader, "skyColor");
            _view = GetShaderLocation(_shader, "viewPosition");
            _fogColor = GetShaderLocation(_shader, "fogColor");
            _fogRange = GetShaderLocation(_shader, "fogRange");
            _fogOn = GetShaderLocation(_shader, "fogEnabled");
            var size = s.TextureCamera?.Size ?? 1;
            _target = LoadRenderTexture(size, size);
            var image = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            _dot = LoadTextureFromImage(image);
            UnloadImage(image);
        }

        public void Frame(int frame)
        {
            if (_s.TextureCamera is { } tc)
            {
                BeginTextureMode(_target);
                ClearBackground(tc.Clear);
                Pass(tc.Pass);
                EndTextureMode();
            }

            BeginDrawing();
            var w = GetScreenWidth();
            var h = GetScreenHeight();
            var mid = (int)(h * 0.62f);
            ClearBackground(_s.SkyHorizon);
            DrawRectangleGradientV(0, 0, w, mid, _s.SkyTop, _s.SkyHorizon);
            DrawRectangleGradientV(0, mid, w, h - mid, _s.SkyHorizon, _s.SkyBottom);
            Pass(_s.Main);
            Ui(h);
            EndDrawing();
        }

        public void Dispose()
        {
            _gpu.Dispose();
            UnloadTexture(_dot);
            UnloadRenderTexture(_target);
            UnloadShader(_shader);
        }

        private void Pass(PassView p)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(p.Projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(p.View));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            SetShaderValue(_shader, _lightDir, _s.LightDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _lightColor, _s.LightColor, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _ambient, _s.Ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _sky, _s.Sky, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _view, p.Position, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _fogColor, _s.FogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _fogRange, _s.FogRange, ShaderUniformDataType.Vec2);
            SetShaderValue(_shader, _fogOn, _s.FogOn, ShaderUniformDataType.Float);
            for (var transparent = 0; transparent < 2; transparent++)
            {
                if (transparent == 1)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                }

                foreach (var m in _s.Meshes)
                {
                    if (m.Transparent != (transparent == 1) || !_gpu.TryGet(m.Mesh, out var gpu))
                    {
                        continue;
                    }

                    SetShaderValue(_shader, _shadow, m.Shadow, ShaderUniformDataType.Vec4);
                    SetShaderValue(_shader, _emission, m.Emission, ShaderUniformDataType.Vec4);
                    SetShaderValue(_shader, _uv, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
                    SetShaderValue(_shader, _gloss, m.Glossiness, ShaderUniformDataType.Float);
                    SetShaderValue(_shader, _unlit, m.Unlit, ShaderUniformDataType.Float);
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color;
                    DrawMesh(gpu, _material, Matrix4x4.Transpose(m.World));
                }
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var (a, b, c, d, color) in _s.Ribbons)
            {
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }

            Rlgl.End();
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var i = 0; i < _s.AverageParticles; i++)
            {
                var c = new Vector3(1f + ((i % 8) * 0.2f), 4.5f + (i / 8 * 0.2f), -0.5f);
                Rlgl.Color4ub(255, 120, 140, 220);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(c.X - 0.15f, c.Y + 0.15f, c.Z);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(c.X - 0.15f, c.Y - 0.15f, c.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(c.X + 0.15f, c.Y - 0.15f, c.Z);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(c.X + 0.15f, c.Y + 0.15f, c.Z);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _s.Labels.Count; i++)
            {
                var label = _s.Labels[i];
                var m = i < p.LabelPlanes.Count ? p.LabelPlanes[i] : Matrix4x4.Identity;
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf((float*)&m);
                fixed (byte* text = label.Utf8)
                {
                    foreach (var offset in label.Outline)
                    {
                        DrawTextEx(label.Font, (sbyte*)text, offset, label.Size, label.Spacing, label.OutlineColor);
                    }

                    DrawTextEx(label.Font, (sbyte*)text, Vector2.Zero, label.Size, label.Spacing, label.Color);
                }

                Rlgl.PopMatrix();
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }

        private void Ui(int screenHeight)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rect? scissor = null;
            foreach (var item in _s.UiItems)
            {
                if (item.Clip != scissor)
                {
                    if (scissor is not null)
                    {
                        EndScissorMode();
                    }

                    scissor = item.Clip;
                    if (item.Clip is { } clip)
                    {
                        BeginScissorMode((int)clip.x, (int)(screenHeight - clip.yMax), (int)clip.width, (int)clip.height);
                    }
                }

                if (item.Vertices.Length > 0)
                {
                    var texture = item.ShowsTarget ? _target.Texture.Id : item.Texture;
                    Rlgl.CheckRenderBatchLimit(item.Vertices.Length);
                    Rlgl.SetTexture(texture);
                    Rlgl.Begin((int)DrawMode.Quads);
                    foreach (var (position, uv, color) in item.Vertices)
                    {
                        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                        Rlgl.Vertex2f(position.X, position.Y);
                    }

                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }

                foreach (var (font, codepoint, position, size, color) in item.Glyphs)
                {
                    DrawTextCodepoint(font, codepoint, position, size, color);
                }
            }

            if (scissor is not null)
            {
                EndScissorMode();
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private sealed record PassView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, List<Matrix4x4> LabelPlanes);

    private sealed record MeshDraw(Platform.Mesh Mesh, Matrix4x4 World, Raylib_cs.Color Color, Vector4 Shadow, Vector4 Emission, float Glossiness, float Unlit, bool Transparent);

    private sealed record Label(byte[] Utf8, Font Font, float Size, float Spacing, Vector2 Size2, Vector3 Position, float CharacterSize, TextAnchorPoint Anchor, Vector2[] Outline, Raylib_cs.Color Color, Raylib_cs.Color OutlineColor);

    private sealed record UiItem(Rect? Clip, uint Texture, bool ShowsTarget, (Vector2 Position, Vector2 Uv, Raylib_cs.Color Color)[] Vertices, List<(Font Font, int Codepoint, Vector2 Position, float Size, Raylib_cs.Color Color)> Glyphs);

    /// <summary>What one frame of the demo drew, to draw again without the engine.</summary>
    private sealed class Snapshot
    {
        public List<MeshDraw> Meshes { get; } = new();

        public List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Raylib_cs.Color Color)> Ribbons { get; } = new();

        public List<Label> Labels { get; } = new();

        public List<UiItem> UiItems { get; } = new();

        public int AverageParticles { get; private set; }

        public int UiTriangles { get; private set; }

        public int UiGlyphs { get; private set; }

        public PassView Main { get; private set; } = null!;

        public (PassView Pass, Raylib_cs.Color Clear, int Size)? TextureCamera { get; private set; }

        public Raylib_cs.Color SkyTop { get; private set; }

        public Raylib_cs.Color SkyHorizon { get; private set; }

        public Raylib_cs.Color SkyBottom { get; private set; }

        public Vector3 LightDirection { get; private set; }

        public Vector3 LightColor { get; private set; }

        public Vector3 Ambient { get; private set; }

        public Vector3 Sky { get; private set; }

        public Vector3 FogColor { get; private set; }

        public Vector2 FogRange { get; private set; }

        public float FogOn { get; private set; }

        public static Snapshot Take()
        {
            var s = new Snapshot();
            var (top, horizon, bottom) = RenderSettings.SkyColors();
            s.SkyTop = Rl(top);
            s.SkyHorizon = Rl(horizon);
            s.SkyBottom = Rl(bottom);
            var sky = Platform.Color.Lerp(top, horizon, 0.5f);
            s.Sky = new Vector3(sky.r, sky.g, sky.b);
            var ambient = RenderSettings.ambientLight;
            s.Ambient = new Vector3(ambient.r, ambient.g, ambient.b);
            var fog = RenderSettings.fogColor;
            s.FogColor = new Vector3(fog.r, fog.g, fog.b);
            s.FogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
            s.FogOn = RenderSettings.fog ? 1f : 0f;
            var light = RenderRegistry.Lights.Count > 0 ? RenderRegistry.Lights[0] : null;
            s.LightDirection = light?.transform.forward ?? Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));
            s.LightColor = light is null ? new Vector3(1f, 0.97f, 0.92f) : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;

            foreach (var r in RenderRegistry.Renderers)
            {
                switch (r)
                {
                    case MeshRenderer mr when mr.Mesh is { } mesh:
                        for (var m = 0; m < mr.MaterialCount; m++)
                        {
                            if (mr.MaterialAt(m) is { } mat)
                            {
                                var c = mat.color;
                                var shadow = mat.shadowColor ?? new Platform.Color(c.r * 0.5f, c.g * 0.55f, c.b * 0.72f, 1f);
                                var e = mat.emission;
                                s.Meshes.Add(new MeshDraw(mesh, mr.transform.localToWorldMatrix, Rl(c), new Vector4(shadow.r, shadow.g, shadow.b, 1f), new Vector4(e.r, e.g, e.b, 0f), mat.glossiness, mat.unlit ? 1f : 0f, mat.IsTransparent));
                            }
                        }

                        break;
                    case LineRenderer line:
                        for (var k = 0; k + 1 < line.positionCount; k++)
                        {
                            s.AddRibbon(line.WorldPosition(k), line.WorldPosition(k + 1), line.startWidth * line.widthMultiplier, Rl(line.startColor));
                        }

                        break;
                    case TrailRenderer trail:
                        // A trail is at its longest in flight: 0.45 s of points one frame apart.
                        for (var k = 0; k < 26; k++)
                        {
                            var a = trail.transform.position + new Vector3(0, k * -0.2f, 0);
                            s.AddRibbon(a, a + new Vector3(0, -0.2f, 0), trail.startWidth, Rl(trail.startColor));
                        }

                        break;
                }
            }

            foreach (var tm in RenderRegistry.Texts)
            {
                if (string.IsNullOrEmpty(tm.text))
                {
                    continue;
                }

                var px = Math.Clamp(tm.fontSize, 8, 256);
                var font = FontCache.Get(px);
                var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(tm.text) + 1];
                System.Text.Encoding.UTF8.GetBytes(tm.text, utf8);
                var o = MathF.Max(1.5f, px * 0.06f);
                Vector2[] outline = tm.outlineColor.a > 0
                    ? [new(o, 0), new(o * 0.7071f, o * 0.7071f), new(0, o), new(-o * 0.7071f, o * 0.7071f), new(-o, 0), new(-o * 0.7071f, -o * 0.7071f), new(0, -o), new(o * 0.7071f, -o * 0.7071f)]
                    : [];
                var size = MeasureTextEx(font, tm.text, px, px / 24f);
                s.Labels.Add(new Label(utf8, font, px, px / 24f, size, tm.transform.position, tm.characterSize, tm.anchor, outline, Rl(tm.color), Rl(tm.outlineColor)));
            }

            var cam = Camera.main!;
            s.Main = s.View(cam, Screen.width, Screen.height);
            foreach (var c in RenderRegistry.Cameras)
            {
                if (c.targetTexture is { } rt)
                {
                    s.TextureCamera = (s.View(c, rt.width, rt.height), Rl(c.backgroundColor), rt.width);
                }
            }

            s.TakeUi();
            return s;
        }

        private PassView View(Camera cam, int width, int height)
        {
            var t = cam.transform;
            var planes = new List<Matrix4x4>();
            foreach (var label in Labels)
            {
                var scale = label.CharacterSize / label.Size;
                var origin = label.Position - (t.right * (label.Size2.X * 0.5f * scale));
                var anchorY = label.Anchor switch
                {
                    TextAnchorPoint.UpperCenter => 0f,
                    TextAnchorPoint.LowerCenter => label.Size2.Y,
                    _ => label.Size2.Y * 0.5f,
                };
                origin += t.up * (anchorY * scale);
                planes.Add(new Matrix4x4(
                    t.right.X * scale, t.right.Y * scale, t.right.Z * scale, 0,
                    -t.up.X * scale, -t.up.Y * scale, -t.up.Z * scale, 0,
                    t.forward.X, t.forward.Y, t.forward.Z, 0,
                    origin.X, origin.Y, origin.Z, 1));
            }

            return new PassView(cam.worldToCameraMatrix, cam.Projection((float)width / Math.Max(height, 1)), t.position, planes);
        }

        private void AddRibbon(Vector3 a, Vector3 b, float width, Raylib_cs.Color color)
        {
            var side = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitZ)) * (width * 0.5f);
            Ribbons.Add((a - side, a + side, b + side, b - side, color));
        }

        // The canvases' draw lists turned into what reaches the GPU, as the UI renderer makes them.
        private void TakeUi()
        {
            var mesh = new UiMesh();
            var screenHeight = Screen.height;
            foreach (var canvas in Canvas.DrawOrder)
            {
                if (!canvas.isActiveAndEnabled)
                {
                    continue;
                }

                foreach (var item in canvas.Items)
                {
                    var graphic = item.Graphic;
                    var color = graphic.color * graphic.Tint;
                    color.a *= item.Alpha;
                    if (!item.Visible || color.a <= 0.002f || !graphic.isActiveAndEnabled)
                    {
                        continue;
                    }

                    Rect? clip = item.Clipped ? item.Clip : null;
                    var glyphs = new List<(Font, int, Vector2, float, Raylib_cs.Color)>();
                    uint texture = Rlgl.GetTextureIdDefault();
                    var flip = false;
                    var target = false;
                    mesh.Clear();
                    switch (graphic)
                    {
                        case Platform.UI.Image image:
                            if (image.sprite is { } sprite && RenderTargets.TryGetTexture(sprite.texture, out var tex))
                            {
                                texture = tex.Id;
                                flip = true;
                            }

                            image.PopulateMesh(mesh, color);
                            mesh.Transform(0, image.rectTransform.localToWorldMatrix);
                            break;
                        case RawImage raw:
                            target = raw.texture is Platform.RenderTexture;
                            raw.PopulateMesh(mesh, color);
                            mesh.Transform(0, raw.rectTransform.localToWorldMatrix);
                            break;
                        case Text text:
                            var m = text.rectTransform.localToWorldMatrix;
                            var scale = Vector3.TransformNormal(Vector3.UnitY, m).Length();
                            foreach (var g in text.GetGlyphs())
                            {
                                if (g.codepoint > ' ')
                                {
                                    var world = Vector3.Transform(new Vector3(g.position.X, g.position.Y, 0), m);
                                    var pixels = g.size * scale;
                                    glyphs.Add((FontCache.Get((int)MathF.Ceiling(pixels), g.bold), g.codepoint, new Vector2(world.X, screenHeight - world.Y), pixels, Rl(text.color)));
                                }
                            }

                            break;
                    }

                    var vertices = mesh.vertices;
                    var indices = mesh.indices;
                    var quads = new (Vector2, Vector2, Raylib_cs.Color)[indices.Length / 3 * 4];
                    for (var i = 0; i + 2 < indices.Length; i += 3)
                    {
                        for (var k = 0; k < 4; k++)
                        {
                            var v = vertices[indices[i + Math.Min(k, 2)]];
                            quads[(i / 3 * 4) + k] = (new Vector2(v.position.X, screenHeight - v.position.Y), new Vector2(v.uv.X, flip ? 1 - v.uv.Y : v.uv.Y), Rl(v.color));
                        }
                    }

                    UiTriangles += indices.Length / 3;
                    UiGlyphs += glyphs.Count;
                    UiItems.Add(new UiItem(clip, texture, target, quads, glyphs));
                }
            }
        }
    }
}
