using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// Walk-in volumes that lead out of a scene: a travel point that asks first (<see cref="triggerTravel"/>)
/// and a scene change that does not (<see cref="triggerGotoScene"/>). Both are box triggers; anything
/// riding on a body that walks in sets them off.
/// </summary>
public static class TravelVolumes
{
    /// <summary>A volume of <paramref name="size"/> that asks whether to go to <paramref name="sceneName"/>, arriving at <paramref name="spawnPointN"/>.</summary>
    public static triggerTravel Travel(Scene scene, string name, Vector3 position, Vector3 size, string sceneName, int spawnPointN, bool setMusic = true, SceneObject? parent = null)
    {
        var node = scene.Create(name, position, parent: parent);
        node.Add(new BoxCollider { Size = size, IsTrigger = true });
        return node.Add(new triggerTravel { sceneName = sceneName, spawnPointN = spawnPointN, setMusic = setMusic });
    }

    /// <summary>
    /// A volume of <paramref name="size"/> that changes to <paramref name="sceneName"/> at once, starting
    /// music <paramref name="musicTrackN"/> on the way when one is given.
    /// </summary>
    public static triggerGotoScene SceneChange(Scene scene, string name, Vector3 position, Vector3 size, string sceneName, int? musicTrackN = null, SceneObject? parent = null)
    {
        var node = scene.Create(name, position, parent: parent);
        node.Add(new BoxCollider { Size = size, IsTrigger = true });
        var change = node.Add(new gotoScene());
        return node.Add(new triggerGotoScene
        {
            sceneScript = change,
            sceneName = sceneName,
            setMusic = musicTrackN.HasValue,
            musicTrackN = musicTrackN ?? 0,
        });
    }
}
