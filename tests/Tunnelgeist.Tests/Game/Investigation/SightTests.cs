using System.Numerics;
using Tunnelgeist.Content.Animation;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Animation;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Tests.Engine.Physics;
using Tunnelgeist.Tests.Game.Player;
using Xunit;

namespace Tunnelgeist.Tests.Game.Investigation;

/// <summary>Counts the sights of the classes the sight test tells by calling their <c>seen()</c>.</summary>
public sealed class seenOrb : orb
{
    public int sights;

    public override void seen() => sights++;
}

public sealed class seenBigOrb : bigOrb
{
    public int sights;

    protected override void Awake()
    {
        base.Awake();
        Activate();
    }

    public override void seen() => sights++;
}

public sealed class seenBlackOrb : blackOrb
{
    public int sights;

    protected override void Awake()
    {
        base.Awake();
        Activate();
    }

    public override void seen() => sights++;
}

public sealed class seenDemonFace : demonFace
{
    public int sights;

    public override void seen() => sights++;
}

public sealed class seenTitan : titanCutscene
{
    public int sights;

    public override void seen() => sights++;
}

/// <summary>A spirit that only remembers being seen: it stands in a room without a level to talk through.</summary>
public sealed class seenSpirit : spirit
{
    protected override void Update()
    {
    }
}

public sealed class seenBurstLight : triggerBurstLight
{
    public int sights;

    public override void seen() => sights++;
}

/// <summary>
/// The sight test on the player's camera: what it reacts to with the ghost camera up and down, how far
/// it reaches, the layer it never meets, the first thing on its ray, the sewer's own reactions, and the
/// player's body that the ray starts inside.
/// </summary>
public sealed class SightTests
{
    private const string Sewer = gameplayCanvas.sewerScene;
    private const string Elsewhere = PlayerRoom.Scene;

    /// <summary>A thing with the behaviour its name calls for, its face <paramref name="distance"/> ahead of the player's eye.</summary>
    private static SceneObject Thing(Scene scene, string name, int layer, float distance)
    {
        var thing = PlayerRoom.Box(scene, name, PlayerAnimations.EyeHeight + new Vector3(0f, 0f, -distance - 0.1f), new Vector3(1f, 1f, 0.2f), layer);
        Component? behaviour = name switch
        {
            "orb" => new seenOrb(),
            "bigOrb" => new seenBigOrb(),
            "blackOrb" => new seenBlackOrb(),
            "demonFace" => new seenDemonFace(),
            "spirit" => new seenSpirit(),
            "MaySpirit" => new maySpirit(),
            "TitanCutscene" => new seenTitan(),
            "burstLight" => new seenBurstLight(),
            _ => null,
        };
        // What the real things need beside their behaviour: the orbs and the face fly on a body without
        // gravity, the big and black orb come and go by their animation (and show themselves as they wake).
        if (behaviour is orb or demonFace)
        {
            thing.Add(new Rigidbody { UseGravity = false });
        }

        if (behaviour is demonFace)
        {
            thing.Add(new AudioSource());
        }

        if (behaviour is apparitionOrb)
        {
            scene.Create("rim", scene.Create(ApparitionAnimations.Glow, thing));
            thing.Add(new Animator(ApparitionAnimations.Orb));
        }

        if (behaviour != null)
        {
            thing.Add(behaviour);
        }

        return thing;
    }

    /// <summary>Every call the sight test can make, as the names of the calls that were made.</summary>
    private static string Calls(PlayerRoom room)
    {
        var calls = new List<string>();
        var scene = room.Game.Scene;
        void Count<T>(string call, Func<T, bool> made)
            where T : Component
        {
            var found = new List<T>();
            scene.FindComponents(found);
            if (found.Any(made))
            {
                calls.Add(call);
            }
        }

        Count<seenOrb>("orb", o => o.sights > 0);
        Count<seenBigOrb>("bigOrb", o => o.sights > 0);
        Count<seenBlackOrb>("blackOrb", o => o.sights > 0);
        Count<seenDemonFace>("demonFace", o => o.sights > 0);
        Count<spirit>("spirit", s => s.seeTime > 0f);
        Count<maySpirit>("MaySpirit", s => s.seeTime > 0f);
        Count<seenTitan>("TitanCutscene", o => o.sights > 0);
        Count<seenBurstLight>("burstLight", o => o.sights > 0);
        var player = room.Player;
        if (player.ghostDoor)
        {
            calls.Add("ghostDoor");
        }

        if (player.sawShopSign)
        {
            calls.Add("shopSign");
        }

        if (player.sawDeadHobos)
        {
            calls.Add("deadHobos");
        }

        return string.Join(" ", calls);
    }

    private static PlayerRoom Look(Action<Scene> things, bool ghostCam, string scene = Elsewhere, bool stalkersDown = false)
    {
        var room = PlayerRoom.Boot(things, scene: scene);
        var gm = room.Gm;
        (gm.sewerEnemyPhase[0], gm.sewerEnemyPhase[1]) = stalkersDown ? (3, 3) : (3, 2);
        if (ghostCam)
        {
            gm.ghostCamToggle();
        }

        room.Frames(2);
        return room;
    }

    [Theory]
    [InlineData("orb", Layers.GhostOnly, 5f, true, Elsewhere, false, "orb")]
    [InlineData("bigOrb", Layers.GhostOnly, 5f, true, Elsewhere, false, "bigOrb")]
    [InlineData("blackOrb", Layers.GhostOnly, 5f, true, Elsewhere, false, "blackOrb")]
    [InlineData("demonFace", Layers.GhostOnly, 5f, true, Elsewhere, false, "demonFace")]
    [InlineData("spirit", Layers.GhostOnly, 5f, true, Elsewhere, false, "spirit")]
    [InlineData("MaySpirit", Layers.GhostOnly, 5f, true, Elsewhere, false, "MaySpirit")]
    [InlineData("ghostDoor", Layers.Walls, 2f, true, Elsewhere, false, "ghostDoor")] // a door farther than 3 units lets the player forget it at once
    [InlineData("shopSign", Layers.Walls, 5f, true, Elsewhere, false, "shopSign")]
    // The ghost camera down: the ghostly things are not seen.
    [InlineData("orb", Layers.GhostOnly, 5f, false, Elsewhere, false, "")]
    [InlineData("spirit", Layers.GhostOnly, 5f, false, Sewer, false, "")]
    [InlineData("ghostDoor", Layers.Walls, 5f, false, Elsewhere, false, "")]
    [InlineData("shopSign", Layers.Walls, 5f, false, Elsewhere, false, "")]
    // Reach: 15 units, and never the unseen layer.
    [InlineData("spirit", Layers.GhostOnly, 14.8f, true, Elsewhere, false, "spirit")]
    [InlineData("spirit", Layers.GhostOnly, 15.2f, true, Elsewhere, false, "")]
    [InlineData("orb", Layers.Unseen, 5f, true, Elsewhere, false, "")]
    // The sewer's own, to plain sight, and only in the sewer.
    [InlineData("burstLight", Layers.Walls, 5f, false, Sewer, false, "burstLight")]
    [InlineData("TitanCutscene", Layers.Walls, 5f, false, Sewer, false, "TitanCutscene")]
    [InlineData("burstLight", Layers.Walls, 5f, false, Elsewhere, false, "")]
    [InlineData("TitanCutscene", Layers.Walls, 5f, true, Elsewhere, false, "")]
    [InlineData("hobo", Layers.Props, 5f, false, Sewer, true, "deadHobos")]
    [InlineData("hobo2", Layers.Props, 5f, true, Sewer, true, "deadHobos")]
    [InlineData("hobo", Layers.Props, 5f, false, Sewer, false, "")]
    [InlineData("hobo2", Layers.Props, 5f, false, Elsewhere, true, "")]
    public void What_the_eye_meets_is_told_it_was_seen_by_its_name(string name, int layer, float distance, bool ghostCam, string scene, bool stalkersDown, string expected)
    {
        using var room = Look(s => Thing(s, name, layer, distance), ghostCam, scene, stalkersDown);

        Assert.Equal(expected, Calls(room));
        if (expected == "ghostDoor")
        {
            Assert.Equal(new Vector3(0f, PlayerAnimations.EyeHeight.Y, -distance), room.Player.seePos, new Vector3Comparer(0.05f));
        }
    }

    [Fact]
    public void Only_the_first_thing_on_the_ray_is_seen()
    {
        using var room = Look(s =>
        {
            Thing(s, "spirit", Layers.GhostOnly, 5f);
            Thing(s, "orb", Layers.GhostOnly, 8f);
        }, ghostCam: true);

        Assert.Equal("spirit", Calls(room));
    }

    [Fact]
    public void A_thing_is_told_by_its_name_alone_with_one_call_a_frame()
    {
        using var room = Look(s => Thing(s, "orb", Layers.GhostOnly, 5f).Add(new seenSpirit()), ghostCam: true);
        Assert.Equal("orb", Calls(room));

        room.Frames(3);
        Assert.Equal(5, room.Game.Scene.Find("orb")!.Require<seenOrb>().sights);
    }

    [Theory]
    [InlineData(0f, "spirit")] // straight out of the body, which is passed through
    [InlineData(80f, "floor")] // down through the body to the floor at its feet
    public void The_ray_starts_inside_the_player_s_body_and_never_meets_it(float pitch, string met)
    {
        using var room = Look(s => Thing(s, "spirit", Layers.GhostOnly, 5f), ghostCam: true);
        room.Camera.Node.Rotation = Rotation.FromEuler(pitch, 0f);
        room.Frames(2);

        var sight = room.Camera.Node.Require<seeThings>();
        Assert.Equal(met, sight.hit.Node.Name);
        Assert.False(sight.hit.Node.IsDescendantOf(room.Body));
    }
}
