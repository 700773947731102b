using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;

namespace Tunnelgeist;

/// <summary>A one-shot volume that switches objects on, then others off, when its body walks in.</summary>
public class triggerSetActive : oneShotTrigger
{
    public bool setTrue;

    /// <summary>Switched on when it fires (if <see cref="setTrue"/>).</summary>
    public SceneObject[] setTrueObjs = [];

    public bool setFalse;

    /// <summary>Switched off when it fires (if <see cref="setFalse"/>), after the others are on: an object in both lists ends off.</summary>
    public SceneObject[] setFalseObjs = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!active || other.Node.Name != targetName)
        {
            return;
        }

        if (setTrue)
        {
            foreach (var o in setTrueObjs)
            {
                o.SetActive(true);
            }
        }

        if (setFalse)
        {
            foreach (var o in setFalseObjs)
            {
                o.SetActive(false);
            }
        }

        fired();
    }
}
