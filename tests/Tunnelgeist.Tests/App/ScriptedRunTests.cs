using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Tests.Game.Core;
using Xunit;

namespace Tunnelgeist.Tests.App;

/// <summary>
/// The scripted runs in the repository's <c>scripts/</c> folder: each is played by the executable,
/// headless, from its scene and record on every seed its header names, and judged by the save file it
/// leaves 15 s after its last line. A script uses only what a player can do (tap, drag, press,
/// tapobject, type, key, keydown, keyup, mousemove); its header says where it starts and what the save
/// must hold:
/// <code>
/// # scene: 01_sewer
/// # record: fresh            (no save), a checkpoint password, whose row is saved before the start,
///                            or "after titan.txt": the save that script leaves on the same seed
/// # seeds: 1 2 3
/// # expect: orbsN >= 1       a field of the save, an element (sewerOrbsFound2), or "FIELD count"
/// # expect: sewerSpiritPhase = 4 1 1 0 0
/// # ends in: 06_gunshop      (optional) the scene the run is in when it ends
/// </code>
/// A run that starts from another script's save plays that script first on the same seed (each
/// script is played once a seed in a test run, and judged by its own header before its save is used);
/// a chain that comes back to a script it has passed is refused, and one whose earlier script is not
/// in the folder yet is skipped.
/// </summary>
public sealed partial class ScriptedRunTests
{
    /// <summary>Game time a run goes on after its script's last line before its save is judged.</summary>
    public const double AfterLastLine = 15;

    private static readonly HashSet<ScriptVerb> PlayerVerbs = [ScriptVerb.Tap, ScriptVerb.Drag, ScriptVerb.Press, ScriptVerb.TapObject, ScriptVerb.Type, ScriptVerb.Key, ScriptVerb.KeyDown, ScriptVerb.KeyUp, ScriptVerb.MouseMove];

    /// <summary>Every script, with every seed it names.</summary>
    public static TheoryData<string, int> Runs()
    {
        var runs = new TheoryData<string, int>();
        foreach (var path in Directory.EnumerateFiles(ScriptsFolder(), "*.txt").Order(StringComparer.Ordinal))
        {
            foreach (int seed in Header.Read(path).Seeds)
            {
                runs.Add(Path.GetFileName(path), seed);
            }
        }

        return runs;
    }

    /// <summary>What a script's run left: its data folder (with the save) and what the executable said.</summary>
    private sealed record Played(string Script, int Seed, string Data, AppProcess.Result Run);

    /// <summary>Each script's run on each seed, played once in a test run however many runs start from its save.</summary>
    private static readonly ConcurrentDictionary<(string Script, int Seed), Lazy<Played>> PlayedRuns = new();

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public void A_scripted_run_plays_from_player_input_alone_and_leaves_the_save_it_should(string script, int seed)
    {
        var missing = MissingBefore(ScriptsFolder(), script);
        Skip.If(missing != null, $"{script} starts from the save that {missing} leaves, and there is no {missing} in the scripts folder yet");
        Judge(Play(script, seed));
    }

    /// <summary>The script's run on the seed: played now, or taken from an earlier test that played it.</summary>
    private static Played Play(string script, int seed) =>
        PlayedRuns.GetOrAdd((script, seed), key => new Lazy<Played>(() => PlayNow(key.Script, key.Seed), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Played PlayNow(string script, int seed)
    {
        var path = Path.Combine(ScriptsFolder(), script);
        var header = Header.Read(path);
        var actions = InputScript.Load(path).Actions;
        Assert.All(actions, a => Assert.True(PlayerVerbs.Contains(a.Verb), $"{script} line {a.Line}: {a.Verb} is not something a player can do"));

        var data = AppProcess.TempFolder();
        if (header.After is { } before)
        {
            Assert.True(Header.Read(Path.Combine(ScriptsFolder(), before)).Seeds.Contains(seed), $"{script} starts from the save {before} leaves on seed {seed}, a seed {before} is not played on");
            var earlier = Play(before, seed);
            try
            {
                Judge(earlier);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException($"{script} starts from the save {before} leaves, and {before} failed: {e.Message}");
            }

            File.Copy(SaveFixtures.SavePath(earlier.Data), SaveFixtures.SavePath(data));
        }
        else if (header.Record != "fresh")
        {
            var row = checkpointPasswords.find(header.Record) ?? throw new InvalidOperationException($"{script}: '{header.Record}' is no checkpoint password");
            using var game = SaveFixtures.Boot(data);
            row.apply(gameManager.instance);
            gameManager.instance.savePlayerData();
            game.Seconds(0.6);
        }

        double seconds = (actions.Count == 0 ? 0 : actions[^1].Time) + AfterLastLine;
        int frames = (int)Math.Ceiling(seconds * 60);
        var run = AppProcess.Run(TimeSpan.FromMinutes(5), "--headless", "--scene", header.Scene, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--script", path, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--mute", "--dump-state", StatePath(data));
        return new Played(script, seed, data, run);
    }

    private static string StatePath(string data) => Path.Combine(data, "state.json");

    /// <summary>The run ended well, left a save that holds what its header expects, and ended in the scene it names.</summary>
    private static void Judge(Played played)
    {
        var (script, seed, data, run) = played;
        var header = Header.Read(Path.Combine(ScriptsFolder(), script));
        Assert.True(run.ExitCode == 0, $"{script} on seed {seed} ended with {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(SaveFixtures.SavePath(data)), $"{script} on seed {seed} left no save file");

        var saved = SaveFixtures.ReadFile(data);
        var failed = header.Expectations.Where(e => !e.HoldsFor(saved)).Select(e => $"{e.Text} (the save has {e.Actual(saved)})").ToList();
        Assert.True(failed.Count == 0, $"{script} on seed {seed}: {string.Join("; ", failed)}\n{run.Output}");

        if (header.EndsIn != null)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(StatePath(data)));
            Assert.True(header.EndsIn == json.RootElement.GetProperty("scene").GetString(), $"{script} on seed {seed} ended in {json.RootElement.GetProperty("scene").GetString()}, not {header.EndsIn}");
        }
    }

    /// <summary>
    /// The first script up the chain of records that <paramref name="script"/> starts after which is not
    /// in <paramref name="folder"/>, or null when every one is there. A chain that comes back to a script
    /// already in it is refused.
    /// </summary>
    private static string? MissingBefore(string folder, string script)
    {
        var chain = new List<string> { script };
        for (var header = Header.Read(Path.Combine(folder, script)); header.After is { } before; header = Header.Read(Path.Combine(folder, before)))
        {
            if (chain.Contains(before))
            {
                throw new InvalidOperationException($"{script}: its chain of records comes back to {before} ({string.Join(" after ", chain)} after {before})");
            }

            if (!File.Exists(Path.Combine(folder, before)))
            {
                return before;
            }

            chain.Add(before);
        }

        return null;
    }

    [Theory]
    [InlineData("a.txt=after b.txt|b.txt=fresh", "runs")]
    [InlineData("a.txt=after b.txt|b.txt=after c.txt|c.txt=zyq", "runs")]
    [InlineData("a.txt=after b.txt", "skipped: b.txt")]
    [InlineData("a.txt=after b.txt|b.txt=after c.txt", "skipped: c.txt")]
    [InlineData("a.txt=after a.txt", "refused: names the script itself")]
    [InlineData("a.txt=after b.txt|b.txt=after a.txt", "refused: comes back to a.txt")]
    [InlineData("a.txt=after b.txt|b.txt=after c.txt|c.txt=after b.txt", "refused: comes back to b.txt")]
    [InlineData("a.txt=after ../b.txt", "refused: must name a script of the same folder")]
    [InlineData("a.txt=after b", "refused: must name a script of the same folder")]
    public void A_run_after_another_scripts_save_needs_that_script_and_no_loop(string scripts, string outcome)
    {
        var folder = AppProcess.TempFolder();
        foreach (var pair in scripts.Split('|'))
        {
            var (name, record) = (pair.Split('=')[0], pair.Split('=')[1]);
            File.WriteAllLines(Path.Combine(folder, name), ["# scene: 01_sewer", $"# record: {record}", "# seeds: 1", "# expect: sewerPhaseN = 8", "1.0 key E"]);
        }

        string actual;
        try
        {
            actual = MissingBefore(folder, "a.txt") is { } missing ? $"skipped: {missing}" : "runs";
        }
        catch (InvalidOperationException e)
        {
            actual = "refused: " + e.Message;
        }

        Assert.StartsWith(outcome.Split(':')[0], actual, StringComparison.Ordinal);
        Assert.Contains(outcome.Split(": ").Last(), actual, StringComparison.Ordinal);
    }

    /// <summary>The repository's scripts folder, found from the test's build output.</summary>
    public static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var scripts = Path.Combine(dir.FullName, "scripts");
            if (File.Exists(Path.Combine(dir.FullName, "Tunnelgeist.slnx")) && Directory.Exists(scripts))
            {
                return scripts;
            }
        }

        throw new InvalidOperationException("The repository's scripts folder was not found above the test output.");
    }

    [GeneratedRegex(@"^#\s*(scene|record|seeds|expect|ends in):\s*(.+?)\s*$")]
    private static partial Regex HeaderLine();

    [GeneratedRegex(@"^(\w+?)(\d*)(\s+count)?\s*(>=|<=|=)\s*(.+)$")]
    private static partial Regex ExpectLine();

    /// <summary>A script's header: where it starts, on which seeds, and what its save must hold.</summary>
    private sealed record Header(string Scene, string Record, int[] Seeds, List<Expectation> Expectations, string? EndsIn)
    {
        /// <summary>The script whose save the run starts from ("after NAME"), or null.</summary>
        public string? After => Record.StartsWith(AfterPrefix, StringComparison.Ordinal) ? Record[AfterPrefix.Length..] : null;

        private const string AfterPrefix = "after ";

        public static Header Read(string path)
        {
            string? scene = null, record = null, endsIn = null;
            int[] seeds = [];
            var expectations = new List<Expectation>();
            foreach (var line in File.ReadLines(path))
            {
                var m = HeaderLine().Match(line.Trim());
                if (!m.Success)
                {
                    continue;
                }

                var value = m.Groups[2].Value;
                switch (m.Groups[1].Value)
                {
                    case "scene": scene = value; break;
                    case "record": record = value; break;
                    case "ends in": endsIn = value; break;
                    case "seeds": seeds = [.. value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture))]; break;
                    default: expectations.Add(Expectation.Parse(value, path)); break;
                }
            }

            if (scene == null || record == null || seeds.Length == 0 || expectations.Count == 0)
            {
                throw new InvalidOperationException($"{path}: the header needs '# scene:', '# record:', '# seeds:' and at least one '# expect:' line");
            }

            var header = new Header(scene, record, seeds, expectations, endsIn);
            if (header.After is { } before && (before != Path.GetFileName(before) || !before.EndsWith(".txt", StringComparison.Ordinal)))
            {
                throw new InvalidOperationException($"{path}: '# record: {record}' must name a script of the same folder, such as 'after titan.txt'");
            }

            if (header.After == Path.GetFileName(path))
            {
                throw new InvalidOperationException($"{path}: '# record: {record}' names the script itself");
            }

            return header;
        }
    }

    /// <summary>One "# expect:" line: a field, an element of an array field or a count of an array's set entries, compared with a value.</summary>
    private sealed record Expectation(string Text, string Field, int? Index, bool Count, string Op, string Value)
    {
        public static Expectation Parse(string text, string path)
        {
            var m = ExpectLine().Match(text);
            if (!m.Success || typeof(PlayerData).GetField(m.Groups[1].Value + m.Groups[2].Value) == null && typeof(PlayerData).GetField(m.Groups[1].Value) == null)
            {
                throw new InvalidOperationException($"{path}: '{text}' is not an expectation about a field of the save");
            }

            // "sewerEvents0" is element 0 of sewerEvents; "orbsN" is the field itself.
            bool whole = typeof(PlayerData).GetField(m.Groups[1].Value + m.Groups[2].Value) != null;
            string field = whole ? m.Groups[1].Value + m.Groups[2].Value : m.Groups[1].Value;
            int? index = whole || m.Groups[2].Value.Length == 0 ? null : int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            return new Expectation(text, field, index, m.Groups[3].Success, m.Groups[4].Value, m.Groups[5].Value.Trim());
        }

        public string Actual(PlayerData saved)
        {
            var v = Read(saved);
            return v is Array a ? string.Join(' ', a.Cast<object>().Select(Show)) : Show(v);
        }

        public bool HoldsFor(PlayerData saved)
        {
            var v = Read(saved);
            if (v is Array array)
            {
                var expected = Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return Op == "=" && array.Length == expected.Length && array.Cast<object>().Select(Show).SequenceEqual(expected);
            }

            if (v is bool b)
            {
                return Op == "=" && bool.Parse(Value) == b;
            }

            int actual = (int)v;
            int wanted = int.Parse(Value, CultureInfo.InvariantCulture);
            return Op switch
            {
                ">=" => actual >= wanted,
                "<=" => actual <= wanted,
                _ => actual == wanted,
            };
        }

        private object Read(PlayerData saved)
        {
            object value = typeof(PlayerData).GetField(Field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(saved)!;
            if (Count)
            {
                return ((Array)value).Cast<object>().Count(e => e is true || (e is int i && i != 0));
            }

            return Index is { } i2 ? ((Array)value).GetValue(i2)! : value;
        }

        private static string Show(object v) => v is bool b ? (b ? "true" : "false") : Convert.ToString(v, CultureInfo.InvariantCulture)!;
    }
}
