using System.Globalization;
using System.Numerics;
using Tunnelgeist.Content.Apparitions;
using Tunnelgeist.Content.Player;
using Tunnelgeist.Content.Props;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// What every level scene has around its own rooms: the core objects and the level's light and fog
/// first; then the cats' places beside the player's spawn points and the two cats; last the player at
/// spawn 0, the EMF reader's guide, the orbs' two bursts and the level controller with its HUD, its
/// common fields filled.
/// </summary>
public static class LevelScaffold
{
    /// <summary>The core objects (game manager, sound manager), the level's look, and ghosts that pass through everything.</summary>
    public static void Begin(Scene scene, Color ambient, Color fogColor, float fogStart, float fogEnd)
    {
        CoreObjects.AddGameManager(scene);
        CoreObjects.AddSoundManager(scene);
        SceneKit.Look(scene, ambient, fogColor, fogStart, fogEnd);
        SceneKit.GhostsPassThrough(scene);
    }

    /// <summary>
    /// Under "cats": each player spawn point's two cat places, Doze's <paramref name="ahead"/> units ahead
    /// of it and <paramref name="aside"/> to the left, Diza's as far to the right (both facing as the
    /// player does), and the two cats, friends of each other, off until the extras switch them on.
    /// </summary>
    public static LevelCats Cats(Scene scene, SceneObject[] spawns, float ahead = 0.6f, float aside = 0.7f)
    {
        var root = scene.Create("cats");
        var doze = new SceneObject[spawns.Length];
        var diza = new SceneObject[spawns.Length];
        for (int i = 0; i < spawns.Length; i++)
        {
            var at = spawns[i];
            var forward = Vector3.Transform(-Vector3.UnitZ, at.Rotation);
            var right = Vector3.Cross(forward, Vector3.UnitY);
            var n = i.ToString(CultureInfo.InvariantCulture);
            doze[i] = scene.Create("spawnPointDoze" + n, at.Position + (forward * ahead) - (right * aside), at.Rotation, root);
            diza[i] = scene.Create("spawnPointDiza" + n, at.Position + (forward * ahead) + (right * aside), at.Rotation, root);
        }

        var cats = new kitty[2];
        for (int n = 0; n < cats.Length; n++)
        {
            var at = (n == 0 ? doze : diza)[0];
            cats[n] = KittyProp.Build(scene, n, at.Position, at.Rotation, root);
            cats[n].Node.SetActive(false);
        }

        KittyProp.Befriend(cats[0], cats[1]);
        return new LevelCats(doze, diza, cats);
    }

    /// <summary>
    /// The player at spawn 0, the EMF reader's guide beside it, the orbs' bursts and the level controller with its HUD,
    /// given the spawn points, the cats, the level's music and footstep surface. The scene fills the
    /// rest of the controller's fields.
    /// </summary>
    public static (gameplayCanvas Level, PlayerRig Player) Finish(Scene scene, SceneObject[] spawns, LevelCats cats, int musicTrackN, int terrainN)
    {
        var player = PlayerRig.Build(scene, spawns[0].Position, spawns[0].Rotation);
        var guide = scene.Create("emfGuide", spawns[0].Position);
        guide.Add(new emfNavmeshAgent { agent = guide.Add(new NavMeshAgent { Speed = 3f, Radius = 0.2f }) });
        BurstEffects.Orbs(scene);

        var level = Hud.Hud.Build(scene);
        level.spawnPoints = spawns;
        level.spawnPointsDoze = cats.Doze;
        level.spawnPointsDiza = cats.Diza;
        level.kitty = cats.Cats;
        foreach (var cat in cats.Cats)
        {
            cat.player = player.Body;
        }

        level.musicTrackN = musicTrackN;
        level.terrainN = terrainN;
        return (level, player);
    }
}

/// <summary>The cats' places by the player's spawn point number, and the two cats (Doze, Diza).</summary>
public sealed record LevelCats(SceneObject[] Doze, SceneObject[] Diza, kitty[] Cats);
