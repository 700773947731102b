
namespace Tunnelgeist.Engine.Physics;

/// <summary>The shape that physics sees of an object; a trigger reports overlaps without pushing.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and leave but does not push bodies.</summary>
    public bool IsTrigger { get; set; }
}
