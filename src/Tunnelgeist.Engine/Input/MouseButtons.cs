namespace Tunnelgeist.Engine.Input;

/// <summary>The mouse's buttons, as a set.</summary>
[Flags]
public enum MouseButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}
