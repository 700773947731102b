namespace Tunnelgeist.Tests.Game.Core;

/// <summary>What the game manager asked of the player, the level and a travel trigger, in order.</summary>
public sealed class Calls
{
    public List<string> list { get; } = [];

    public void Add(string call) => list.Add(call);
}

/// <summary>Stands in for the player's hands and writes down each tool it is told about.</summary>
public sealed class handsRecorder : playerController
{
    public Calls calls = new();

    public override void spiritBoxToggle(bool on) => calls.Add($"spiritBox {on}");

    public override void flashlightToggle(bool on) => calls.Add($"flashlight {on}");

    public override void ghostCamToggle(bool on) => calls.Add($"ghostCam {on}");
}

/// <summary>Stands in for the level controller and writes down what it is asked, with the orb state it saw.</summary>
public sealed class levelRecorder : gameplayCanvas
{
    public Calls calls = new();

    public override void updateItems() => calls.Add($"updateItems orbs={gameManager.instance.orbsN} found0={gameManager.instance.sewerOrbsFound[0]}");

    public override void updatePhase() => calls.Add($"updatePhase {gameManager.instance.sewerPhaseN}");

    public override void saveNotification() => calls.Add("saveNotification");

    // Only a recorder: no level start (music, placement, fades) and no HUD frame.
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

/// <summary>Stands in for a travel trigger and writes down the area numbers it found when asked to travel.</summary>
public sealed class travelRecorder : triggerTravel
{
    public Calls calls = new();

    public override void travel() => calls.Add($"travel prev={gameManager.instance.prevLocationN} recent={gameManager.instance.recentLocationN} walls={gameManager.instance.ghostWalls.Count}");
}
