using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>
/// A camera that draws its view with a replacement shader: its own drawing is switched off when it is
/// created, and every frame it is drawn once with <see cref="myshader"/> in place of the shader of every
/// opaque material.
/// </summary>
public class shaderReplacer : Behaviour
{
    /// <summary>The render type whose materials the shader stands in for.</summary>
    public const string replacementTag = "Opaque";

    /// <summary>The camera on this object, taken when it is created.</summary>
    public Camera cam = null!;

    /// <summary>The shader the view is drawn with.</summary>
    public Shader myshader = null!;

    protected override void Awake()
    {
        cam = Node.Require<Camera>();
        cam.Enabled = false;
    }

    protected override void Update() => cam.RenderWithShader(myshader, replacementTag);
}
