using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's place. Cameras that see it make it visible, and the
/// behaviours on its object hear when it becomes visible or invisible.
/// </summary>
public sealed class MeshRenderer : Component
{
    private int _boundsVersion = -1;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion;
    private Bounds _worldBounds;

    public MeshRenderer()
    {
    }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Drawn after renderers of a lower order among those of the same blend.</summary>
    public int Order { get; set; }

    /// <summary>True while at least one camera sees it (tested every frame, drawn or not).</summary>
    public bool IsVisible { get; internal set; }

    internal int ListIndex { get; set; } = -1;

    /// <summary>The box around the mesh in the world.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var node = Node;
            var mesh = Mesh;
            if (_boundsVersion != node.TransformVersion || !ReferenceEquals(_boundsMesh, mesh) || (mesh != null && _boundsMeshVersion != mesh.Version))
            {
                _worldBounds = mesh?.Bounds.Transform(node.LocalToWorld) ?? new Bounds(node.Position, node.Position);
                _boundsVersion = node.TransformVersion;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh?.Version ?? 0;
            }

            return _worldBounds;
        }
    }

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);

    protected override void OnDestroy() => Runtime.Rendering.Remove(this);
}
