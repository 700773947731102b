using System.Diagnostics;

namespace Tunnelgeist.Bench;

/// <summary>
/// The benchmarks: <c>frame</c> (headless cost of 1,000 behaviours), <c>gas</c> (the sewer frame with the gas trap armed and at work), <c>stalkers</c> (the sewer frame with the stalkers asleep, chasing in the director's hunt and as ghosts), <c>alloc</c> (bytes allocated per
/// steady frame, of the crowd and of every scene), <c>anim</c> (cost of 500 animators), <c>nav</c> (navigation mesh builds, path
/// queries and 20 agents across a sewer-sized map), <c>mixer</c> (16 voices through the game's mixer with every effect), <c>save</c> (save, backup and load times), <c>scenes</c> (the levels' load times, headless frame cost and allocation), <c>scenefps</c> (a level's frames per second in the window from each spawn point, and in the sewer with a spirit's whole body in the ghost camera, alone with <c>scenefps spirit</c>, and with its junk thrown at the player, alone with <c>scenefps poltergeist</c>, and in the Titan's fight, alone with <c>scenefps titan</c>), <c>titan</c> (the headless ghost-dimension frame with the Titan asleep, waking and fighting), <c>poltergeist</c> (the headless sewer frame with both cats, Viz and every loose object awake and flying), <c>render</c> (frames per second of the test room in the window against a bare
/// raylib loop drawing the same frame, in alternating blocks), <c>lights</c> (the lit shader's programs per light count against one
/// program over all four slots, in the test room and the sewer), <c>memory</c> (peak resident memory of the executable's sewer run, in the window and headless), <c>startup</c> (the first sewer load of a fresh process against the warm one, and its slowest frames, under several runtime settings), <c>titlestart</c> (start of the executable to its first drawn title frame, in the window), and <c>report</c> (all of them, their figures written into one table in docs/figures.md; <c>all</c> is the same). Run them in Release: <c>dotnet run -c Release --project bench/Tunnelgeist.Bench -- report</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "report";
        if (Debugger.IsAttached || typeof(Program).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false) is [DebuggableAttribute { IsJITOptimizerDisabled: true }])
        {
            Console.WriteLine("note: this is a Debug build; run with -c Release for figures worth quoting.");
        }

        switch (which)
        {
            case "frame":
                FrameBench.Run();
                break;
            case "cats":
                CatsBench.Run();
                break;
            case "gas":
                GasBench.Run();
                break;
            case "stalkers":
                StalkersBench.Run();
                break;
            case "titan":
                TitanBench.Run();
                break;
            case "scenefps" when args.Length > 1 && args[1] == "titan":
                TitanBench.Window(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600);
                break;
            case "alloc":
                AllocationBench.Run();
                break;
            case "physics":
                PhysicsBench.Run();
                break;
            case "anim":
                AnimationBench.Run();
                break;
            case "nav":
                NavigationBench.Run();
                break;
            case "render":
                RenderBench.Run(
                    args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20,
                    args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 100);
                break;
            case "lights":
                LightsBench.Run(
                    args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 12,
                    args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60);
                break;
            case "particles":
                ParticleBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000);
                break;
            case "mixer":
                MixerBench.Run();
                break;
            case "save":
                SaveBench.Run();
                break;
            case "scenes":
                SceneBench.Run();
                break;
            case "memory":
                MemoryBench.Run(args.Length > 1 ? args[1] : null, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
                break;
            case "startup":
                StartupBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3);
                break;
            case "titlestart":
                TitleStartBench.Run(args.Length > 1 ? args[1] : null, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
                break;
            case "startup-child":
                StartupBench.ChildMain(args.Length > 1 ? args[1] : null);
                break;
            case "poltergeist":
                PoltergeistBench.Headless();
                break;
            case "scenefps" when args.Length > 1 && args[1] == "poltergeist":
                PoltergeistBench.Window(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600);
                break;
            case "scenefps" when args.Length > 1 && args[1] == "spirit":
                SceneBench.SpiritWindow(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600);
                break;
            case "scenefps":
                SceneBench.Window(args.Length > 1 ? args[1] : "01_sewer", args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600);
                if (args.Length < 2 || args[1] == "01_sewer")
                {
                    SceneBench.SpiritWindow(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600);
                    PoltergeistBench.Window(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600);
                    TitanBench.Window(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600);
                }

                break;
            case "report" or "all":
                return ReportBench.Run(args.Contains("--quick"), Option(args, "--out"), Option(args, "--only")?.Split(','));
            default:
                Console.Error.WriteLine("usage: Tunnelgeist.Bench [frame|gas|stalkers|alloc|physics|anim|nav|render [PAIRS] [FRAMES-PER-BLOCK]|lights [PAIRS] [FRAMES-PER-BLOCK]|particles [FRAMES]|mixer|save|scenes|poltergeist|titan|scenefps [SCENE|spirit|poltergeist|titan] [FRAMES]|memory [EXECUTABLE] [ROUNDS]|startup [ROUNDS]|titlestart [EXECUTABLE|dotnet-run] [ROUNDS]|report [--quick] [--out FILE] [--only NAME,NAME]|all]");
                return 2;
        }

        return 0;
    }

    /// <summary>The value after <paramref name="name"/> among the arguments, or null where it is not given.</summary>
    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
