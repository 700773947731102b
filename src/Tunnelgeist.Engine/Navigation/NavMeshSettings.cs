namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// How a scene's navigation mesh is built: the agent it is made for (how wide and tall it is, how steep
/// it may climb and how high it may step) and the size of the cells the surfaces are sampled in.
/// Finer cells follow the walls more closely and take longer to build.
/// </summary>
public sealed class NavMeshSettings
{
    /// <summary>How far agents keep from walls and ledges: the walkable area is shrunk by this much.</summary>
    public float AgentRadius { get; set; } = 0.35f;

    /// <summary>The head room an agent needs; lower places (under tables, pipes) are not walkable.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>The steepest slope in degrees that can be walked on; steeper faces block.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>The highest step (kerb, stair) an agent walks up or down.</summary>
    public float MaxStep { get; set; } = 0.4f;

    /// <summary>The width of a cell across the floor.</summary>
    public float CellSize { get; set; } = 0.2f;

    /// <summary>The height of a cell: the grain of heights, steps and head room.</summary>
    public float CellHeight { get; set; } = 0.1f;

    /// <summary>
    /// The side of a tile in cells. Regions never cross tiles, so smaller tiles make carving cheaper
    /// and give the path search more regions to look through.
    /// </summary>
    public int TileSize { get; set; } = 32;

    /// <summary>A copy, so that a built mesh keeps the settings it was built with.</summary>
    public NavMeshSettings Clone() => (NavMeshSettings)MemberwiseClone();

    /// <summary>What is wrong with these settings, or null when they can be built with.</summary>
    internal string? Problem()
    {
        if (!(CellSize > 0f) || !(CellHeight > 0f))
        {
            return $"the cell size ({CellSize}) and cell height ({CellHeight}) must be positive";
        }

        if (!(AgentRadius >= 0f) || !(AgentHeight > 0f) || !(MaxStep >= 0f))
        {
            return $"the agent radius ({AgentRadius}), height ({AgentHeight}) and step ({MaxStep}) must not be negative, and the height must be positive";
        }

        if (!(MaxSlope >= 0f && MaxSlope < 90f))
        {
            return $"the slope limit ({MaxSlope}°) must lie from 0° up to (not including) 90°";
        }

        if (TileSize is < 4 or > 256)
        {
            return $"the tile size ({TileSize} cells) must lie from 4 to 256";
        }

        if (AgentRadius / CellSize > 100f)
        {
            return $"the agent radius ({AgentRadius}) is more than 100 cells of {CellSize}";
        }

        return null;
    }
}
