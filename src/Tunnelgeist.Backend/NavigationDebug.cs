/*
 * Draws straight from the runtime's navigation data each time it is called, keeping no state, with
 * 3-D lines that need the camera's matrices already set.
 */
using System.Numerics;
using Raylib_cs;
using Tunnelgeist.Engine;
using Color = Raylib_cs.Color;

namespace Tunnelgeist.Backend;

/// <summary>The navigation part of the debug view: the mesh's regions, tinted by island, and each agent's path.</summary>
internal static class NavigationDebug
{
    /// <summary>
    /// Raises the lines slightly above the surface so that they do not flicker against it in the
    /// depth test.
    /// </summary>
    private const float Lift = 0.05f;

    private static readonly Color[] Islands =
    [
        new(60, 220, 255, 255),
        new(60, 255, 170, 255),
        new(255, 230, 80, 255),
        new(255, 120, 200, 255),
    ];

    private static readonly Color Path = new(255, 60, 220, 255);
    private static readonly Color Goal = new(255, 255, 255, 255);

    public static void Draw(Runtime runtime)
    {
        var navigation = runtime.Navigation;
        var up = new Vector3(0, Lift, 0);
        foreach (var polygon in navigation.DebugRegions)
        {
            var corners = polygon.Corners;
            // Colours repeat after four islands, so islands 1 and 5 look alike.
            var color = Islands[polygon.Island % Islands.Length];
            for (int i = 0; i < corners.Count; i++)
            {
                // The remainder closes the outline: with four corners, i = 3 joins corner 3 to
                // corner 0.
                Raylib.DrawLine3D(corners[i] + up, corners[(i + 1) % corners.Count] + up, color);
            }
        }

        foreach (var agent in navigation.Agents)
        {
            if (!agent.IsActiveAndEnabled || !agent.HasPath)
            {
                continue;
            }

            // The path starts at the agent itself, so its first line shows the way to the next
            // corner.
            var previous = agent.Node.Position + up;
            foreach (var corner in agent.Corners)
            {
                Raylib.DrawLine3D(previous, corner + up, Path);
                previous = corner + up;
            }

            var goal = agent.Destination + up;
            Raylib.DrawLine3D(goal - new Vector3(0.2f, 0, 0), goal + new Vector3(0.2f, 0, 0), Goal);
            Raylib.DrawLine3D(goal - new Vector3(0, 0, 0.2f), goal + new Vector3(0, 0, 0.2f), Goal);
        }
    }
}
