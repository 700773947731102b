using System.Numerics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// Marks an object whose surfaces make up the navigation mesh. Its triangles are taken in the world
/// when the scene loads (and on <see cref="NavigationWorld.Rebuild"/>): from <see cref="Mesh"/> when
/// one is given, otherwise from the mesh renderers of its object and, unless told not to, of its
/// children. Faces no steeper than the slope limit are walked on; the rest block. A child with a source
/// of its own is left to that source.
/// </summary>
public sealed class NavMeshSource : Component
{
    /// <summary>A mesh in this object's space to use instead of its renderers.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Take the renderers of the children too (true unless set).</summary>
    public bool IncludeChildren { get; set; } = true;

    /// <summary>Adds this source's world-space triangles, three points each.</summary>
    internal void Collect(List<Vector3> triangles)
    {
        var node = Node;
        if (Mesh != null)
        {
            Add(Mesh, node.LocalToWorld, triangles);
            return;
        }

        CollectRenderers(node, triangles);
    }

    private void CollectRenderers(SceneObject node, List<Vector3> triangles)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: { } mesh })
            {
                Add(mesh, node.LocalToWorld, triangles);
            }
        }

        if (!IncludeChildren)
        {
            return;
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsAlive && child.ActiveInHierarchy && child.Get<NavMeshSource>() == null)
            {
                CollectRenderers(child, triangles);
            }
        }
    }

    private static void Add(Mesh mesh, Matrix4x4 toWorld, List<Vector3> triangles)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        bool mirrored = toWorld.GetDeterminant() < 0f;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = Vector3.Transform(vertices[indices[t]], toWorld);
            var b = Vector3.Transform(vertices[indices[t + 1]], toWorld);
            var c = Vector3.Transform(vertices[indices[t + 2]], toWorld);
            triangles.Add(a);
            triangles.Add(mirrored ? c : b);
            triangles.Add(mirrored ? b : c);
        }
    }
}
