using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist.Bot;

public sealed partial class BotPlayer
{
    /// <summary>A walk whose path stops this much short of its target (beyond its reach) has found its way shut.</summary>
    private const float ShortOfTarget = 1.5f;

    /// <summary>How near the end of a path that stops short a shut door must be to be the one in the way.</summary>
    private const float DoorByPathEnd = 3f;

    /// <summary>How near the doorway the bot stands to open its door.</summary>
    private const float DoorReach = 1.6f;

    /// <summary>Seconds a door is given to swing open after the bot has used it.</summary>
    private const double DoorSwing = 1;

    /// <summary>The bot is on its way to open a door: that walk does not look for doors itself.</summary>
    private bool _openingDoor;

    /// <summary>
    /// The shut door, not locked, that ends a path short of its target, or null: the navigation mesh leads
    /// only up to a shut door, as far as a player's tap on the floor beyond it would walk.
    /// </summary>
    private door? DoorInTheWay(ReadOnlySpan<Vector3> corners, Vector3 target, float within)
    {
        if (_openingDoor || corners.Length == 0 || Live is not { canvasScript: { IsDestroyed: false } level })
        {
            return null;
        }

        var end = corners[^1];
        if (Flat(target - end).Length() <= within + ShortOfTarget)
        {
            return null;
        }

        door? nearest = null;
        float best = DoorByPathEnd;
        foreach (var d in level.doors)
        {
            float distance = Flat(Doorway(d) - end).Length();
            if (d.closed && !d.locked && d.Node.ActiveInHierarchy && distance < best)
            {
                nearest = d;
                best = distance;
            }
        }

        return nearest;
    }

    /// <summary>The middle of a door's frame, on the floor (the leaf's own place is its hinge).</summary>
    public static Vector3 Doorway(SceneObject leaf) => leaf.Parent?.Position ?? leaf.Position;

    private static Vector3 Doorway(door d) => Doorway(d.Node);

    /// <summary>
    /// Walks up to a doorway, looks into the middle of its leaf and uses what is there (E), as a player
    /// opens a door or asks a travel door to go through (running there when <paramref name="run"/>); true
    /// once the walk got there.
    /// </summary>
    public bool UseDoorway(SceneObject leaf, double seconds = 30, bool run = false)
    {
        bool there = FaceDoorway(leaf, seconds, run);
        Key(Engine.Input.Key.E);
        return there;
    }

    /// <summary>Walks up to a doorway and looks into the middle of its leaf; true once the walk got there.</summary>
    private bool FaceDoorway(SceneObject leaf, double seconds, bool run)
    {
        var doorway = Doorway(leaf);
        bool there;
        _openingDoor = true;
        try
        {
            there = WalkTo(doorway, within: DoorReach, run: run, seconds: seconds);
        }
        finally
        {
            _openingDoor = false;
        }

        LookAt(doorway + DoorLookHeight, tolerance: 3f);
        return there;
    }

    /// <summary>How high up the doorway the bot looks to use its door.</summary>
    private static readonly Vector3 DoorLookHeight = new(0f, 1.2f, 0f);

    /// <summary>Game seconds the walk up to a shut door on the way may take.</summary>
    private const double DoorWalkSeconds = 30;

    /// <summary>How many times the bot uses a shut door before it gives up on it.</summary>
    private const int DoorTries = 3;

    /// <summary>
    /// Opens a shut door on the way: walks up and uses it until it swings open. A loose door slams
    /// shut as the bot comes to look at it, and is used once it has; a locked one fails the step.
    /// </summary>
    public void OpenDoor(door d)
    {
        if (d.locked)
        {
            throw new StepFailed($"the way is shut by the locked door {d.Node.Path}");
        }

        for (int tries = 0; tries < DoorTries && d.closed; tries++)
        {
            if (d.loose)
            {
                FaceDoorway(d.Node, DoorWalkSeconds, run: false);
                if (Until(() => !d.loose, DoorSwing))
                {
                    Wait(DoorSwing);
                }
            }

            UseDoorway(d.Node, DoorWalkSeconds);
            Until(() => !d.closed, DoorSwing);
        }

        if (d.closed)
        {
            throw new StepFailed($"the door {d.Node.Path} did not open after {DoorTries} tries");
        }

        Say($"opened {d.Node.Path}");
        Wait(DoorSwing);
    }
}
