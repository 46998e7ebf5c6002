/*
 * Caches one GPU copy per engine mesh and returns it together with a bounding sphere in the mesh's
 * own space. A lookup compares the stored version with the mesh's current one; on a mismatch it
 * unloads the old copy, uploads the arrays again and recomputes the sphere. Meshes that cannot be
 * drawn are cached as well, marked invalid, so they are not tried again until their version
 * changes. Uploading and unloading both need the window's GL context, so Dispose has to run before
 * the window closes.
 */
using Platform.Logging;

namespace Platform.Raylib;

/// <summary>GPU copies of engine meshes, uploaded on first draw and again whenever the mesh's version changes.</summary>
internal sealed class GpuMeshes : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents get separate copies. The table
    /// also keeps each mesh alive until Dispose.
    /// </summary>
    private readonly Dictionary<Platform.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(Platform.Mesh mesh, out Raylib_cs.Mesh gpu) => TryGet(mesh, out gpu, out _);

    /// <summary>The GPU copy and the mesh's bounding sphere in its own space (centre, radius in w).</summary>
    public bool TryGet(Platform.Mesh mesh, out Raylib_cs.Mesh gpu, out System.Numerics.Vector4 sphere)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.version)
            {
                gpu = entry.Mesh;
                sphere = entry.Sphere;
                // False for a cached mesh that could not be uploaded, which also keeps its error
                // from being logged again on each draw.
                return entry.Valid;
            }

            // An invalid entry owns no GPU buffers, so only a valid one is unloaded before being
            // replaced.
            if (entry.Valid)
            {
                Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
            }
        }

        entry = Upload(mesh);
        entry.Sphere = BoundingSphere(mesh.vertices);
        _entries[mesh] = entry;
        gpu = entry.Mesh;
        sphere = entry.Sphere;
        return entry.Valid;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Valid)
            {
                Raylib_cs.Raylib.UnloadMesh(e.Mesh);
            }
        }

        _entries.Clear();
    }

    private static unsafe Entry Upload(Platform.Mesh mesh)
    {
        var v = mesh.vertices;
        var idx = mesh.triangles;
        if (v.Length == 0 || idx.Length < 3)
        {
            return new Entry { Version = mesh.version };
        }

        // Indices are stored as 16-bit values, so a larger mesh could not address its last
        // vertices.
        if (v.Length > ushort.MaxValue)
        {
            Log.Error($"mesh '{mesh.name}' has {v.Length} vertices; at most {ushort.MaxValue} can be drawn");
            return new Entry { Version = mesh.version };
        }

        var n = mesh.normals;
        var uv = mesh.uv;
        var colors = mesh.colors;
        var gpu = new Raylib_cs.Mesh(v.Length, idx.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        for (var i = 0; i < v.Length; i++)
        {
            gpu.Vertices[(i * 3) + 0] = v[i].X;
            gpu.Vertices[(i * 3) + 1] = v[i].Y;
            gpu.Vertices[(i * 3) + 2] = v[i].Z;
            // Short or missing arrays are filled per vertex: normals point up, texture coordinates
            // are zero and colours are opaque white.
            var normal = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            gpu.Normals[(i * 3) + 0] = normal.X;
            gpu.Normals[(i * 3) + 1] = normal.Y;
            gpu.Normals[(i * 3) + 2] = normal.Z;
            var t = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;

            // Our textures keep row 0 at the bottom; GPU images start at the top.
            gpu.TexCoords[(i * 2) + 0] = t.X;
            gpu.TexCoords[(i * 2) + 1] = 1f - t.Y;
            var (r, g, b, a) = i < colors.Length ? colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            gpu.Colors[(i * 4) + 0] = r;
            gpu.Colors[(i * 4) + 1] = g;
            gpu.Colors[(i * 4) + 2] = b;
            gpu.Colors[(i * 4) + 3] = a;
        }

        // Drops an incomplete last triangle: 8 indices give 6, matching the 2 triangles the arrays
        // were allocated for.
        var count = idx.Length / 3 * 3;
        for (var i = 0; i < count; i++)
        {
            gpu.Indices[i] = (ushort)idx[i];
        }

        // False asks for static buffers. The arrays allocated above stay with the mesh and are
        // freed by UnloadMesh.
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return new Entry { Mesh = gpu, Version = mesh.version, Valid = true };
    }

    // The box's centre and half diagonal: loose, but cheap and never too small.
    private static System.Numerics.Vector4 BoundingSphere(System.Numerics.Vector3[] vertices)
    {
        if (vertices.Length == 0)
        {
            return default;
        }

        var min = vertices[0];
        var max = min;
        for (var i = 1; i < vertices.Length; i++)
        {
            min = System.Numerics.Vector3.Min(min, vertices[i]);
            max = System.Numerics.Vector3.Max(max, vertices[i]);
        }

        var centre = (min + max) * 0.5f;
        // A box from (0, 0, 0) to (2, 2, 1) has a diagonal of 3, giving centre (1, 1, 0.5) and
        // radius 1.5.
        return new System.Numerics.Vector4(centre, (max - min).Length() * 0.5f);
    }

    private struct Entry
    {
        public System.Numerics.Vector4 Sphere;
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public bool Valid;
    }
}
