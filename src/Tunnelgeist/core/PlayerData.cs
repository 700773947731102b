namespace Tunnelgeist;

/// <summary>
/// The progress record as a plain object, built only to be written to or read from the save file. Its
/// fields are those of the game manager's working copy, in the same order (core/progressRecord.txt
/// lists them, and the build writes them out here). A new record holds 0, false and no arrays; saving
/// fills every field, sharing the working copy's arrays.
/// </summary>
[Serializable]
public sealed partial class PlayerData
{
}
