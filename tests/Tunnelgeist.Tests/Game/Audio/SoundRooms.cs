using Tunnelgeist.Content.Audio;
using Tunnelgeist.Content.Scenes;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Tests.Engine.Audio;

namespace Tunnelgeist.Tests.Game.Audio;

/// <summary>Stands in for the level's HUD and writes down what the sound manager asked of it.</summary>
public sealed class hudRecorder : gameplayCanvas
{
    public List<string> calls { get; } = [];

    public override void speakZevod(int faceN, float speakStart, float speakEnd) => calls.Add($"speakZevod {faceN} {speakStart} {speakEnd}");

    public override void spiritVoice() => calls.Add("spiritVoice");

    // Only a recorder: no level start (music, placement, fades) and no HUD frame.
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

/// <summary>Stands in for the title screen: its event times, and each event it was sent with the frame and whether it came in a skip.</summary>
public sealed class storyRecorder : titleCanvas
{
    public List<(int Event, int Frame, bool Skipping)> events { get; } = [];

    // No menu to set up and no panel to close: the stand-in only takes the story's events.
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }

    public override void timedEvent(int eventN) => events.Add((eventN, Time.FrameCount, soundManager.sound.skipping));
}

/// <summary>
/// A room with the game manager, a sound manager on the game's mixer with clips made in memory (every
/// one a different tone, so that what plays can be told apart), a stand-in HUD and title screen, and
/// a log of what the speakers got.
/// </summary>
public sealed class SoundRoom : IDisposable
{
    private SoundRoom(TestDriver game)
    {
        Game = game;
        game.Runtime.Audio.AddOutput(Heard);
        Hud = game.Find<hudRecorder>("hud");
        Story = game.Find<storyRecorder>("story");
        gameManager.instance.canvasScript = Hud;
        soundManager.sound.canvasTitle = Story;
    }

    public TestDriver Game { get; }

    public SpeakerLog Heard { get; } = new();

    public hudRecorder Hud { get; }

    public storyRecorder Story { get; }

    public soundManager Sound => soundManager.sound;

    public AudioMixer Mixer => Game.Runtime.Audio.Mixer;

    public AudioMixerGroup Group(int n) => Mixer.Group(n);

    /// <summary>Effects: index k a 0.5 s tone of 200 + 10 k Hz; 6 the narration (3 s); 15 static (1 s); 35 and 39 left out.</summary>
    public static List<AudioClip?> Effects()
    {
        var list = new List<AudioClip?>();
        for (int k = 0; k < SoundLibrary.EffectSlots; k++)
        {
            float seconds = k switch
            {
                6 => 3f,
                15 => 1f,
                _ => 0.5f,
            };
            list.Add(k is 35 or 39 ? null : Signal.Clip(Signal.Sine(200 + (10 * k), seconds), name: $"sfx{k}"));
        }

        return list;
    }

    /// <summary>Voice lines: a chirp of 0.3 + 0.01 n s for line n, Vazo's a touch longer; lines 0, 3 and 5 left out.</summary>
    public static List<AudioClip?> Lines(int character) =>
        [.. Enumerable.Range(0, SoundLibrary.VoiceSlots).Select(n => n is 0 or 3 or 5
            ? null
            : Signal.Clip(Signal.Chirp((int)((0.3 + (0.01 * n) + (0.05 * character)) * Signal.Rate)), name: $"voice{character}.{n}"))];

    public static SceneRegistry Scenes(Action<Scene>? more = null)
    {
        void Build(Scene scene)
        {
            CoreObjects.AddGameManager(scene);
            var groups = GameMixer.Ensure(scene.Runtime.Audio.Mixer);
            scene.Create(CoreObjects.SoundManagerName).Add(new soundManager
            {
                mixerGroup = [.. groups],
                musicTracks = [.. Enumerable.Range(0, 8).Select(i => Signal.Clip(Signal.Sine(300 + (50 * i), 2f), name: $"music{i}"))],
                heartBeats = [Signal.Clip(Signal.Sine(60, 1f), name: "slow"), Signal.Clip(Signal.Sine(90, 1f), name: "fast")],
                sfx = Effects(),
                speechZevod = Lines(0),
                speechVazo = Lines(1),
            });
            scene.Create("hud").Add(new hudRecorder());
            scene.Create("story").Add(new storyRecorder { eventTimes = [.. Enumerable.Range(0, 41).Select(i => 0.05f * i)] });
            more?.Invoke(scene);
        }

        return new SceneRegistry().Add("room", Build).Add("hall", Build);
    }

    public static SoundRoom Boot(Action<Scene>? more = null, int seed = 1) =>
        new(TestDriver.Boot(Scenes(more), "room", seed: seed));

    public void Dispose() => Game.Dispose();
}
