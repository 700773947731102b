using System.Numerics;
using Tunnelgeist.Engine;

namespace Tunnelgeist.RandomPlay;

/// <summary>How far a run got: the scenes it was in, the level's areas the player entered, the sewer's phase at first and at its highest, the farthest the player went from where he began.</summary>
public sealed class RunProgress
{
    private readonly HashSet<string> _scenes = [];
    private readonly HashSet<(string Scene, int Area)> _areas = [];
    private Vector3? _from;
    private int _loads = -1;

    public IReadOnlyCollection<string> Scenes => _scenes;

    public int Areas => _areas.Count;

    public int HighestPhase { get; private set; }

    /// <summary>The sewer's phase when the run first had a game manager, or −1 before then.</summary>
    public int FirstPhase { get; private set; } = -1;

    /// <summary>The sewer's phase went past where the run found it.</summary>
    public bool PhaseRose => FirstPhase >= 0 && HighestPhase > FirstPhase;

    public float Farthest { get; private set; }

    public void AfterFrame(Runtime runtime)
    {
        var scene = runtime.Scenes.Active.Name;
        _scenes.Add(scene);
        if (runtime.Scenes.LoadCount != _loads)
        {
            _loads = runtime.Scenes.LoadCount;
            _from = null;
        }

        if (gameManager.instance is not { } gm || !gm.Node.IsAlive)
        {
            return;
        }

        if (FirstPhase < 0)
        {
            FirstPhase = gm.sewerPhaseN;
        }

        HighestPhase = Math.Max(HighestPhase, gm.sewerPhaseN);
        _areas.Add((scene, gm.recentLocationN));
        if (gm.playerScript is { } player && player.Node.IsAlive)
        {
            _from ??= player.Node.Position;
            Farthest = Math.Max(Farthest, Vector3.Distance(_from.Value, player.Node.Position));
        }
    }
}
