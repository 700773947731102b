using System.Diagnostics;
using Tunnelgeist.SoundForge;
using Tunnelgeist.SoundForge.Output;

// soundforge: makes every sound of the game from the code and data in this folder.
//   dotnet run --project tools/Tunnelgeist.SoundForge            make everything, write the manifest, check it
//   ... -- --only music,heartbeat                                  remake only these lists (no manifest)
//   ... -- --check                                                 only check what is committed
//   ... -- --pictures DIR                                          also draw waveforms and spectrograms as PNG
var options = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: soundforge [--repo DIR] [--only music,heartbeat,sfx,demon,scare,voice,narration] [--check] [--pictures DIR] [--jobs N]");
    return 2;
}

var missing = Tools.MissingPackages();
if (missing.Count > 0)
{
    Console.WriteLine($"installing the Debian packages: {string.Join(' ', missing)}");
    if (Tools.Install(missing))
    {
        missing = Tools.MissingPackages();
    }
}

if (missing.Count > 0)
{
    Console.Error.WriteLine($"soundforge needs the Debian packages: {string.Join(' ', missing)}");
    Console.Error.WriteLine($"install them with: sudo apt-get install {string.Join(' ', missing)}");
    return 3;
}

var watch = Stopwatch.StartNew();
var forge = new Forge(options);
var ok = options.CheckOnly ? forge.Check() : forge.Run();
Console.WriteLine($"{(ok ? "done" : "FAILED")} in {watch.Elapsed.TotalSeconds:F1} s");
return ok ? 0 : 1;
