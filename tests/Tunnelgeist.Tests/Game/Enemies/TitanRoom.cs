using System.Numerics;
using Tunnelgeist.Content.Enemies;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Tests.Game.Level;

namespace Tunnelgeist.Tests.Game.Enemies;

/// <summary>The Titan with the hunt director's count set by the test, counting the hunt's ends.</summary>
public sealed class titanProbe : titanCutscene
{
    public int shattered;

    public int huntEnds;

    public override int hoboShatteredCount() => shattered;

    public override void endHunt() => huntEnds++;
}

/// <summary>
/// The level room as "01_sewer" at phase 6 (the story as far as the ghosts), with the real Titan's
/// arena under the ghost tunnel: a round chamber of radius <see cref="Radius"/> about the origin with a
/// pool, its ledge to the north (−Z), and Viz's spirit (the level's spirit 4) at the origin; a real
/// poltergeist without objects, so that nothing thrown hurts the player but the Titan. The player
/// stands at spawn 0, two units north of the middle, facing north toward the Titan's perch.
/// </summary>
public sealed class TitanRoom : IDisposable
{
    public const float Radius = 9f;

    public const float Pool = 3.2f;

    private TitanRoom(LevelRoom room) => Room = room;

    public LevelRoom Room { get; }

    public TestDriver Game => Room.Game;

    public gameManager Gm => Room.Gm;

    public playerController Player => Room.Player;

    public titanProbe Titan => Game.Find<titanProbe>(titanCutscene.objectName);

    public rbodyObjects Poltergeist => Room.Level.rbodyObjScript;

    /// <summary>Where the Titan lands.</summary>
    public Vector3 Landing => Game.Object(TitanProp.PlaceName).Position;

    public static TitanRoom Boot(int shattered = 0, bool withSaves = false)
    {
        var room = LevelRoom.Boot(gameplayCanvas.sewerScene, withSaves: withSaves, record: gm =>
        {
            gm.sewerPhaseN = 6;
            gm.hasFlashlight = true;
        }, furnish: (scene, level) =>
        {
            var junk = scene.Create("junk");
            level.rbodyObjScript = junk.Add(new rbodyObjects());
            level.hobosScript = junk.Add(new alertCounter());
            TitanArena.Build<titanProbe>(scene, level.ghostEnv, Vector3.Zero, Radius, Pool, -Vector3.UnitZ, level.spirit[titanCutscene.vizSpiritN].Position);
        });
        var titanRoom = new TitanRoom(room);
        titanRoom.Titan.shattered = shattered;
        return titanRoom;
    }

    /// <summary>The player is dragged into the ghost dimension, where the Titan waits.</summary>
    public void EnterGhostDimension()
    {
        Player.gotoGhostDimension();
        Game.Frame();
    }

    /// <summary>Puts the player <paramref name="distance"/> units before the Titan's landing place, facing it.</summary>
    public void StandBeforeTitan(float distance)
    {
        var landing = Landing;
        var at = landing + (Vector3.UnitZ * distance);
        at.Y = 0f;
        Room.Level.setPlayerPos(at, Rotation.FromYaw(0f));
    }

    /// <summary>Wakes the Titan (a look with 10 shatterings) and runs until its fight has begun.</summary>
    public void WakeIntoFight()
    {
        Titan.shattered = Math.Max(Titan.shattered, titanCutscene.lookThreshold);
        Titan.seen();
        Game.Until(() => Titan.stateN == titanCutscene.fightState, 10);
    }

    /// <summary>
    /// A pointer for the flashlight's beam at <paramref name="distance"/> units from
    /// <paramref name="target"/> along <paramref name="from"/>, aimed at it; the flashlight then shoots
    /// along it.
    /// </summary>
    public SceneObject AimAt(Vector3 target, Vector3 from, float distance)
    {
        var aim = Game.Runtime.Scenes.Active.Create("testAim", target + (Vector3.Normalize(from) * distance));
        aim.LookAt(target);
        Player.flashlight.Require<shootThings>().beam = aim;
        return aim;
    }

    /// <summary>Raises the flashlight and runs until its bulb is lit.</summary>
    public void LightFlashlight()
    {
        Gm.flashlightToggle();
        Game.Until(() => Player.lightBulbON, 3);
    }

    public void Dispose() => Room.Dispose();
}
