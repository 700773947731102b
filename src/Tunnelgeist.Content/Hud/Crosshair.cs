using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Hud;

/// <summary>
/// The small mark at the middle of the view that the E key uses through: a faint dot, which turns into a
/// brighter, larger dot between four ticks while something usable lies under it within reach. It shows
/// only while the player may tap (no popup, not dead, no scripted scene), and never catches a finger.
/// </summary>
public sealed class Crosshair : Behaviour
{
    public const string ObjectName = "crosshair";

    private const float Extent = 48f;
    private const float Middle = Extent / 2f;
    private const float DotSize = 5f;
    private const float ReadyDotSize = 8f;
    private const float Shadow = 2f;
    private const float TickLength = 9f;
    private const float TickWidth = 2f;
    private const float TickGap = 9f;

    private static readonly Color IdleInk = HudKit.Ink.WithAlpha(0.75f);
    private static readonly Color ShadowInk = new(0f, 0f, 0f, 0.45f);

    /// <summary>Everything drawn; off while the player may not tap.</summary>
    public SceneObject mark = null!;

    /// <summary>The faint dot of nothing usable.</summary>
    public SceneObject idle = null!;

    /// <summary>The bright dot and its ticks of something usable within reach.</summary>
    public SceneObject ready = null!;

    /// <summary>Something usable lay under the mark in the last frame.</summary>
    public bool usable;

    /// <summary>Builds the crosshair in the middle of <paramref name="root"/>.</summary>
    public static Crosshair Build(SceneObject root)
    {
        var box = HudKit.Box(root, ObjectName, Color.Clear, 0f, 0f, Extent, Extent).At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 0f, 0f);
        var mark = HudKit.Group(box.Node, "mark");
        var idle = HudKit.Group(mark, "idle");
        HudKit.Disc(idle, "shadow", ShadowInk, Middle, Middle, DotSize + Shadow);
        HudKit.Disc(idle, "dot", IdleInk, Middle, Middle, DotSize);

        var ready = HudKit.Group(mark, "ready");
        HudKit.Disc(ready, "shadow", ShadowInk, Middle, Middle, ReadyDotSize + Shadow);
        HudKit.Disc(ready, "dot", HudKit.NightGreen, Middle, Middle, ReadyDotSize);
        float near = Middle - TickGap - TickLength;
        float far = Middle + TickGap;
        float across = Middle - (TickWidth / 2f);
        HudKit.Box(ready, "tickUp", HudKit.NightGreen, across, near, TickWidth, TickLength);
        HudKit.Box(ready, "tickDown", HudKit.NightGreen, across, far, TickWidth, TickLength);
        HudKit.Box(ready, "tickLeft", HudKit.NightGreen, near, across, TickLength, TickWidth);
        HudKit.Box(ready, "tickRight", HudKit.NightGreen, far, across, TickLength, TickWidth);
        ready.SetActive(false);

        return box.Node.Add(new Crosshair { mark = mark, idle = idle, ready = ready });
    }

    protected override void Update()
    {
        var gm = gameManager.instance;
        var player = gm?.playerScript;
        bool shown = player != null && !player.IsDestroyed && gm!.pressAllowed && !gm.playerIsMenu;
        usable = shown && player!.usableAtCentre() != null;
        Show(mark, shown);
        Show(idle, !usable);
        Show(ready, usable);
    }

    private static void Show(SceneObject node, bool on)
    {
        if (node.ActiveSelf != on)
        {
            node.SetActive(on);
        }
    }
}
