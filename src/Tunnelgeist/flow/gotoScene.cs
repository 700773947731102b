using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>A plain scene change by name, for buttons and walk-in volumes.</summary>
public class gotoScene : Behaviour
{
    /// <summary>Frees what no living object uses, then loads <paramref name="sceneName"/>.</summary>
    public void press(string sceneName)
    {
        Scenes.UnloadUnusedAssets();
        Scenes.Load(sceneName);
    }
}
