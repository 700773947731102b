using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// An obstacle mover: when the player comes nearer than <see cref="hideDistance"/> to the obstacle's
/// place it moves aside by <see cref="hideOffset"/>, and when the player is farther than
/// <see cref="showDistance"/> it moves back; in between nothing changes, so it never flickers. The
/// distance is measured from the obstacle's own place, so that an offset wider than that band cannot
/// throw it back and forth.
/// </summary>
public class navModifier : Behaviour
{
    /// <summary>Nearer than this the obstacle moves aside.</summary>
    public const float hideDistance = 5.5f;

    /// <summary>Farther than this it moves back.</summary>
    public const float showDistance = 6f;

    /// <summary>How far, and which way, the obstacle moves aside.</summary>
    public Vector3 hideOffset;

    private float dist;
    private bool hidden;
    private Vector3 startPos;
    private Vector3 hidePos;

    /// <summary>Whether the obstacle stands aside.</summary>
    public bool isHidden => hidden;

    protected override void Awake()
    {
        startPos = Node.Position;
        hidePos = startPos + hideOffset;
    }

    protected override void Update()
    {
        var player = gameManager.instance.playerScript;
        if (player == null)
        {
            return;
        }

        dist = Vector3.Distance(startPos, player.Node.Position);
        if (dist > showDistance && hidden)
        {
            Node.Position = startPos;
            hidden = false;
        }
        else if (dist < hideDistance && !hidden)
        {
            Node.Position = hidePos;
            hidden = true;
        }
    }
}
