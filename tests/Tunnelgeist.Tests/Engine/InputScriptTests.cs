/*
 * Covers input scripts from text to effect, and the JSON dump of a game's state. Parsing tests
 * feed lines to InputScript.Parse and look at the resulting actions or at the line number of the
 * refusal. Playing tests boot a small scene, hand the parsed script to a HeadlessHost's loop with
 * Play, and call RunScriptToEnd before looking at the journal, the log or the scene's objects.
 * Menu behaviours write to the test's one Journal, so its entries show which operations ran and in
 * what order. Gauge supplies fields of many types for the set action and for the dump.
 */
using System.Numerics;
using System.Text.Json;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>Public fields of the kinds the state dump writes, and some it leaves out.</summary>
public sealed class Gauge : Behaviour
{
    public int hp = 3;
    public float battery = 0.5f;
    public double distance = 12.25;
    public bool lit = true;
    public string title = "Viz";
    /// <summary>
    /// Null on purpose: the dump must keep the name with a JSON null and not drop the field.
    /// </summary>
    public string? nothing;
    /// <summary>
    /// Two elements, so index 1 is the last that a set action may write and index 2 is refused.
    /// </summary>
    public int[] codes = [4, 8];
    /// <summary>
    /// A null array, which the dump writes as null and which leaves a set action no element to
    /// write to.
    /// </summary>
    public float[]? readings;
    /// <summary>
    /// A public field of a kind the dump leaves out altogether.
    /// </summary>
    public Vector3 offset = Vector3.One;
    /// <summary>
    /// Above the range of both int and uint, so a dump that narrowed it to 32 bits would be caught.
    /// </summary>
    public long seenAt = 9_000_000_000;
    /// <summary>
    /// Needs all 64 bits unsigned; passing through long or double on its way to JSON would change
    /// it.
    /// </summary>
    public ulong seed = ulong.MaxValue;
    public uint flags = uint.MaxValue;
    /// <summary>
    /// Private, so the dump must leave it out; Secret reads it so that the field is used.
    /// </summary>
    private readonly int secret = 42;

    /// <summary>
    /// Public, but a property and not a field, so it does not belong in the dump either.
    /// </summary>
    public int Hidden { get; set; } = 5;

    public int Secret() => secret;
}

public sealed class InputScriptTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the entries start empty every
    /// time.
    /// </summary>
    private readonly Journal _journal = new();

    /// <summary>
    /// The columns after the verb are the action's numbers joined by commas, its name, its text and
    /// its key, left empty or None where the verb has no use for them. The cases also pin that
    /// verbs and key names ignore case, a tab separates as a space does, a digit names its D key,
    /// and quotes keep double spaces. The unquoted rest of a type line is joined into one text.
    /// </summary>
    [Theory]
    [InlineData("0.5 tap 100 200", 0.5, ScriptVerb.Tap, "100,200", "", "", Key.None)]
    [InlineData("1 drag 10 20 30 40 0.25", 1, ScriptVerb.Drag, "10,20,30,40,0.25", "", "", Key.None)]
    [InlineData("2 press start", 2, ScriptVerb.Press, "", "start", "", Key.None)]
    [InlineData("2 press \"Start Game\"", 2, ScriptVerb.Press, "", "Start Game", "", Key.None)]
    [InlineData("3 tapobject door", 3, ScriptVerb.TapObject, "", "door", "", Key.None)]
    [InlineData("3 tapobject \"old door\"", 3, ScriptVerb.TapObject, "", "old door", "", Key.None)]
    [InlineData("4 type nameBox Ada", 4, ScriptVerb.Type, "", "nameBox", "Ada", Key.None)]
    [InlineData("4 type \"name box\" \"Ada  Lovelace\"", 4, ScriptVerb.Type, "", "name box", "Ada  Lovelace", Key.None)]
    [InlineData("4 type nameBox Ada Lovelace", 4, ScriptVerb.Type, "", "nameBox", "Ada Lovelace", Key.None)]
    [InlineData("5 key Enter", 5, ScriptVerb.Key, "", "", "", Key.Enter)]
    [InlineData("5 key escape", 5, ScriptVerb.Key, "", "", "", Key.Escape)]
    [InlineData("5 key 7", 5, ScriptVerb.Key, "", "", "", Key.D7)]
    [InlineData("5 key F11", 5, ScriptVerb.Key, "", "", "", Key.F11)]
    [InlineData("5 keydown W", 5, ScriptVerb.KeyDown, "", "", "", Key.W)]
    [InlineData("5 KeyDown leftshift", 5, ScriptVerb.KeyDown, "", "", "", Key.LeftShift)]
    [InlineData("5.5 keyup 2", 5.5, ScriptVerb.KeyUp, "", "", "", Key.D2)]
    [InlineData("6 mousemove 12 -3.5", 6, ScriptVerb.MouseMove, "12,-3.5", "", "", Key.None)]
    [InlineData("6 TAP 1.5 2.5", 6, ScriptVerb.Tap, "1.5,2.5", "", "", Key.None)]
    [InlineData("1e-1\ttap 0 0", 0.1, ScriptVerb.Tap, "0,0", "", "", Key.None)]
    [InlineData("7 place Player \"pump room\"", 7, ScriptVerb.Place, "", "Player", "pump room", Key.None)]
    [InlineData("7 call Player Reset", 7, ScriptVerb.Call, "", "Player", "Reset", Key.None)]
    [InlineData("7 place Player 1 2.5 -3 90", 7, ScriptVerb.Place, "1,2.5,-3,90", "Player", "", Key.None)]
    [InlineData("8 text \"zy q\"", 8, ScriptVerb.Text, "", "", "zy q", Key.None)]
    [InlineData("8 text zyq", 8, ScriptVerb.Text, "", "", "zyq", Key.None)]
    [InlineData("9 trace 1 2 3.5 4", 9, ScriptVerb.Trace, "1,2,3.5,4", "", "", Key.None)]
    [InlineData("9 trace 1 2", 9, ScriptVerb.Trace, "1,2", "", "", Key.None)]
    public void EveryActionParses(string line, double time, ScriptVerb verb, string numbers, string name, string text, Key key)
    {
        var action = Assert.Single(InputScript.Parse(line).Actions);

        Assert.Equal(1, action.Line);
        Assert.Equal(time, action.Time, 9);
        Assert.Equal(verb, action.Verb);
        // An empty column is handled apart because Split would give one empty string, which
        // float.Parse refuses.
        Assert.Equal(numbers.Length == 0 ? [] : numbers.Split(',').Select(float.Parse), action.Numbers);
        Assert.Equal(name, action.Name);
        Assert.Equal(text, action.Text);
        Assert.Equal(key, action.Key);
    }

    /// <summary>
    /// Several of these would slip through a plain number or enum parse: NaN and Infinity are
    /// floats, and Enum.TryParse accepts "12", "None" and "A,B". A missing or surplus argument is
    /// refused too, not ignored.
    /// </summary>
    [Theory]
    [InlineData("tap 1 2")]
    [InlineData("soon tap 1 2")]
    [InlineData("-1 tap 1 2")]
    [InlineData("NaN tap 1 2")]
    [InlineData("1")]
    [InlineData("1 jump 3")]
    [InlineData("1 tap 1")]
    [InlineData("1 tap 1 2 3")]
    [InlineData("1 tap left top")]
    [InlineData("1 tap Infinity 2")]
    [InlineData("1 drag 1 2 3 4")]
    [InlineData("1 drag 1 2 3 4 -0.5")]
    [InlineData("1 press")]
    [InlineData("1 press start quit")]
    [InlineData("1 press \"start")]
    [InlineData("1 tapobject")]
    [InlineData("1 type nameBox")]
    [InlineData("1 key")]
    [InlineData("1 key Banana")]
    [InlineData("1 key 12")]
    [InlineData("1 key None")]
    [InlineData("1 key A,B")]
    [InlineData("1 key Enter Escape")]
    [InlineData("1 keydown")]
    [InlineData("1 keydown Banana")]
    [InlineData("1 keyup W S")]
    [InlineData("1 mousemove 10")]
    [InlineData("1 mousemove 10 20 30")]
    [InlineData("1 mousemove left 2")]
    [InlineData("1 text")]
    [InlineData("1 trace")]
    [InlineData("1 trace 1 2 3")]
    [InlineData("1 trace 1 two")]
    [InlineData("1 place Player")]
    [InlineData("1 place Player 1 2 3")]
    [InlineData("1 place Player 1 2 3 north")]
    [InlineData("1 call Player")]
    [InlineData("1 set gameManager hasEMF")]
    [InlineData("1 set gameManager hasEMF true false")]
    public void AMalformedLineIsRefusedWithItsLineNumber(string line)
    {
        // The bad line is the fourth, after a comment, a blank line and a good action, so lines
        // that hold no action must still be counted. The good lines around it do not save the
        // script: Parse throws for the whole.
        var script = $"# warm up\n\n0 tap 10 10\n{line}\n1 tap 20 20\n";

        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(script));
        Assert.Equal(4, e.Line);
        Assert.StartsWith("line 4: ", e.Message);
    }

    [Fact]
    public void EveryListedActionIsAVerbOfItsOwnAndTheFormsNameThemAll()
    {
        // Parses one sample line for each listed word and keeps the verb it became, so a word that
        // is listed but not understood throws here.
        var verbs = InputScript.Verbs.Select(v => InputScript.Parse($"0 {v} {SampleArguments(v)}").Actions[0].Verb).ToList();

        // Compares with the whole enum, so a new ScriptVerb that is missing from Verbs fails this
        // test.
        Assert.Equal(Enum.GetValues<ScriptVerb>().Order(), verbs.Distinct().Order());
        // The pattern wants the word after "TIME " or "| " and a space behind it, so "keydown" in
        // the forms does not pass for "key".
        Assert.All(InputScript.Verbs, v => Assert.Matches($@"(TIME |\| ){v} ", InputScript.Forms));
        var unknown = Assert.Throws<ScriptException>(() => InputScript.Parse("0 jump 3"));
        Assert.All(InputScript.Verbs, v => Assert.Contains(v, unknown.Message));
    }

    /// <summary>
    /// Arguments that parse for a given verb. The fallback is a single word, which suits press,
    /// tapobject and text; a new verb that takes anything else needs its own arm, or the test above
    /// throws.
    /// </summary>
    private static string SampleArguments(string verb) => verb switch
    {
        "tap" or "mousemove" or "trace" => "1 2",
        "drag" => "1 2 3 4 0.5",
        "type" => "box text",
        "key" or "keydown" or "keyup" => "W",
        "place" => "Player spawn",
        "call" => "Player Reset",
        "set" => "Player hp 3",
        _ => "name",
    };

    [Fact]
    public void CommentsBlankLinesAndWindowsLineEndsAreSkipped()
    {
        // Six lines, of which the fourth and fifth hold actions. A # starts a comment after an
        // action but is plain text inside quotes.
        var script = InputScript.Parse("# a comment\r\n\r\n   \r\n  0.5 tap 1 2   # after the action\r\n1 press \"menu # main\"\r\n# the end");

        Assert.Collection(
            script.Actions,
            a => Assert.Equal((4, ScriptVerb.Tap), (a.Line, a.Verb)),
            a => Assert.Equal((5, "menu # main"), (a.Line, a.Name)));
        Assert.Empty(InputScript.Parse("# nothing\n\n").Actions);
        // With no actions there is no last time to take, and the duration is zero.
        Assert.Equal(0, InputScript.Parse("").Duration);
    }

    [Fact]
    public void ActionsAreOrderedByTimeAndLinesOfOneTimeKeepTheirOrder()
    {
        // Three lines share the time 2, so sorting has to be stable: b, c and d must come out as
        // written although earlier actions follow them in the text.
        var script = InputScript.Parse("2 press b\n1 press a\n2 press c\n0.5 press first\n2 press d\n");

        Assert.Equal(["first", "a", "b", "c", "d"], script.Actions.Select(a => a.Name));
        Assert.Equal(2, script.Duration);
    }

    /// <summary>A menu with a "start" button in the top left and a "nameBox" text box below it.</summary>
    private void BuildMenu(Scene scene)
    {
        var canvas = scene.Create("canvas");
        canvas.Add(new Canvas());
        var menu = canvas.Add(new Menu { journal = _journal });
        // With its corner at (100, 100) and a size of 200 by 80 the button's centre is (200, 140),
        // the point a script taps to press it without its name.
        scene.Create("start", canvas).Add(new Button()).Bind(menu, "startGame").Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
        var box = scene.Create("nameBox", canvas).Add(new TextBox());
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(300, 60));
        // The text box reports its finished text to the menu, which is how a type action reaches
        // the journal.
        box.BindEndEdit(menu, "nameEntered");
    }

    [Fact]
    public void AScriptPlayedHeadlessPressesAButtonAtItsTime()
    {
        using var runtime = new Runtime(new SceneRegistry().Add("menu", BuildMenu), new RuntimeOptions { Seed = 7, Strict = true });
        runtime.Boot("menu");
        var host = new HeadlessHost(runtime);

        // The third action presses the same button by position: 2 s is the start of frame 121, and
        // the finger lifts in frame 122.
        host.Loop.Play(InputScript.Parse("0.5 press start\n1 type nameBox Ada\n2 tap 200 140\n"));
        host.RunScriptToEnd();

        // The finger lands in frame 31, the one that starts at 0.5 s, and lifts (clicking) in frame 32.
        Assert.Equal(["startGame@32", "nameEntered Ada", "startGame@122"], _journal.entries);
        Assert.True(host.Loop.Script!.Finished);
        // The host runs on for 60 frames, one second, after the last finger has lifted, so that
        // what the script set off can play out.
        Assert.Equal(122 + 60, runtime.Time.FrameCount);
    }

    [Fact]
    public void AScriptActionThatCannotBePlayedIsLoggedWithItsLineAndPlayGoesOn()
    {
        // Not strict, because two of the three actions are meant to fail and be logged.
        using var runtime = new Runtime(new SceneRegistry().Add("menu", BuildMenu), new RuntimeOptions { Seed = 7 });
        runtime.Boot("menu");
        var host = new HeadlessHost(runtime);

        host.Loop.Play(InputScript.Parse("0 press quit\n0.5 tapobject door\n1 press start\n"));
        host.RunScriptToEnd();

        Assert.Contains(runtime.Log.Lines, l => l.Contains("script line 1", StringComparison.Ordinal) && l.Contains("'quit'", StringComparison.Ordinal));
        Assert.Contains(runtime.Log.Lines, l => l.Contains("script line 2", StringComparison.Ordinal));
        // The press at 1 s lands in frame 61 and clicks in frame 62, the same as if the two
        // failures before it had not been there.
        Assert.Equal(["startGame@62"], _journal.entries);
    }

    [Fact]
    public void PlaceMovesAnObjectCallRunsAnOperationAndSetGivesAFieldItsValue()
    {
        using var runtime = new Runtime(
            new SceneRegistry().Add("menu", scene =>
            {
                BuildMenu(scene);
                var spot = scene.Create("spot");
                // A turned spot shows that place takes over the rotation as well as the position.
                spot.SetPositionAndRotation(new Vector3(3, 1, -4), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
                // Writes to the same journal as the canvas's menu, so calls on the walker appear
                // in the entries checked below.
                scene.Create("walker").Add(new Menu { journal = _journal });
            }),
            new RuntimeOptions { Seed = 7 });
        runtime.Boot("menu");
        var host = new HeadlessHost(runtime);

        host.Loop.Play(InputScript.Parse("0 place walker spot\n0.5 call walker startGame\n0.5 call walker jump\n0.6 call walker choose 4\n0.6 call walker choose four\n0.7 call walker greet Viz\n0.8 set walker level 3\n0.8 set walker level high\n1 place walker nowhere\n1.5 place start 4 0 2 90\n"));
        host.RunScriptToEnd();

        var walker = runtime.Scenes.Find("walker")!;
        Assert.Equal(new Vector3(3, 1, -4), walker.Position);
        // A quaternion and its negative are the same rotation, so equal rotations give a dot
        // product of 1 or -1; the absolute value covers both.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(runtime.Scenes.Find("spot")!.Rotation, walker.Rotation)), 4);
        // A call runs as the script reaches it, before the frame that starts at 0.5 s counts itself.
        Assert.Equal(["startGame@30", "choose 4", "greet Viz"], _journal.entries);
        Assert.Contains(runtime.Log.Lines, l => l.Contains("script line 3", StringComparison.Ordinal) && l.Contains("'jump'", StringComparison.Ordinal));
        Assert.Contains(runtime.Log.Lines, l => l.Contains("script line 5", StringComparison.Ordinal) && l.Contains("'four'", StringComparison.Ordinal));
        Assert.Equal(3, runtime.Scenes.Find("walker")!.Get<Menu>()!.level);
        Assert.Equal(new Vector3(4, 0, 2), runtime.Scenes.Find("start")!.Position);
        // The fourth number of place is a yaw in degrees, while the spot above was turned in
        // radians.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Tunnelgeist.Engine.Mathematics.Rotation.FromYaw(90f), runtime.Scenes.Find("start")!.Rotation)), 4);
        Assert.Contains(runtime.Log.Lines, l => l.Contains("script line 8", StringComparison.Ordinal) && l.Contains("'high'", StringComparison.Ordinal));
        Assert.Contains(runtime.Log.Lines, l => l.Contains("script line 9", StringComparison.Ordinal) && l.Contains("'nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void SetGivesAnElementOfAnArrayFieldItsValueAndRefusesOneOutsideIt()
    {
        using var runtime = new Runtime(new SceneRegistry().Add("room", scene => scene.Create("gauge").Add(new Gauge())), new RuntimeOptions { Seed = 7 });
        runtime.Boot("room");
        var host = new HeadlessHost(runtime);

        // One good index, then one past the end, one that is no number and one into a null array.
        host.Loop.Play(InputScript.Parse("0.1 set gauge codes[1] 9\n0.2 set gauge codes[2] 1\n0.3 set gauge codes[x] 1\n0.4 set gauge readings[0] 1\n"));
        host.RunScriptToEnd();

        Assert.Equal([4, 9], runtime.Scenes.Find("gauge")!.Get<Gauge>()!.codes);
        // Pairs a script line with words its message must contain, so each refusal has to give its
        // own reason.
        foreach (var (line, says) in new[] { (2, "2 elements"), (3, "codes[x]"), (4, "readings") })
        {
            Assert.Contains(runtime.Log.Lines, l => l.Contains($"script line {line}", StringComparison.Ordinal) && l.Contains(says, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheStateDumpHoldsTheClockTheSceneAndEveryBehavioursPlaceAndPublicFields()
    {
        using var game = Rooms.Boot(scene =>
        {
            // The player carries no behaviour, so it gets no entry of its own and appears just as
            // the first part of the camera's path.
            var player = scene.Create("player", new Vector3(1, 2, 3));
            scene.Create("camera", new Vector3(0, 1.5f, 0), parent: player).Add(new Gauge());
            var spare = scene.Create("spare");
            spare.Add(new Gauge { hp = 0, title = "off" });
            // An inactive object must still be dumped, marked as not active.
            spare.SetActive(false);
        });
        var kept = game.Scene.Create("gameManager");
        kept.Add(new Gauge { title = "kept" });
        // Kept objects are no longer tied to the scene, yet the dump has to include them; they
        // come after the scene's own.
        game.Runtime.Scenes.KeepAcrossLoads(kept);
        // Thirty frames at 60 a second are 0.5 s unscaled; at half speed the game's clock shows
        // 0.25 s.
        game.Runtime.Time.TimeScale = 0.5f;
        game.Frames(30);

        using var json = JsonDocument.Parse(game.DumpState());
        var root = json.RootElement;
        Assert.Equal(30, root.GetProperty("frame").GetInt32());
        Assert.Equal(0.25, root.GetProperty("time").GetDouble(), 4);
        Assert.Equal(0.5, root.GetProperty("unscaledTime").GetDouble(), 4);
        Assert.Equal("room", root.GetProperty("scene").GetString());

        // The path serves as key, which works because no object here has two behaviours; a
        // repeated path would throw.
        var behaviours = root.GetProperty("behaviours").EnumerateArray().ToDictionary(b => b.GetProperty("path").GetString()!);
        Assert.Equal(["player/camera", "spare", "gameManager"], behaviours.Keys);

        var camera = behaviours["player/camera"];
        Assert.Equal("Gauge", camera.GetProperty("type").GetString());
        Assert.True(camera.GetProperty("active").GetBoolean());
        // The position is in world space: the player's (1, 2, 3) plus the camera's own (0, 1.5, 0)
        // gives (1, 3.5, 3).
        Assert.Equal([1f, 3.5f, 3f], camera.GetProperty("position").EnumerateArray().Select(p => p.GetSingle()));
        var fields = camera.GetProperty("fields");
        Assert.Equal(3, fields.GetProperty("hp").GetInt32());
        Assert.Equal(0.5, fields.GetProperty("battery").GetDouble());
        Assert.Equal(12.25, fields.GetProperty("distance").GetDouble());
        Assert.True(fields.GetProperty("lit").GetBoolean());
        Assert.Equal("Viz", fields.GetProperty("title").GetString());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("nothing").ValueKind);
        Assert.Equal([4, 8], fields.GetProperty("codes").EnumerateArray().Select(c => c.GetInt32()));
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("readings").ValueKind);
        Assert.Equal(9_000_000_000, fields.GetProperty("seenAt").GetInt64());
        Assert.Equal(ulong.MaxValue, fields.GetProperty("seed").GetUInt64());
        Assert.Equal(uint.MaxValue, fields.GetProperty("flags").GetUInt32());
        // Left out means that the name is missing, unlike the null fields above, which are present
        // with a null value.
        Assert.False(fields.TryGetProperty("offset", out _));
        Assert.False(fields.TryGetProperty("secret", out _));
        Assert.False(fields.TryGetProperty("Hidden", out _));

        Assert.False(behaviours["spare"].GetProperty("active").GetBoolean());
        Assert.Equal("off", behaviours["spare"].GetProperty("fields").GetProperty("title").GetString());
        Assert.Equal("kept", behaviours["gameManager"].GetProperty("fields").GetProperty("title").GetString());
    }

    [Fact]
    public void TwoHeadlessRunsWithTheSameSeedAndScriptDumpTheSameState()
    {
        string Run()
        {
            using var runtime = new Runtime(new SceneRegistry().Add("menu", BuildMenu), new RuntimeOptions { Seed = 3 });
            runtime.Boot("menu");
            // Draws a number from the seeded generator and stores it in a dumped field, so a run
            // whose randomness does not follow the seed shows up in the comparison.
            runtime.Scenes.Active.Find("canvas")!.Add(new Gauge { hp = runtime.Random.Range(0, 1000) });
            var host = new HeadlessHost(runtime);
            host.Loop.Play(InputScript.Parse("0.2 press start\n0.4 drag 10 10 600 400 0.3\n"));
            host.RunScriptToEnd();
            return StateDump.ToJson(runtime);
        }

        // Compares the whole text, so the order of entries and the form of numbers must repeat
        // too, not just the values.
        Assert.Equal(Run(), Run());
    }
}
