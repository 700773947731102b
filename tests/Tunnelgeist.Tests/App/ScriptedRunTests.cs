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
/// tapobject, type, key); its header says where it starts and what the save must hold:
/// <code>
/// # scene: 01_sewer
/// # record: fresh            (no save), or a checkpoint password, whose row is saved before the start
/// # seeds: 1 2 3
/// # expect: orbsN >= 1       a field of the save, an element (sewerOrbsFound2), or "FIELD count"
/// # expect: sewerSpiritPhase = 4 1 1 0 0
/// # ends in: 06_gunshop      (optional) the scene the run is in when it ends
/// </code>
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

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_scripted_run_plays_from_player_input_alone_and_leaves_the_save_it_should(string script, int seed)
    {
        var path = Path.Combine(ScriptsFolder(), script);
        var header = Header.Read(path);
        var actions = InputScript.Load(path).Actions;
        Assert.All(actions, a => Assert.True(PlayerVerbs.Contains(a.Verb), $"{script} line {a.Line}: {a.Verb} is not something a player can do"));

        var data = AppProcess.TempFolder();
        if (header.Record != "fresh")
        {
            var row = checkpointPasswords.find(header.Record) ?? throw new InvalidOperationException($"{script}: '{header.Record}' is no checkpoint password");
            using var game = SaveFixtures.Boot(data);
            row.apply(gameManager.instance);
            gameManager.instance.savePlayerData();
            game.Seconds(0.6);
        }

        double seconds = (actions.Count == 0 ? 0 : actions[^1].Time) + AfterLastLine;
        int frames = (int)Math.Ceiling(seconds * 60);
        var state = Path.Combine(data, "state.json");
        var run = AppProcess.Run(TimeSpan.FromMinutes(5), "--headless", "--scene", header.Scene, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--script", path, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--mute", "--dump-state", state);
        Assert.True(run.ExitCode == 0, $"{script} on seed {seed} ended with {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(SaveFixtures.SavePath(data)), $"{script} on seed {seed} left no save file");

        var saved = SaveFixtures.ReadFile(data);
        var failed = header.Expectations.Where(e => !e.HoldsFor(saved)).Select(e => $"{e.Text} (the save has {e.Actual(saved)})").ToList();
        Assert.True(failed.Count == 0, $"{script} on seed {seed}: {string.Join("; ", failed)}\n{run.Output}");

        if (header.EndsIn != null)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(state));
            Assert.Equal(header.EndsIn, json.RootElement.GetProperty("scene").GetString());
        }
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

            return new Header(scene, record, seeds, expectations, endsIn);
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
