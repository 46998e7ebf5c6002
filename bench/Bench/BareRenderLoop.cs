/*
 * Replays a captured frame straight through raylib and rlgl, with no sorting and no caching of
 * uniforms. Prepare must see a snapshot before Frame does: it uploads the meshes and sizes the
 * render target. Frame draws the texture camera into that target, then the screen passes, then the
 * UI, which may show the target. rlgl queues vertices and draws them with the state in force at
 * the flush, so Pass and Ui flush before they change state and restore it when done.
 */
using System.Numerics;
using Platform;
using Platform.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>Draws a <see cref="RenderSnapshot"/> the plain way: every mesh of every pass in the order found, every uniform every time.</summary>
internal sealed unsafe class BareRenderLoop : IDisposable
{
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly GpuMeshes _gpu = new();
    private readonly Raylib_cs.Texture2D _dot;
    private readonly int _shadow, _emission, _uv, _gloss, _unlit, _lightDir, _lightColor, _ambient, _sky, _view, _fogColor, _fogRange, _fogOn;
    private const uint DepthBufferBit = 0x00000100;
    /// <summary>
    /// Looked up by name because the depth-only clear is called directly on GL; a null result is
    /// checked where it is used.
    /// </summary>
    private readonly delegate* unmanaged<uint, void> _glClear = (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");
    private RenderTexture2D _target;
    /// <summary>
    /// Side length of the square target in pixels; 0 means that none has been created, which Frame,
    /// Ui and Dispose all test.
    /// </summary>
    private int _targetSize;

    /// <summary>
    /// Needs an open window, since shaders and textures require a GL context. Uniform locations are
    /// looked up once here, so a frame pays for setting values but not for finding names.
    /// </summary>
    public BareRenderLoop()
    {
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
        // A white dot that fades from opaque in the centre to clear at the rim, so a vertex colour
        // can tint it.
        var image = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(image);
        // The texture has its own copy on the GPU, so the image in main memory can go.
        UnloadImage(image);
    }

    /// <summary>Uploads what <paramref name="s"/> needs that is not on the GPU yet, outside the timed frame.</summary>
    public void Prepare(RenderSnapshot s)
    {
        foreach (var m in s.Meshes)
        {
            // Called for its upload; the mesh itself is fetched again in Pass.
            _gpu.TryGet(m.Mesh, out _);
        }

        var size = s.TextureCamera?.Size ?? 0;
        // A target is rebuilt when the size changes and kept otherwise. A snapshot without a
        // texture camera gives 0 and leaves the existing one alone.
        if (size > 0 && size != _targetSize)
        {
            if (_targetSize > 0)
            {
                UnloadRenderTexture(_target);
            }

            _target = LoadRenderTexture(size, size);
            _targetSize = size;
        }
    }

    public void Frame(RenderSnapshot s)
    {
        // Comes before BeginDrawing because the UI samples this target later in the same frame.
        if (s.TextureCamera is { } tc && _targetSize > 0)
        {
            BeginTextureMode(_target);
            ClearBackground(tc.Clear);
            Pass(s, tc.Pass);
            EndTextureMode();
        }

        BeginDrawing();
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        // With no screen pass nothing else would clear the window, so the sky alone fills it.
        if (s.Screen.Count == 0)
        {
            Sky(s, w, h);
        }

        foreach (var pass in s.Screen)
        {
            switch (pass.Clear)
            {
                case CameraClearFlags.Skybox:
                    Sky(s, w, h);
                    break;
                case CameraClearFlags.SolidColor:
                    ClearBackground(pass.Background);
                    break;
                // Keeps the colours of earlier passes and wipes their depth, so this pass draws
                // over them. Clear flags with no case here clear nothing.
                case CameraClearFlags.Depth when _glClear != null:
                    // Vertices still queued belong to the earlier pass and must be drawn against
                    // its depth before that is wiped.
                    Rlgl.DrawRenderBatchActive();
                    _glClear(DepthBufferBit);
                    break;
            }

            Pass(s, pass);
        }

        Ui(s, h);
        EndDrawing();
    }

    /// <summary>
    /// Must run while the window is still open, as each unload is a GL call.
    /// </summary>
    public void Dispose()
    {
        _gpu.Dispose();
        UnloadTexture(_dot);
        if (_targetSize > 0)
        {
            UnloadRenderTexture(_target);
        }

        UnloadShader(_shader);
    }

    private static void Sky(RenderSnapshot s, int w, int h)
    {
        // The horizon sits 62% of the way down: at height 960 the upper gradient takes 595 rows
        // and the lower one the remaining 365.
        var mid = (int)(h * 0.62f);
        ClearBackground(s.SkyHorizon);
        DrawRectangleGradientV(0, 0, w, mid, s.SkyTop, s.SkyHorizon);
        DrawRectangleGradientV(0, mid, w, h - mid, s.SkyHorizon, s.SkyBottom);
        // Sends the sky out while the 2D matrices are still set; Pass replaces them next.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Corners A and B take the first colour and C and D the second, so the quad blends from edge
    /// AB to edge CD. Blend mode, culling and depth state are the caller's business.
    /// </summary>
    private static void Quads(List<RenderSnapshot.Quad> quads, int mask, bool textured)
    {
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var q in quads)
        {
            // A quad is drawn when its layer bit is in the camera's mask: bit 4 passes mask 6 and
            // fails mask 3.
            if ((q.LayerBit & mask) == 0)
            {
                continue;
            }

            Rlgl.Color4ub(q.First.R, q.First.G, q.First.B, q.First.A);
            if (textured)
            {
                Rlgl.TexCoord2f(0, 0);
            }

            Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            if (textured)
            {
                Rlgl.TexCoord2f(0, 1);
            }

            Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.Color4ub(q.Second.R, q.Second.G, q.Second.B, q.Second.A);
            if (textured)
            {
                Rlgl.TexCoord2f(1, 1);
            }

            Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            if (textured)
            {
                Rlgl.TexCoord2f(1, 0);
            }

            Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
        }

        Rlgl.End();
    }

    /// <summary>
    /// Draws one camera's view: opaque meshes, transparent meshes, ribbons, particles, then labels.
    /// It enters with 2D state and leaves with it, so passes can follow one another and the UI can
    /// come after.
    /// </summary>
    private void Pass(RenderSnapshot s, RenderSnapshot.PassView p)
    {
        var mask = p.CullingMask;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection, which the matching PopMatrix at the end brings back.
        Rlgl.PushMatrix();
        // raylib's matrix has the translation in the last column where System.Numerics keeps it in
        // the last row, hence the transposes here and for the view and world matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(p.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(p.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetShaderValue(_shader, _lightDir, s.LightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightColor, s.LightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambient, s.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sky, s.Sky, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _view, p.Position, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogColor, s.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogRange, s.FogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(_shader, _fogOn, s.FogOn, ShaderUniformDataType.Float);
        // Two walks over the same list: opaque meshes fill the depth buffer first, then
        // transparent ones are tested against it without writing, so they don't hide what is drawn
        // behind them later.
        for (var transparent = 0; transparent < 2; transparent++)
        {
            if (transparent == 1)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }

            foreach (var m in s.Meshes)
            {
                // A mesh is skipped in the walk that is not its own, outside the camera's layers,
                // or when it has no GPU copy.
                if (m.Transparent != (transparent == 1) || (m.LayerBit & mask) == 0 || !_gpu.TryGet(m.Mesh, out var gpu))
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
        // Ribbons, particles and labels are flat and may face away from the camera, so both sides
        // must show.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Quads(s.Ribbons, mask, textured: false);
        Rlgl.SetTexture(_dot.Id);
        Quads(s.Particles, mask, textured: true);
        // Ordinary particles have to leave the queue under normal blending before additive
        // blending starts.
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(BlendMode.Additive);
        Quads(s.AdditiveParticles, mask, textured: true);
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        Rlgl.SetTexture(0);
        for (var i = 0; i < s.Labels.Count; i++)
        {
            var label = s.Labels[i];
            if ((label.LayerBit & mask) == 0)
            {
                continue;
            }

            // LabelPlanes runs parallel to Labels, one matrix per label for this camera, so the
            // index must also advance past labels the mask hides.
            var m = p.LabelPlanes[i];
            Rlgl.PushMatrix();
            // The sixteen floats go over as they lie in memory: MultMatrixf expects OpenGL's
            // column-major order, which the System.Numerics layout already matches, so nothing is
            // transposed.
            Rlgl.MultMatrixf((float*)&m);
            // DrawTextEx reads a C string, so the bytes must end in a zero and stay pinned during
            // the calls.
            fixed (byte* text = label.Utf8)
            {
                // Depth writes are off, so order decides: the outline copies go first and the face
                // lands on top of them.
                foreach (var offset in label.Outline)
                {
                    DrawTextEx(label.Font, (sbyte*)text, offset, label.Size, label.Spacing, label.OutlineColor);
                }

                DrawTextEx(label.Font, (sbyte*)text, Vector2.Zero, label.Size, label.Spacing, label.Color);
            }

            Rlgl.PopMatrix();
        }

        Rlgl.DrawRenderBatchActive();
        // Clearing depth respects the depth mask, so leaving it off would make the next pass or
        // frame keep old depth.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void Ui(RenderSnapshot s, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // UI quads show whichever way their corners wind.
        Rlgl.DisableBackfaceCulling();
        Rect? scissor = null;
        foreach (var item in s.UiItems)
        {
            // Neighbouring items with an equal clip share one scissor; it changes just where the
            // clip does, and the order of items is kept.
            if (item.Clip != scissor)
            {
                if (scissor is not null)
                {
                    EndScissorMode();
                }

                scissor = item.Clip;
                if (item.Clip is { } clip)
                {
                    // Clips count y from the bottom, the scissor from the top. On a 960 high
                    // screen, a clip from y 100 to 150 starts at 960 - 150 = 810.
                    BeginScissorMode((int)clip.x, (int)(screenHeight - clip.yMax), (int)clip.width, (int)clip.height);
                }
            }

            if (item.Vertices.Length > 0)
            {
                // An item meant to show the camera target falls back to its own texture while no
                // target exists.
                var texture = item.ShowsTarget && _targetSize > 0 ? _target.Texture.Id : item.Texture;
                // Making room may flush the batch, so it happens before the texture is set and the
                // quads begin.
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

            // Glyphs follow the item's quads and so appear over them, but under later items.
            foreach (var (font, codepoint, position, size, color) in item.Glyphs)
            {
                DrawTextCodepoint(font, codepoint, position, size, color);
            }
        }

        // The last clip is still open when the loop ends and would otherwise cut off later
        // drawing.
        if (scissor is not null)
        {
            EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
