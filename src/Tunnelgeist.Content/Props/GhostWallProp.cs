using System.Numerics;
using Tunnelgeist.Content.Level;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// A false brick panel that only the eye believes in: laid in the courses of the wall round it, on the
/// walls' layer with a box collider (so that taps, bodies and the sight test meet it as they meet the
/// walls), and a <see cref="ghostWall"/>, so that it goes while the ghost camera is up or the player is in
/// the ghost dimension, and what it hides shows.
/// </summary>
public static class GhostWallProp
{
    /// <summary>How thick the panel is.</summary>
    public const float Thickness = 0.12f;

    /// <summary>
    /// A panel of <paramref name="width"/> × <paramref name="height"/> whose face stands at
    /// <paramref name="face"/> looking along <paramref name="outward"/> (one of the world's axes), in
    /// the brick of <paramref name="style"/>.
    /// </summary>
    public static ghostWall Build(Scene scene, string name, Vector3 face, Vector3 outward, float width, float height, LevelStyle style, SceneObject? parent = null)
    {
        var center = face - (outward * (Thickness / 2f));
        var node = scene.Create(name, center, parent: parent);
        node.Layer = Layers.Walls;
        var size = (Vector3.Abs(Vector3.Cross(outward, Vector3.UnitY)) * width) + (Vector3.Abs(outward) * Thickness) + new Vector3(0, height, 0);

        // Bricks a shade fresher than the old wall's: laid later, to hide what is behind.
        var sink = new GeometrySink();
        sink.WorldBox(Surface.Brick, center, size, new Color(0.98f, 0.92f, 0.86f));
        sink.Build(scene, node, style);
        var panel = node.Children[0];
        panel.LocalPosition = -center;
        node.Add(new BoxCollider { Size = size });
        return node.Add(new ghostWall());
    }
}
