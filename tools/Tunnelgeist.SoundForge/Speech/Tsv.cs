namespace Tunnelgeist.SoundForge.Speech;

/// <summary>Reads the tab-separated data files: '#' starts a comment line, the first other line names the columns.</summary>
public static class Tsv
{
    public static List<Dictionary<string, string>> Read(string path)
    {
        var rows = new List<Dictionary<string, string>>();
        string[]? header = null;
        var number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            if (raw.Length == 0 || raw.StartsWith('#'))
            {
                continue;
            }

            var cells = raw.Split('\t');
            if (header is null)
            {
                header = cells;
                continue;
            }

            if (cells.Length > header.Length)
            {
                throw new InvalidDataException($"{path}:{number}: {cells.Length} cells, the header names {header.Length}");
            }

            var row = new Dictionary<string, string>(StringComparer.Ordinal) { ["#line"] = number.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            for (var i = 0; i < header.Length; i++)
            {
                row[header[i]] = i < cells.Length ? cells[i].Trim() : "";
            }

            rows.Add(row);
        }

        return rows;
    }
}
