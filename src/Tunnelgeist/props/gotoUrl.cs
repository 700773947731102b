using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// The link opener of the menus' buttons: <see cref="press"/> hands the button's link to the system's
/// browser through the engine's <see cref="Engine.Platform.LinkOpener"/>, which takes only absolute http
/// and https links and opens them without a shell; anything else is refused and logged.
/// </summary>
public class gotoUrl : Behaviour
{
    /// <summary>A button's press with its link.</summary>
    public void press(string url) => Runtime.Links.Open(url);
}
