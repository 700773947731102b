/*
 * Launches a weightless plank at the player's camera and reads the result in two stages: the
 * plank's velocity shortly after launch shows whether it was turned back, and the player's health
 * a second later shows the damage.
 */
using System.Numerics;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Tests.Game.Level;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>An ordinary loose object hurts a living player only when it flies into the face fast enough, and bounces off.</summary>
public sealed class LooseJunkTests
{
    [Theory]
    [InlineData(3f, true, true)]
    [InlineData(1.5f, true, false)]
    [InlineData(3f, false, false)]
    public void Junk_flying_into_the_face_hurts_for_10_once_and_bounces_off(float speed, bool alive, bool hurts)
    {
        using var room = LevelRoom.Boot(furnish: (scene, level) =>
        {
            // The plank starts 1.6 up and 0.8 ahead of the spawn, since ahead is −Z.
            var o = scene.Create("plank", level.spawnPoints[0].Position + new Vector3(0f, 1.6f, -0.8f));
            o.Layer = Layers.Junk;
            o.Add(new MeshRenderer(Primitives.Box(new Vector3(0.1f)), Material.Lit(Color.Gray)));
            o.Add(new BoxCollider { Size = new Vector3(0.1f) });
            o.Add(new Rigidbody { UseGravity = false });
            o.Add(new rbodyObjNormal());
        });
        var plank = room.Game.Find<rbodyObjNormal>("plank");
        var eye = room.Player.cam.Node.Position;
        room.Player.alive = alive;
        plank.rbody.Velocity = Vector3.Normalize(eye - plank.Node.Position) * speed;
        room.Game.Frames(2);

        // Two frames at 3 units per second cover only about 0.1 unit, so a negative product means
        // the velocity was reversed, not that the plank flew past the eye.
        bool bounced = Vector3.Dot(plank.rbody.Velocity, eye - plank.Node.Position) < 0f;
        Assert.Equal(hurts, bounced);
        room.Game.Seconds(1);
        Assert.Equal(hurts ? 90f : 100f, room.Gm.hp);
    }
}
