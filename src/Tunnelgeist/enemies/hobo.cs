using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering.Particles;

namespace Tunnelgeist;

/// <summary>
/// A stalker. Only what the player and the ghost's debris touch is here: the player's body in its
/// vision volume sets <see cref="checkingSight"/>, its debris puffs through <see cref="FXghost"/>, and a
/// weak piece hit by the flashlight asks it to <see cref="explode"/>; the stalker's hunt comes later.
/// </summary>
public class hobo : Behaviour
{
    /// <summary>The player is inside the stalker's vision volume and its sight is being tested.</summary>
    public bool checkingSight;

    /// <summary>Seconds the sight test goes on.</summary>
    public float checkingSightExpire;

    /// <summary>The ghost puff that a loose debris piece leaves when it vanishes.</summary>
    public ParticleEmitter? FXghost;

    /// <summary>The ghost's body shatters from <paramref name="position"/>.</summary>
    public virtual void explode(Vector3 position)
    {
        // The ghost's body shatters when the stalker's hunt comes with the enemies.
    }

    /// <summary>The stalker is knocked out (the spike trap's lever).</summary>
    public virtual void death()
    {
        // The knock-out comes with the stalker's hunt.
    }
}
