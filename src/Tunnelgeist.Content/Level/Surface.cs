namespace Tunnelgeist.Content.Level;

/// <summary>
/// What a piece of level geometry is made of. The geometry is collected by surface and the level's
/// style (<see cref="LevelStyle"/>) gives each surface its material, so that the same plan can be built
/// as the tunnel the player knows and as its ghost-dimension twin.
/// </summary>
public enum Surface
{
    /// <summary>Arches and chamber walls.</summary>
    Brick,

    /// <summary>Walkways and chamber floors.</summary>
    Walkway,

    /// <summary>The edges of the walkways above the channel.</summary>
    Kerb,

    /// <summary>The channel's bed under the water.</summary>
    Bed,

    /// <summary>The black water of the channels and the cistern's pool.</summary>
    Water,

    /// <summary>Cast concrete: passages, ceilings, plinths, rubble faces.</summary>
    Concrete,

    /// <summary>Pipes, grates, brackets, doors' frames: rusted iron.</summary>
    Rust,

    /// <summary>Painted or bare steel of machines and cabinets.</summary>
    Metal,

    /// <summary>Old wood: crates, shelves, the shrine.</summary>
    Wood,

    /// <summary>Earth and broken brick where the arch came down.</summary>
    Rubble,

    /// <summary>Surfaces that give off their own dim light (a candle's wax, a bulb's glass is separate).</summary>
    Candle,
}
