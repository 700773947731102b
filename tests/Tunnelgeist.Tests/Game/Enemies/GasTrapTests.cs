using System.Numerics;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine.Rendering.Particles;
using Tunnelgeist.Tests.Game.Level;
using Tunnelgeist.Tests.Game.World;
using Xunit;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>Counts how often the stalkers were set up again.</summary>
public sealed class setupCounter : hoboComposer
{
    public int setups;

    // The director's own setup at the start is not the trap's.
    protected override void Start()
    {
    }

    public override void setupHobos() => setups++;
}

/// <summary>
/// The level room in the sewer's phase 5, its gas trap armed, with gas valves at the given places
/// (relative to the player at spawn point 0, who looks down −Z: x to the right, z behind) and a hunt
/// director that counts its setups.
/// </summary>
public sealed class GasTrapRoom : IDisposable
{
    private GasTrapRoom(LevelRoom room) => Room = room;

    public LevelRoom Room { get; }

    public pollution Trap => Room.Level.pollutionScript;

    public valve[] Valves => Trap.valves;

    public int Setups => ((setupCounter)Room.Level.hobosScript).setups;

    public static GasTrapRoom Boot(Vector3[] valves, bool withSaves = false, bool canHurt = true) =>
        new(LevelRoom.Boot(gameplayCanvas.sewerScene, withSaves: withSaves, record: gm =>
        {
            gm.sewerPhaseN = 5;
            gm.canHurt = canHurt;
        }, furnish: (scene, level) =>
        {
            var spawn = level.spawnPoints[0].Position;
            level.pollutionScript.valves = [.. valves.Select((p, i) =>
                GasValveProp.Build(scene, "valve" + i, spawn + p, Quaternion.Identity, squeal: WorldRoom.Clip("squeal")).Script)];
            level.hobosScript = level.pollutionScript.Node.Add(new setupCounter());
        }));

    /// <summary>Valves far apart along a wall 30 units away, all out of the trap's reach.</summary>
    public static Vector3[] FarValves(int count) => [.. Enumerable.Range(0, count).Select(i => new Vector3((3f * i) - 6f, 0f, -30f))];

    /// <summary>Turns the first <paramref name="count"/> shut valves open by hand, as the player may in the trap's phase.</summary>
    public void Open(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Valves[i].clicked();
        }

        Room.Game.Frame();
    }

    /// <summary>The player turns to look the other way (+Z) and the renderers hear of it.</summary>
    public void TurnAround()
    {
        Room.Gm.firstPersonScript.currentX = 180f;
        Room.Player.Node.Rotation = Tunnelgeist.Engine.Mathematics.Rotation.FromYaw(180f);
        Room.Game.Frames(2);
    }

    /// <summary>Turns every open valve shut.</summary>
    public void CloseAll()
    {
        foreach (var v in Valves.Where(v => !v.closed))
        {
            v.clicked();
        }

        Room.Game.Frame();
    }

    public void Dispose() => Room.Dispose();
}

/// <summary>The gas trap: springing only on a valve in sight, the gas rising and falling with the open valves, its damage, and the solving.</summary>
public sealed class GasTrapTests
{
    private const float Near = 0.02f;

    [Fact]
    public void A_valve_close_behind_the_player_never_springs_the_trap_until_the_player_turns_to_it()
    {
        using var room = GasTrapRoom.Boot([new Vector3(0f, 0f, 2.5f)]);
        Assert.Equal(pollution.armed, room.Trap.trapState);
        Assert.True(Vector3.Distance(room.Valves[0].Node.Position, room.Room.Player.cam.Node.Position) < room.Valves[0].trapDist);

        room.Room.Game.Seconds(5);
        Assert.Equal(pollution.armed, room.Trap.trapState);
        Assert.True(room.Valves[0].closed);
        Assert.Equal(0f, room.Trap.gasLevel);

        room.TurnAround();
        Assert.Equal(pollution.sprung, room.Trap.trapState);
        Assert.False(room.Valves[0].closed);
    }

    [Fact]
    public void A_valve_in_sight_but_beyond_its_reach_does_not_spring_the_trap()
    {
        using var room = GasTrapRoom.Boot([new Vector3(0f, 0f, -9f)]);
        room.Room.Game.Seconds(2);
        Assert.True(room.Valves[0].checkVis.visible);
        Assert.Equal(pollution.armed, room.Trap.trapState);
    }

    [Fact]
    public void Springing_opens_every_shut_valve_plays_the_danger_music_and_the_player_starts_half_a_second_later()
    {
        using var room = GasTrapRoom.Boot([new Vector3(0f, 0f, 4f), new Vector3(20f, 0f, 0f), new Vector3(-20f, 0f, 0f)]);
        Assert.Equal(pollution.armed, room.Trap.trapState);
        room.TurnAround();

        Assert.Equal(pollution.sprung, room.Trap.trapState);
        Assert.All(room.Valves, v => Assert.False(v.closed));
        Assert.Equal(room.Room.Sound.musicTracks[MusicTrack.Danger], room.Room.Sound.currentTrack.Clip);
        Assert.Equal(0.6f, room.Room.Sound.musicFullVol);
        Assert.NotEqual(VoiceLine.Scream, room.Room.Sound.speechLineN);

        room.Room.Game.Seconds(0.5);
        Assert.Equal(VoiceLine.Scream, room.Room.Sound.speechLineN);
        Assert.Equal(Face.Scared, room.Room.Level.faceAnimN);
    }

    public static TheoryData<int, int, double, float> Levels => new()
    {
        // valves, open, seconds after opening, the gas's level
        { 4, 4, 1, 2f },
        { 4, 4, 10, 20f },
        { 4, 4, 50, 100f },
        { 4, 4, 60, 100f },
        { 4, 2, 10, 10f },
        { 4, 2, 60, 50f },
        { 5, 1, 5, 2f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_gas_rises_two_a_second_with_every_valve_open_and_in_proportion_with_fewer_up_to_their_share(int valves, int open, double seconds, float level)
    {
        using var room = GasTrapRoom.Boot(GasTrapRoom.FarValves(valves), canHurt: false);
        room.Open(open);
        room.Room.Game.Seconds(seconds - (1.0 / 60));

        Assert.InRange(room.Trap.gasLevel, level - 0.1f, level + 0.1f);
        Assert.True(room.Room.Player.poisonGas.Require<ParticleEmitter>().Emitting, "the gas cloud rises about the player's feet");
    }

    [Fact]
    public void Closing_half_of_the_open_valves_drops_the_gas_to_fifty_at_once_and_closing_all_clears_it()
    {
        using var room = GasTrapRoom.Boot(GasTrapRoom.FarValves(4), canHurt: false);
        room.Open(4);
        room.Room.Game.Seconds(55);
        Assert.InRange(room.Trap.gasLevel, 100f - Near, 100f);

        room.Valves[0].clicked();
        room.Valves[1].clicked();
        room.Room.Game.Frame();
        Assert.Equal(2, room.Trap.openValveCount);
        Assert.Equal(50f, room.Trap.gasLevel);

        room.CloseAll();
        Assert.Equal(0f, room.Trap.gasLevel);
        room.Room.Game.Seconds(0.5);
        Assert.False(room.Room.Player.poisonGas.Require<ParticleEmitter>().Emitting, "the player's gas cloud stops with the gas");
    }

    public static TheoryData<int, int, double, float> Damage => new()
    {
        // valves, open, seconds after opening, health left
        // One valve of six fills the room to 16.7, one of five to 49 s just under 20, then to 20.
        { 6, 1, 70, 100f },
        { 5, 1, 49, 100f },
        { 5, 1, 52, 99f },
        // Level 20 from 10 s; a hurt of level / 20 a second after each, the first at 11 s.
        { 5, 5, 10.9, 100f },
        { 5, 5, 11.1, 98.9f },
        { 5, 5, 12.15, 97.7f },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_gas_hurts_once_a_second_by_a_twentieth_of_its_level_and_never_below_twenty(int valves, int open, double seconds, float health)
    {
        using var room = GasTrapRoom.Boot(GasTrapRoom.FarValves(valves));
        room.Open(open);
        room.Room.Game.Seconds(seconds);

        Assert.InRange(room.Room.Gm.hp, health - 0.15f, health + 0.15f);
    }

    [Fact]
    public void A_trap_without_valves_makes_no_gas()
    {
        using var room = GasTrapRoom.Boot([]);
        room.Room.Game.Seconds(3);

        Assert.Equal(pollution.armed, room.Trap.trapState);
        Assert.Equal(0f, room.Trap.gasLevel);
        Assert.False(room.Room.Player.poisonGas.Require<ParticleEmitter>().Emitting);
        Assert.Equal(100f, room.Room.Gm.hp);
    }

    [Fact]
    public void Every_valve_shut_again_solves_the_trap_once_raises_the_phase_sets_the_stalkers_up_saves_and_brings_the_level_s_music_back()
    {
        using var room = GasTrapRoom.Boot([new Vector3(0f, 0f, 4f), new Vector3(20f, 0f, 0f)], withSaves: true);
        room.TurnAround();
        Assert.Equal(pollution.sprung, room.Trap.trapState);

        // Shutting one of the two is not enough.
        room.Room.Game.Seconds(1.1);
        room.Valves[0].clicked();
        room.Room.Game.Seconds(1);
        Assert.Equal(pollution.sprung, room.Trap.trapState);
        Assert.Equal(5, room.Room.Gm.sewerPhaseN);

        room.Valves[1].clicked();
        room.Room.Game.Frames(2);
        Assert.Equal(pollution.idle, room.Trap.trapState);
        Assert.Equal(6, room.Room.Gm.sewerPhaseN);
        Assert.Equal([4, 4], room.Room.Gm.sewerEnemyPhase[..2]);
        Assert.Equal(1, room.Setups);
        Assert.Equal(6, room.Room.Saved().sewerPhaseN);
        Assert.Equal(room.Room.Sound.musicTracks[room.Room.Level.musicTrackN], room.Room.Sound.currentTrack.Clip);

        room.Room.Game.Seconds(2);
        Assert.Equal(1, room.Setups);
        Assert.Equal(6, room.Room.Gm.sewerPhaseN);
    }
}
