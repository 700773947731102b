namespace Tunnelgeist;

/// <summary>
/// The title screen's checkpoint passwords: each one puts the sewer's story where a player who had got
/// that far would have it. A row names the orbs, the tools owned besides the EMF reader, the sewer's
/// event flags, its phase, the items found, the stalkers' and the spirits' phases and the first of the
/// other phases; every row also owns the EMF reader, has found all six scene orbs and has reached the
/// gun shop, so play resumes there. Passwords match exactly: case and every character count.
/// </summary>
public static class checkpointPasswords
{
    /// <summary>The rows in the order the title tries them.</summary>
    public static readonly checkpointRow[] rows =
    [
        new("zyq", 1, false, false, [0, 1, 2], 1, [], 0, 0, [0, 0, 0, 0, 0], 0),
        new("lanternox", 1, true, false, [0, 1, 2], 2, [], 0, 0, [1, 0, 0, 0, 0], 0),
        new("bekwisp", 1, true, false, [0, 1, 2], 2, [], 0, 0, [2, 1, 1, 0, 0], 1),
        new("bekfarn", 11, true, false, [0, 1, 2], 2, [0], 0, 0, [4, 1, 1, 0, 0], 1),
        new("holmwisp", 11, true, false, [0, 1, 2], 2, [0], 1, 1, [4, 1, 2, 0, 0], 1),
        new("holmfarn", 21, true, false, [0, 1, 2, 5], 2, [0, 2], 2, 2, [4, 1, 4, 1, 0], 1),
        new("pellfarn", 30, true, false, [0, 1, 2, 5], 2, [0, 1, 2], 2, 2, [4, 4, 4, 1, 0], 2),
        new("glimmerquay", 70, true, false, [0, 1, 2, 3, 5], 2, [0, 1, 2], 3, 3, [4, 4, 4, 1, 0], 2),
        new("vossefarn", 80, true, false, [0, 1, 2, 3, 5], 3, [0, 1, 2, 3], 3, 3, [4, 4, 4, 4, 1], 3),
        new("cindermoth", 0, true, true, [0, 1, 2, 3, 5, 6], 5, [0, 1, 2, 3], 3, 3, [4, 4, 4, 4, 4], 3),
        new("fumefar", 0, true, true, [0, 1, 2, 3, 5, 6], 6, [0, 1, 2, 3], 4, 4, [4, 4, 4, 4, 4], 3),
        new("pimm", 200, true, true, [0, 1, 2, 3, 4, 5, 6, 7], 9, [0, 1, 2, 3, 4], 5, 5, [4, 4, 4, 4, 6], 3),
    ];

    /// <summary>The row whose password is exactly <paramref name="password"/>, or null.</summary>
    public static checkpointRow? find(string password)
    {
        foreach (var row in rows)
        {
            if (string.Equals(row.password, password, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }
}
