using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>The Titan's glowing weak point: a blast of the flashlight on it is passed on to the Titan.</summary>
public class titanCutsceneWeakpoint : Behaviour
{
    /// <summary>The name the flashlight's beam knows the weak point by.</summary>
    public const string objectName = "titanCutsceneWeakpoint";

    /// <summary>The Titan.</summary>
    public titanCutscene titanScript = null!;

    /// <summary>The flashlight blasted the weak point.</summary>
    public void shot() => titanScript.shot();
}
