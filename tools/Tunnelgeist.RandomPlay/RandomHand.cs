using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.RandomPlay;

/// <summary>
/// A player's hand at random: before each frame it may plan one gesture through the frame loop's player
/// actions, and writes it down as an input script line. What it does is what a player can do with what is
/// on screen: tap a door, lever, valve, item, counter or cat the main camera shows; tap the floor within
/// walking reach; drag to look; hold the walking keys (Shift to run); E, Escape, 1 2 3; press a showing
/// button of the HUD or a menu; type into a showing text box. So that a run goes somewhere, most of its
/// taps in a level follow a goal (a tappable thing or an orb picked at random): the next corner of the
/// way there when it is on screen, the thing itself when it is in reach, and a look toward it otherwise.
/// It reads the game's state only to choose, as a player's eyes would.
/// </summary>
public sealed class RandomHand
{
    /// <summary>Reference pixels of a drag that turn the view by one degree at the look's speed of one.</summary>
    private const float DragPerDegree = 1f;

    /// <summary>The longest drag the hand makes, in reference pixels.</summary>
    private const float LongestDrag = 500f;

    /// <summary>How far a tap on the floor is walked to (the player's walking reach, with room to spare).</summary>
    private const float WalkReach = 18f;

    /// <summary>Seconds a goal is followed before another is chosen.</summary>
    private const double GoalSeconds = 40;

    /// <summary>How many goals are drawn when one is chosen; the farthest of them is followed.</summary>
    private const int GoalChoices = 3;

    /// <summary>Pitch the hand looks down at while it follows a way, so that the floor ahead is on screen.</summary>
    private const float WalkingPitch = 20f;

    /// <summary>Frames between two looks over the scene for what can be tapped and followed.</summary>
    private const int SurveyFrames = 120;

    /// <summary>Frames between gestures, least and most.</summary>
    private const int ShortestPause = 4;
    private const int LongestPause = 50;

    private static readonly Key[] WalkKeys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right];
    private static readonly Key[] ToolKeys = [Key.D1, Key.D2, Key.D3];
    /// <summary>How the buttons that close a popup or a menu end their names.</summary>
    private static readonly string[] ClosingWords = ["Close", "No", "Resume", "Back"];

    /// <summary>The buttons that leave the level for the title, pressed only once in <see cref="LeavingOdds"/> times they are chosen, so that a run stays in play.</summary>
    private static readonly string[] LeavingButtons = ["btnExitYes", "btnLeave"];
    private const int LeavingOdds = 10;

    private const string Letters = "abcdefghijklmnopqrstuvwxyz";

    private readonly TestDriver _game;
    private readonly Random _random;
    private readonly ScriptRecorder _script;
    private readonly List<SceneObject> _tappables = [];
    private readonly List<SceneObject> _goals = [];
    private readonly List<Button> _buttons = [];
    private readonly List<TextBox> _boxes = [];
    private readonly List<Button> _showing = [];
    private readonly List<(SceneObject Node, Vector2 Pixels)> _onScreen = [];
    private readonly NavPath _path = new();
    private int _loads = -1;
    private int _nextGesture;
    private int _frame;
    private int _surveyed;
    private Key _held = Key.None;
    private bool _shiftHeld;
    private int _release;
    private SceneObject? _goal;
    private double _goalSince;

    public RandomHand(TestDriver game, int seed, ScriptRecorder script)
    {
        _game = game;
        _random = new Random(seed);
        _script = script;
    }

    private Runtime Runtime => _game.Runtime;

    private PlayerActions Actions => _game.Loop.Actions;

    private double Now => Runtime.Time.UnscaledElapsed;

    /// <summary>Plans this frame's gesture, if it is time for one; call before the frame runs.</summary>
    public void BeforeFrame()
    {
        _frame++;
        if (Runtime.Scenes.LoadCount != _loads)
        {
            _loads = Runtime.Scenes.LoadCount;
            Survey();
            _goal = null;
        }

        if (_held != Key.None)
        {
            if (_frame >= _release)
            {
                Release();
            }

            return;
        }

        if (_frame < _nextGesture || !_game.Loop.Synthetic.IsIdle)
        {
            return;
        }

        if (_frame - _surveyed >= SurveyFrames)
        {
            // Things come and go in play (a reward orb, a button of a popup): look the scene over again now and then.
            Survey();
        }

        Gesture();
        _nextGesture = _frame + _random.Next(ShortestPause, LongestPause);
    }

    /// <summary>Lets go of any held key, so that a run ends with nothing down.</summary>
    public void LetGo()
    {
        if (_held != Key.None)
        {
            Release();
        }
    }

    private void Gesture()
    {
        var player = Player();
        if (player != null && Runtime.Time.TimeScale > 0f && gameManager.instance.pressAllowed)
        {
            int roll = _random.Next(100);
            _ = roll switch
            {
                < 50 => FollowGoal(player) || TapFloor(player),
                < 60 => TapThingOnScreen(),
                < 70 => TapFloor(player),
                < 76 => Look(),
                < 84 => HoldWalkKey(),
                < 87 => PressKey(Key.E),
                < 91 => PressKey(ToolKeys[_random.Next(ToolKeys.Length)]),
                < 97 => PressButton(),
                < 98 => PressKey(Key.Escape),
                _ => TypeIntoBox() || PressButton(),
            };
            return;
        }

        int other = _random.Next(100);
        _ = other switch
        {
            < 30 when player != null => PressButton(ClosingWords) || PressButton(),
            < 55 => PressButton() || TapAnywhere(),
            < 65 => TypeIntoBox() || PressButton(),
            < 80 => TapAnywhere(),
            < 88 => Drag(_random.Next(200, 1080), _random.Next(150, 570), _random.Next(-400, 400), _random.Next(-200, 200)),
            < 94 => PressKey(Key.Escape),
            _ => PressKey(_random.Next(2) == 0 ? Key.Enter : Key.Space),
        };
    }

    /// <summary>The player's controller when a level with a live player and its camera is on.</summary>
    private playerController? Player()
    {
        var gm = gameManager.instance;
        if (gm == null || !gm.Node.IsAlive || gm.playerScript is not { } player || !player.Node.IsAlive || !player.Node.ActiveInHierarchy)
        {
            return null;
        }

        return player.alive && Runtime.Rendering.MainCamera != null ? player : null;
    }

    private void Survey()
    {
        _surveyed = _frame;
        _tappables.Clear();
        _goals.Clear();
        foreach (var scene in new[] { Runtime.Scenes.Active, Runtime.Scenes.Lasting })
        {
            foreach (var node in scene.AllObjects)
            {
                if (node.IsAlive && node.Tag == "clickable" && TapReceivers.IsReceiverName(node.Name))
                {
                    _tappables.Add(node);
                    _goals.Add(node);
                }
            }
        }

        var orbs = new List<orb>();
        Runtime.Scenes.Active.FindComponents(orbs);
        foreach (var o in orbs)
        {
            _goals.Add(o.Node);
        }

        _buttons.Clear();
        _boxes.Clear();
        Runtime.Scenes.Active.FindComponents(_buttons);
        Runtime.Scenes.Lasting.FindComponents(_buttons);
        Runtime.Scenes.Active.FindComponents(_boxes);
        Runtime.Scenes.Lasting.FindComponents(_boxes);
    }

    // ---- In a level --------------------------------------------------------------------------

    private bool FollowGoal(playerController player)
    {
        if (_goal == null || !_goal.IsAlive || !_goal.ActiveInHierarchy || Now - _goalSince > GoalSeconds)
        {
            ChooseGoal(player.Node.Position);
        }

        if (_goal == null)
        {
            return false;
        }

        var camera = Runtime.Rendering.MainCamera!;
        var eye = camera.Node.Position;
        var target = PointOf(_goal);
        if (_goal.Get<orb>() != null && Vector3.Distance(eye, target) < seeThings.sightRange && InSight(eye, target))
        {
            // An orb comes to a player who holds it in the middle of the ghost camera's view.
            return gameManager.instance.ghostCamOn ? TurnToward(camera, target, Rotation.PitchOf(Rotation.LookRotation(target - eye))) : PressKey(Key.D1);
        }

        if (Vector3.Distance(eye, target) < WalkReach && OnScreen(camera, target, out var pixels))
        {
            TapPixels(pixels);
            return true;
        }

        var body = player.Node.Position;
        if (!Runtime.Navigation.CalculatePath(body, target, _path) || _path.CornerCount < 2)
        {
            _goal = null;
            return false;
        }

        var corner = _path.CornerSpan[1];
        for (int i = 1; i < _path.CornerCount; i++)
        {
            corner = _path.CornerSpan[i];
            if (Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(body.X, body.Z)) > 1f)
            {
                break;
            }
        }

        var way = corner - body;
        if (way.Length() > WalkReach - 3f)
        {
            corner = body + (Vector3.Normalize(way) * (WalkReach - 3f));
        }

        if (OnScreen(camera, corner, out pixels) && InMiddle(pixels))
        {
            TapPixels(pixels);
            return true;
        }

        return TurnToward(camera, corner, WalkingPitch);
    }

    /// <summary>Nothing the walls' layer holds stands between the eye and the point.</summary>
    private bool InSight(Vector3 eye, Vector3 point) =>
        !Runtime.Physics.Raycast(eye, Vector3.Normalize(point - eye), Vector3.Distance(eye, point) - 0.5f, out _, 1 << Layers.Walls);

    /// <summary>Picks a few live goals at random and follows the farthest of them, so that a run keeps leaving the place it is in.</summary>
    private void ChooseGoal(Vector3 from)
    {
        _goal = null;
        _goalSince = Now;
        float farthest = -1f;
        for (int tries = 0; tries < GoalChoices && _goals.Count > 0; tries++)
        {
            var pick = _goals[_random.Next(_goals.Count)];
            float distance = Vector3.Distance(from, pick.Position);
            if (pick.IsAlive && pick.ActiveInHierarchy && distance > farthest)
            {
                _goal = pick;
                farthest = distance;
            }
        }
    }

    private bool TurnToward(Camera camera, Vector3 point, float pitchWanted)
    {
        var to = point - camera.Node.Position;
        float yaw = MathF.Atan2(to.X, -to.Z) * Rotation.RadToDeg;
        float turn = Rotation.Wrap180(yaw - Rotation.YawOf(camera.Node.Rotation));
        float pitch = pitchWanted - Rotation.PitchOf(camera.Node.Rotation);
        float speed = gameManager.instance.firstPersonScript is { } look ? look.sensitivityX : 1f;
        float dx = Math.Clamp(turn * DragPerDegree / Math.Max(speed, 0.01f), -LongestDrag, LongestDrag);
        float dy = Math.Clamp(pitch * DragPerDegree / Math.Max(speed, 0.01f), -200f, 200f);
        return Drag(640f - (dx / 2f), 360f - (dy / 2f), dx, dy);
    }

    private bool TapThingOnScreen()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null)
        {
            return false;
        }

        _onScreen.Clear();
        foreach (var node in _tappables)
        {
            if (node.IsAlive && node.ActiveInHierarchy && OnScreen(camera, PointOf(node), out var pixels))
            {
                _onScreen.Add((node, pixels));
            }
        }

        if (_onScreen.Count == 0)
        {
            return false;
        }

        TapPixels(_onScreen[_random.Next(_onScreen.Count)].Pixels);
        return true;
    }

    private bool TapFloor(playerController player)
    {
        var camera = Runtime.Rendering.MainCamera!;
        for (int tries = 0; tries < 4; tries++)
        {
            float x = _random.NextSingle() * Runtime.Screen.Width;
            float y = _random.NextSingle() * Runtime.Screen.Height * 0.6f;
            var ray = camera.ScreenPointToRay(new Vector2(x, y));
            if (Runtime.Physics.Raycast(ray.Origin, ray.Direction, WalkReach, out RaycastHit hit, Layers.TapMask) && hit.Normal.Y > 0.7f
                && Vector3.Distance(player.Node.Position, hit.Point) > 1f)
            {
                TapPixels(new Vector2(x, y));
                return true;
            }
        }

        return false;
    }

    private bool Look() =>
        Drag(_random.Next(300, 980), _random.Next(200, 520), _random.Next(-400, 400), _random.Next(-120, 120));

    private bool HoldWalkKey()
    {
        _held = WalkKeys[_random.Next(WalkKeys.Length)];
        _release = _frame + _random.Next(20, 180);
        _shiftHeld = _random.Next(4) == 0;
        if (_shiftHeld)
        {
            Actions.KeyDown(Key.LeftShift);
            _script.KeyDown(Now, Key.LeftShift);
        }

        Actions.KeyDown(_held);
        _script.KeyDown(Now, _held);
        return true;
    }

    private void Release()
    {
        Actions.KeyUp(_held);
        _script.KeyUp(Now, _held);
        if (_shiftHeld)
        {
            Actions.KeyUp(Key.LeftShift);
            _script.KeyUp(Now, Key.LeftShift);
        }

        _held = Key.None;
        _shiftHeld = false;
    }

    // ---- Anywhere ----------------------------------------------------------------------------

    private bool PressButton() => PressButton(null);

    /// <summary>Presses a showing button at random, or one whose name ends in one of <paramref name="words"/> when there is one.</summary>
    private bool PressButton(string[]? words)
    {
        Runtime.UI.Layout();
        _showing.Clear();
        foreach (var button in _buttons)
        {
            if (button.Node.IsAlive && button.IsActiveAndEnabled && button.Interactable && button.EffectiveAlpha > 0.05f && OnScreen(button.ScreenRect)
                && (words == null || Array.Exists(words, w => button.Node.Name.EndsWith(w, StringComparison.Ordinal))))
            {
                _showing.Add(button);
            }
        }

        if (_showing.Count == 0)
        {
            return false;
        }

        var chosen = _showing[_random.Next(_showing.Count)];
        if (Array.IndexOf(LeavingButtons, chosen.Node.Name) >= 0 && _random.Next(LeavingOdds) != 0)
        {
            return false;
        }

        var c = chosen.ScreenRect.Center;
        TapReference(c.X * PlayerActions.ReferenceWidth / Runtime.Screen.Width, c.Y * PlayerActions.ReferenceHeight / Runtime.Screen.Height);
        return true;
    }

    private bool TypeIntoBox()
    {
        Runtime.UI.Layout();
        foreach (var box in _boxes)
        {
            if (!box.Node.IsAlive || !box.IsActiveAndEnabled || !OnScreen(box.ScreenRect))
            {
                continue;
            }

            string path = box.Node.Path;
            if (Runtime.Scenes.Find(path) != box.Node || path.Contains('"'))
            {
                continue;
            }

            string text = TextToType();
            Actions.Type(path, text);
            _script.Type(Now, path, text);
            return true;
        }

        return false;
    }

    /// <summary>A few letters, or now and then one of the checkpoint passwords a player may have written down.</summary>
    private string TextToType()
    {
        if (_random.Next(3) == 0)
        {
            return checkpointPasswords.rows[_random.Next(checkpointPasswords.rows.Length)].password;
        }

        var letters = new char[_random.Next(1, 10)];
        for (int i = 0; i < letters.Length; i++)
        {
            letters[i] = Letters[_random.Next(Letters.Length)];
        }

        return new string(letters);
    }

    private bool TapAnywhere()
    {
        TapReference(_random.NextSingle() * PlayerActions.ReferenceWidth, _random.NextSingle() * PlayerActions.ReferenceHeight);
        return true;
    }

    private bool PressKey(Key key)
    {
        Actions.PressKey(key);
        _script.Key(Now, key);
        return true;
    }

    private bool Drag(float x, float y, float dx, float dy)
    {
        float seconds = 0.1f + (_random.Next(5) * 0.1f);
        float x2 = Math.Clamp(x + dx, 0f, PlayerActions.ReferenceWidth - 1f);
        float y2 = Math.Clamp(y + dy, 0f, PlayerActions.ReferenceHeight - 1f);
        Actions.Drag(x, y, x2, y2, seconds);
        _script.Drag(Now, x, y, x2, y2, seconds);
        return true;
    }

    // ---- Points on the screen ----------------------------------------------------------------

    /// <summary>A tap at window pixels (y up), planned and written as a tap at the reference point there.</summary>
    private void TapPixels(Vector2 pixels) =>
        TapReference(pixels.X * PlayerActions.ReferenceWidth / Runtime.Screen.Width, (Runtime.Screen.Height - pixels.Y) * PlayerActions.ReferenceHeight / Runtime.Screen.Height);

    private void TapReference(float x, float y)
    {
        Actions.Tap(x, y);
        _script.Tap(Now, x, y);
    }

    /// <summary>Where a thing is aimed at: the middle of its drawn bounds, else its place (as a tap on an object aims).</summary>
    private static Vector3 PointOf(SceneObject node)
    {
        var renderer = node.Get<MeshRenderer>() ?? node.GetInChildren<MeshRenderer>();
        return renderer?.Mesh != null ? renderer.WorldBounds.Center : node.Position;
    }

    private bool OnScreen(Camera camera, Vector3 point, out Vector2 pixels)
    {
        var p = camera.WorldToScreenPoint(point);
        pixels = new Vector2(p.X, p.Y);
        return p.Z > camera.NearClip && p.X >= 0 && p.Y >= 0 && p.X < Runtime.Screen.Width && p.Y < Runtime.Screen.Height;
    }

    /// <summary>Away from the screen's edges, where the HUD's buttons are.</summary>
    private bool InMiddle(Vector2 pixels) =>
        pixels.X > Runtime.Screen.Width * 0.15f && pixels.X < Runtime.Screen.Width * 0.85f && pixels.Y > Runtime.Screen.Height * 0.1f && pixels.Y < Runtime.Screen.Height * 0.8f;

    private bool OnScreen(Rect rect) =>
        rect.Width > 0 && rect.Height > 0 && rect.Center.X >= 0 && rect.Center.Y >= 0 && rect.Center.X < Runtime.Screen.Width && rect.Center.Y < Runtime.Screen.Height;
}
