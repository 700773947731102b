using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// What every scene sets up the same way: its ambient light and linear fog, the rule that what only the
/// ghost camera shows is not solid, and for the test rooms, which have no player, the camera that
/// watches them.
/// </summary>
public static class SceneKit
{
    /// <summary>The scene's ambient light and its fog, clear up to <paramref name="fogStart"/> and thick at <paramref name="fogEnd"/>.</summary>
    public static void Look(Scene scene, Color ambient, Color fogColor, float fogStart, float fogEnd)
    {
        var s = scene.Settings;
        s.Ambient = ambient;
        s.Fog = FogMode.Linear;
        s.FogColor = fogColor;
        s.FogStart = fogStart;
        s.FogEnd = fogEnd;
    }

    /// <summary>
    /// What only the ghost camera shows (orbs, spirits, the demon's face) meets nothing: no body bumps
    /// into it or is bumped by it, and no trigger volume hears it come in. Rays still find it.
    /// </summary>
    public static void GhostsPassThrough(Scene scene)
    {
        var physics = scene.Runtime.Physics;
        for (int layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(Layers.GhostOnly, layer);
        }
    }

    /// <summary>A room's watching camera, "Main Camera", at <paramref name="position"/> turned by <paramref name="rotation"/>, its background the fog's colour.</summary>
    public static Camera WatchingCamera(Scene scene, Vector3 position, Quaternion rotation, float fieldOfView, int cullingMask = ~0, float farClip = 200f)
    {
        var eye = scene.Create("Main Camera", position, rotation);
        eye.Tag = "MainCamera";
        return eye.Add(new Camera { FieldOfView = fieldOfView, Background = scene.Settings.FogColor, CullingMask = cullingMask, FarClip = farClip });
    }
}
