using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The black orb, which the scare director shows in the big orb's place once four big orbs have been
/// found. Found through the ghost camera, it leaves a demon face where it hung and tells the director.
/// It switches itself off when it is made, until the director shows it.
/// </summary>
public class blackOrb : apparitionOrb
{
    /// <summary>The name the ghost camera's sight test knows the black orb by.</summary>
    public const string objectName = "blackOrb";

    /// <summary>The demon face's template.</summary>
    public Prefab prefabFace = null!;

    protected override void release()
    {
        // A ball looks the same from every side: turned to the player, it leaves a face that looks at them.
        Node.LookAt(gameManager.instance.playerScript.cam.Node.Position);
        var made = Node.Scene.Instantiate(prefabFace, Node.Position, Node.Rotation);
        made.Name = demonFace.objectName;
        made.Require<demonFace>().startFollowingPLayer();
        soundComposerScript.foundBlackOrb();
    }
}
