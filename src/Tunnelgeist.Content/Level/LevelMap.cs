using System.Globalization;
using System.Numerics;

namespace Tunnelgeist.Content.Level;

/// <summary>
/// A level drawn as text: a plan of tiles, layers of markers over it, and tables that say what the
/// chambers are and refine the markers. Y is up, the plan's top is north (−Z), its left is west (−X);
/// one character covers <see cref="Scale"/> units each way, and character (column c, row r) has its middle
/// at (c + ½, r + ½) × scale.
/// <para>
/// The plan: a digit 1–9 fills a chamber of that area (a block of at least four characters; the chambers
/// table says whether it is square or round); <c>=</c>, <c>~</c>, <c>:</c> and <c>-</c> draw the middle
/// line of a tunnel (see <see cref="TunnelKind"/>); a single digit on a tunnel line gives that tunnel its
/// area; anything else is solid ground. A tunnel runs from a chamber to a chamber (or ends blind) and
/// turns only at right angles; tunnels never branch outside chambers.
/// </para>
/// <para>
/// A marks layer is the same grid: a capital letter followed by digits is a marker (its kind and number,
/// <c>P0</c>, <c>C10</c>) standing on the letter's character; everything else in a marks layer is
/// ignored, so a layer may repeat the plan for the eye. The markers table refines a marker:
/// <c>dx</c>, <c>dz</c> (offsets in units), <c>y</c> (height), <c>yaw</c> (degrees, 0 faces north, 90 east),
/// <c>wall</c> (n, e, s or w: against that wall; r: against a round chamber's wall) and <c>kind</c> (a word for the builder), each followed by
/// its value; <c>#</c> starts a comment anywhere outside the grids.
/// </para>
/// </summary>
public sealed class LevelMap
{
    private readonly Dictionary<string, LevelMarker> _markers = new(StringComparer.Ordinal);

    private LevelMap(float scale, string[] plan)
    {
        Scale = scale;
        Plan = plan;
        Columns = plan.Length == 0 ? 0 : plan.Max(r => r.Length);
        Rows = plan.Length;
    }

    /// <summary>Units per character.</summary>
    public float Scale { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The plan's rows as written.</summary>
    public IReadOnlyList<string> Plan { get; }

    /// <summary>The chambers by area number.</summary>
    public List<LevelChamber> Chambers { get; } = [];

    public List<LevelTunnel> Tunnels { get; } = [];

    /// <summary>Every marker in the order the marks layers list them (row by row, layer by layer).</summary>
    public List<LevelMarker> Markers { get; } = [];

    /// <summary>The size of the whole plan in units.</summary>
    public Vector2 Size => new(Columns * Scale, Rows * Scale);

    /// <summary>The marker with this token ("P0"), or null.</summary>
    public LevelMarker? Find(string token) => _markers.GetValueOrDefault(token);

    /// <summary>The marker with this token; a missing one is an error in the map.</summary>
    public LevelMarker Get(string token) =>
        Find(token) ?? throw new LevelMapException($"the map has no marker {token}");

    /// <summary>The marker of a kind letter and number ('P', 3 → "P3").</summary>
    public LevelMarker Get(char kind, int number) => Get(kind + number.ToString(CultureInfo.InvariantCulture));

    /// <summary>All markers of one kind letter, by number; numbers that are missing are an error.</summary>
    public LevelMarker[] All(char kind)
    {
        var found = Markers.Where(m => m.Kind == kind).OrderBy(m => m.Number).ToArray();
        for (int i = 0; i < found.Length; i++)
        {
            if (found[i].Number != i)
            {
                throw new LevelMapException($"the markers {kind} must be numbered from 0 without gaps; {kind}{i} is missing");
            }
        }

        return found;
    }

    /// <summary>The chamber of an area, or null.</summary>
    public LevelChamber? Chamber(int area) => Chambers.Find(c => c.Area == area);

    /// <summary>The middle of character (c, r) in the world, on the floor.</summary>
    public Vector3 CellCenter(int column, int row) => new((column + 0.5f) * Scale, 0f, (row + 0.5f) * Scale);

    /// <summary>The plan's character at (c, r); outside the plan, solid ground.</summary>
    public char At(int column, int row) =>
        row < 0 || row >= Plan.Count || column < 0 || column >= Plan[row].Length ? ' ' : Plan[row][column];

    /// <summary>The chamber or tunnel that holds a point of the floor (within the tunnel's half width), or null.</summary>
    public LevelChamber? ChamberAt(Vector3 point) => Chambers.Find(c => c.Contains(point));

    /// <summary>The tunnel whose middle line passes nearest to a point, with the distance to it.</summary>
    public (LevelTunnel? Tunnel, float Distance, int Segment) NearestTunnel(Vector3 point)
    {
        LevelTunnel? best = null;
        float bestD = float.MaxValue;
        int bestSeg = 0;
        foreach (var t in Tunnels)
        {
            for (int i = 0; i + 1 < t.Path.Count; i++)
            {
                float d = DistanceToSegment(point, t.Path[i], t.Path[i + 1]);
                if (d < bestD)
                {
                    bestD = d;
                    best = t;
                    bestSeg = i;
                }
            }
        }

        return (best, bestD, bestSeg);
    }

    public static LevelMap Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        float scale = 1f;
        string[]? plan = null;
        var marks = new List<string[]>();
        var chamberLines = new List<(int Line, string Text)>();
        var markerLines = new List<(int Line, string Text)>();
        int i = 0;
        while (i < lines.Length)
        {
            var line = StripComment(lines[i]).Trim();
            i++;
            if (line.Length == 0)
            {
                continue;
            }

            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "scale":
                    if (words.Length != 2 || !float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || scale <= 0f)
                    {
                        throw new LevelMapException($"line {i}: 'scale' takes one positive number");
                    }

                    break;
                case "plan":
                    plan = Grid(lines, ref i);
                    break;
                case "marks":
                    marks.Add(Grid(lines, ref i));
                    break;
                case "chambers":
                    Table(lines, ref i, chamberLines);
                    break;
                case "markers":
                    Table(lines, ref i, markerLines);
                    break;
                default:
                    throw new LevelMapException($"line {i}: unknown section '{words[0]}' (known: scale, plan, marks, chambers, markers)");
            }
        }

        if (plan == null)
        {
            throw new LevelMapException("the map has no plan");
        }

        var map = new LevelMap(scale, plan);
        map.ReadChambers(chamberLines);
        map.TraceTunnels();
        map.ReadMarks(marks);
        map.ReadMarkerTable(markerLines);
        return map;
    }

    // ---- Sections ------------------------------------------------------------------------------

    /// <summary>Rows up to the line "end", kept exactly as written, spaces and all (grids have no comments).</summary>
    private static string[] Grid(string[] lines, ref int i)
    {
        var rows = new List<string>();
        while (i < lines.Length && lines[i].Trim() != "end")
        {
            rows.Add(lines[i].TrimEnd('\r'));
            i++;
        }

        if (i >= lines.Length)
        {
            throw new LevelMapException("a grid is not closed by 'end'");
        }

        i++;
        return [.. rows];
    }

    private static void Table(string[] lines, ref int i, List<(int, string)> into)
    {
        while (i < lines.Length && StripComment(lines[i]).Trim() != "end")
        {
            var t = StripComment(lines[i]).Trim();
            if (t.Length > 0)
            {
                into.Add((i + 1, t));
            }

            i++;
        }

        if (i >= lines.Length)
        {
            throw new LevelMapException("a table is not closed by 'end'");
        }

        i++;
    }

    private static string StripComment(string line)
    {
        int hash = line.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? line : line[..hash];
    }

    // ---- Chambers ------------------------------------------------------------------------------

    private void ReadChambers(List<(int Line, string Text)> table)
    {
        var seen = new bool[Rows, Columns];
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                char ch = At(c, r);
                if (!seen[r, c] && ch is >= '1' and <= '9')
                {
                    var cells = Flood(c, r, ch, seen);
                    if (cells.Count >= 4)
                    {
                        AddChamber(ch - '0', cells);
                    }
                }
            }
        }

        foreach (var (line, text) in table)
        {
            var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!int.TryParse(w[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int area))
            {
                throw new LevelMapException($"line {line}: a chamber line starts with its area number");
            }

            var chamber = Chamber(area) ?? throw new LevelMapException($"line {line}: the plan has no chamber {area}");
            for (int k = 1; k < w.Length; k++)
            {
                switch (w[k])
                {
                    case "square":
                        chamber.Round = false;
                        break;
                    case "round":
                        chamber.Round = true;
                        break;
                    default:
                        if (k + 1 >= w.Length)
                        {
                            throw new LevelMapException($"line {line}: '{w[k]}' needs a value");
                        }

                        chamber.Settings[w[k]] = w[++k];
                        break;
                }
            }

            if (chamber.Round && MathF.Abs(chamber.Max.X - chamber.Min.X - (chamber.Max.Y - chamber.Min.Y)) > 0.01f)
            {
                throw new LevelMapException($"line {line}: round chamber {area} must be drawn as wide as it is long");
            }
        }
    }

    private List<(int C, int R)> Flood(int c0, int r0, char ch, bool[,] seen)
    {
        var cells = new List<(int, int)>();
        var stack = new Stack<(int C, int R)>();
        stack.Push((c0, r0));
        seen[r0, c0] = true;
        while (stack.Count > 0)
        {
            var (c, r) = stack.Pop();
            cells.Add((c, r));
            foreach (var (dc, dr) in Steps)
            {
                int nc = c + dc, nr = r + dr;
                if (nr >= 0 && nr < Rows && nc >= 0 && nc < Columns && !seen[nr, nc] && At(nc, nr) == ch)
                {
                    seen[nr, nc] = true;
                    stack.Push((nc, nr));
                }
            }
        }

        return cells;
    }

    private void AddChamber(int area, List<(int C, int R)> cells)
    {
        if (Chamber(area) != null)
        {
            throw new LevelMapException($"area {area} is drawn as two chambers");
        }

        int c0 = cells.Min(p => p.C), c1 = cells.Max(p => p.C), r0 = cells.Min(p => p.R), r1 = cells.Max(p => p.R);
        Chambers.Add(new LevelChamber(area, new Vector2(c0 * Scale, r0 * Scale), new Vector2((c1 + 1) * Scale, (r1 + 1) * Scale), [.. cells]));
    }

    private LevelChamber? ChamberOfCell(int c, int r)
    {
        char ch = At(c, r);
        if (ch is < '1' or > '9')
        {
            return null;
        }

        var chamber = Chamber(ch - '0');
        return chamber != null && chamber.HasCell(c, r) ? chamber : null;
    }

    // ---- Tunnels -------------------------------------------------------------------------------

    private static readonly (int Dc, int Dr)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private static bool IsTunnelChar(char ch) => ch is '=' or '~' or ':' or '-';

    /// <summary>A tunnel cell: a tunnel character, or a lone digit that labels the tunnel it sits on.</summary>
    private bool IsTunnelCell(int c, int r)
    {
        char ch = At(c, r);
        if (IsTunnelChar(ch))
        {
            return true;
        }

        return ch is >= '1' and <= '9' && ChamberOfCell(c, r) == null
            && ((IsTunnelChar(At(c - 1, r)) && IsTunnelChar(At(c + 1, r))) || (IsTunnelChar(At(c, r - 1)) && IsTunnelChar(At(c, r + 1))));
    }

    private void TraceTunnels()
    {
        var used = new bool[Rows, Columns];
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                char ch = At(c, r);
                bool tunnel = IsTunnelCell(c, r);
                if (ch is >= '1' and <= '9' && !tunnel && ChamberOfCell(c, r) == null)
                {
                    throw new LevelMapException($"the digit {ch} at column {c}, row {r} is neither a chamber nor on a straight stretch of tunnel");
                }

                if (!tunnel)
                {
                    continue;
                }

                int neighbours = TunnelNeighbours(c, r, out _);
                if (neighbours > 2)
                {
                    throw new LevelMapException($"tunnels branch at column {c}, row {r}; they may only meet in chambers");
                }
            }
        }

        // Start at every end (a cell with at most one tunnel neighbour) not yet walked.
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                if (IsTunnelCell(c, r) && !used[r, c] && TunnelNeighbours(c, r, out _) <= 1)
                {
                    Tunnels.Add(Walk(c, r, used));
                }
            }
        }

        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                if (IsTunnelCell(c, r) && !used[r, c])
                {
                    throw new LevelMapException($"the tunnel through column {c}, row {r} runs in a ring without ends");
                }
            }
        }
    }

    private int TunnelNeighbours(int c, int r, out (int Dc, int Dr) first)
    {
        int n = 0;
        first = default;
        foreach (var s in Steps)
        {
            if (IsTunnelCell(c + s.Dc, r + s.Dr))
            {
                if (n == 0)
                {
                    first = s;
                }

                n++;
            }
        }

        return n;
    }

    private LevelTunnel Walk(int c, int r, bool[,] used)
    {
        var cells = new List<(int C, int R)>();
        int pc = int.MinValue, pr = int.MinValue;
        while (true)
        {
            used[r, c] = true;
            cells.Add((c, r));
            (int C, int R)? next = null;
            foreach (var (dc, dr) in Steps)
            {
                int nc = c + dc, nr = r + dr;
                if ((nc != pc || nr != pr) && IsTunnelCell(nc, nr) && !used[nr, nc])
                {
                    next = (nc, nr);
                    break;
                }
            }

            if (next == null)
            {
                break;
            }

            pc = c;
            pr = r;
            (c, r) = next.Value;
        }

        if (cells.Count < 2)
        {
            throw new LevelMapException($"the tunnel at column {c}, row {r} is a single character; draw tunnels at least two long");
        }

        // Kind and area.
        char kindChar = '\0';
        int area = 0;
        foreach (var (cc, rr) in cells)
        {
            char ch = At(cc, rr);
            if (IsTunnelChar(ch))
            {
                if (kindChar != '\0' && kindChar != ch)
                {
                    throw new LevelMapException($"the tunnel through column {cc}, row {rr} changes its kind from '{kindChar}' to '{ch}'");
                }

                kindChar = ch;
            }
            else
            {
                int a = ch - '0';
                if (area != 0 && area != a)
                {
                    throw new LevelMapException($"the tunnel through column {cc}, row {rr} is labelled both {area} and {a}");
                }

                area = a;
            }
        }

        var kind = kindChar switch
        {
            '=' => TunnelKind.Channel,
            '~' => TunnelKind.DeepChannel,
            ':' => TunnelKind.Collapsed,
            _ => TunnelKind.Passage,
        };

        // The middle line: from the first end through every turn to the last end.
        var path = new List<Vector3>();
        var startEnd = EndOf(cells, atStart: true, out var startChamber);
        var endEnd = EndOf(cells, atStart: false, out var endChamber);
        path.Add(startEnd);
        for (int k = 1; k + 1 < cells.Count; k++)
        {
            var (ac, ar) = cells[k - 1];
            var (bc, br) = cells[k];
            var (cc2, cr2) = cells[k + 1];
            bool turn = (bc - ac, br - ar) != (cc2 - bc, cr2 - br);
            if (turn)
            {
                path.Add(CellCenter(bc, br));
            }
        }

        path.Add(endEnd);
        if (path.Count == 2 && Vector3.Distance(path[0], path[1]) < 0.01f)
        {
            throw new LevelMapException($"the tunnel at column {cells[0].C}, row {cells[0].R} has no length");
        }

        var tunnel = new LevelTunnel(kind, area, path, startChamber, endChamber, [.. cells]);
        startChamber?.Openings.Add(new LevelOpening(tunnel, AtStart: true));
        endChamber?.Openings.Add(new LevelOpening(tunnel, AtStart: false));
        return tunnel;
    }

    /// <summary>Where a tunnel ends: on the wall of the chamber beside its end cell, or at the far side of a blind end.</summary>
    private Vector3 EndOf(List<(int C, int R)> cells, bool atStart, out LevelChamber? chamber)
    {
        var (c, r) = atStart ? cells[0] : cells[^1];
        (int Dc, int Dr) along;
        if (cells.Count > 1)
        {
            var (nc, nr) = atStart ? cells[1] : cells[^2];
            along = (c - nc, r - nr);
        }
        else
        {
            along = (0, 0);
        }

        chamber = null;
        foreach (var (dc, dr) in Steps)
        {
            if (cells.Count > 1 && (dc, dr) != along)
            {
                continue;
            }

            var found = ChamberOfCell(c + dc, r + dr);
            if (found != null)
            {
                chamber = found;
                along = (dc, dr);
                break;
            }
        }

        if (along == (0, 0))
        {
            throw new LevelMapException($"the one-cell tunnel at column {c}, row {r} does not touch a chamber");
        }

        var center = CellCenter(c, r);
        var dir = new Vector3(along.Dc, 0, along.Dr);
        var edge = center + (dir * (Scale / 2f));
        if (chamber is { Round: true })
        {
            // Carry the middle line on to the circle.
            var hit = chamber.CircleCrossing(center, dir);
            if (hit != null)
            {
                return hit.Value;
            }
        }

        return edge;
    }

    // ---- Markers -------------------------------------------------------------------------------

    private void ReadMarks(List<string[]> layers)
    {
        for (int layer = 0; layer < layers.Count; layer++)
        {
            var grid = layers[layer];
            for (int r = 0; r < grid.Length; r++)
            {
                var row = grid[r];
                for (int c = 0; c < row.Length; c++)
                {
                    if (row[c] is < 'A' or > 'Z' || (c > 0 && char.IsLetterOrDigit(row[c - 1])))
                    {
                        continue;
                    }

                    int end = c + 1;
                    while (end < row.Length && char.IsAsciiDigit(row[end]))
                    {
                        end++;
                    }

                    if (end == c + 1)
                    {
                        throw new LevelMapException($"marks layer {layer + 1}, row {r}, column {c}: the letter {row[c]} has no number");
                    }

                    var token = row[c..end];
                    if (_markers.ContainsKey(token))
                    {
                        throw new LevelMapException($"the marker {token} is drawn twice");
                    }

                    var m = new LevelMarker(token, row[c], int.Parse(row[(c + 1)..end], CultureInfo.InvariantCulture), c, r, CellCenter(c, r));
                    _markers.Add(token, m);
                    Markers.Add(m);
                    c = end - 1;
                }
            }
        }
    }

    private void ReadMarkerTable(List<(int Line, string Text)> table)
    {
        foreach (var (line, text) in table)
        {
            var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var m = Find(w[0]) ?? throw new LevelMapException($"line {line}: the marker {w[0]} is not on the map");
            for (int k = 1; k < w.Length; k += 2)
            {
                if (k + 1 >= w.Length)
                {
                    throw new LevelMapException($"line {line}: '{w[k]}' needs a value");
                }

                var key = w[k];
                var value = w[k + 1];
                switch (key)
                {
                    case "dx":
                        m.Offset += new Vector3(Number(value, line, key), 0, 0);
                        break;
                    case "dz":
                        m.Offset += new Vector3(0, 0, Number(value, line, key));
                        break;
                    case "y":
                        m.Height = Number(value, line, key);
                        break;
                    case "yaw":
                        m.Yaw = Number(value, line, key);
                        break;
                    case "wall" when value == "r":
                        m.OnRoundWall = true;
                        break;
                    case "wall":
                        m.Wall = value switch
                        {
                            "n" => new Vector3(0, 0, -1),
                            "s" => new Vector3(0, 0, 1),
                            "e" => new Vector3(1, 0, 0),
                            "w" => new Vector3(-1, 0, 0),
                            _ => throw new LevelMapException($"line {line}: a wall is n, e, s or w, not '{value}'"),
                        };
                        break;
                    default:
                        m.Settings[key] = value;
                        break;
                }
            }
        }
    }

    private static float Number(string text, int line, string key) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? v
            : throw new LevelMapException($"line {line}: '{key}' takes a number, not '{text}'");

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        ab.Y = 0;
        var ap = p - a;
        ap.Y = 0;
        float t = Math.Clamp(Vector3.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(ap, ab * t);
    }
}

/// <summary>What a tunnel looks like in section.</summary>
public enum TunnelKind
{
    /// <summary><c>=</c>: a brick arch with a shallow channel of water between two walkways.</summary>
    Channel,

    /// <summary><c>~</c>: the same arch over a deep channel that cannot be waded.</summary>
    DeepChannel,

    /// <summary><c>:</c>: a channel tunnel whose arch has partly come down in heaps of rubble.</summary>
    Collapsed,

    /// <summary><c>-</c>: a narrow concrete service passage with a flat ceiling and no water.</summary>
    Passage,
}

/// <summary>A chamber of the plan: its area, its footprint, its shape and the tunnels that open into it.</summary>
public sealed class LevelChamber
{
    private readonly HashSet<(int, int)> _cells;

    internal LevelChamber(int area, Vector2 min, Vector2 max, (int C, int R)[] cells)
    {
        Area = area;
        Min = min;
        Max = max;
        _cells = [.. cells];
    }

    public int Area { get; }

    /// <summary>The north-west corner (x, z).</summary>
    public Vector2 Min { get; }

    /// <summary>The south-east corner (x, z).</summary>
    public Vector2 Max { get; }

    public bool Round { get; internal set; }

    /// <summary>The chambers table's further words (height, pool …) by name.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    public List<LevelOpening> Openings { get; } = [];

    public Vector3 Center => new((Min.X + Max.X) / 2f, 0f, (Min.Y + Max.Y) / 2f);

    /// <summary>Half the width of a round chamber.</summary>
    public float Radius => (Max.X - Min.X) / 2f;

    public Vector2 Size => Max - Min;

    /// <summary>A number from the chambers table, or <paramref name="fallback"/>.</summary>
    public float Number(string name, float fallback) =>
        Settings.TryGetValue(name, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;

    public bool HasCell(int c, int r) => _cells.Contains((c, r));

    /// <summary>Whether a floor point lies inside the chamber's walls.</summary>
    public bool Contains(Vector3 p)
    {
        if (Round)
        {
            var d = p - Center;
            d.Y = 0;
            return d.Length() <= Radius;
        }

        return p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Y && p.Z <= Max.Y;
    }

    /// <summary>Where a line from outside, heading along <paramref name="dir"/>, first meets the circle.</summary>
    internal Vector3? CircleCrossing(Vector3 from, Vector3 dir)
    {
        var c = Center;
        var f = from - c;
        f.Y = 0;
        float b = Vector3.Dot(f, dir);
        float cc = f.LengthSquared() - (Radius * Radius);
        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return null;
        }

        float t = -b - MathF.Sqrt(disc);
        return from + (dir * t);
    }
}

/// <summary>A tunnel end that opens into a chamber.</summary>
public sealed record LevelOpening(LevelTunnel Tunnel, bool AtStart)
{
    /// <summary>Where the middle line meets the chamber's wall.</summary>
    public Vector3 Point => AtStart ? Tunnel.Path[0] : Tunnel.Path[^1];

    /// <summary>The way out of the chamber into the tunnel.</summary>
    public Vector3 Outward
    {
        get
        {
            var p = Tunnel.Path;
            var d = AtStart ? p[1] - p[0] : p[^2] - p[^1];
            d.Y = 0;
            return Vector3.Normalize(d);
        }
    }
}

/// <summary>A tunnel's middle line from end to end, with its kind and area.</summary>
public sealed class LevelTunnel
{
    internal LevelTunnel(TunnelKind kind, int area, List<Vector3> path, LevelChamber? from, LevelChamber? to, (int C, int R)[] cells)
    {
        Kind = kind;
        Area = area;
        Path = path;
        From = from;
        To = to;
        Cells = cells;
    }

    public TunnelKind Kind { get; }

    /// <summary>The area its label gives, or 0 for none.</summary>
    public int Area { get; }

    /// <summary>The middle line on the floor: the two ends and every turn between.</summary>
    public IReadOnlyList<Vector3> Path { get; }

    public LevelChamber? From { get; }

    public LevelChamber? To { get; }

    /// <summary>The plan's characters it runs over, from end to end.</summary>
    public IReadOnlyList<(int C, int R)> Cells { get; }

    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < Path.Count; i++)
            {
                l += Vector3.Distance(Path[i - 1], Path[i]);
            }

            return l;
        }
    }

    public override string ToString() => $"{Kind} tunnel of area {Area} from {From?.Area.ToString(CultureInfo.InvariantCulture) ?? "a blind end"} to {To?.Area.ToString(CultureInfo.InvariantCulture) ?? "a blind end"}";
}

/// <summary>A marker: a kind letter and a number standing on a character of the plan, refined by the markers table.</summary>
public sealed class LevelMarker
{
    internal LevelMarker(string token, char kind, int number, int column, int row, Vector3 cellCenter)
    {
        Token = token;
        Kind = kind;
        Number = number;
        Column = column;
        Row = row;
        CellCenter = cellCenter;
    }

    /// <summary>As written on the map: "P0".</summary>
    public string Token { get; }

    public char Kind { get; }

    public int Number { get; }

    public int Column { get; }

    public int Row { get; }

    /// <summary>The middle of the marker's character on the floor.</summary>
    public Vector3 CellCenter { get; }

    /// <summary>The offset the markers table gives.</summary>
    public Vector3 Offset { get; internal set; }

    /// <summary>The height the markers table gives, or null.</summary>
    public float? Height { get; internal set; }

    /// <summary>Degrees of yaw: 0 north, 90 east.</summary>
    public float Yaw { get; internal set; }

    /// <summary>The wall the marker stands against (a unit direction), or null.</summary>
    public Vector3? Wall { get; internal set; }

    /// <summary>The marker stands against the wall of a round chamber (<c>wall r</c>), facing its middle.</summary>
    public bool OnRoundWall { get; internal set; }

    /// <summary>The markers table's further words by name (kind …).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the marker stands on the floor, before any snapping to a wall.</summary>
    public Vector3 Floor => CellCenter + Offset;

    /// <summary>A setting, or <paramref name="fallback"/>.</summary>
    public string Setting(string name, string fallback = "") => Settings.GetValueOrDefault(name, fallback);

    public override string ToString() => Token;
}

/// <summary>A map that cannot be read or built, with what is wrong.</summary>
public sealed class LevelMapException(string message) : Exception(message);
