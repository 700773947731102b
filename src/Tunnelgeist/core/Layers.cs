namespace Tunnelgeist;

/// <summary>
/// The physics and render layers the game gives meaning to. A camera's culling mask picks the layers
/// it draws, a cast's layer mask the layers it can hit; <see cref="Mask(int)"/> turns a layer into a mask.
/// </summary>
public static class Layers
{
    /// <summary>What both the eye and the ghost camera see; the hand items in the normal world.</summary>
    public const int Default = 0;

    /// <summary>Never hit by sight rays: the gas cloud, the tap marker, trigger volumes.</summary>
    public const int Unseen = 8;

    /// <summary>Walls and floors: taps, bodies and the navigation mesh meet them.</summary>
    public const int Walls = 9;

    /// <summary>The hand items while the player is in the ghost dimension.</summary>
    public const int GhostHands = 10;

    /// <summary>What only the ghost camera shows: orbs, spirits, the shop sign's ghostly side.</summary>
    public const int GhostOnly = 11;

    /// <summary>Things a tap uses: doors, levers, valves, pick-ups, the counter, the cats.</summary>
    public const int Props = 12;

    /// <summary>
    /// The loose junk the poltergeist throws: drawn by both cameras, passed over by taps and sight rays,
    /// and hit by the flashlight's shield.
    /// </summary>
    public const int Junk = 13;

    /// <summary>The floors of the ghosts' debris.</summary>
    public const int DebrisFloors = 16;

    /// <summary>What a tap's ray can hit: walls and floors, and the props it uses.</summary>
    public const int TapMask = (1 << Walls) | (1 << Props);

    /// <summary>The mask of one layer.</summary>
    public static int Mask(int layer) => 1 << layer;
}
