/*
 * Exercises one debris piece on a ghost in a booted level room: how it takes shots, comes loose,
 * disappears and is put back. GhostRoom builds the ghost with a counting script, a silent particle
 * emitter and a single piece, and the tests drive the piece by calling its methods directly. A
 * piece starts inactive, so a test has to activate it before weakening, shattering or shooting it.
 * Frames are then run where the outcome depends on time, on view or on physics.
 */
using System.Numerics;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.Rendering.Particles;
using Tunnelgeist.Tests.Game.Level;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>Counts the blows that shattered the ghost.</summary>
public sealed class explodeCounter : hobo
{
    public int explosions;

    /// <summary>
    /// Does not call the base method, so a blow is only counted and the ghost's own explosion does
    /// not run.
    /// </summary>
    public override void explode(Vector3 position) => explosions++;
}

/// <summary>
/// A ghost's debris pieces: only a weak piece on the body passes a flashlight shot on, a loose piece
/// vanishes at once when unseen and in a puff when seen, and a reset puts it back in its place.
/// </summary>
public sealed class DebrisTests
{
    /// <summary>
    /// The tests compare materials by reference, so these same two objects have to be the ones
    /// handed to the piece.
    /// </summary>
    private static readonly Material Strong = Material.Lit(Color.Gray, "strong");
    private static readonly Material Weak = Material.Lit(Color.Red, "weak");
    private static readonly Vector3 PieceOffset = new(0.2f, 0.5f, 0f);

    private sealed class GhostRoom : IDisposable
    {
        public GhostRoom(float ahead)
        {
            Room = LevelRoom.Boot(furnish: (scene, level) =>
            {
                // The ghost stands at the first spawn point's z minus this distance: 3 puts it
                // where the player looks, -3 on the opposite side.
                var ghost = scene.Create("ghost", level.spawnPoints[0].Position + new Vector3(0f, 1f, -ahead));
                var counter = ghost.Add(new explodeCounter());
                var puff = scene.Create("FXghost");
                // The emitter gives off nothing by itself, so the particles counted later come
                // from the piece's puff.
                counter.FXghost = puff.Add(new ParticleEmitter { Emitting = false });
                var piece = scene.Create(shatterDebri.objectName, PieceOffset, parent: ghost);
                piece.Add(new MeshRenderer(Primitives.Box(new Vector3(0.2f)), Strong));
                piece.Add(new BoxCollider { Size = new Vector3(0.2f) });
                piece.Add(new Rigidbody { IsKinematic = true });
                // Order matters: the first material is shown while the piece is strong, the second
                // once it is weak.
                piece.Add(new shatterDebri { hoboScript = counter, mats = [Strong, Weak] });
            });
            Ghost = Room.Game.Find<explodeCounter>("ghost");
            // The piece is hidden from the start, so the search has to include inactive nodes.
            Piece = Ghost.Node.GetInChildren<shatterDebri>(includeInactive: true)!;
        }

        public LevelRoom Room { get; }

        public explodeCounter Ghost { get; }

        public shatterDebri Piece { get; }

        public int Puffed => Ghost.FXghost!.ParticleCount;

        public void Dispose() => Room.Dispose();
    }

    [Fact]
    public void A_piece_waits_hidden_until_the_ghost_needs_it()
    {
        using var room = new GhostRoom(3f);
        Assert.False(room.Piece.Node.ActiveSelf);
    }

    /// <summary>
    /// The third case is weak and loose at once, which shows that weakness alone is not enough: the
    /// piece must still be on the body.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    public void Only_a_weak_piece_on_the_body_passes_the_flashlight_s_shot_on_to_the_ghost(bool weak, bool loose, int explosions)
    {
        using var room = new GhostRoom(3f);
        var piece = room.Piece;
        piece.Node.SetActive(true);
        if (weak)
        {
            piece.becomeWeak();
        }

        Assert.Same(weak ? Weak : Strong, piece.Node.Require<MeshRenderer>().Material);
        if (loose)
        {
            piece.shatter(piece.Node.Position - Vector3.UnitY);
        }

        piece.shot(piece.Node.Position);
        Assert.Equal(explosions, room.Ghost.explosions);
    }

    [Theory]
    [InlineData(3f, 10)]
    [InlineData(-3f, 0)]
    public void A_loose_piece_puffs_away_where_the_player_looks_and_vanishes_unseen_elsewhere(float ahead, int particles)
    {
        using var room = new GhostRoom(ahead);
        var piece = room.Piece;
        piece.Node.SetActive(true);
        piece.shatter(piece.Node.Position - Vector3.UnitY);
        room.Room.Game.Frame();
        // One frame is enough to tell the cases apart: the unseen piece is already inactive, the
        // seen one is still there.
        Assert.Equal(particles == 0, !piece.Node.ActiveSelf);

        // Running just past the longest life makes the seen piece end too, leaving its 10
        // particles; the unseen one leaves none.
        room.Room.Game.Seconds(shatterDebri.lifeMax + 0.1f);
        Assert.False(piece.Node.ActiveSelf);
        Assert.Equal(particles, room.Puffed);
    }

    [Fact]
    public void A_reset_puts_a_loose_piece_back_on_the_body_held_still_and_strong()
    {
        using var room = new GhostRoom(3f);
        var piece = room.Piece;
        piece.Node.SetActive(true);
        piece.becomeWeak();
        piece.shatter(piece.Node.Position - Vector3.UnitY);
        // Half a second of loose flight takes the piece away from its place, so the reset has
        // something to undo.
        room.Room.Game.Seconds(0.5);
        Assert.Null(piece.Node.Parent);

        piece.reset();
        Assert.Same(room.Ghost.Node, piece.Node.Parent);
        // The place is compared in the ghost's own space, with a small tolerance for rounding on
        // the way back to the parent.
        Assert.True(Vector3.Distance(PieceOffset, piece.Node.LocalPosition) < 1e-4f);
        Assert.True(piece.Node.Require<Rigidbody>().IsKinematic);
        Assert.False(piece.Node.Require<Rigidbody>().Enabled);
        Assert.False(piece.shattered);
        Assert.False(piece.isWeak);
        Assert.Same(Strong, piece.Node.Require<MeshRenderer>().Material);
    }

    /// <summary>
    /// Riding on the body a piece is a collider without a rigid body: it follows the ghost, and a cast
    /// meets it where the ghost took it. The shatter gives it its body, loose and flying.
    /// </summary>
    [Fact]
    public void A_riding_piece_follows_the_ghost_without_a_body_and_gets_its_body_at_the_shatter()
    {
        using var room = new GhostRoom(3f);
        var piece = room.Piece;
        var body = piece.Node.Require<Rigidbody>();
        piece.Node.SetActive(true);
        room.Room.Game.Frame();
        Assert.False(body.Enabled);

        // The move is far wider than the piece's 0.2, so its old and new places cannot overlap.
        var step = new Vector3(1.5f, 0f, 0f);
        room.Ghost.Node.Position += step;
        room.Room.Game.Frame();
        var at = room.Ghost.Node.Position + PieceOffset;
        var physics = room.Room.Game.Runtime.Physics;
        // The ray starts 2 above the piece's centre, and the top of the box lies 1.9 down, well
        // within the reach of 3.
        Assert.True(physics.Raycast(at + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 3f, out var hit));
        Assert.Same(piece.Node, hit.Collider.Node);
        // At the old place a collider left behind would be met at 1.9. The reach of 1.95 just
        // covers that and stops before the ray can meet something lower down.
        Assert.False(physics.Raycast(at - step + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 1.95f, out _));

        piece.shatter(piece.Node.Position - Vector3.UnitY);
        Assert.True(body.Enabled);
        Assert.False(body.IsKinematic);
        // A speed above 1 right after the call shows that the shatter itself sets the piece
        // flying, as no frame has run in between.
        Assert.True(body.Speed > 1f);
    }
}
