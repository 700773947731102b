using System.Text;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Backend;

/// <summary>
/// What one draw fixes that a built-in fragment shader would otherwise test pixel by pixel: how many
/// lights it takes and how many of them (first in order) are spots, whether the material shines, the
/// scene's fog and whether the camera's look and the picture's brightness are plain. Each variant a
/// shader's source can use is compiled once into a program of its own, with the names of
/// <see cref="BuiltinShaders"/> defined, so that llvmpipe, which runs both sides of every test, runs
/// only what the draw needs. A source that does not test a name keeps its general form for it.
/// </summary>
internal readonly record struct ProgramVariant(int Lights, int Spots, bool Shines, int Fog, bool PlainLook, bool PlainBrightness)
{
    /// <summary>The <see cref="Spots"/> and <see cref="Fog"/> of a program that reads them from its uniforms.</summary>
    public const int ReadAtRunTime = -1;

    /// <summary>The material property that makes a lit material shine.</summary>
    public const string GlossProperty = "gloss";

    private const int LightValues = BuiltinShaders.MaxLightsPerDraw + 1;
    private const int SpotValues = BuiltinShaders.MaxLightsPerDraw + 2;
    private const int FogValues = 4;

    /// <summary>How many keys there are: <see cref="Key"/> is below it.</summary>
    public const int KeyCount = LightValues * SpotValues * 2 * FogValues * 2 * 2;

    /// <summary>The program that tests everything at run time, for <paramref name="lights"/> lights.</summary>
    public static ProgramVariant General(int lights) => new(lights, ReadAtRunTime, true, ReadAtRunTime, false, false);

    /// <summary>
    /// Puts the spots among a draw's chosen <paramref name="lights"/> before the points, keeping their
    /// order otherwise, and returns how many there are; with a directional light among them,
    /// <see cref="ReadAtRunTime"/>, for the program that tells the kinds apart itself.
    /// </summary>
    public static int PutSpotsFirst(Span<Light> lights)
    {
        int spots = 0;
        for (int i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (light.Type == LightType.Directional)
            {
                return ReadAtRunTime;
            }

            if (light.Type == LightType.Spot)
            {
                for (int k = i; k > spots; k--)
                {
                    lights[k] = lights[k - 1];
                }

                lights[spots++] = light;
            }
        }

        return spots;
    }

    /// <summary>A number for the variant, from 0 to <see cref="KeyCount"/> less one.</summary>
    public int Key => Lights + (LightValues * ((Spots + 1) + (SpotValues * ((Shines ? 1 : 0) + (2 * ((Fog + 1) + (FogValues * ((PlainLook ? 1 : 0) + (2 * (PlainBrightness ? 1 : 0))))))))));

    /// <summary>The variant as far as <paramref name="source"/> can tell variants apart; the rest in its general form.</summary>
    public ProgramVariant Within(ShaderNames source) => new(
        source.CountsLights ? Lights : 0,
        source.CountsSpots ? Spots : ReadAtRunTime,
        !source.LeavesOutGloss || Shines,
        source.FixesFog ? Fog : ReadAtRunTime,
        source.FixesLook && PlainLook,
        source.FixesBrightness && PlainBrightness);

    /// <summary>The preprocessor lines that make this variant of a source, which <see cref="Within"/> has narrowed.</summary>
    public string Definitions(ShaderNames source)
    {
        var lines = new StringBuilder();
        if (source.CountsLights)
        {
            lines.Append("#define ").Append(BuiltinShaders.LightCountName).Append(' ').Append(Lights).Append('\n');
        }

        if (Spots != ReadAtRunTime)
        {
            lines.Append("#define ").Append(BuiltinShaders.SpotCountName).Append(' ').Append(Spots).Append('\n');
        }

        if (!Shines)
        {
            lines.Append("#define ").Append(BuiltinShaders.NoGlossName).Append('\n');
        }

        if (Fog != ReadAtRunTime)
        {
            lines.Append("#define ").Append(BuiltinShaders.FogModeName).Append(' ').Append(Fog).Append('\n');
        }

        if (PlainLook)
        {
            lines.Append("#define ").Append(BuiltinShaders.PlainLookName).Append('\n');
        }

        if (PlainBrightness)
        {
            lines.Append("#define ").Append(BuiltinShaders.PlainBrightnessName).Append('\n');
        }

        return lines.ToString();
    }
}
