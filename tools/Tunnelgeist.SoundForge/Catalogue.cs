/*
 * Ties each sound number to an output path, a description and a function that makes the clip, in
 * separate lists whose numbering each starts at zero. The tables hold functions, so building them
 * synthesises nothing: a clip is made when a caller invokes Make, and each call runs the maker
 * again. For effects, screams and scare sounds, a private helper adds folder and extension to a
 * bare name and hands the finished path to the maker as well. SoundName turns that same path into
 * the name used in code, so renaming a file also renames the sound.
 */
using Tunnelgeist.SoundForge.Dsp;
using Tunnelgeist.SoundForge.Sounds;
using Tunnelgeist.SoundForge.Speech;

namespace Tunnelgeist.SoundForge;

/// <summary>One sound the game plays by number: which list, which number, its file and what it is, and the words it says (if any) for the subtitle.</summary>
public sealed record Entry(string List, int Index, string File, string What, Func<Clip> Make, string? Text = null)
{
    /// <summary>The name the game's code calls the sound by: the file's name without its number, in camel case.</summary>
    public string Name => SoundName.FromFile(File);
}

/// <summary>Names of sounds for the game's code.</summary>
public static class SoundName
{
    /// <summary>"sfx/08_door_rattle.ogg" is "doorRattle", "music/ghost_dimension.ogg" is "ghostDimension".</summary>
    public static string FromFile(string file)
    {
        // Empty pieces are dropped, so doubled underscores do no harm and w[0] below always
        // exists. Only leading all-digit pieces are skipped: "08_door_rattle" leaves "door" and
        // "rattle", while a number later in the name stays part of it.
        var words = Path.GetFileNameWithoutExtension(file).Split('_', StringSplitOptions.RemoveEmptyEntries)
            .SkipWhile(w => w.All(char.IsAsciiDigit)).ToArray();
        // A file name of digits and underscores alone, such as "12_34.ogg", leaves nothing, and
        // words[0] below would then fail without naming the file.
        if (words.Length == 0)
        {
            throw new InvalidDataException($"{file}: its name has no words to call it by");
        }

        // The first word is kept as written, so a file name that starts with a capital gives a
        // name that IsValid rejects. Later words only have their first letter raised. A one-letter
        // word works because w[1..] is then empty: "step", "stone", "a" become "stepStoneA".
        return words[0] + string.Concat(words.Skip(1).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    /// <summary>True for a name that is a word of letters and digits starting with a small letter.</summary>
    public static bool IsValid(string name) =>
        name.Length > 0 && char.IsAsciiLetterLower(name[0]) && name.All(char.IsAsciiLetterOrDigit);
}

/// <summary>Every music track, heartbeat and effect, by the number the game plays it with.</summary>
public static class Catalogue
{
    /// <summary>
    /// A track is identified by Index, not by its place in the list: the numbers jump from 2 to 6,
    /// so danger sits at position 3. These makers take no argument, so unlike the effects they are
    /// not handed the path. The Sounds prefix is needed because plain Music means this property
    /// inside the class.
    /// </summary>
    public static IReadOnlyList<Entry> Music { get; } =
    [
        new("music", 0, "music/title.ogg", "title screen", Sounds.Music.Title),
        new("music", 1, "music/sewer.ogg", "the sewer", Sounds.Music.Sewer),
        new("music", 2, "music/gunshop.ogg", "the gun shop", Sounds.Music.GunShop),
        new("music", 6, "music/danger.ogg", "danger: the demon approaches", Sounds.Music.Danger),
        new("music", 7, "music/ghost_dimension.ogg", "the ghost dimension", Sounds.Music.GhostDimension),
    ];

    /// <summary>
    /// Each path is written twice, as File and as the argument of Heartbeat.Make, because no helper
    /// joins the two here; change both together. One maker serves both entries, told apart by the
    /// path and the second argument, 62 or 124.
    /// </summary>
    public static IReadOnlyList<Entry> Heartbeats { get; } =
    [
        new("heartbeat", 0, "heart/slow.ogg", "slow heartbeat", () => Heartbeat.Make("heart/slow.ogg", 62)),
        new("heartbeat", 1, "heart/fast.ogg", "fast heartbeat", () => Heartbeat.Make("heart/fast.ogg", 124)),
    ];

    /// <summary>The effects; 6 (the narration) is made with the speech, 35 and 39 are never played.</summary>
    public static IReadOnlyList<Entry> Effects { get; } =
    [
        Fx(0, "00_step_stone_a", "footstep on stone, left", f => Sounds.Effects.Footstep(f, Ground.Stone, false)),
        Fx(1, "01_step_stone_b", "footstep on stone, right", f => Sounds.Effects.Footstep(f, Ground.Stone, true)),
        Fx(2, "02_step_wet_a", "footstep on wet concrete, left", f => Sounds.Effects.Footstep(f, Ground.WetConcrete, false)),
        Fx(3, "03_step_wet_b", "footstep on wet concrete, right", f => Sounds.Effects.Footstep(f, Ground.WetConcrete, true)),
        Fx(4, "04_step_metal_a", "footstep on a metal grating, left", f => Sounds.Effects.Footstep(f, Ground.MetalGrating, false)),
        Fx(5, "05_step_metal_b", "footstep on a metal grating, right", f => Sounds.Effects.Footstep(f, Ground.MetalGrating, true)),
        Fx(7, "07_breath_zevod", "Zevod out of breath after a run", f => Breath(f, Speaker.Zevod)),
        Fx(8, "08_door_rattle", "a locked door rattles; a door falls shut", Sounds.Effects.DoorRattle),
        Fx(9, "09_door_slam", "a door slams", Sounds.Effects.DoorSlam),
        Fx(10, "10_door_creak", "a door creaks open", Sounds.Effects.DoorCreak),
        Fx(11, "11_orb_burst", "an orb bursts", Sounds.Effects.OrbBurst),
        Fx(12, "12_breath_vazo", "Vazo out of breath after a run", f => Breath(f, Speaker.Vazo)),
        Fx(13, "13_car_swerve", "intro story: the car swerves on ice", Sounds.Effects.CarSwerve),
        Fx(14, "14_car_crash", "intro story: the crash", Sounds.Effects.Crash),
        Fx(15, "15_spirit_static", "spirit-box static", Sounds.Effects.Static),
        Fx(16, "16_growl_a", "stalker growl", f => Sounds.Effects.Growl(f, 0)),
        Fx(17, "17_growl_b", "stalker growl", f => Sounds.Effects.Growl(f, 1)),
        Fx(18, "18_growl_c", "stalker growl", f => Sounds.Effects.Growl(f, 2)),
        Fx(19, "19_static_sweep", "static fragment: a tuning sweep", f => Sounds.Effects.StaticFragment(f, 0)),
        Fx(20, "20_growl_d", "stalker growl", f => Sounds.Effects.Growl(f, 3)),
        Fx(21, "21_growl_e", "stalker growl", f => Sounds.Effects.Growl(f, 4)),
        Fx(22, "22_static_babble", "static fragment: chopped babble", f => Sounds.Effects.StaticFragment(f, 1)),
        Fx(23, "23_static_buzz", "static fragment: stuttering interference", f => Sounds.Effects.StaticFragment(f, 2)),
        Fx(24, "24_pickup", "an item is picked up", Sounds.Effects.PickUp),
        Fx(25, "25_task_solved", "a spirit's task is solved", Sounds.Effects.TaskSolved),
        Fx(26, "26_lever", "a lever is pulled", Sounds.Effects.Lever),
        Fx(27, "27_spikes", "spikes spring from the floor", Sounds.Effects.Spikes),
        Fx(28, "28_game_over", "the game-over sting", Sounds.Effects.GameOver),
        Fx(29, "29_thud_a", "a heavy thud", f => Sounds.Effects.Thud(f, 0)),
        Fx(30, "30_thud_b", "a heavy thud", f => Sounds.Effects.Thud(f, 1)),
        Fx(31, "31_blast", "a blast", Sounds.Effects.Blast),
        Fx(32, "32_punch_a", "a punch lands", f => Sounds.Effects.Punch(f, 0)),
        Fx(33, "33_punch_b", "a punch lands", f => Sounds.Effects.Punch(f, 1)),
        Fx(34, "34_shield", "the shield comes up", Sounds.Effects.Shield),
        Fx(36, "36_boss_roar", "the Titan roars", Sounds.Effects.BossRoar),
        Fx(37, "37_boss_dies", "the Titan dies", Sounds.Effects.BossDies),
        Fx(38, "38_white_cross", "the white cross appears", Sounds.Effects.WhiteCross),
        Fx(40, "40_bulb_burst", "a light bulb bursts", Sounds.Effects.BulbBurst),
        Fx(41, "41_cash_register", "an item is bought", Sounds.Effects.CashRegister),
        Fx(42, "42_neck_break", "the player's neck breaks", Sounds.Effects.NeckBreak),
        Fx(43, "43_meow_a", "a cat meows, rising and falling", f => Creatures.Meow(f, 0)),
        Fx(44, "44_meow_b", "a cat meows, high and pleading", f => Creatures.Meow(f, 1)),
        Fx(45, "45_meow_c", "a cat meows, low and long", f => Creatures.Meow(f, 2)),
        Fx(46, "46_junk_clank", "a loose piece of iron clanks", Creatures.Clank),
        Fx(47, "47_junk_knock", "a loose piece of wood knocks", Creatures.WoodKnock),
        Fx(48, "48_viz_hum", "Viz hums softly to herself (loop)", Creatures.VizHum),
        Fx(49, "49_viz_whimper", "Viz whimpers in fright", Creatures.VizWhimper),
        Fx(50, "50_gas_hiss", "gas hisses from the open valves (loop)", Dangers.GasHiss),
        Fx(51, "51_spikes_hit", "the spikes strike a body", Dangers.SpikesHit),
        Fx(52, "52_stalker_growl_a", "a stalker growls low, close by", f => Dangers.StalkerGrowl(f, 0)),
        Fx(53, "53_stalker_growl_b", "a stalker snarls", f => Dangers.StalkerGrowl(f, 1)),
        Fx(54, "54_stalker_scream_a", "a stalker's cry before the chase: a bellow into a cracking howl", f => Dangers.StalkerScream(f, 0)),
        Fx(55, "55_stalker_scream_b", "a stalker's cry before the chase: a barking roar, twice", f => Dangers.StalkerScream(f, 1)),
        Fx(56, "56_stalker_step_a", "a stalker's heavy step, left", f => Dangers.StalkerStep(f, false)),
        Fx(57, "57_stalker_step_b", "a stalker's heavy step, right", f => Dangers.StalkerStep(f, true)),
        Fx(58, "58_stalker_punch", "a stalker's punch: the swing and the hit", Dangers.StalkerPunch),
        Fx(59, "59_titan_roar", "the Titan's deep roar", Dangers.TitanRoar),
        Fx(60, "60_ghost_shatter", "a ghost's debris shatters", Dangers.GhostShatter),
    ];

    /// <summary>The effects that loop: their seams are checked as the music's are.</summary>
    public static IReadOnlySet<string> LoopedEffects { get; } = new HashSet<string>(StringComparer.Ordinal) { "sfx/48_viz_hum.ogg", "sfx/50_gas_hiss.ogg" };

    /// <summary>The demon face's screams, a list of its own: the face picks one of them at random.</summary>
    public static IReadOnlyList<Entry> DemonScreams { get; } =
    [
        Scream(0, "scream_a", "the demon face screams: a shriek that climbs and breaks off"),
        Scream(1, "scream_b", "the demon face screams: a bellow bursting into a shriek"),
        Scream(2, "scream_c", "the demon face screams: a stuttering scream"),
    ];

    /// <summary>The scare director's sounds, a list of their own, played from its sound boxes in turn; a sound of words carries its subtitle.</summary>
    public static IReadOnlyList<Entry> ScareSounds { get; } =
    [
        ScareSound(0, "pipe_knock", "a knock on the pipes, once, then twice", Sounds.Scare.PipeKnock),
        ScareSound(1, "child_hum", "a child hums a lullaby far off", Sounds.Scare.ChildHum),
        ScareSound(2, "long_breath", "a long breath drawn in and let out", Sounds.Scare.LongBreath),
        ScareSound(3, "heavy_drag", "something heavy dragged over concrete", Sounds.Scare.HeavyDrag),
        ScareSound(4, "distant_laughter", "a child laughs far down the tunnel", Sounds.Scare.DistantLaughter),
        ScareSound(5, "whisper_words", "a whisper of words", Sounds.Scare.Whisper, Sounds.Scare.WhisperWords),
    ];

    /// <summary>
    /// The optional text goes unchanged into Entry.Text. Only "whisper_words" passes it; the other
    /// entries keep null, which stands for a sound without words.
    /// </summary>
    private static Entry ScareSound(int index, string name, string what, Func<string, Clip> make, string? text = null)
    {
        // One local feeds both File and the lambda, so the entry and its maker cannot disagree:
        // "pipe_knock" becomes "scare/pipe_knock.ogg" in both places.
        var file = $"scare/{name}.ogg";
        // The maker wants a path while Entry.Make takes nothing, so the lambda captures file to
        // bridge the two. It does not run here.
        return new Entry("scare", index, file, what, () => make(file), text);
    }

    /// <summary>
    /// The index does two jobs: it is the number in the list and the variant passed to
    /// Demon.Scream, so renumbering a scream also changes which variant is asked for. In Effects
    /// the two are separate arguments: "20_growl_d" has number 20 but variant 3.
    /// </summary>
    private static Entry Scream(int index, string name, string what)
    {
        var file = $"demon/{name}.ogg";
        return new Entry("demon", index, file, what, () => Sounds.Demon.Scream(file, index));
    }

    /// <summary>
    /// The name repeats the index as a two-digit prefix, but nothing here compares them, so keep
    /// them in step by hand. Numbers 6, 35 and 39 are absent, so from 7 on an entry's position is
    /// lower than its index: effect 7 sits at position 6 and effect 60 at position 57.
    /// </summary>
    private static Entry Fx(int index, string name, string what, Func<string, Clip> make)
    {
        // LoopedEffects holds full paths and compares them ordinally, so the folder and extension
        // formed here must match its strings letter for letter. If this pattern or a looping
        // effect's name changes alone, the effect drops out of that set without an error.
        var file = $"sfx/{name}.ogg";
        // A maker that needs only the path is passed in directly; one that needs more comes as a
        // lambda with the extra arguments already fixed, such as the ground and foot of a
        // footstep.
        return new Entry("sfx", index, file, what, () => make(file));
    }

    /// <summary>
    /// Shared by effects 7 and 12, which differ only in the speaker's throat and in the path.
    /// </summary>
    private static Clip Breath(string file, Speaker speaker)
    {
        // The random generator is requested by path, so the path is an input to the sound and not
        // merely its destination.
        var samples = Nonverbal.Breathing(speaker.Throat, Rng.For(file));
        // Sounds.Fx is spelled out because plain Fx would mean the helper method above. The
        // breathing goes through InSpace first, so the clip wraps the processed samples and not
        // the dry ones.
        return Clip.Mono(file, Kind.Effect, Sounds.Fx.InSpace(samples, Space.Tunnel, 0.12, 0.4), -22);
    }
}
