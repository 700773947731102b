/*
 * Checks the flashlight's blast and shield in a level room holding one ghost with a single
 * breakable piece, an optional blocker in the beam's path and optional loose crates. BlastRoom
 * builds the scene; a test then sets the battery and the dimension, aims a beam object of its own
 * and lights the flashlight. Lighting ends just before the beam first acts, so the one frame run
 * after it holds the whole effect. The outcome is read from the ghost's recorder, the shooter's
 * flags, the sound last played and the battery.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using Tunnelgeist.Tests.Game.Level;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>Remembers where the blow that shattered the ghost came from.</summary>
public sealed class blastRecorder : hobo
{
    /// <summary>
    /// A count rather than a flag, so that a second blow in the same run would show as 2.
    /// </summary>
    public int explosions;

    public Vector3 from;

    /// <summary>
    /// Does not call the base, so nothing of the stalker's own shattering runs and only the blow is
    /// noted.
    /// </summary>
    public override void explode(Vector3 position)
    {
        explosions++;
        from = position;
    }
}

/// <summary>
/// The flashlight's blast and shield: the beam passes the layer no ray meets and stops at walls, shatters
/// a ghost through a weak piece for 20 of the battery, and the shield stops a possessed object for 1 a
/// frame and knocks the others back; neither works outside the ghost dimension or without the battery.
/// </summary>
public sealed class FlashlightBlastTests
{
    /// <summary>How far the beam's pointer stands from the piece it aims at.</summary>
    private const float AimDistance = 2.4f;

    private static readonly Vector3 PieceAt = new(0f, 1.5f, -6f);

    private sealed class BlastRoom : IDisposable
    {
        /// <summary>
        /// A null layer leaves the beam's path clear. Each crate is given by its X and Z on the
        /// floor plan and hangs at height 1.6.
        /// </summary>
        public BlastRoom(int? blockerLayer, Vector2[]? crates = null)
        {
            Room = LevelRoom.Boot(record: gm => gm.hasFlashlight = true, furnish: (scene, level) =>
            {
                // The ghost stands back by the piece's local offset, so that the piece itself
                // lands on PieceAt: (-0.2, 1, -6) plus (0.2, 0.5, 0) is (0, 1.5, -6).
                var ghost = scene.Create("ghost", PieceAt - new Vector3(0.2f, 0.5f, 0f));
                var recorder = ghost.Add(new blastRecorder());
                recorder.FXghost = scene.Create("FXghost").Add(new ParticleEmitter { Emitting = false });
                var piece = scene.Create(shatterDebri.objectName, new Vector3(0.2f, 0.5f, 0f), parent: ghost);
                piece.Add(new MeshRenderer(Primitives.Box(new Vector3(0.3f)), Material.Lit(Color.Gray)));
                piece.Add(new BoxCollider { Size = new Vector3(0.3f) });
                // Kinematic, so that the piece does not fall out of the beam while the flashlight
                // comes up.
                piece.Add(new Rigidbody { IsKinematic = true });
                piece.Add(new shatterDebri { hoboScript = recorder, mats = [Material.Lit(Color.Gray), Material.Lit(Color.Red)] });
                if (blockerLayer is int layer)
                {
                    // Halfway along the beam, at z = -4.8, and two units wide and high, so the
                    // beam cannot pass beside it.
                    var blocker = scene.Create("blocker", PieceAt + new Vector3(0f, 0f, AimDistance / 2f));
                    blocker.Layer = layer;
                    blocker.Add(new BoxCollider { Size = new Vector3(2f, 2f, 0.1f) });
                }

                var junk = scene.Create("junk");
                var controller = junk.Add(new rbodyObjects());
                // Without crates the controller still gets an empty list rather than null. The
                // order of the crates is kept, so tests can pick them by index.
                controller.rbodyObjs = [.. (crates ?? []).Select((c, i) => PoltergeistRoom.Crate(scene, junk, controller, "crate" + i, new Vector3(c.X, 1.6f, c.Y)))];
                level.rbodyObjScript = controller;
                level.hobosScript = junk.Add(new alertCounter());
            });
            Ghost = Room.Game.Find<blastRecorder>("ghost");
            // The search includes inactive nodes and the piece is then switched on, so the beam
            // has a collider to meet whatever state start-up left it in.
            Piece = Ghost.Node.GetInChildren<shatterDebri>(includeInactive: true)!;
            Piece.Node.SetActive(true);
        }

        public LevelRoom Room { get; }

        public blastRecorder Ghost { get; }

        public shatterDebri Piece { get; }

        public gameManager Gm => Room.Gm;

        public playerController Player => Room.Player;

        public shootThings Shooter => Player.flashlight.Require<shootThings>();

        /// <summary>Points the beam from <paramref name="from"/> along <paramref name="along"/>.</summary>
        public SceneObject Aim(Vector3 from, Vector3 along)
        {
            // The shooter is handed this object as its beam, which frees the aim from where the
            // player stands and looks.
            var aim = Room.Game.Runtime.Scenes.Active.Create("testAim", from, Rotation.LookRotation(along));
            Shooter.beam = aim;
            return aim;
        }

        /// <summary>Lights the flashlight and runs until the frame before the beam first acts.</summary>
        public void Light()
        {
            Gm.flashlightToggle();
            Room.Game.Until(() => Player.lightBulbON, 3);
        }

        public void Dispose() => Room.Dispose();
    }

    /// <summary>
    /// The first row meets every condition. The next three each take one away: the weak piece, the
    /// battery (19 is one short of the blast's 20) and the ghost dimension. The last two put a
    /// blocker in the path, on the layer the beam passes and on the walls' layer.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, true, null, 1)]
    [InlineData(false, 100f, true, null, 0)]
    [InlineData(true, 19f, true, null, 0)]
    [InlineData(true, 100f, false, null, 0)]
    [InlineData(true, 100f, true, Layers.Unseen, 1)]
    [InlineData(true, 100f, true, Layers.Walls, 0)]
    public void The_beam_shatters_a_ghost_through_a_weak_piece_in_the_ghost_dimension_past_everything_but_walls(bool weak, float battery, bool inGhostDimension, int? blocker, int explosions)
    {
        using var room = new BlastRoom(blocker);
        if (weak)
        {
            room.Piece.becomeWeak();
        }

        room.Room.Level.setFlBattery(battery);
        if (inGhostDimension)
        {
            room.Player.gotoGhostDimension();
        }

        var from = PieceAt + new Vector3(0f, 0f, AimDistance);
        room.Aim(from, -Vector3.UnitZ);
        room.Light();
        // Read only after lighting up, which may already have used some battery, so that the
        // difference covers a single frame.
        float before = room.Gm.flBattery;
        room.Room.Game.Frame();

        Assert.Equal(explosions, room.Ghost.explosions);
        Assert.Equal(explosions == 1, room.Shooter.blasting);
        float lit = 1f / 60f;
        // One frame of light costs 1/60 and a blast 20 more, so a battery at 99 would end at about
        // 78.98 with a blast and 98.98 without.
        Assert.Equal(before - lit - (explosions * shootThings.blastCost), room.Gm.flBattery, 0.01f);
        if (explosions == 1)
        {
            // The blow comes from seven eighths of the way from the flashlight to the hit.
            var hit = PieceAt + new Vector3(0f, 0f, 0.15f);
            // The piece is 0.3 deep, so its near face lies at z = -5.85. The beam starts at z =
            // -3.6, and seven eighths of the 2.25 between them puts the blow at about z = -5.57.
            Assert.True(Vector3.Distance(from + ((hit - from) * 7f / 8f), room.Ghost.from) < 0.01f, $"the blow came from {room.Ghost.from}");
            Assert.Equal("sfx" + Sfx.Blast, soundManager.sound.sfxTrack!.Clip!.Name);
            Assert.True(Vector3.Distance(hit, room.Shooter.aimPos.Position) < 0.01f);
        }
    }

    [Fact]
    public void A_blast_s_flash_goes_out_after_a_fifth_of_a_second_and_the_beam_s_marker_parks_above_an_unlit_flashlight()
    {
        using var room = new BlastRoom(null);
        room.Piece.becomeWeak();
        room.Player.gotoGhostDimension();
        room.Aim(PieceAt + new Vector3(0f, 0f, AimDistance), -Vector3.UnitZ);
        room.Light();
        room.Room.Game.Frame();
        Assert.True(room.Shooter.blast.ActiveSelf);

        // The beam still rests on the piece; made strong, it cannot set off another blast that
        // would light the flash again before the check.
        room.Piece.becomeStrong();
        // The extra 1/30 s is two frames, which keeps the check clear of the exact moment the
        // flash goes out.
        room.Room.Game.Seconds(shootThings.flashSeconds + (1 / 30.0));
        Assert.False(room.Shooter.blast.ActiveSelf);

        room.Gm.flashlightToggle();
        room.Room.Game.Frames(2);
        var beam = room.Shooter.beam!;
        Assert.True(Vector3.Distance(beam.Position + (beam.Up * shootThings.aimParkHeight), room.Shooter.aimPos.Position) < 0.01f);
    }

    /// <summary>
    /// The first row meets every condition; each of the others takes one away: the possession, the
    /// ghost dimension, or the battery, where 0.5 is less than the shield's cost of 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 100f, true)]
    [InlineData(false, true, 100f, false)]
    [InlineData(true, false, 100f, false)]
    [InlineData(true, true, 0.5f, false)]
    public void The_shield_stops_a_possessed_object_before_the_eye_and_knocks_every_object_back(bool possessed, bool inGhostDimension, float battery, bool blocks)
    {
        // Crate 0 flies at the player's face; crate 1 lies off to the side, out of the shield's way.
        using var room = new BlastRoom(null, [new Vector2(0f, -1.4f), new Vector2(3f, -3f)]);
        var objects = room.Room.Level.rbodyObjScript.rbodyObjs;
        room.Room.Level.setFlBattery(battery);
        if (inGhostDimension)
        {
            room.Player.gotoGhostDimension();
        }

        var eye = room.Player.cam.Node.Position;
        room.Aim(eye + new Vector3(0f, 0f, -0.3f), -Vector3.UnitZ);
        // It hangs before the eye while the flashlight comes up.
        var incoming = objects[0];
        incoming.Node.Position = eye + new Vector3(0f, 0f, -1.4f);
        // Without gravity the crate keeps its height before the eye during the wait for the bulb,
        // and so is still in the beam's way afterwards.
        incoming.rbody.UseGravity = false;
        room.Light();
        // Set a second time because lighting up uses some of the battery, and the frame below
        // should start from the row's exact value.
        room.Room.Level.setFlBattery(battery);
        if (possessed)
        {
            // Possession and speed are given only now, so that the next frame is the first in
            // which the shield has a flying object to stop.
            incoming.possess();
        }

        incoming.rbody.Velocity = new Vector3(0f, 0f, 6f);
        float before = room.Gm.flBattery;
        room.Room.Game.Frame();

        Assert.Equal(blocks, room.Shooter.shielding);
        // Stopped dead and knocked back from the flashlight, or still coming.
        Assert.Equal(blocks, incoming.rbody.Velocity.Z < 0f);
        // The crate off to the side gets the knock too, though it is out of the beam's way; a
        // speed of 0.5 tells it from a crate left alone.
        Assert.Equal(blocks, objects[1].rbody.Velocity.Length() > 0.5f);
        if (blocks)
        {
            // From 100, the frame leaves 100 - 1/60 - 1, about 98.98: the shield's cost comes on
            // top of the light's.
            Assert.Equal(before - (1f / 60f) - shootThings.shieldCost, room.Gm.flBattery, 0.01f);
            Assert.Equal("sfx" + Sfx.Shield, soundManager.sound.sfxTrack!.Clip!.Name);
        }
    }
}
