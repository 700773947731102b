using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// A stalker. Only what the player touches is here: the player's body in its vision volume sets
/// <see cref="checkingSight"/>; the stalker's hunt comes later.
/// </summary>
public class hobo : Behaviour
{
    /// <summary>The player is inside the stalker's vision volume and its sight is being tested.</summary>
    public bool checkingSight;

    /// <summary>Seconds the sight test goes on.</summary>
    public float checkingSightExpire;
}
