/*
 * Caches GPU vertex buffers by mesh object, so drawing the same mesh again costs one dictionary
 * lookup and a version check. Get is the way in: on a miss or a changed version it runs Upload,
 * which hands the whole mesh, or runs of its triangles, to UploadPart for copying into raylib
 * memory. ReleaseUnused and Dispose unload what Get created. The span Get returns views the cached
 * parts, so use it before a later call replaces or frees them. Uploading and freeing both need
 * raylib's graphics context to be alive.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Tunnelgeist.Engine.Rendering.Mesh;

namespace Tunnelgeist.Backend;

/// <summary>
/// The GPU copies of the engine's meshes. A mesh is uploaded the first time it is drawn and again when
/// its version changes. Meshes of more than 65,535 vertices are cut into parts, as raylib indexes
/// vertices with 16 bits.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int MaxVerticesPerPart = 65535;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate copies, and editing
    /// a mesh in place does not lose its entry.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _unused = [];

    public int Count => _uploaded.Count;

    /// <summary>The uploaded parts of a mesh, uploading it first if needed.</summary>
    public ReadOnlySpan<Mesh> Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry.Parts;
        }

        // An entry that reaches this point is out of date; its buffers are freed first, because
        // the assignment below drops the last reference to them.
        if (entry != null)
        {
            Free(entry);
        }

        entry = new Entry(Upload(mesh), mesh.Version);
        _uploaded[mesh] = entry;
        return entry.Parts;
    }

    /// <summary>Frees the GPU copies of every mesh that is not in <paramref name="keep"/>.</summary>
    public void ReleaseUnused(HashSet<EngineMesh> keep)
    {
        _unused.Clear();
        foreach (var (mesh, entry) in _uploaded)
        {
            if (!keep.Contains(mesh))
            {
                Free(entry);
                _unused.Add(mesh);
            }
        }

        // The freed entries have to leave the dictionary too, or Get would return unloaded parts
        // and Dispose would unload them a second time.
        foreach (var m in _unused)
        {
            _uploaded.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values)
        {
            Free(entry);
        }

        _uploaded.Clear();
    }

    private static void Free(Entry entry)
    {
        foreach (var part in entry.Parts)
        {
            Raylib.UnloadMesh(part);
        }
    }

    private static Mesh[] Upload(EngineMesh mesh)
    {
        // With at most 65,535 vertices the highest index is 65,534, which fits a ushort, so the
        // mesh's own indices serve unchanged.
        if (mesh.Vertices.Length <= MaxVerticesPerPart)
        {
            return [UploadPart(mesh, mesh.Indices, null)];
        }

        // Cut the triangles into runs whose vertices fit 16-bit indices, renumbering as we go.
        var parts = new List<Mesh>();
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<int>();
        var src = mesh.Indices;
        for (int t = 0; t < src.Length; t += 3)
        {
            // Assumes the worst case of three new vertices per triangle: at 65,532 the triangle
            // still fits, at 65,533 the part is closed, even if the triangle would reuse vertices.
            if (order.Count + 3 > MaxVerticesPerPart)
            {
                parts.Add(UploadPart(mesh, [.. indices], [.. order]));
                map.Clear();
                order.Clear();
                indices.Clear();
            }

            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                // Local numbers follow first use, and order maps them back. Triangles (70000, 5,
                // 9) and (9, 5, 12) become 0, 1, 2 and 2, 1, 3, with order 70000, 5, 9, 12. A
                // vertex used by two parts is copied into both.
                if (!map.TryGetValue(v, out int local))
                {
                    local = order.Count;
                    map[v] = local;
                    order.Add(v);
                }

                indices.Add(local);
            }
        }

        if (indices.Count > 0)
        {
            parts.Add(UploadPart(mesh, [.. indices], [.. order]));
        }

        return [.. parts];
    }

    /// <summary>Uploads the vertices named by <paramref name="vertexOrder"/> (all when null) with local indices.</summary>
    private static Mesh UploadPart(EngineMesh mesh, int[] indices, int[]? vertexOrder)
    {
        int count = vertexOrder?.Length ?? mesh.Vertices.Length;
        var m = new Mesh
        {
            VertexCount = count,
            TriangleCount = indices.Length / 3,
            Vertices = Alloc<float>(count * 3),
            Normals = Alloc<float>(count * 3),
            TexCoords = Alloc<float>(count * 2),
            Indices = Alloc<ushort>(Math.Max(1, indices.Length)),
        };
        var colors = mesh.Colors;
        if (colors != null)
        {
            m.Colors = Alloc<byte>(count * 4);
        }

        for (int i = 0; i < count; i++)
        {
            int v = vertexOrder?[i] ?? i;
            Vector3 p = mesh.Vertices[v], n = mesh.Normals[v];
            Vector2 uv = mesh.UVs[v];
            m.Vertices[(i * 3) + 0] = p.X;
            m.Vertices[(i * 3) + 1] = p.Y;
            m.Vertices[(i * 3) + 2] = p.Z;
            m.Normals[(i * 3) + 0] = n.X;
            m.Normals[(i * 3) + 1] = n.Y;
            m.Normals[(i * 3) + 2] = n.Z;
            m.TexCoords[(i * 2) + 0] = uv.X;
            m.TexCoords[(i * 2) + 1] = uv.Y;
            if (colors != null)
            {
                var (r, g, b, a) = colors[v].ToBytes();
                m.Colors[(i * 4) + 0] = r;
                m.Colors[(i * 4) + 1] = g;
                m.Colors[(i * 4) + 2] = b;
                m.Colors[(i * 4) + 3] = a;
            }
        }

        for (int i = 0; i < indices.Length; i++)
        {
            // The cast loses nothing as long as each index is below the part's vertex count, which
            // the renumbering in Upload ensures for cut meshes.
            m.Indices[i] = (ushort)indices[i];
        }

        // Passed by reference because raylib writes the buffer ids into the struct, so the copy
        // returned must be the one taken after this call. False asks for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Memory from raylib's allocator, which <see cref="Raylib.UnloadMesh"/> frees.</summary>
    private static T* Alloc<T>(int count)
        where T : unmanaged
    {
        var p = (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));
        NativeMemory.Clear(p, (nuint)(count * sizeof(T)));
        return p;
    }

    private sealed class Entry(Mesh[] parts, int version)
    {
        public Mesh[] Parts { get; } = parts;

        public int Version { get; } = version;
    }
}
