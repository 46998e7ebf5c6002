/*
 * Draws the mesh renderers that match the culling mask, one draw per material. DrawMeshes culls
 * them and collects DrawItems into an opaque and a transparent list, SortByDepth orders each list,
 * and DrawOne sends the material and issues the draw. The frustum planes and the camera vectors
 * must already be those of the current camera. The lists and sort buffers are reused between
 * calls, so only the counts are reset.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    private DrawItem[] _opaqueItems = new DrawItem[128];
    private DrawItem[] _transparentItems = new DrawItem[32];
    private long[] _sortKeys = new long[128];
    /// <summary>
    /// Shared by both passes: each sort overwrites it, so the opaque items must be drawn before the
    /// transparent ones are sorted.
    /// </summary>
    private int[] _order = new int[128];
    private int _opaqueCount;
    private int _transparentCount;
    /// <summary>
    /// Must mirror what the shader holds; a value sent without updating it could make a later Set
    /// skip a needed upload.
    /// </summary>
    private UniformCache _uniforms;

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
            // The sphere is in mesh space, with its centre in X, Y, Z and its radius in W, so both
            // are brought into world space before the test.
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
                    // Depth is measured along the view direction, not as straight distance.
                    // Transparent items use the object's position, opaque ones the centre of their
                    // bounds.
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
        // Transparent meshes are still tested against depth but do not write it, so they cannot
        // hide what is drawn after them. The batch is flushed on both sides because queued
        // vertices would otherwise be drawn under the wrong mask.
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
        // Both buffers grow together, since they are sorted as a pair; items.Length is at least
        // count, so the new size is enough.
        if (_sortKeys.Length < count)
        {
            _sortKeys = new long[items.Length];
            _order = new int[items.Length];
        }

        for (var i = 0; i < count; i++)
        {
            // Float bits made to order as integers, then the index: one key sorts by depth, then by arrival.
            var bits = BitConverter.SingleToInt32Bits(nearFirst ? items[i].Depth : -items[i].Depth);
            // Negative floats order backwards as integers, so their lower 31 bits are flipped: -1
            // (0xBF800000) becomes 0xC07FFFFF and -2 (0xC0000000) becomes 0xBFFFFFFF, which is the
            // smaller. Positive values stay as they are.
            bits ^= (bits >> 31) & 0x7FFFFFFF;
            _sortKeys[i] = ((long)bits << 32) | (uint)i;
            _order[i] = i;
        }

        // Array.Sort is not stable, but the index in the low half makes every key unique, so ties
        // cannot be reordered.
        Array.Sort(_sortKeys, _order, 0, count);
    }

    /// <summary>
    /// Doubles a full array. Both arguments are refs because Resize replaces the caller's array;
    /// the starting length must not be zero, or doubling would not grow it.
    /// </summary>
    private static void Add(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = item;
    }

    private void DrawOne(in DrawItem item)
    {
        var mat = item.Material;
        var c = mat.color;
        // Without a shadow colour of its own, a material gets a darker, bluer version of its
        // colour: white gives (0.5, 0.55, 0.72).
        var shadow = mat.shadowColor ?? new Color(c.r * 0.5f, c.g * 0.55f, c.b * 0.72f, 1f);
        var emission = mat.emission;
        // raylib's default texture is plain white, so an untextured material shows its colour
        // unchanged.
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
        // The shader computes uv * xy + zw, so an offset of (0.25, 0.5) arrives as (0.25, -0.5).
        UniformCache.Set(_shader, _loc.UvTransform, ref _uniforms.UvTransform, new Vector4(scale.X, scale.Y, offset.X, -offset.Y));
        UniformCache.Set(_shader, _loc.Glossiness, ref _uniforms.Glossiness, mat.glossiness);
        UniformCache.Set(_shader, _loc.Unlit, ref _uniforms.Unlit, mat.unlit ? 1f : 0f);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // Mirror-imaged objects (a negative scale) wind their faces the other way.
        var world = item.World;
        // An odd number of negative axes gives a negative determinant: scale (-1, 1, 1) swaps the
        // culled face, while (-1, -1, 1) does not. Back-face culling is restored afterwards for
        // the next mesh.
        var mirrored = world.GetDeterminant() < 0;
        if (mirrored)
        {
            Rlgl.SetCullFace(0);
        }

        // World matrices here keep translation in the fourth row, while raylib expects it in the
        // fourth column.
        DrawMesh(item.Gpu, _material, Matrix4x4.Transpose(world));
        if (mirrored)
        {
            Rlgl.SetCullFace(1);
        }

        DrawnMeshes++;
    }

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

        /// <summary>
        /// NaN equals no real value, so starting from this state makes the first Set of each
        /// uniform upload it.
        /// </summary>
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
}
