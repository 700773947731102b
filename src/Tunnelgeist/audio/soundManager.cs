using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;

namespace Tunnelgeist;

/// <summary>
/// The game's one audio object: music and heartbeat cross-fades, three effect sources used in turn,
/// the player character's voice lines with their priority window and the face cam's hand-off, the
/// spirit box's reversed voices and filtered static, and the intro story's clock, driven by the play
/// position of its narration. Every other class plays sound through it by number. It is created with
/// the first scene, survives every load and is reached through <see cref="sound"/>; a second one that
/// a later scene brings removes itself at once.
/// </summary>
public class soundManager : Behaviour
{
    /// <summary>The effects that a static burst may swap in for plain static, by the draw 0..10.</summary>
    private static readonly int[] staticFragments =
    [
        Sfx.OrbBurst, Sfx.CarSwerve, Sfx.CarCrash, Sfx.GrowlA, Sfx.GrowlB, Sfx.GrowlC, Sfx.StaticSweep, Sfx.GrowlD, Sfx.GrowlE,
        Sfx.StaticBabble, Sfx.StaticBuzz,
    ];

    /// <summary>The spirit-box voice's pitch by the talking spirit's number: Doz, Zizi, Ziva, Voraz (Viz leaves it as it is).</summary>
    private static readonly float[] spiritVoicePitch = [0.7f, 0.8f, 1.2f, 1.1f];

    // One per game thread: the game runs on one thread, and tests that run side by side each have theirs.
    [ThreadStatic]
    private static soundManager? live;

    /// <summary>Output groups by number (<see cref="MixerGroup"/>): music and heartbeat, effects, voice, spirit static, spirit and ghost-dimension voice.</summary>
    public List<AudioMixerGroup> mixerGroup = [];

    /// <summary>Music, by music index (<see cref="MusicTrack"/>).</summary>
    public List<AudioClip?> musicTracks = [];

    /// <summary>Heartbeat loops (<see cref="Heartbeat"/>).</summary>
    public List<AudioClip?> heartBeats = [];

    /// <summary>Sound effects, by effect index (<see cref="Sfx"/>).</summary>
    public List<AudioClip?> sfx = [];

    /// <summary>Voice lines of Zevod (character 0), by line index (<see cref="VoiceLine"/>).</summary>
    public List<AudioClip?> speechZevod = [];

    /// <summary>Voice lines of Vazo (character 1), by line index.</summary>
    public List<AudioClip?> speechVazo = [];

    /// <summary>What the subtitle shows for each of Zevod's lines, by line index (null where a line has no text).</summary>
    public List<string?> subtitlesZevod = [];

    /// <summary>What the subtitle shows for each of Vazo's lines, by line index.</summary>
    public List<string?> subtitlesVazo = [];

    public AudioSource audioTrack1 = null!;

    public AudioSource audioTrack2 = null!;

    /// <summary>The music source fading in.</summary>
    public AudioSource currentTrack = null!;

    /// <summary>The music source fading out.</summary>
    public AudioSource prevTrack = null!;

    public AudioSource heartTrack1 = null!;

    public AudioSource heartTrack2 = null!;

    /// <summary>The heartbeat source fading in.</summary>
    public AudioSource currentHeartTrack = null!;

    /// <summary>The heartbeat source fading out.</summary>
    public AudioSource prevHeartTrack = null!;

    public AudioSource audioSFX1 = null!;

    public AudioSource audioSFX2 = null!;

    public AudioSource audioSFX3 = null!;

    /// <summary>Voice lines.</summary>
    public AudioSource speechTrack = null!;

    /// <summary>Spirit-box voice and static.</summary>
    public AudioSource spiritTrack = null!;

    /// <summary>Seconds left in the current voice line's priority window.</summary>
    public float speechTime;

    /// <summary>Priority of the last accepted voice line.</summary>
    public int speechPriority = -10;

    /// <summary>Line number and character of the voice line that played last (−1 before the first), for the subtitles.</summary>
    public int speechLineN = -1;

    public int speechLineChar = -1;

    /// <summary>The words of a clip played from a source of its own (a scare sound from a sound box), shown while <see cref="captionSource"/> plays; null for none.</summary>
    public string? captionText;

    public AudioSource? captionSource;

    /// <summary>Number (1..3) of the effect source used last; 0 before the first effect.</summary>
    public int sfxN;

    /// <summary>The effect source used last.</summary>
    public AudioSource? sfxTrack;

    /// <summary>The story clock is running.</summary>
    public bool timedEvents;

    /// <summary>Plays the narration whose play position drives the story events.</summary>
    public AudioSource timedEventsTrack = null!;

    /// <summary>Number of the next story event.</summary>
    public int timedEventsN;

    /// <summary>The title screen that receives the story events.</summary>
    public titleCanvas? canvasTitle;

    /// <summary>Play position of the narration in seconds, updated each frame while the clock runs.</summary>
    public float trackTime;

    /// <summary>Story events are being fired in a burst by <see cref="skipToEvent"/>.</summary>
    public bool skipping;

    /// <summary>Target volume of the current music source.</summary>
    public float musicFullVol = 1f;

    /// <summary>Target volume of the current heartbeat source.</summary>
    public float heartFullVol = 1f;

    private bool firstEnabled;

    /// <summary>The single live sound manager (null before the first one wakes and after it is gone).</summary>
    public static soundManager sound
    {
        get => live!;
        private set => live = value;
    }

    /// <summary>
    /// Cross-fades to music <paramref name="track"/> on mixer group <paramref name="group"/>: the two
    /// music sources swap roles and the new current one starts the track from its beginning at volume 0,
    /// while the old one fades out, still playing.
    /// </summary>
    public void playMusic(int track, int group, float fullVolume)
    {
        musicFullVol = fullVolume;
        (currentTrack, prevTrack) = (prevTrack, currentTrack);
        startFadingIn(currentTrack, clipAt(musicTracks, track), group);
    }

    /// <summary>Cross-fades to heartbeat <paramref name="heartbeat"/> on mixer group <paramref name="group"/>; the target volume stays <see cref="heartFullVol"/>.</summary>
    public void playHeartbeat(int heartbeat, int group)
    {
        (currentHeartTrack, prevHeartTrack) = (prevHeartTrack, currentHeartTrack);
        startFadingIn(currentHeartTrack, clipAt(heartBeats, heartbeat), group);
    }

    /// <summary>Stops the current music source; one still fading out goes on fading.</summary>
    public void stopMusic() => currentTrack.Stop();

    /// <summary>Stops the current heartbeat source.</summary>
    public void stopHeartbeat() => currentHeartTrack.Stop();

    /// <summary>Sets the mixer parameter "pitch" of the effects group, which speeds up or slows down every effect and the narration.</summary>
    public void musicPitch(float pitch) => mixerOf(groupAt(MixerGroup.Effects)).SetFloat("pitch", pitch);

    /// <summary>
    /// Plays effect <paramref name="effect"/> on mixer group <paramref name="group"/> from the next of
    /// the three effect sources, which takes <paramref name="volume"/> and <paramref name="pitch"/>. With
    /// <paramref name="timedEvents"/> the effect is the narration instead: it plays on the narration
    /// source at that source's own volume and pitch and starts the story clock from event 0.
    /// </summary>
    public void playSFX(int effect, bool timedEvents, float volume, int group, float pitch)
    {
        sfxN = (sfxN % 3) + 1;
        sfxTrack = sfxN switch
        {
            1 => audioSFX1,
            2 => audioSFX2,
            _ => audioSFX3,
        };
        sfxTrack.Volume = volume;
        sfxTrack.Pitch = pitch;

        var source = sfxTrack;
        if (timedEvents)
        {
            timedEventsN = 0;
            this.timedEvents = true;
            source = timedEventsTrack;
        }

        source.Clip = clipAt(sfx, effect);
        source.OutputGroup = groupAt(group);
        source.Play();
    }

    /// <summary>Plays effect <paramref name="effect"/> as most callers do: on the effects group, at full volume and normal pitch.</summary>
    public void playSFX(int effect) => playSFX(effect, false, 1f, MixerGroup.Effects, 1f);

    /// <summary>Stops the effect source used last.</summary>
    public void stopSFX() => sfxTrack?.Stop();

    /// <summary>
    /// Plays voice line <paramref name="line"/> of character <paramref name="char"/> (0 Zevod, 1 Vazo)
    /// on mixer group <paramref name="group"/> unless the window of the last accepted line is still
    /// open, the game is not paused and that line's priority is at least <paramref name="priority"/>.
    /// An accepted line takes the window for <paramref name="speakEnd"/> − <paramref name="speakStart"/>
    /// seconds and hands face <paramref name="faceN"/> to the level's face cam. In the ghost dimension
    /// every line goes to the spirit voice's group, with "ghostPitch" back at 1.
    /// </summary>
    public void playSpeech(int line, int @char, int faceN, float speakStart, float speakEnd, int priority, int group)
    {
        bool ghost = gameManager.instance is { inGhostDimension: true };
        if (ghost)
        {
            group = MixerGroup.SpiritVoice;
        }

        if (speechTime > 0f && Time.TimeScale > 0f && speechPriority >= priority)
        {
            return;
        }

        speechPriority = priority;
        speechTime = speakEnd - speakStart;

        var lines = @char switch
        {
            0 => speechZevod,
            1 => speechVazo,
            _ => null,
        };
        if (lines != null)
        {
            speechTrack.Clip = clipAt(lines, line);
            speechTrack.OutputGroup = groupAt(group);
            speechTrack.Play();
            speechLineN = line;
            speechLineChar = @char;
            levelController()?.speakZevod(faceN, speakStart, speakEnd);
        }

        if (ghost)
        {
            mixerOf(speechTrack.OutputGroup).SetFloat("ghostPitch", 1f);
        }
    }

    /// <summary>
    /// Voice line <paramref name="line"/> said by the current player character, as nearly every line is:
    /// its face from the start, for <paramref name="speakEnd"/> seconds, on the voice group.
    /// </summary>
    public void speak(int line, int faceN, float speakEnd, int priority) =>
        playSpeech(line, gameManager.instance.playerN, faceN, 0f, speakEnd, priority, MixerGroup.Voice);

    /// <summary>
    /// One burst of the spirit box. Above an EMF level of 0.1 a spirit answers: a voice line of either
    /// character played backwards from between its middle and its end on group 4, its "ghostPitch" set
    /// by the spirit's number, and the level told that the spirit spoke. Otherwise static, now and then
    /// a fragment of another effect in its place, with the static group's shifter and low-pass drawn
    /// anew. Either way the burst is stopped again after 0.2 to 1 s.
    /// </summary>
    public void playSpirit(float emf, float volume, int spiritN)
    {
        var track = spiritTrack;
        track.OutputGroup = groupAt(MixerGroup.SpiritStatic);
        if (emf > 0.1f)
        {
            track.Volume = volume;
            var lines = Random.Range(0, 5) <= 1 ? speechZevod : speechVazo;
            var clip = drawClip(lines);
            track.Clip = clip;
            track.OutputGroup = groupAt(MixerGroup.SpiritVoice);
            track.Pitch = -1f;
            startBetweenMiddleAndEnd(track);
            if ((uint)spiritN < (uint)spiritVoicePitch.Length)
            {
                mixerOf(track.OutputGroup).SetFloat("ghostPitch", spiritVoicePitch[spiritN]);
            }

            levelController()?.spiritVoice();
        }
        else
        {
            track.Volume = volume * 0.5f;
            int r = Random.Range(0, 40);
            var mixer = mixerOf(track.OutputGroup);
            if (r < staticFragments.Length)
            {
                track.Clip = clipAt(sfx, staticFragments[r]);
                startBetweenMiddleAndEnd(track);
                mixer.SetFloat("spiritPitch", Random.Range(0.5f, 1f));
            }
            else
            {
                track.Clip = clipAt(sfx, Sfx.SpiritStatic);
                track.Pitch = 1f;
            }

            mixer.SetFloat("spiritLowRes", Random.Range(1f, 10f));
            mixer.SetFloat("spiritLowCut", Random.Range(1000f, 3000f));
        }

        if (track.Clip != null && track.TimeSamples >= track.Clip.Samples)
        {
            track.TimeSamples = 0;
        }

        track.Play();
        Invoke(nameof(stopSpirit), Random.Range(0.2f, 1f));
    }

    /// <summary>
    /// Has every voice line of both characters decoded in the background, ahead of need, as a level
    /// starts: either character's lines may be spoken, and the spirit box plays fragments of both. It
    /// returns at once; a line whose turn comes first goes first.
    /// </summary>
    public void prepareVoiceLines()
    {
        foreach (var lines in (List<AudioClip?>[])[speechZevod, speechVazo])
        {
            foreach (var clip in lines)
            {
                clip?.Prefetch();
            }
        }
    }

    /// <summary>
    /// Asks for effect <paramref name="effect"/> to be decoded in the background now, so that its first
    /// play, which would otherwise be skipped or come late, sounds in full. It returns at once.
    /// </summary>
    public void prepareSFX(int effect) => clipAt(sfx, effect)?.Prefetch();

    /// <summary>The subtitle of character <paramref name="char"/>'s line <paramref name="line"/>, or null when it has none.</summary>
    public string? subtitleOf(int @char, int line)
    {
        var texts = @char switch
        {
            0 => subtitlesZevod,
            1 => subtitlesVazo,
            _ => null,
        };
        return texts != null && (uint)line < (uint)texts.Count ? texts[line] : null;
    }

    /// <summary>
    /// Tells the subtitle line what <paramref name="source"/>, which has just started a clip of its
    /// own, says: <paramref name="text"/> shows while it plays (a voice line's subtitle comes first); a
    /// null text takes the last caption away.
    /// </summary>
    public void caption(string? text, AudioSource source)
    {
        captionText = text;
        captionSource = text == null ? null : source;
    }

    /// <summary>The caption of the clip that is playing now, or null.</summary>
    public string? currentCaption => captionSource is { IsPlaying: true } ? captionText : null;

    /// <summary>Stops the spirit-box source.</summary>
    public void stopSpirit() => spiritTrack.Stop();

    /// <summary>
    /// Fires every story event from the next one up to, not including, <paramref name="eventN"/> at once,
    /// with <see cref="skipping"/> true while they run, and moves the narration to event
    /// <paramref name="eventN"/>'s time, so that it fires on a following frame.
    /// </summary>
    public void skipToEvent(int eventN)
    {
        if (canvasTitle == null)
        {
            Runtime.ContentError("soundManager.skipToEvent: there is no title screen (canvasTitle) to send the story events to.");
            return;
        }

        skipping = true;
        try
        {
            while (timedEventsN < eventN)
            {
                canvasTitle.timedEvent(timedEventsN);
                timedEventsN++;
            }
        }
        finally
        {
            skipping = false;
        }

        if (timedEventsTrack.Clip is { } narration)
        {
            timedEventsTrack.TimeSamples = (int)MathF.Round(canvasTitle.eventTimes[eventN] * narration.SampleRate);
        }
    }

    /// <summary>Holds the narration, and with it the story clock (its pitch to 0).</summary>
    public void pauseStory() => timedEventsTrack.Pitch = 0f;

    /// <summary>Lets the narration run on (its pitch back to 1).</summary>
    public void resumeStory() => timedEventsTrack.Pitch = 1f;

    protected override void Awake()
    {
        if (live != null && live != this && !live.IsDestroyed && live.Node.IsAlive && live.Runtime == Runtime)
        {
            // A later scene brought its own sound manager: the first one and its sources stay.
            Node.Destroy();
            return;
        }

        sound = this;
        Scenes.KeepAcrossLoads(Node);

        audioTrack1 = addSource(MixerGroup.Music, loop: true);
        audioTrack2 = addSource(MixerGroup.Music, loop: true);
        heartTrack1 = addSource(MixerGroup.Music, loop: true);
        heartTrack2 = addSource(MixerGroup.Music, loop: true);
        audioSFX1 = addSource(MixerGroup.Effects);
        audioSFX2 = addSource(MixerGroup.Effects);
        audioSFX3 = addSource(MixerGroup.Effects);
        speechTrack = addSource(MixerGroup.Voice);
        timedEventsTrack = addSource(MixerGroup.Effects);
        spiritTrack = addSource(MixerGroup.SpiritStatic);
        currentTrack = audioTrack1;
        prevTrack = audioTrack2;
        currentHeartTrack = heartTrack1;
        prevHeartTrack = heartTrack2;
    }

    protected override void OnEnable()
    {
        if (firstEnabled || currentTrack == null)
        {
            return;
        }

        firstEnabled = true;
        currentTrack.Volume = 0f;
        currentHeartTrack.Volume = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float fade = 2f * dt;
        currentTrack.Volume = lerp(currentTrack.Volume, musicFullVol, fade);
        prevTrack.Volume = lerp(prevTrack.Volume, 0f, fade);
        currentHeartTrack.Volume = lerp(currentHeartTrack.Volume, heartFullVol, fade);
        prevHeartTrack.Volume = lerp(prevHeartTrack.Volume, 0f, fade);
        speechTime -= dt;

        if (timedEvents && canvasTitle != null)
        {
            var times = canvasTitle.eventTimes;
            if (timedEventsN < times.Count)
            {
                var narration = timedEventsTrack.Clip;
                trackTime = narration == null ? 0f : timedEventsTrack.TimeSamples / (float)narration.SampleRate;
                if (trackTime >= times[timedEventsN])
                {
                    canvasTitle.timedEvent(timedEventsN);
                    timedEventsN++;
                }
            }

            if (timedEventsN >= times.Count)
            {
                timedEvents = false;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (live == this)
        {
            live = null;
        }
    }

    private static float lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>The clip at <paramref name="index"/>, or null where the list has none (a sound not made yet plays nothing).</summary>
    private static AudioClip? clipAt(List<AudioClip?> clips, int index) => (uint)index < (uint)clips.Count ? clips[index] : null;

    /// <summary>One of the list's clips, drawn evenly from those it holds; null when it holds none.</summary>
    private AudioClip? drawClip(List<AudioClip?> clips)
    {
        int held = 0;
        for (int i = 0; i < clips.Count; i++)
        {
            held += clips[i] != null ? 1 : 0;
        }

        int pick = Random.Range(0, held);
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i] != null && pick-- == 0)
            {
                return clips[i];
            }
        }

        return null;
    }

    /// <summary>Puts the source's position at (samples ÷ u, rounded) − 1 for u drawn from [1, 2].</summary>
    private void startBetweenMiddleAndEnd(AudioSource track)
    {
        float u = Random.Range(1f, 2f);
        if (track.Clip is { } clip)
        {
            track.TimeSamples = Math.Max(0, (int)MathF.Round(clip.Samples / u) - 1);
        }
    }

    private void startFadingIn(AudioSource track, AudioClip? clip, int group)
    {
        track.Clip = clip;
        track.OutputGroup = groupAt(group);
        track.Volume = 0f;
        track.Play();
    }

    /// <summary>Output group <paramref name="n"/>; the master when the scene gave no such group.</summary>
    private AudioMixerGroup? groupAt(int n) => (uint)n < (uint)mixerGroup.Count ? mixerGroup[n] : null;

    /// <summary>The mixer that owns <paramref name="group"/> (the runtime's when the source plays straight to the master).</summary>
    private AudioMixer mixerOf(AudioMixerGroup? group) => group?.Mixer ?? Runtime.Audio.Mixer;

    /// <summary>The level controller, when a level is loaded and its controller is on.</summary>
    private static gameplayCanvas? levelController() =>
        gameManager.instance?.canvasScript is { IsDestroyed: false, IsActiveAndEnabled: true } canvas ? canvas : null;

    private AudioSource addSource(int group, bool loop = false)
    {
        var source = Node.Add(new AudioSource());
        source.Loop = loop;
        source.OutputGroup = groupAt(group);
        return source;
    }
}
