using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The shared tap marker: a brief ring of particles lying on the tapped surface. It registers into the
/// game manager as <c>clickEffect</c>.
/// </summary>
public class FXclick : Behaviour
{
    /// <summary>Shows the marker at <paramref name="position"/> on a surface facing <paramref name="normal"/>.</summary>
    public void click(Vector3 position, Vector3 normal)
    {
        // the marker comes next
    }
}
