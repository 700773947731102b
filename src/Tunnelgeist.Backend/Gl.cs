using System.Runtime.InteropServices;

namespace Tunnelgeist.Backend;

/// <summary>
/// The one OpenGL call raylib does not offer: clearing only the depth buffer, which overlay cameras
/// (the hand items over the world) need. glClear is part of every system's OpenGL library.
/// </summary>
internal static unsafe class Gl
{
    private const uint DepthBufferBit = 0x00000100;

    private static readonly delegate* unmanaged<uint, void> ClearFunction = Load();

    /// <summary>True when the depth-only clear is available.</summary>
    public static bool CanClearDepth => ClearFunction != null;

    /// <summary>Clears the depth buffer inside the current viewport and scissor.</summary>
    public static void ClearDepth()
    {
        if (ClearFunction != null)
        {
            ClearFunction(DepthBufferBit);
        }
    }

    private static delegate* unmanaged<uint, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                return (delegate* unmanaged<uint, void>)fn;
            }
        }

        return null;
    }
}
