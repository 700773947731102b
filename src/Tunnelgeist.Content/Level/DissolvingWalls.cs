using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// The ghost dimension's walls eaten away and knitting again: a <see cref="ghostEnv"/> for each of the
/// ghost style's brick, concrete and rubble (the floors and the water stay whole, so that the ground
/// holds), and an animator whose one looping state lets them breathe. As the player is dragged in the
/// walls stand eaten and knit whole in a few seconds (<see cref="ghostEnv.gootoGhost"/> as the state
/// starts), then, half a turn later, fray into holes again (<see cref="ghostEnv.gootoNormal"/>), and so on
/// for as long as the player stays.
/// </summary>
public static class DissolvingWalls
{
    /// <summary>The surfaces that dissolve.</summary>
    public static readonly Surface[] Surfaces = [Surface.Brick, Surface.Concrete, Surface.Rubble];

    /// <summary>The state of the walls' breathing and how long one breath takes.</summary>
    public const string BreatheState = "ghostEnv_breathe";

    public const float BreathSeconds = 20f;

    private static readonly AnimatorController Breathing = new ControllerBuilder("ghostEnv")
        .Layer("base", l => l.State(new ClipBuilder(BreatheState, BreathSeconds).Loop()
            .Event(0f, nameof(ghostEnv.gootoGhost))
            .Event(BreathSeconds / 2f, nameof(ghostEnv.gootoNormal))
            .Build()))
        .Build();

    /// <summary>Lets the surfaces of <paramref name="style"/> drawn under <paramref name="structure"/> dissolve.</summary>
    public static void Add(SceneObject structure, LevelStyle style)
    {
        _ = DissolveShader.Shader;
        var renderers = new List<MeshRenderer>();
        structure.GetAllInChildren(renderers, includeInactive: true);
        foreach (var surface in Surfaces)
        {
            var material = style.Material(surface);
            var rend = renderers.Find(r => r.Material == material);
            if (rend != null)
            {
                structure.Add(new ghostEnv { rend = rend });
            }
        }

        structure.Add(new Animator(Breathing));
    }
}
