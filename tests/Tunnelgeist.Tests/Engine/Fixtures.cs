using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;

namespace Tunnelgeist.Tests.Engine;

/// <summary>What the behaviours of a test did, in order, as "label.Step" lines.</summary>
public sealed class Journal
{
    public List<string> entries { get; } = [];

    public void Add(string entry) => entries.Add(entry);

    public void Clear() => entries.Clear();

    /// <summary>The steps recorded by one label, without the label.</summary>
    public List<string> Of(string label) =>
        [.. entries.Where(e => e.StartsWith(label + ".", StringComparison.Ordinal)).Select(e => e[(label.Length + 1)..])];

    /// <summary>The entries other than the per-frame Update and LateUpdate.</summary>
    public List<string> Events() =>
        [.. entries.Where(e => !e.EndsWith(".Update", StringComparison.Ordinal) && !e.EndsWith(".LateUpdate", StringComparison.Ordinal))];
}

/// <summary>Writes every lifecycle step it takes into the journal, with the fields it saw when it woke.</summary>
public class Recorder : Behaviour
{
    public string label = "";
    public Journal? journal;
    public float speed;
    public float speedSeenInAwake = -1;
    public Vector3 positionSeenInAwake;
    public int updates;
    public int startFrame = -1;

    protected void Note(string step) => journal?.Add($"{label}.{step}");

    protected override void Awake()
    {
        speedSeenInAwake = speed;
        positionSeenInAwake = Node.Position;
        Note("Awake");
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        startFrame = Time.FrameCount;
        Note("Start");
    }

    protected override void Update()
    {
        updates++;
        Note("Update");
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnBecameVisible() => Note("OnBecameVisible");

    protected override void OnBecameInvisible() => Note("OnBecameInvisible");
}

/// <summary>Boots small one-room games for the tests.</summary>
public static class Rooms
{
    /// <summary>A game of one scene, "room", booted in strict mode at 1280×720.</summary>
    public static TestDriver Boot(Action<Scene> room, bool strict = true, int width = 1280, int height = 720) =>
        TestDriver.Boot(new SceneRegistry().Add("room", room), "room", seed: 7, width: width, height: height, strict: strict);

    /// <summary>Adds a recorder on a new object.</summary>
    public static Recorder Recorded(this Scene scene, string name, Journal journal, SceneObject? parent = null, string? label = null) =>
        scene.Create(name, parent).Add(new Recorder { label = label ?? name, journal = journal });
}
