using System.Reflection;
using System.Text.RegularExpressions;
using Tunnelgeist.Content.Hud;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Storage;

namespace Tunnelgeist.RandomPlay;

/// <summary>
/// Holds a run to the game's rules after every frame: no exception and no logged error; health and
/// battery within 0 to 100 and the EMF power within 0 to 1; the orb count never negative and changing in
/// one of the game's levels (not the development rooms) only by a catch (a placed orb found, an orb switched off as it is caught, a spirit's reward
/// with its phase) or a purchase (a tool or item owned); the sewer's phase never falling while play goes
/// from level to level (a new game, a password or a game over start the count again); after a game over
/// the record in memory equal to the save file; the progress record's arrays at their lengths; the
/// player's body on or near the level's walkable ground; and in the ghost dimension a way out: the
/// player is there only in the sewer with the ghost world and its Titan present (the Titan is the way
/// back), and leaves it again, back or through a game over, within <see cref="MaxGhostStay"/> seconds.
/// Each rule is reported once a run, with the frame it first broke in.
/// </summary>
public sealed partial class RuleBook
{
    /// <summary>Game seconds a stay in the ghost dimension may last: the Titan's sleep, its fight, and the relentless end after it.</summary>
    public const double MaxGhostStay = titanCutscene.dormantSeconds + titanCutscene.fightSeconds + 90.0;

    /// <summary>How far from the walkable ground the player's body may be (in any direction).</summary>
    public const float MaxOffGround = 3f;

    /// <summary>Frames between the checks that cost more: the record's arrays, the player's place, the list of orbs.</summary>
    private const int SlowCheckFrames = 6;

    /// <summary>Frames after the game-over screen loads at which the record is held to the save file (its first step, which reads the file, runs in the second).</summary>
    private static readonly int[] GameOverCheckFrames = [2, 60];

    private static readonly (FieldInfo Field, int Length)[] RecordArrays = ArraysOfRecord();
    private static readonly FieldInfo[] RecordFields = [.. progressRecord.fieldNames.Select(n => typeof(gameManager).GetField(n)!)];
    private static readonly FieldInfo[] SavedFields = [.. progressRecord.fieldNames.Select(n => typeof(PlayerData).GetField(n)!)];

    /// <summary>
    /// The rooms in which the developers set the record by hand (the HUD's tour fills the counter, the save
    /// stress loop counts orbs up every frame): the orb count and the phase are not held to play there.
    /// </summary>
    private static readonly HashSet<string> DevelopmentRooms = [HudTestLevel.SceneName, SaveLoop.SceneName, TestRoom.SceneName, TestWorld.SceneName];

    private readonly Runtime _runtime;
    private readonly List<Breach> _breaches = [];
    private readonly HashSet<string> _broken = [];
    private readonly List<string> _errors = [];
    private readonly List<orb> _orbs = [];
    private readonly List<bool> _orbActive = [];
    private readonly List<titanCutscene> _titans = [];
    private readonly int[] _spiritPhases = new int[5];
    private int _frame;
    private int _loads = -1;
    private int _sceneFrames;
    private bool _wasLevel;
    private int _orbsN;
    private int _placedFound;
    private int _owned;
    private int _phase;
    private double _ghostStay;

    public RuleBook(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Log.AddSink("rules", line =>
        {
            if (line.StartsWith("error: ", StringComparison.Ordinal))
            {
                lock (_errors)
                {
                    _errors.Add(line);
                }
            }
        });
    }

    /// <summary>The rules broken so far, each once, in the order they broke.</summary>
    public IReadOnlyList<Breach> Breaches => _breaches;

    /// <summary>An exception came out of a frame.</summary>
    public void Thrown(Exception e) => Break(Rules.Exception, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Checks the frame that has just run.</summary>
    public void AfterFrame()
    {
        _frame++;
        CheckLog();
        var scene = _runtime.Scenes.Active;
        bool loaded = _runtime.Scenes.LoadCount != _loads;
        if (loaded)
        {
            _loads = _runtime.Scenes.LoadCount;
            _sceneFrames = 0;
            FindOrbs(scene);
            _titans.Clear();
            scene.FindComponents(_titans);
        }

        _sceneFrames++;
        var gm = gameManager.instance;
        if (gm == null || !gm.Node.IsAlive)
        {
            _wasLevel = false;
            return;
        }

        CheckVitals(gm);
        bool level = LevelOf(gm) != null && !DevelopmentRooms.Contains(scene.Name);
        bool slow = _frame % SlowCheckFrames == 0;
        if (slow && !loaded)
        {
            CheckRecordShape(gm);
            CheckPlayerPlace(gm);
            FindOrbs(scene);
        }

        CheckOrbs(gm, level && _wasLevel);
        CheckPhase(gm, level && _wasLevel);
        if (!loaded)
        {
            // A scene just loaded has not stepped yet: the title and the game-over screen leave the ghost dimension in their first step.
            CheckGhostDimension(gm, scene);
        }
        if (scene.Name == GameoverScene.SceneName && Array.IndexOf(GameOverCheckFrames, _sceneFrames) >= 0)
        {
            CheckGameOverRecord(gm);
        }

        Remember(gm);
        _wasLevel = level;
    }

    /// <summary>The checks at the end of a run.</summary>
    public void AfterRun()
    {
        CheckLog();
        if (gameManager.instance is { } gm && gm.Node.IsAlive)
        {
            CheckRecordShape(gm);
        }
    }

    private static gameplayCanvas? LevelOf(gameManager gm) =>
        gm.canvasScript is { } canvas && canvas.Node != null && canvas.Node.IsAlive ? canvas : null;

    private void CheckLog()
    {
        lock (_errors)
        {
            foreach (var line in _errors)
            {
                Break(FaultLine().IsMatch(line) ? Rules.Exception : Rules.ContentError, line);
            }

            _errors.Clear();
        }
    }

    private void CheckVitals(gameManager gm)
    {
        if (!(gm.hp >= 0f && gm.hp <= 100f))
        {
            Break(Rules.Health, $"hp is {gm.hp}");
        }

        if (!(gm.flBattery >= 0f && gm.flBattery <= 100f))
        {
            Break(Rules.Battery, $"flBattery is {gm.flBattery}");
        }

        if (LevelOf(gm) is { } canvas && !(canvas.emfPower >= 0f && canvas.emfPower <= 1f))
        {
            Break(Rules.Emf, $"emfPower is {canvas.emfPower}");
        }
    }

    private void CheckOrbs(gameManager gm, bool inPlay)
    {
        if (gm.orbsN < 0)
        {
            Break(Rules.Orbs, $"orbsN is {gm.orbsN}");
        }

        if (!inPlay || gm.orbsN == _orbsN)
        {
            return;
        }

        int change = gm.orbsN - _orbsN;
        bool caught = PlacedFound(gm) > _placedFound || OrbSwitchedOff() || SpiritPhaseChanged(gm);
        bool bought = (Owned(gm) & ~_owned) != 0;
        if ((change > 0 && !caught) || (change < 0 && !bought))
        {
            Break(Rules.Orbs, $"orbsN went from {_orbsN} to {gm.orbsN} with no orb caught, reward given or thing bought");
        }
    }

    private void CheckPhase(gameManager gm, bool inPlay)
    {
        if (inPlay && gm.sewerPhaseN < _phase)
        {
            Break(Rules.Phase, $"sewerPhaseN fell from {_phase} to {gm.sewerPhaseN} in {_runtime.Scenes.Active.Name}");
        }
    }

    private void CheckGhostDimension(gameManager gm, Scene scene)
    {
        if (!gm.inGhostDimension)
        {
            _ghostStay = 0;
            return;
        }

        _ghostStay += _runtime.Time.DeltaTime;
        var canvas = LevelOf(gm);
        bool titanThere = false;
        foreach (var titan in _titans)
        {
            titanThere |= titan.Node.IsAlive && titan.Node.ActiveInHierarchy;
        }

        if (scene.Name != SewerScene.SceneName || canvas == null || !canvas.ghostEnv.ActiveInHierarchy || !titanThere)
        {
            Break(Rules.GhostDimension, $"in the ghost dimension in {scene.Name} with the ghost world {(canvas?.ghostEnv.ActiveInHierarchy == true ? "on" : "off")} and the Titan {(titanThere ? "there" : "missing")}");
        }
        else if (_ghostStay > MaxGhostStay)
        {
            Break(Rules.GhostDimension, $"still in the ghost dimension after {_ghostStay:0} s (Titan state {_titans[0].stateN})");
        }
    }

    private void CheckRecordShape(gameManager gm)
    {
        foreach (var (field, length) in RecordArrays)
        {
            if (field.GetValue(gm) is not Array array || array.Length != length)
            {
                Break(Rules.RecordShape, $"{field.Name} has {(field.GetValue(gm) as Array)?.Length.ToString() ?? "no"} elements, not {length}");
            }
        }
    }

    private void CheckPlayerPlace(gameManager gm)
    {
        if (LevelOf(gm) == null || gm.playerScript is not { } player || !player.Node.IsAlive || !player.Node.ActiveInHierarchy || !_runtime.Navigation.HasMesh)
        {
            return;
        }

        var at = player.Node.Position;
        if (!_runtime.Navigation.SamplePosition(at, MaxOffGround, out _))
        {
            Break(Rules.PlayerBounds, $"the player's body at {at} is more than {MaxOffGround} from the walkable ground");
        }
    }

    private void CheckGameOverRecord(gameManager gm)
    {
        if (_runtime.DataFolder is not { } folder || !File.Exists(Path.Combine(folder, saveStorage.saveFileName)))
        {
            return;
        }

        if (!BinaryRecordReader.TryRead(File.ReadAllBytes(Path.Combine(folder, saveStorage.saveFileName)), PlayerData.fileShape, out var decoded, out var problem))
        {
            Break(Rules.GameOverRecord, $"the save file does not decode: {problem}");
            return;
        }

        var saved = PlayerData.decode(decoded);
        var differ = new List<string>();
        for (int i = 0; i < RecordFields.Length; i++)
        {
            object? memory = RecordFields[i].GetValue(gm);
            object? file = SavedFields[i].GetValue(saved);
            bool same = memory is Array a && file is Array b
                ? a.Length == b.Length && a.Cast<object>().SequenceEqual(b.Cast<object>())
                : Equals(memory, file);
            if (!same)
            {
                differ.Add($"{RecordFields[i].Name} {Show(memory)} in memory, {Show(file)} saved");
            }
        }

        if (differ.Count > 0)
        {
            Break(Rules.GameOverRecord, string.Join("; ", differ));
        }
    }

    private static string Show(object? value) => value is Array a ? "[" + string.Join(",", a.Cast<object>()) + "]" : value?.ToString() ?? "null";

    private void Remember(gameManager gm)
    {
        _orbsN = gm.orbsN;
        _placedFound = PlacedFound(gm);
        _owned = Owned(gm);
        _phase = gm.sewerPhaseN;
        if (gm.sewerSpiritPhase is { Length: 5 } phases)
        {
            phases.CopyTo(_spiritPhases, 0);
        }

        for (int i = 0; i < _orbs.Count; i++)
        {
            _orbActive[i] = _orbs[i].Node.IsAlive && _orbs[i].Node.ActiveInHierarchy;
        }
    }

    private void FindOrbs(Scene scene)
    {
        _orbs.Clear();
        scene.FindComponents(_orbs);
        while (_orbActive.Count < _orbs.Count)
        {
            _orbActive.Add(false);
        }

        for (int i = 0; i < _orbs.Count; i++)
        {
            _orbActive[i] = _orbs[i].Node.ActiveInHierarchy;
        }
    }

    private bool OrbSwitchedOff()
    {
        for (int i = 0; i < _orbs.Count; i++)
        {
            if (_orbActive[i] && !(_orbs[i].Node.IsAlive && _orbs[i].Node.ActiveInHierarchy))
            {
                return true;
            }
        }

        return false;
    }

    private bool SpiritPhaseChanged(gameManager gm) =>
        gm.sewerSpiritPhase is { Length: 5 } phases && !phases.AsSpan().SequenceEqual(_spiritPhases);

    private static int PlacedFound(gameManager gm)
    {
        int found = 0;
        foreach (bool f in gm.sewerOrbsFound ?? [])
        {
            found += f ? 1 : 0;
        }

        return found;
    }

    /// <summary>What can be bought, as bits: the three tools and the shop's item.</summary>
    private static int Owned(gameManager gm) =>
        (gm.hasEMF ? 1 : 0) | (gm.hasSpiritBox ? 2 : 0) | (gm.hasFlashlight ? 4 : 0) | (gm.sewerItemsFound is { Length: > 1 } items && items[1] ? 8 : 0);

    private void Break(string rule, string detail)
    {
        if (_broken.Add(rule))
        {
            _breaches.Add(new Breach(rule, _runtime.Time.UnscaledElapsed, _frame, detail));
        }
    }

    private static (FieldInfo, int)[] ArraysOfRecord() =>
        [.. PlayerData.fileShape.Members.Where(m => m.IsArray).Select(m => (typeof(gameManager).GetField(m.Name)!, m.ArrayLength))];

    [GeneratedRegex(@"^error: \w+\.\w+: [\w.]*Exception: ")]
    private static partial Regex FaultLine();
}
