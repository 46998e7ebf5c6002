/*
 * Draws one frame of plain data through raylib and rlgl, so that its cost can be set against
 * another renderer drawing the same content. Frame goes from back to front: sky, opaque then
 * transparent meshes, ribbons, particles, labels, and last the interface in screen space. rlgl
 * only queues vertices, and the matrices, culling, depth and blend state that count are those at
 * the flush, so the flushes between parts belong to the order. Meshes and fonts are loaded on
 * first use and kept until Dispose. The constructor, Frame and Dispose make GL calls and need an
 * open window.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// A plain Raylib-cs program's frame, written without any of the project's code: a gradient sky, lit meshes
/// (one small shader of its own), ribbons, soft-dot particles, outlined 3D labels and a flat interface of
/// rectangles and text, all in as few batches as Raylib allows. It draws whatever <see cref="PeerFrame"/> it is
/// given — the bench fills one from each of the game's frames, so the two draw the same content.
/// </summary>
internal sealed unsafe class PeerScene : IDisposable
{
    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 position;
        out vec3 normal;
        void main()
        {
            position = vec3(matModel * vec4(vertexPosition, 1.0));
            normal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light is the direction the light travels, hence the minus sign. Ambient and diffuse add up
    /// to 1 on a face turned straight to the light; at 60 degrees off, the dot product is 0.5 and
    /// the colour is scaled by 0.35 + 0.325 = 0.675. The highlight adds at most 0.25 of white on
    /// top.
    /// </summary>
    private const string Fragment =
        """
        #version 330
        in vec3 position;
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 light;
        uniform vec3 eye;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(normal);
            vec3 toLight = -normalize(light);
            vec3 toEye = normalize(eye - position);
            float diffuse = max(dot(n, toLight), 0.0);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 32.0);
            finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * diffuse) + vec3(0.25 * highlight), colDiffuse.a);
        }
        """;

    private readonly Shader _shader;
    private readonly Material _material;
    private readonly int _lightLoc;
    private readonly int _eyeLoc;
    private readonly Texture2D _dot;
    /// <summary>
    /// Keyed by object identity: the same PeerMesh instance must come back each frame to reuse its
    /// upload, and an equal copy gets buffers of its own.
    /// </summary>
    private readonly Dictionary<PeerMesh, Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly string _fontPath;

    public PeerScene(string fontPath)
    {
        _fontPath = fontPath;
        _shader = LoadShaderFromMemory(Vertex, Fragment);
        _lightLoc = GetShaderLocation(_shader, "light");
        _eyeLoc = GetShaderLocation(_shader, "eye");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        // Only alpha falls from the centre to the rim while the colour stays white, so the vertex
        // colour sets the tint and filtering brings in no dark edge.
        var image = GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Draws one frame; <paramref name="mark"/>, when given, is called as each part is drawn (to time the parts).</summary>
    public void Frame(PeerFrame f, Action<PeerPart>? mark = null)
    {
        BeginDrawing();
        ClearBackground(f.SkyHorizon);
        var mid = (int)(f.Height * 0.62f);
        DrawRectangleGradientV(0, 0, f.Width, mid, f.SkyTop, f.SkyHorizon);
        DrawRectangleGradientV(0, mid, f.Width, f.Height - mid, f.SkyHorizon, f.SkyBottom);
        mark?.Invoke(PeerPart.Sky);

        // Sends the sky out while the screen projection still holds; flushed later, it would be
        // drawn with the camera's matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // System.Numerics keeps the translation in the last row, while raylib's matrix has it in
        // the last column, hence the transpose.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(f.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(f.View));
        Rlgl.EnableDepthTest();
        var light = f.Light;
        SetShaderValue(_shader, _lightLoc, light, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _eyeLoc, f.Eye, ShaderUniformDataType.Vec3);
        DrawMeshes(f, transparent: false);
        Rlgl.DrawRenderBatchActive();
        // From here through the labels, depth is tested but not written: see-through things are
        // hidden by opaque meshes but not by one another, so the drawing order decides what lies
        // on top.
        Rlgl.DisableDepthMask();
        DrawMeshes(f, transparent: true);
        mark?.Invoke(PeerPart.Meshes);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in f.Ribbons)
        {
            Corner(r.A, r.First);
            Corner(r.B, r.First);
            Corner(r.C, r.Second);
            Corner(r.D, r.Second);
        }

        Rlgl.End();
        mark?.Invoke(PeerPart.Ribbons);
        DrawParticles(f, additive: false);
        BeginBlendMode(BlendMode.Additive);
        DrawParticles(f, additive: true);
        EndBlendMode();
        mark?.Invoke(PeerPart.Particles);
        foreach (var label in f.Labels)
        {
            DrawLabel(label);
        }

        Rlgl.DrawRenderBatchActive();
        mark?.Invoke(PeerPart.Labels);
        // Must be on again before the next frame, because clearing the depth buffer also obeys the
        // depth mask.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Brings back the screen projection saved before the camera's was set, so the interface is
        // laid out in pixels.
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        // The interface: its shapes as one batch of triangles, then its text.
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (position, color) in f.UiVertices)
        {
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Vertex2f(position.X, position.Y);
        }

        Rlgl.End();
        foreach (var g in f.UiGlyphs)
        {
            DrawTextCodepoint(FontOf(g.Atlas), g.Codepoint, g.Position, g.Pixels, g.Color);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        mark?.Invoke(PeerPart.Ui);
        EndDrawing();
        mark?.Invoke(PeerPart.Swap);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            UnloadMesh(m);
        }

        foreach (var font in _fonts.Values)
        {
            UnloadFont(font);
        }

        UnloadTexture(_dot);
        UnloadShader(_shader);
    }

    private static void Corner(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Keeps the list order within a pass; the Transparent flag picks the pass, not the colour's
    /// alpha.
    /// </summary>
    private void DrawMeshes(PeerFrame f, bool transparent)
    {
        foreach (var d in f.Meshes)
        {
            if (d.Transparent != transparent)
            {
                continue;
            }

            // Maps points to unmanaged memory, so the shared material can be recoloured per draw
            // although the field is readonly; DrawMesh hands this colour to the shader as
            // colDiffuse.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            DrawMesh(Gpu(d.Mesh), _material, Matrix4x4.Transpose(d.World));
        }
    }

    /// <summary>
    /// Walks the whole list and draws the particles of one blend kind as textured quads, using only
    /// the quad's first colour. The flush at the end draws them under the blend mode the caller has
    /// set.
    /// </summary>
    private void DrawParticles(PeerFrame f, bool additive)
    {
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var p in f.Particles)
        {
            if (p.Additive != additive)
            {
                continue;
            }

            var q = p.Quad;
            Rlgl.Color4ub(q.First.R, q.First.G, q.First.B, q.First.A);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawLabel(PeerLabel label)
    {
        var font = FontOf(label.Atlas);
        var m = label.Plane;
        Rlgl.PushMatrix();
        // Passed without a transpose, as this call reads the floats column by column, which
        // matches the memory layout of System.Numerics. rlgl applies the pushed matrix to vertices
        // as they are queued, so labels on different planes can share a batch.
        Rlgl.MultMatrixf((float*)&m);
        var spacing = label.Pixels / 24f;
        if (label.Outline.A > 0)
        {
            // The outline is four copies of the text shifted diagonally under the fill. At 24
            // pixels 0.06 gives 1.44, so the minimum of 1.5 applies; at 100 pixels the shift is 6.
            var o = MathF.Max(1.5f, label.Pixels * 0.06f);
            DrawTextEx(font, label.Text, new Vector2(o, o), label.Pixels, spacing, label.Outline);
            DrawTextEx(font, label.Text, new Vector2(-o, o), label.Pixels, spacing, label.Outline);
            DrawTextEx(font, label.Text, new Vector2(-o, -o), label.Pixels, spacing, label.Outline);
            DrawTextEx(font, label.Text, new Vector2(o, -o), label.Pixels, spacing, label.Outline);
        }

        DrawTextEx(font, label.Text, Vector2.Zero, label.Pixels, spacing, label.Color);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Uploads a mesh the first time it is seen and returns the cached one afterwards, so later
    /// changes to its arrays are not picked up. A quad with 12 position floats and 6 indices
    /// becomes 4 vertices and 2 triangles. Indices are 16 bits, so at most 65536 vertices can be
    /// addressed.
    /// </summary>
    private Mesh Gpu(PeerMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            return gpu;
        }

        gpu = new Mesh(mesh.Positions.Length / 3, mesh.Indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocIndices();
        mesh.Positions.CopyTo(gpu.VerticesAs<float>());
        mesh.Normals.CopyTo(gpu.NormalsAs<float>());
        mesh.Indices.CopyTo(gpu.IndicesAs<ushort>());
        UploadMesh(ref gpu, false);
        _meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>
    /// Rasterises the font file once per pixel size, so the first frame to use a new size also pays
    /// for loading it. The null and 0 ask for raylib's default character set.
    /// </summary>
    private Font FontOf(int pixels)
    {
        if (!_fonts.TryGetValue(pixels, out var font))
        {
            font = LoadFontEx(_fontPath, pixels, null, 0);
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[pixels] = font;
        }

        return font;
    }
}

/// <summary>The parts of the peer's frame, in the order it draws them.</summary>
internal enum PeerPart
{
    Sky,
    Meshes,
    Ribbons,
    Particles,
    Labels,
    Ui,
    Swap,
}

/// <summary>A mesh as plain arrays: positions and normals (x, y, z each) and triangle corners.</summary>
internal sealed record PeerMesh(float[] Positions, float[] Normals, ushort[] Indices);

internal readonly record struct PeerDraw(PeerMesh Mesh, Matrix4x4 World, Color Color, bool Transparent);

/// <summary>A flat quad; the first two corners take the first colour, the other two the second.</summary>
internal readonly record struct PeerQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color First, Color Second);

internal readonly record struct PeerParticle(PeerQuad Quad, bool Additive);

/// <summary>A label's text laid on a plane in the world (pixels to world units, facing the camera).</summary>
internal sealed record PeerLabel(string Text, int Pixels, int Atlas, Matrix4x4 Plane, Color Color, Color Outline);

/// <summary>A character of the interface, drawn <c>Pixels</c> high from the font rasterised at <c>Atlas</c> pixels.</summary>
internal readonly record struct PeerGlyph(int Codepoint, Vector2 Position, float Pixels, int Atlas, Color Color);

/// <summary>Everything one frame shows, with the camera that shows it.</summary>
internal sealed class PeerFrame
{
    public int Width { get; init; }

    public int Height { get; init; }

    public Matrix4x4 View { get; init; }

    public Matrix4x4 Projection { get; init; }

    public Vector3 Light { get; init; }

    /// <summary>
    /// A world position that has to agree with View, since the highlight is computed from it.
    /// </summary>
    public Vector3 Eye { get; init; }

    public Color SkyTop { get; init; }

    public Color SkyHorizon { get; init; }

    public Color SkyBottom { get; init; }

    public List<PeerDraw> Meshes { get; } = new();

    public List<PeerQuad> Ribbons { get; } = new();

    public List<PeerParticle> Particles { get; } = new();

    public List<PeerLabel> Labels { get; } = new();

    /// <summary>
    /// Read in threes as triangles, in pixels from the top left; later ones cover earlier ones.
    /// </summary>
    public List<(Vector2 Position, Color Color)> UiVertices { get; } = new();

    public List<PeerGlyph> UiGlyphs { get; } = new();
}
