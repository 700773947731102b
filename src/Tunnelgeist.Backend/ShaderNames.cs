using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Backend;

/// <summary>Which of the names a fragment source tests, so which of a <see cref="ProgramVariant"/>'s parts it can use.</summary>
internal readonly record struct ShaderNames(bool CountsLights, bool CountsSpots, bool LeavesOutGloss, bool FixesFog, bool FixesLook, bool FixesBrightness)
{
    public static ShaderNames Of(string fragmentSource)
    {
        bool counts = BuiltinShaders.CountsLights(fragmentSource);
        return new ShaderNames(
            counts,
            counts && Tests(fragmentSource, BuiltinShaders.SpotCountName),
            Tests(fragmentSource, BuiltinShaders.NoGlossName),
            Tests(fragmentSource, BuiltinShaders.FogModeName),
            Tests(fragmentSource, BuiltinShaders.PlainLookName),
            Tests(fragmentSource, BuiltinShaders.PlainBrightnessName));
    }

    private static bool Tests(string source, string name) => source.Contains(name, StringComparison.Ordinal);
}
