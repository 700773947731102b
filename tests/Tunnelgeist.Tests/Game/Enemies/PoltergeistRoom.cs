using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Tests.Game.Level;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>Counts how often the stalkers were alerted.</summary>
public sealed class alertCounter : hoboComposer
{
    public int alerts;

    public override void alertHobos() => alerts++;
}

/// <summary>
/// The level room with a real poltergeist in place of the counting one: loose crates on the floor
/// around the player, each possessable with the point its pushes come from, and a wall that can be
/// stood between a crate and the player.
/// </summary>
public sealed class PoltergeistRoom : IDisposable
{
    public const float CrateSize = 0.3f;

    private PoltergeistRoom(LevelRoom room) => Room = room;

    public LevelRoom Room { get; }

    public TestDriver Game => Room.Game;

    public rbodyObjects Poltergeist => Room.Level.rbodyObjScript;

    public rbodyObject[] Objects => Poltergeist.rbodyObjs;

    public playerController Player => Room.Player;

    public int Alerts => ((alertCounter)Room.Level.hobosScript).alerts;

    /// <summary>Runs frame by frame until <paramref name="done"/> holds; false if it did not within <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> done, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done())
            {
                return true;
            }

            Game.Frame();
        }

        return done();
    }

    /// <summary>
    /// Boots the room with one possessable crate at each of <paramref name="crates"/>, given relative to
    /// the player's body as (right, ahead); <paramref name="wallAhead"/> puts a wall across the player's
    /// view that many units ahead.
    /// </summary>
    public static PoltergeistRoom Boot(Vector2[] crates, float? wallAhead = null, Action<gameManager>? record = null)
    {
        var room = LevelRoom.Boot(record: record, furnish: (scene, level) =>
        {
            var root = scene.Create("junk");
            var controller = root.Add(new rbodyObjects());
            var spawn = level.spawnPoints[0].Position;
            controller.rbodyObjs = [.. crates.Select((c, i) => Crate(scene, root, controller, "crate" + i, spawn + new Vector3(c.X, CrateSize / 2f, -c.Y)))];
            level.rbodyObjScript = controller;
            level.hobosScript = root.Add(new alertCounter());
            if (wallAhead is float ahead)
            {
                // Wide, tall and thick enough that no throw gets over, round or through it.
                var wall = scene.Create("wall", spawn + new Vector3(0f, 5f, -ahead));
                wall.Layer = Layers.Walls;
                wall.Add(new BoxCollider { Size = new Vector3(30f, 10f, 1f) });
            }
        });
        return new PoltergeistRoom(room);
    }

    /// <summary>A possessable crate of <see cref="CrateSize"/> at <paramref name="at"/>, with the point its pushes come from.</summary>
    public static rbodyObject Crate(Scene scene, SceneObject root, rbodyObjects controller, string name, Vector3 at)
    {
        var o = scene.Create(name, at, parent: root);
        o.Layer = Layers.Junk;
        o.Tag = rbodyObject.tagName;
        o.Add(new MeshRenderer(Primitives.Box(new Vector3(CrateSize)), Material.Lit(Color.Gray)));
        o.Add(new BoxCollider { Size = new Vector3(CrateSize) });
        o.Add(new Rigidbody { Mass = 1f });
        return o.Add(new rbodyObject { explodePos = scene.Create(name + "Push", at, parent: root), rbodyObjsParent = controller });
    }

    public void Dispose() => Room.Dispose();
}
