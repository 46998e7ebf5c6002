/*
 * Copies the current state of the scene into lists of quads, matrices and colours that can be
 * drawn without walking the scene again. Take is the way in: it reads the sky, light and fog
 * settings, then renderers, particles and labels, then the cameras and last the UI. Labels have to
 * be collected before any camera is viewed, because each PassView holds one matrix per label,
 * matched by index. Lines, trails and particles become world-space quads facing the main camera,
 * while the UI becomes window pixels.
 */
using System.Numerics;
using Platform;
using Platform.Raylib;
using Platform.Raylib.Ui;
using Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>What one frame drew — meshes with their materials, lines, trails and particles as the renderer
/// builds their quads, 3D labels with their outline, each camera's view and the UI's triangles and glyphs —
/// to draw again without the engine.</summary>
internal sealed class RenderSnapshot
{
    public List<MeshDraw> Meshes { get; } = new();

    public List<Quad> Ribbons { get; } = new();

    public List<Quad> Particles { get; } = new();

    public List<Quad> AdditiveParticles { get; } = new();

    public List<Label> Labels { get; } = new();

    public List<UiItem> UiItems { get; } = new();

    /// <summary>The cameras drawn into the window, in depth order.</summary>
    public List<PassView> Screen { get; } = new();

    /// <summary>
    /// Null when no camera draws into a texture; Size is the target's width.
    /// </summary>
    public (PassView Pass, Raylib_cs.Color Clear, int Size)? TextureCamera { get; private set; }

    public int ParticleCount => Particles.Count + AdditiveParticles.Count;

    /// <summary>
    /// Counts mesh triangles only; text is counted in UiGlyphs.
    /// </summary>
    public int UiTriangles { get; private set; }

    public int UiGlyphs { get; private set; }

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

    /// <summary>
    /// Reads live state, so the result matches the last drawn frame only when taken before the next
    /// step. A main camera must exist.
    /// </summary>
    public static RenderSnapshot Take()
    {
        var s = new RenderSnapshot();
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
        // Only the first registered light counts. Without one, a fixed slanting direction and a
        // slightly warm white stand in.
        var light = RenderRegistry.Lights.Count > 0 ? RenderRegistry.Lights[0] : null;
        s.LightDirection = light?.transform.forward ?? Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));
        s.LightColor = light is null ? new Vector3(1f, 0.97f, 0.92f) : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;

        // Camera-facing quads are built for the main camera and drawn so in every pass.
        var eye = Camera.main!.transform;
        s.TakeRenderers(eye);
        s.TakeParticles(eye);
        s.TakeLabels();
        // A copy is sorted, which leaves the registry's own order alone. Cameras of equal depth
        // may land in either order, as this sort is not stable.
        var cameras = new List<Camera>(RenderRegistry.Cameras);
        cameras.Sort((a, b) => a.depth.CompareTo(b.depth));
        foreach (var c in cameras)
        {
            if (c.targetTexture is { } rt)
            {
                // Each texture camera replaces the one before, so the last in depth order is kept.
                s.TextureCamera = (s.View(c, rt.width, rt.height), Rl(c.backgroundColor), rt.width);
            }
            else
            {
                s.Screen.Add(s.View(c, Platform.Screen.width, Platform.Screen.height));
            }
        }

        s.TakeUi();
        return s;
    }

    private static Raylib_cs.Color Rl(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// A mesh gives one MeshDraw per material present, a line or trail one ribbon quad per segment.
    /// A renderer that fails its case's condition, such as a line with a single point, adds
    /// nothing.
    /// </summary>
    private void TakeRenderers(Platform.Transform eye)
    {
        foreach (var r in RenderRegistry.Renderers)
        {
            // Used by lines and trails; meshes take the colour of each of their materials instead.
            var tint = r.sharedMaterial?.color ?? Platform.Color.white;
            switch (r)
            {
                case MeshRenderer mr when mr.Mesh is { } mesh:
                    for (var m = 0; m < mr.MaterialCount; m++)
                    {
                        if (mr.MaterialAt(m) is { } mat)
                        {
                            var c = mat.color;
                            // A material without a shadow colour gets a darker, bluer shade of its
                            // own: white becomes (0.5, 0.55, 0.72).
                            var shadow = mat.shadowColor ?? new Platform.Color(c.r * 0.5f, c.g * 0.55f, c.b * 0.72f, 1f);
                            var e = mat.emission;
                            Meshes.Add(new MeshDraw(mesh, mr.transform.localToWorldMatrix, Rl(c), new Vector4(shadow.r, shadow.g, shadow.b, 1f), new Vector4(e.r, e.g, e.b, 0f), mat.glossiness, mat.unlit ? 1f : 0f, mat.IsTransparent, r.LayerBit));
                        }
                    }

                    break;
                case LineRenderer line when line.positionCount >= 2:
                    var count = line.positionCount;
                    // A loop has one more segment to close it: 4 points give 4 segments, the last
                    // running from point 3 back to point 0 through the modulo below, where an open
                    // line gives 3.
                    var segments = line.loop ? count : count - 1;
                    for (var k = 0; k < segments; k++)
                    {
                        // Width and colour follow the point index, not the distance: with 4
                        // segments, the second runs from 0.25 to 0.5 whatever its length.
                        var t0 = (float)k / segments;
                        var t1 = (float)(k + 1) / segments;
                        AddRibbon(eye, line.WorldPosition(k), line.WorldPosition((k + 1) % count),
                            Mathf.LerpUnclamped(line.startWidth, line.endWidth, t0) * line.widthMultiplier,
                            Mathf.LerpUnclamped(line.startWidth, line.endWidth, t1) * line.widthMultiplier,
                            Platform.Color.LerpUnclamped(line.startColor, line.endColor, t0) * tint,
                            Platform.Color.LerpUnclamped(line.startColor, line.endColor, t1) * tint, r.LayerBit);
                    }

                    break;
                case TrailRenderer trail when trail.time > 0:
                    var points = trail.positionCount;
                    // The head is the transform's present position, counted as an extra point of
                    // age 0. One stored point plus the head is therefore enough for a ribbon, and
                    // a total of 2 guarantees that point 0 exists.
                    var total = trail.HasHead ? points + 1 : points;
                    if (total < 2)
                    {
                        break;
                    }

                    var (prev, prevAge) = trail.PointAt(0);
                    for (var k = 1; k < total; k++)
                    {
                        var (pos, age) = k < points ? trail.PointAt(k) : (trail.transform.position, 0f);
                        // The share of life left, 1 at the newest point and 0 at the oldest, which
                        // is why the blends below go from the end values to the start values. With
                        // a trail time of 2, an age of 0.5 gives 0.75.
                        var f0 = 1f - Math.Clamp(prevAge / trail.time, 0f, 1f);
                        var f1 = 1f - Math.Clamp(age / trail.time, 0f, 1f);
                        AddRibbon(eye, prev, pos,
                            Mathf.LerpUnclamped(trail.endWidth, trail.startWidth, f0) * trail.widthMultiplier,
                            Mathf.LerpUnclamped(trail.endWidth, trail.startWidth, f1) * trail.widthMultiplier,
                            Platform.Color.LerpUnclamped(trail.endColor, trail.startColor, f0) * tint,
                            Platform.Color.LerpUnclamped(trail.endColor, trail.startColor, f1) * tint, r.LayerBit);
                        prev = pos;
                        prevAge = age;
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Builds one quad from a to b, widened at right angles to both the segment and the line from
    /// its middle to the camera, so that it faces the camera. The two corners at a come first,
    /// which matches the way Quad assigns its two colours.
    /// </summary>
    private void AddRibbon(Platform.Transform eye, Vector3 a, Vector3 b, float w0, float w1, Platform.Color c0, Platform.Color c1, int layerBit)
    {
        var along = b - a;
        // A segment shorter than 0.00001 units has no usable direction to take a cross product
        // with.
        if (along.LengthSquared() < 1e-10f)
        {
            return;
        }

        var side = Vector3.Cross(along, eye.position - ((a + b) * 0.5f));
        // The cross product vanishes when the segment points straight at the camera. Normalizing
        // it would give NaN corners, so the camera's right axis is used.
        side = side.LengthSquared() < 1e-10f ? eye.right : Vector3.Normalize(side);
        Ribbons.Add(new Quad(a - (side * (w0 * 0.5f)), a + (side * (w0 * 0.5f)), b + (side * (w1 * 0.5f)), b - (side * (w1 * 0.5f)), Rl(c0), Rl(c1), layerBit));
    }

    private void TakeParticles(Platform.Transform eye)
    {
        var camRight = eye.right;
        var camUp = eye.up;
        foreach (var ps in RenderRegistry.Particles)
        {
            // Kept in a separate list so that they can be drawn with their own blend mode.
            var into = ps.main.additive ? AdditiveParticles : Particles;
            var endSize = ps.main.endSize;
            // A single bit at the layer's index, the form a culling mask uses: layer 5 gives 32.
            var layerBit = 1 << ps.gameObject.layer;
            foreach (var p in ps.Particles)
            {
                var life = p.age / p.lifetime;
                // Squaring life makes the size change start slowly: with an end size of 0, a
                // particle at half its life still has 0.75 of its size.
                var size = p.size * Mathf.LerpUnclamped(1f, endSize, life * life);
                // Alpha is whole at 55% of life and gone at 100%. At 77.5% the step is halfway, so
                // half is left.
                var alpha = p.color.a * (1f - Mathf.SmoothStep(0f, 1f, (life - 0.55f) / 0.45f));
                var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
                // The camera's axes turned by the particle's rotation and cut to half its size,
                // which leaves the position at the quad's centre.
                var right = ((camRight * cos) + (camUp * sin)) * (size * 0.5f);
                var up = ((camUp * cos) - (camRight * sin)) * (size * 0.5f);
                var color = Rl(new Platform.Color(p.color.r, p.color.g, p.color.b, alpha));
                // Corners run from upper left to lower left, lower right and upper right, as the
                // main camera sees an unrotated particle.
                into.Add(new Quad(p.position - right + up, p.position - right - up, p.position + right - up, p.position + right + up, color, color, layerBit));
            }
        }
    }

    private void TakeLabels()
    {
        foreach (var tm in RenderRegistry.Texts)
        {
            // Skipped texts leave no gap, so an index into Labels is not an index into the
            // registry.
            if (string.IsNullOrEmpty(tm.text))
            {
                continue;
            }

            var px = Math.Clamp(tm.fontSize, 8, 256);
            var font = FontCache.Get(px);
            // One byte more than the text needs: new arrays are zeroed, so the last byte ends the
            // string for native code.
            var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(tm.text) + 1];
            System.Text.Encoding.UTF8.GetBytes(tm.text, utf8);
            // Outline copies are shifted diagonally by 6% of the font size but at least 1.5
            // pixels: 50 gives 3, and 20 gives 1.5 rather than 1.2. A fully transparent outline
            // gets no copies.
            var o = MathF.Max(1.5f, px * 0.06f);
            Vector2[] outline = tm.outlineColor.a > 0
                ? [new(o, o), new(-o, o), new(-o, -o), new(o, -o)]
                : [];
            // Measured with the same spacing that the label stores; if the two differed, the text
            // would sit off its anchor.
            var size = MeasureTextEx(font, tm.text, px, px / 24f);
            Labels.Add(new Label(utf8, font, px, px / 24f, size, tm.transform.position, tm.characterSize, tm.anchor, outline, Rl(tm.color), Rl(tm.outlineColor), 1 << tm.gameObject.layer));
        }
    }

    /// <summary>
    /// Bundles a camera's matrices and clear settings with one plane per label, in the order of
    /// Labels. The planes use this camera's own axes, so labels face the camera being drawn, unlike
    /// the quads.
    /// </summary>
    private PassView View(Camera cam, int width, int height)
    {
        var t = cam.transform;
        var planes = new List<Matrix4x4>();
        foreach (var label in Labels)
        {
            // World units per font pixel: a character size of 0.5 at 50 pixels gives 0.01, so text
            // 200 pixels wide spans 2 units.
            var scale = label.CharacterSize / label.Size;
            var origin = label.Position - (t.right * (label.Size2.X * 0.5f * scale));
            // How far the text's top edge lies above its position, in font pixels: nothing for an
            // upper anchor, the full height for a lower one, half for the rest.
            var anchorY = label.Anchor switch
            {
                TextAnchorPoint.UpperCenter => 0f,
                TextAnchorPoint.LowerCenter => label.Size2.Y,
                _ => label.Size2.Y * 0.5f,
            };
            origin += t.up * (anchorY * scale);
            // Maps text x to the camera's right and text y to its down, since 2D text grows
            // downwards. The last row puts the text's upper left corner at the origin found above.
            planes.Add(new Matrix4x4(
                t.right.X * scale, t.right.Y * scale, t.right.Z * scale, 0,
                -t.up.X * scale, -t.up.Y * scale, -t.up.Z * scale, 0,
                t.forward.X, t.forward.Y, t.forward.Z, 0,
                origin.X, origin.Y, origin.Z, 1));
        }

        return new PassView(cam.worldToCameraMatrix, cam.Projection((float)width / Math.Max(height, 1)), t.position, planes, cam.clearFlags, Rl(cam.backgroundColor), cam.cullingMask);
    }

    // The canvases' draw lists turned into what reaches the GPU, as the UI renderer makes them.
    private void TakeUi()
    {
        // One buffer serves all items, so its contents are copied into quads before the next
        // Clear.
        var mesh = new UiMesh();
        var screenHeight = Platform.Screen.height;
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
                // Compared after the graphic's tint and the item's alpha are multiplied in, so a
                // nearly faded item is dropped as well.
                if (!item.Visible || color.a <= 0.002f || !graphic.isActiveAndEnabled)
                {
                    continue;
                }

                Rect? clip = item.Clipped ? item.Clip : null;
                var glyphs = new List<(Font, int, Vector2, float, Raylib_cs.Color)>();
                // Raylib's default texture is a single white pixel, so shapes without a texture
                // show their vertex colours alone.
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
                        // This flag alone records that a render texture is shown; no id is stored
                        // for it.
                        target = raw.texture is Platform.RenderTexture;
                        raw.PopulateMesh(mesh, color);
                        mesh.Transform(0, raw.rectTransform.localToWorldMatrix);
                        break;
                    case Text text:
                        var m = text.rectTransform.localToWorldMatrix;
                        // The length of the transformed unit Y is the text's vertical scale: at
                        // 1.5, a glyph of size 20 is drawn at 30 pixels.
                        var scale = Vector3.TransformNormal(Vector3.UnitY, m).Length();
                        foreach (var g in text.GetGlyphs())
                        {
                            // Spaces and control characters leave no mark, so they are neither
                            // stored nor counted.
                            if (g.codepoint > ' ')
                            {
                                var world = Vector3.Transform(new Vector3(g.position.X, g.position.Y, 0), m);
                                var pixels = g.size * scale;
                                // The font size is rounded up while the drawn size is not: 29.2
                                // pixels uses the font of 30, slightly shrunk. Height is
                                // subtracted because UI y runs up and window y down.
                                glyphs.Add((FontCache.Get((int)MathF.Ceiling(pixels), g.bold), g.codepoint, new Vector2(world.X, screenHeight - world.Y), pixels, Rl(text.color)));
                            }
                        }

                        break;
                }

                var vertices = mesh.vertices;
                var indices = mesh.indices;
                // Four corners per triangle: 6 indices are 2 triangles and give 8 entries.
                var quads = new (Vector2, Vector2, Raylib_cs.Color)[indices.Length / 3 * 4];
                for (var i = 0; i + 2 < indices.Length; i += 3)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        // The fourth corner repeats the third, which folds the quad into the
                        // triangle and lets it go through a quad batch.
                        var v = vertices[indices[i + Math.Min(k, 2)]];
                        quads[(i / 3 * 4) + k] = (new Vector2(v.position.X, screenHeight - v.position.Y), new Vector2(v.uv.X, flip ? 1 - v.uv.Y : v.uv.Y), Rl(v.color));
                    }
                }

                UiTriangles += indices.Length / 3;
                UiGlyphs += glyphs.Count;
                // Added in canvas and item order, which has to be kept for later items to paint
                // over earlier ones.
                UiItems.Add(new UiItem(clip, texture, target, quads, glyphs));
            }
        }
    }

    /// <summary>
    /// LabelPlanes[i] belongs to Labels[i] of the same snapshot.
    /// </summary>
    internal sealed record PassView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, List<Matrix4x4> LabelPlanes, CameraClearFlags Clear, Raylib_cs.Color Background, int CullingMask);

    internal sealed record MeshDraw(Platform.Mesh Mesh, Matrix4x4 World, Raylib_cs.Color Color, Vector4 Shadow, Vector4 Emission, float Glossiness, float Unlit, bool Transparent, int LayerBit);

    /// <summary>A flat quad; the first two corners take the first colour, the other two the second.</summary>
    internal readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Raylib_cs.Color First, Raylib_cs.Color Second, int LayerBit);

    /// <summary>
    /// Size, Spacing, Size2 and Outline are in font pixels. Position and CharacterSize are in world
    /// units, and View converts between the two.
    /// </summary>
    internal sealed record Label(byte[] Utf8, Font Font, float Size, float Spacing, Vector2 Size2, Vector3 Position, float CharacterSize, TextAnchorPoint Anchor, Vector2[] Outline, Raylib_cs.Color Color, Raylib_cs.Color OutlineColor, int LayerBit);

    /// <summary>
    /// Vertices come in groups of four. They and the glyph positions are window pixels with y
    /// downwards, and a null Clip means no clipping.
    /// </summary>
    internal sealed record UiItem(Rect? Clip, uint Texture, bool ShowsTarget, (Vector2 Position, Vector2 Uv, Raylib_cs.Color Color)[] Vertices, List<(Font Font, int Codepoint, Vector2 Position, float Size, Raylib_cs.Color Color)> Glyphs);
}
