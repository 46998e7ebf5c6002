using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Raylib;
using Platform.Raylib.Demo;
using Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The demo in the real window at 540 × 960 (under Xvfb: software GL): start-up to the first drawn frame,
/// frame time and allocation in steady state, and the same frame's meshes, sky, particles and UI
/// rectangles and texts drawn by a bare Raylib loop, for the ratio of our renderer to the library alone.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    private const int Warmup = 60;
    private const int Frames = 300;

    public string Name => "render";

    public string Description => $"demo scene at 540 × 960, {Frames} frames, against a bare Raylib loop drawing the same";

    public void Run(BenchReport report)
    {
        if (!WindowHost.HasDisplay)
        {
            report.Note("skipped: no display (run under xvfb-run)");
            return;
        }

        var startup = Stopwatch.StartNew();
        Snapshot snapshot;
        double ours;
        double bytes;
        double bare;
        int meshes;
        using (var host = new WindowHost(new HostOptions { Replay = InputRecording.Parse(new StringReader(string.Empty), "none") }))
        {
            DemoScene.Build();
            host.Step();
            var firstFrame = startup.Elapsed.TotalMilliseconds;
            report.Figure("start-up: window, renderer, scene, first frame drawn", firstFrame, "ms");
            report.Figure("  of which opening the window and loading the renderer", host.OpenSeconds * 1000, "ms");
            for (var i = 0; i < Warmup; i++)
            {
                host.Step();
            }

            (ours, bytes) = BenchReport.Measure(Frames, () => host.Step(), warmup: 0);
            meshes = host.DrawnMeshes;
            snapshot = Snapshot.Take();

            // The same window, now drawn without the engine (a second window cannot be opened after closing one).
            bare = BareLoop(snapshot);
        }

        report.Figure("frame, our renderer (demo: 3D + UI)", ours * 1000, "ms");
        report.Figure("frame, bare Raylib loop drawing the same", bare * 1000, "ms");
        report.Figure("ratio ours / bare (target ≤ 1.25)", ours / bare, "×");
        report.Figure("allocated per frame (steady state)", bytes, "bytes");
        report.Note($"per frame: {meshes} meshes, {snapshot.Particles} particles, {snapshot.Rects.Count} UI rectangles, {snapshot.Texts.Count} UI texts");
    }

    private static double BareLoop(Snapshot s)
    {
        var shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var material = LoadMaterialDefault();
        material.Shader = shader;
        var shadowLoc = GetShaderLocation(shader, "shadowColor");
        var uvLoc = GetShaderLocation(shader, "uvTransform");
        var lightLoc = GetShaderLocation(shader, "lightDirection");
        var gpu = new GpuMeshes();
        var font = GetFontDefault();
        var rtex = LoadRenderTexture(256, 256);
        double seconds;
        try
        {
            var watch = new Stopwatch();
            for (var frame = 0; frame < Warmup + Frames; frame++)
            {
                if (frame == Warmup)
                {
                    watch.Start();
                }

                BeginTextureMode(rtex);
                ClearBackground(Raylib_cs.Color.DarkBlue);
                if (s.TextureCamera is { } tc)
                {
                    DrawMeshes(s, gpu, shader, material, shadowLoc, uvLoc, tc.View, tc.Projection);
                }

                EndTextureMode();
                BeginDrawing();
                DrawRectangleGradientV(0, 0, Screen.DefaultWidth, 595, new Raylib_cs.Color(77, 143, 240, 255), new Raylib_cs.Color(189, 222, 252, 255));
                DrawRectangleGradientV(0, 595, Screen.DefaultWidth, 365, new Raylib_cs.Color(189, 222, 252, 255), new Raylib_cs.Color(252, 230, 204, 255));
                SetShaderValue(shader, lightLoc, new Vector3(0.4f, -0.7f, 0.5f), ShaderUniformDataType.Vec3);
                DrawMeshes(s, gpu, shader, material, shadowLoc, uvLoc, s.View, s.Projection, keepOpen: true);
                Rlgl.DrawRenderBatchActive();
                for (var i = 0; i < s.Particles; i++)
                {
                    DrawCubeV(new Vector3((i % 20) * 0.3f, i / 20 * 0.3f, -1f), new Vector3(0.2f, 0.2f, 0.01f), Raylib_cs.Color.Pink);
                }

                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.DisableDepthTest();
                foreach (var (rect, color) in s.Rects)
                {
                    DrawRectangleRounded(new Rectangle(rect.x, Screen.DefaultHeight - rect.yMax, rect.width, rect.height), 0.2f, 6, color);
                }

                foreach (var (text, pos, size) in s.Texts)
                {
                    DrawTextEx(font, text, pos, size, 1, Raylib_cs.Color.DarkBlue);
                }

                EndDrawing();
            }

            seconds = watch.Elapsed.TotalSeconds / Frames;
        }
        finally
        {
            gpu.Dispose();
            UnloadRenderTexture(rtex);
            UnloadShader(shader);
        }

        return seconds;
    }

    private static void DrawMeshes(Snapshot s, GpuMeshes gpu, Shader shader, Raylib_cs.Material material, int shadowLoc, int uvLoc, Matrix4x4 view, Matrix4x4 projection, bool keepOpen = false)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        foreach (var (mesh, world, color) in s.Meshes)
        {
            if (gpu.TryGet(mesh, out var m))
            {
                SetShaderValue(shader, shadowLoc, new Vector4(color.r * 0.5f, color.g * 0.5f, color.b * 0.7f, 1), ShaderUniformDataType.Vec4);
                SetShaderValue(shader, uvLoc, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
                DrawMesh(m, material, Matrix4x4.Transpose(world));
            }
        }

        if (keepOpen)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>What one frame of the demo drew, to draw again without the engine.</summary>
    private sealed class Snapshot
    {
        public List<(Platform.Mesh Mesh, Matrix4x4 World, Platform.Color Color)> Meshes { get; } = new();

        public List<(Platform.Rect Rect, Raylib_cs.Color Color)> Rects { get; } = new();

        public List<(string Text, Vector2 Position, float Size)> Texts { get; } = new();

        public int Particles { get; private set; }

        public Matrix4x4 View { get; private set; }

        public Matrix4x4 Projection { get; private set; }

        /// <summary>The camera that draws into a texture, if any.</summary>
        public (Matrix4x4 View, Matrix4x4 Projection)? TextureCamera { get; private set; }

        public static Snapshot Take()
        {
            var s = new Snapshot();
            var cam = Camera.main!;
            s.View = cam.worldToCameraMatrix;
            s.Projection = cam.projectionMatrix;
            foreach (var c in Platform.Object.FindObjectsOfType<Camera>())
            {
                if (c.isActiveAndEnabled && c.targetTexture is not null)
                {
                    s.TextureCamera = (c.worldToCameraMatrix, c.projectionMatrix);
                }
            }

            foreach (var r in Platform.Object.FindObjectsOfType<MeshRenderer>())
            {
                if (r.isActiveAndEnabled && r.GetComponent<MeshFilter>()?.sharedMesh is { } mesh && r.sharedMaterial is { } mat)
                {
                    s.Meshes.Add((mesh, r.transform.localToWorldMatrix, mat.color));
                }
            }

            foreach (var ps in Platform.Object.FindObjectsOfType<ParticleSystem>())
            {
                s.Particles += ps.particleCount;
            }

            foreach (var g in Platform.Object.FindObjectsOfType<Graphic>())
            {
                var rect = RectTransformUtility.ScreenRect(g.rectTransform);
                if (g is Text text)
                {
                    s.Texts.Add((text.text, new Vector2(rect.x, Screen.DefaultHeight - rect.yMax), text.fontSize * 0.5f));
                }
                else
                {
                    var (r, gg, b, a) = g.color.ToBytes();
                    s.Rects.Add((rect, new Raylib_cs.Color(r, gg, b, a)));
                }
            }

            return s;
        }
    }
}
