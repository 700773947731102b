namespace Tunnelgeist;

/// <summary>
/// A behaviour that a tap can use: the player's controller hands a tap on an object tagged "clickable"
/// within reach to the behaviour on that object whose <see cref="TapReceiverAttribute"/> names the
/// object's name. A new kind of tappable thing needs only its own class, marked with the name of the
/// objects it sits on.
/// </summary>
public interface ITapReceiver
{
    /// <summary>The player tapped the object from within reach.</summary>
    void clicked();
}
