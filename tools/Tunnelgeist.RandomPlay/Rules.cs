/*
 * Holds the texts by which RuleBook tells broken rules apart; it reports each text once a run, so
 * no two may match.
 */
namespace Tunnelgeist.RandomPlay;

/// <summary>The rules a run is held to, by the names the summary uses.</summary>
public static class Rules
{
    /// <summary>
    /// Also given to logged error lines that match RuleBook's exception pattern.
    /// </summary>
    public const string Exception = "exception";
    public const string ContentError = "logged error";
    public const string Health = "health within 0 to 100";
    public const string Battery = "battery within 0 to 100";
    public const string Emf = "EMF power within 0 to 1";
    public const string Orbs = "orbs only by catches and purchases";
    public const string Phase = "sewer phase never falls";
    /// <summary>
    /// Checked on frames 2 and 60 after the scene loads, if a save file exists.
    /// </summary>
    public const string GameOverRecord = "game over record equals the save";
    public const string GhostDimension = "ghost dimension has a way out";
    public const string PlayerBounds = "player within the level";
    public const string RecordShape = "record's arrays keep their lengths";
}
