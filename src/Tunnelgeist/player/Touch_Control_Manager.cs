namespace Tunnelgeist;

/// <summary>
/// The look state that the look controller shares: which finger is the look finger and whether one is
/// down. Both are reset whenever the player's look controller starts in a new scene, so a finger that
/// was down when the last scene went away is forgotten.
/// </summary>
public static class Touch_Control_Manager
{
    /// <summary>Finger id of the look finger.</summary>
    [ThreadStatic]
    public static int lookTouchID;

    /// <summary>A look finger is down.</summary>
    [ThreadStatic]
    public static bool islooking;
}
