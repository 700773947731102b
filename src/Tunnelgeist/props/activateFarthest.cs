using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// When it starts, switches on whichever of two objects is farther from the player's camera
/// (<see cref="Obj2"/> on a tie) and leaves the other as it is. The player registers when the level
/// starts; a switch that starts before the player has done so chooses in its first frame.
/// </summary>
public class activateFarthest : Behaviour
{
    public SceneObject Obj1 = null!;

    public SceneObject Obj2 = null!;

    private bool chosen;

    protected override void Start() => choose();

    protected override void Update()
    {
        if (!chosen)
        {
            choose();
        }
    }

    private void choose()
    {
        var player = gameManager.instance.playerScript;
        if (player == null)
        {
            return;
        }

        chosen = true;
        var eye = player.cam.Node.Position;
        var far = Vector3.Distance(Obj1.Position, eye) > Vector3.Distance(Obj2.Position, eye) ? Obj1 : Obj2;
        far.SetActive(true);
    }
}
