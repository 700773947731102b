using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>What a finger's press recorded where it went down, kept until the finger comes up.</summary>
public struct fingerPress
{
    /// <summary>The finger this press belongs to.</summary>
    public int fingerId;

    /// <summary>The finger is down.</summary>
    public bool pressing;

    /// <summary>Seconds the press has been held.</summary>
    public float pressTime;

    /// <summary>Where the finger went down, in viewport units.</summary>
    public Vector3 screenPos;

    /// <summary>The press ray hit something.</summary>
    public bool hit;

    /// <summary>The hit point and the surface's normal there.</summary>
    public Vector3 pointPos;

    public Vector3 pointNormal;

    /// <summary>The hit object, and whether it is tagged "clickable".</summary>
    public SceneObject? pressedObj;

    public bool clickableObj;
}
