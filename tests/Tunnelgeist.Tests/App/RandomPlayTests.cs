/*
 * Tests the random player and the RuleBook that watches it. The first test plays a batch of runs
 * from several starts and expects no breach. The rule tests boot a game in this process, let it
 * run with Frames, then change gameManager's state by hand and see which rule answers. The last
 * two tests compare runs: by the recorded script and the state dump for equal seeds, and by
 * replaying a recording through the executable, with Differences telling two dumps apart.
 * gameManager.instance is reached statically, so a game must be booted before it is used.
 */
using System.Globalization;
using System.Text.Json;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.RandomPlay;
using Tunnelgeist.Tests.Game.Core;
using Xunit;

namespace Tunnelgeist.Tests.App;

/// <summary>
/// Random play: a short batch from a fresh game and from checkpoint records breaks none of the game's
/// rules and gets about the level; each rule catches the fault it is about; and a run's recorded input
/// replays headless to the state the run ended in.
/// </summary>
public sealed class RandomPlayTests
{
    /// <summary>
    /// Seconds of play; multiplied by RandomRun.FramesPerSecond it gives the number of frames a run
    /// must have.
    /// </summary>
    private const double ShortRun = 20;

    [Fact]
    public void A_short_batch_of_random_play_breaks_no_rule_and_walks_about_the_levels()
    {
        RunStart[] starts =
        [
            new(RunStart.Fresh, SewerScene.SceneName),
            new("holmfarn", SewerScene.SceneName),
            new("fumefar", SewerScene.SceneName),
            new("pellfarn", GunshopScene.SceneName),
            new(RunStart.Fresh, TitleScene.SceneName),
        ];
        // As many runs as there are starts are asked for, and as many at once, so a start added
        // above lengthens the batch without another change here.
        var results = Batch.Run(starts, starts.Length, firstSeed: 41, ShortRun, parallel: starts.Length, AppProcess.TempFolder());

        // The first breach is enough to report, since later ones may follow from it; the start,
        // the seed and the script's path let the run be played again.
        var broken = results.Where(r => r.Failed).Select(r => $"{r.Start.Name} seed {r.Seed}: {r.Breaches[0]} (script {r.ScriptPath})").ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
        // The exact frame count shows that no run stopped early, which would otherwise pass as a
        // run without breaches.
        Assert.All(results, r => Assert.Equal((int)(ShortRun * RandomRun.FramesPerSecond), r.Frames));
        var sewer = results.Where(r => r.Start.Scene == SewerScene.SceneName).ToList();
        // One sewer run that gets more than 8 units away is enough: a single run may spend its
        // time near its start, but all of them doing so would mean that the player is stuck.
        Assert.True(sewer.Max(r => r.Progress.Farthest) > 8f, $"the farthest a sewer run walked from its start is {sewer.Max(r => r.Progress.Farthest):0.0} units");
    }

    /// <summary>A fault put into the state of a sewer in play, and the rule that must catch it (none: a change the rules allow).</summary>
    public static TheoryData<string, string?> Faults() => new()
    {
        { "health above 100", Rules.Health },
        { "health below 0", Rules.Health },
        { "battery above 100", Rules.Battery },
        { "EMF above 1", Rules.Emf },
        { "orbs from nowhere", Rules.Orbs },
        { "orbs negative", Rules.Orbs },
        { "orbs spent on nothing", Rules.Orbs },
        { "orb caught", null },
        { "thing bought", null },
        { "phase falls", Rules.Phase },
        { "phase rises", null },
        { "record array shortened", Rules.RecordShape },
        { "ghost dimension without the ghost world", Rules.GhostDimension },
        { "player under the floor", Rules.PlayerBounds },
        { "content error", Rules.ContentError },
        { "nothing", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_rule_catches_its_fault_and_lets_play_that_keeps_it_pass(string fault, string? rule)
    {
        using var game = TestDriver.Boot(GameScenes.Create(), SewerScene.SceneName, seed: 3, strict: false);
        var rules = new RuleBook(game.Runtime);
        // The rules watch 120 frames of ordinary play before the fault. A breach in that time
        // would come first in the list and fail the row, so the rows for allowed changes also show
        // that plain play is clean.
        Frames(game, rules, 120);
        var gm = gameManager.instance;
        // The names must match those in Faults exactly. "nothing" has no case on purpose: it falls
        // through and leaves the state alone as the control.
        switch (fault)
        {
            case "health above 100": gm.hp = 100.5f; break;
            case "health below 0": gm.hp = -1f; break;
            case "battery above 100": gm.flBattery = 101f; break;
            case "EMF above 1": gm.canvasScript.emfPower = 1.2f; break;
            case "orbs from nowhere": gm.orbsN += 3; break;
            case "orbs negative": gm.orbsN = -1; break;
            // A frame is checked between the two changes; made together they would cancel out
            // before any rule looked.
            case "orbs spent on nothing": gm.orbsN += 30; Frames(game, rules, 1); gm.orbsN -= 30; break;
            // The orb is caught through the game's own method, which the rules must accept, unlike
            // a bare change to the count as in the rows above.
            case "orb caught": gm.findSewerOrb(2); break;
            // Adding and taking away 0 leaves the count as it was, so the row shows that gaining
            // the spirit box with no orbs spent is no breach.
            case "thing bought": gm.orbsN += 0; gm.hasSpiritBox = true; gm.orbsN -= 0; break;
            // Phase 3 has to be seen by the rules for one frame, or the 2 would be judged against
            // the phase before it and not as a fall.
            case "phase falls": gm.sewerPhaseN = 3; Frames(game, rules, 1); gm.sewerPhaseN = 2; break;
            case "phase rises": gm.sewerPhaseN = 3; break;
            case "record array shortened": gm.sewerOrbsFound = new bool[5]; break;
            case "ghost dimension without the ghost world": gm.inGhostDimension = true; break;
            case "player under the floor": gm.playerScript.Node.Position += new System.Numerics.Vector3(0f, -20f, 0f); break;
            case "content error": game.Runtime.ContentError("a door names an operation it does not have"); break;
        }

        // The game is not run here, since its own frame might mend or overwrite the fault. Twelve
        // checks of one unchanging state also show, by the count below, that a lasting fault is
        // reported once and not at each check.
        AfterFrames(rules, 12);
        // With no breach the left side is null, which equals the null that marks an allowed
        // change.
        Assert.Equal(rule, rules.Breaches.FirstOrDefault()?.Rule);
        Assert.True(rules.Breaches.Count <= 1, string.Join("\n", rules.Breaches));
    }

    [Fact]
    public void A_purchase_is_held_to_its_price_being_spent_on_something()
    {
        using var game = TestDriver.Boot(GameScenes.Create(), GunshopScene.SceneName, seed: 3, strict: false);
        var rules = new RuleBook(game.Runtime);
        // The orbs are given before the rules' first check. The empty list asserted after the
        // purchase also covers this gift: it must not count as orbs from nowhere.
        gameManager.instance.orbsN = 40;
        Frames(game, rules, 120);

        // The price and the thing bought change between the same two checks, so the rules see 40
        // orbs fall to 10 together with a new flashlight.
        gameManager.instance.orbsN -= 30;
        gameManager.instance.hasFlashlight = true;
        AfterFrames(rules, 1);
        Assert.Empty(rules.Breaches);

        // The remaining 10 orbs go and nothing is gained for them, which is the breach.
        gameManager.instance.orbsN -= 10;
        AfterFrames(rules, 1);
        Assert.Equal(Rules.Orbs, Assert.Single(rules.Breaches).Rule);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(5, Rules.GameOverRecord)]
    public void After_a_game_over_the_record_in_memory_is_held_to_the_save(int orbsAdded, string? rule)
    {
        var data = SaveFixtures.TempFolder();
        // The record has to be in the data folder before the game boots on it.
        new RunStart("bekfarn", GameoverScene.SceneName).WriteRecord(data);
        using var game = TestDriver.Boot(GameScenes.Create(), GameoverScene.SceneName, seed: 3, strict: false, dataFolder: data);
        var rules = new RuleBook(game.Runtime);
        Frames(game, rules, 1);
        // Eleven orbs are what this record holds; the check makes sure that it was loaded, so that
        // the 5 added below make 16 against a saved 11.
        Assert.Equal(11, gameManager.instance.orbsN);

        gameManager.instance.orbsN += orbsAdded;
        Frames(game, rules, 1);
        Assert.Equal(rule, rules.Breaches.FirstOrDefault()?.Rule);
    }

    [Fact]
    public void A_run_is_played_again_by_its_start_and_seed_and_another_seed_plays_another_run()
    {
        var start = new RunStart("bekfarn", SewerScene.SceneName);
        // Every run gets a folder and a record of its own, so the second run with seed 5 cannot
        // start from a save that the first one changed.
        var runs = new[] { 5, 5, 6 }.Select(seed =>
        {
            var data = AppProcess.TempFolder();
            start.WriteRecord(data);
            var script = new ScriptRecorder();
            var played = RandomRun.PlayIn(start, seed, ShortRun, data, script);
            return (played.State, Script: script.Text([]));
        }).ToList();

        Assert.Equal(runs[0].Script, runs[1].Script);
        Assert.Empty(Differences(runs[0].State, runs[1].State));
        // The state is left out for the other seed: two different runs may end alike, but their
        // input must differ.
        Assert.NotEqual(runs[0].Script, runs[2].Script);
    }

    [SkippableFact]
    public void A_run_written_as_an_input_script_replays_headless_to_the_state_it_ended_in()
    {
        var start = new RunStart("holmwisp", SewerScene.SceneName);
        const int seed = 7;
        var data = AppProcess.TempFolder();
        start.WriteRecord(data);
        // The replay gets its own copy of the starting record, since playing may write over the
        // first one.
        var replayData = AppProcess.TempFolder();
        start.WriteRecord(replayData);

        var script = new ScriptRecorder();
        var played = RandomRun.PlayIn(start, seed, ShortRun, data, script);
        Assert.Empty(played.Breaches);
        // A run with hardly any input would replay correctly without proving anything about the
        // recording.
        Assert.True(script.Count > 20, $"the run planned only {script.Count} gestures");

        var path = Path.Combine(replayData, "run.txt");
        File.WriteAllText(path, script.Text(["a random run"]));
        var statePath = Path.Combine(replayData, "state.json");
        // The recording does not travel alone: the scene, the seed, the record and the frame count
        // must match too, or the dump is taken from another game or another moment.
        var run = AppProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--scene", start.Scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", replayData,
            "--script", path, "--frames", played.Frames.ToString(CultureInfo.InvariantCulture), "--mute", "--dump-state", statePath);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        var differences = Differences(played.State, File.ReadAllText(statePath));
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(10)));
    }

    /// <summary>
    /// How two state dumps differ: the scene, the time, and every behaviour's object, flags and fields
    /// exactly; its place within <see cref="PlaceTolerance"/>, since a loose prop's resting place comes out
    /// of the physics library's solver a fraction of a millimetre apart in another process.
    /// </summary>
    private static List<string> Differences(string expected, string actual)
    {
        using var a = JsonDocument.Parse(expected);
        using var b = JsonDocument.Parse(actual);
        var differences = new List<string>();
        foreach (var key in new[] { "frame", "time", "scene" })
        {
            // The raw JSON text is compared, so numbers must agree to the last digit written, with
            // no rounding.
            if (a.RootElement.GetProperty(key).GetRawText() != b.RootElement.GetProperty(key).GetRawText())
            {
                differences.Add($"{key}: {a.RootElement.GetProperty(key)} against {b.RootElement.GetProperty(key)}");
            }
        }

        var ended = a.RootElement.GetProperty("behaviours").EnumerateArray().ToList();
        var replayed = b.RootElement.GetProperty("behaviours").EnumerateArray().ToList();
        // Behaviours are paired by their place in the list. With unequal counts the pairs would be
        // wrong and drown the real cause in false differences, so the comparison stops here.
        if (ended.Count != replayed.Count)
        {
            differences.Add($"{ended.Count} behaviours against {replayed.Count}");
            return differences;
        }

        for (int i = 0; i < ended.Count; i++)
        {
            var (e, r) = (ended[i], replayed[i]);
            string name = $"{e.GetProperty("path")} ({e.GetProperty("type")})";
            foreach (var key in new[] { "path", "type", "active", "enabled", "fields" })
            {
                if (e.GetProperty(key).GetRawText() != r.GetProperty(key).GetRawText())
                {
                    differences.Add($"{name}: {key} differs");
                }
            }

            var p = e.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            var q = r.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            // The tolerance holds for each axis, not for the distance: a shift of 0.009 on all
            // three axes passes, though the object has moved about 0.016.
            if (p.Zip(q).Any(pair => Math.Abs(pair.First - pair.Second) > PlaceTolerance))
            {
                differences.Add($"{name}: at ({string.Join(", ", p)}) against ({string.Join(", ", q)})");
            }
        }

        return differences;
    }

    /// <summary>
    /// In the units of the dumped positions; no other value is given any slack.
    /// </summary>
    private const double PlaceTolerance = 0.01;

    /// <summary>
    /// The rules are asked after every frame, because some of them judge a change against the state
    /// they saw last.
    /// </summary>
    private static void Frames(TestDriver game, RuleBook rules, int count)
    {
        for (int i = 0; i < count; i++)
        {
            game.Frame();
            rules.AfterFrame();
        }
    }

    /// <summary>The checks of frames in which nothing else ran, so that the state stays as the fault left it.</summary>
    private static void AfterFrames(RuleBook rules, int count)
    {
        for (int i = 0; i < count; i++)
        {
            rules.AfterFrame();
        }
    }
}
