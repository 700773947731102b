using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Navigation;

namespace Tunnelgeist;

/// <summary>
/// The EMF reader's guide: an agent that walks toward the nearest spirit activity and reports to the
/// HUD. It registers into the game manager as <c>emfNav</c>; the guiding comes with the EMF reader.
/// </summary>
public class emfNavmeshAgent : Behaviour
{
    /// <summary>The guide's navigation agent.</summary>
    public NavMeshAgent agent = null!;

    /// <summary>Adds <paramref name="target"/> to the places the guide walks toward.</summary>
    public virtual void setTarget(SceneObject target)
    {
        // the target list comes with the EMF reader.
    }

    protected override void Awake() => gameManager.instance.emfNav = this;
}
