using System.Numerics;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// One walkable region of the mesh as the debug view draws it: its corners in the world, in order
/// around its edge, and the island (connected part of the mesh) it belongs to.
/// </summary>
public sealed class NavPolygon
{
    private readonly Vector3[] _corners;

    internal NavPolygon(Vector3[] corners, int island)
    {
        _corners = corners;
        Island = island;
    }

    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Regions of one island are joined by walkable ground; different islands are not.</summary>
    public int Island { get; }
}
