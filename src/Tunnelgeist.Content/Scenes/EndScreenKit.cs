using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Content.Scenes;

/// <summary>What the game-over and completion screens share: their bare scene, and the pictures behind them, made from noise.</summary>
public static class EndScreenKit
{
    private const int Width = 320;
    private const int Height = 180;

    /// <summary>The width of the outfall mouth's soft rim, as a fraction of its radius.</summary>
    private const float MouthRim = 0.015f;

    /// <summary>
    /// The screen's scene: the core objects, a black look and a camera that sees nothing, and a canvas
    /// named <paramref name="canvasName"/> with <paramref name="picture"/> stretched behind all else.
    /// </summary>
    public static SceneObject Stage(Scene scene, string canvasName, Texture picture)
    {
        CoreObjects.AddGameManager(scene);
        CoreObjects.AddSoundManager(scene);
        SceneKit.Look(scene, Color.Black, Color.Black, 1f, 2f);
        SceneKit.WatchingCamera(scene, Vector3.Zero, Quaternion.Identity, 60f);

        var root = scene.Create(canvasName);
        root.Add(new Canvas());
        scene.Create("backdrop", root).Add(new Image { Texture = picture, RaycastTarget = false }).Stretch();
        return root;
    }

    /// <summary>A wash of dried blood: deep red in the middle, black at the edges, streaked downward.</summary>
    public static Texture BloodWash() => Texture.Generate("bloodWash", Width, Height, (x, y) =>
    {
        float u = (x / (float)Width) - 0.5f;
        float v = (y / (float)Height) - 0.5f;
        float vignette = Math.Clamp(1f - (((u * u * 2.2f) + (v * v * 3.4f)) * 1.6f), 0f, 1f);
        float streak = Noise.Perlin(x * 0.09f, y * 0.012f);
        float grain = Noise.Perlin(x * 0.6f, y * 0.6f);
        float r = vignette * (0.2f + (0.16f * streak) + (0.04f * grain));
        return new Color(r, r * 0.08f, r * 0.07f);
    });

    /// <summary>
    /// The tunnel's way out at dawn: a pale orange sky low down going to night blue above, seen from the
    /// dark through the round mouth of the outfall.
    /// </summary>
    public static Texture OutfallDawn() => Texture.Generate("outfallDawn", Width, Height, (x, y) =>
    {
        float t = y / (float)Height;
        var sky = Blend(new Color(0.09f, 0.11f, 0.2f), new Color(0.95f, 0.62f, 0.36f), t * t);
        float hills = 0.78f + (0.05f * Noise.Perlin(x * 0.03f, 1.7f));
        if (t > hills)
        {
            sky = new Color(0.05f, 0.06f, 0.07f);
        }

        float dx = (x - (Width * 0.5f)) / (Height * 0.62f);
        float dy = (y - (Height * 0.78f)) / (Height * 0.62f);
        float mouth = MathF.Sqrt((dx * dx) + (dy * dy));
        float brick = 0.05f + (0.03f * Noise.Perlin(x * 0.25f, y * 0.25f));
        float glow = Math.Clamp(1.25f - mouth, 0f, 0.3f);
        var wall = new Color(brick + (glow * 0.35f), brick + (glow * 0.22f), brick + (glow * 0.15f));

        // The rim of the mouth is blended over a pixel or so, so that it does not show as steps when stretched.
        float rim = Math.Clamp((mouth - 1f) / MouthRim, 0f, 1f);
        float floor = Math.Clamp((t - 0.95f) / MouthRim, 0f, 1f);
        return Blend(sky, wall, Math.Max(rim, floor));
    });

    private static Color Blend(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));
}
