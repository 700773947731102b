using Tunnelgeist.Engine;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// A scene for testing the save under stress: every frame one more orb, the sewer's other phases all
/// set to the same count, and a save, so that a process killed at any moment can be checked for a whole
/// file. Nothing of the game's own scenes depends on it.
/// </summary>
public static class SaveLoop
{
    public const string SceneName = "testsaves";

    public static void Build(Scene scene)
    {
        CoreObjects.AddGameManager(scene);
        scene.Create("saveLoop").Add(new saver());
    }

    /// <summary>Stamps the record with a rising count and saves it, once a frame.</summary>
    public sealed class saver : Behaviour
    {
        protected override void Update()
        {
            var m = gameManager.instance;
            m.orbsN += 1;
            Array.Fill(m.sewerOtherPhase, m.orbsN);
            m.hasOtherItems[m.orbsN % m.hasOtherItems.Length] ^= true;
            m.savePlayerData();
        }
    }
}
