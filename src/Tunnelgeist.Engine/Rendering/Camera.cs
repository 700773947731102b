using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.Rendering;

/// <summary>What a camera does with its part of the screen before it draws.</summary>
public enum CameraClear
{
    /// <summary>Fills its rectangle with <see cref="Camera.Background"/>.</summary>
    SolidColor,

    /// <summary>Keeps the picture of the cameras before it and only clears depth (overlays, hand items).</summary>
    DepthOnly,

    /// <summary>Draws over whatever is there.</summary>
    Nothing,
}

/// <summary>
/// A perspective view from its object, looking along the object's forward (−Z). It draws the layers of
/// its culling mask into a rectangle of the screen given in fractions (origin bottom left), or into a
/// render texture. Cameras draw in the order of their <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    private Shader? _replacement;
    private string? _replacementTag;
    private int _replacementFrame = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.05f;

    public float FarClip { get; set; } = 200f;

    /// <summary>The part of the screen drawn into, in fractions of its width and height from the bottom left.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>A bit per layer: the camera draws objects whose layer bit is set.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Cameras draw from low depth to high.</summary>
    public int Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    public Color Background { get; set; } = Color.Black;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>How the picture is developed: a night-vision camera lifts the dark, washes it green and grains it.</summary>
    public CameraLook Look { get; set; } = CameraLook.Plain;

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>A culling mask of the given layers.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (int l in layers)
        {
            m |= 1 << l;
        }

        return m;
    }

    /// <summary>The rectangle drawn into, in pixels from the bottom left of the screen (or of the target).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = Target?.Width ?? Runtime.Screen.Width;
            float h = Target?.Height ?? Runtime.Screen.Height;
            var v = Viewport;
            float x0 = Math.Clamp(v.X, 0f, 1f) * w;
            float y0 = Math.Clamp(v.Y, 0f, 1f) * h;
            float x1 = Math.Clamp(v.X + v.Width, 0f, 1f) * w;
            float y1 = Math.Clamp(v.Y + v.Height, 0f, 1f) * h;
            return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }
    }

    /// <summary>Width over height of the drawn rectangle.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to view space (row vectors).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var n = Node;
            var p = n.Position;
            return Matrix4x4.CreateLookAt(p, p + n.Forward, n.Up);
        }
    }

    /// <summary>View space to clip space, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 0.1f, 179f) * Mathematics.Rotation.DegToRad, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>The camera's view volume now.</summary>
    public Frustum Frustum => new(ViewProjection);

    /// <summary>
    /// Where a world point appears: x and y in pixels from the bottom left of the screen, z its depth in
    /// front of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + (v.X * r.Width), r.Y + (v.Y * r.Height), v.Z);
    }

    /// <summary>Where a world point appears in the camera's own rectangle: 0 to 1 across, z its depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float depth = Vector3.Dot(world - Node.Position, Node.Forward);
        if (MathF.Abs(clip.W) < 1e-9f)
        {
            return new Vector3(0.5f, 0.5f, depth);
        }

        return new Vector3(((clip.X / clip.W) + 1f) * 0.5f, ((clip.Y / clip.W) + 1f) * 0.5f, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var viewport = new Vector2(r.Width > 0 ? (screen.X - r.X) / r.Width : 0.5f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0.5f);
        return ViewportPointToRay(viewport);
    }

    /// <summary>The ray from the camera through a point of its rectangle given in fractions.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var n = Node;
        float tanY = MathF.Tan(FieldOfView * 0.5f * Mathematics.Rotation.DegToRad);
        float tanX = tanY * Aspect;
        var dir = n.Forward + (n.Right * (((viewport.X * 2f) - 1f) * tanX)) + (n.Up * (((viewport.Y * 2f) - 1f) * tanY));
        return new Ray(n.Position, Vector3.Normalize(dir));
    }

    /// <summary>
    /// Draws this camera once in the current frame with <paramref name="shader"/> in place of the shader
    /// of every material whose shader carries the render type <paramref name="tag"/>; other materials
    /// are left out. Call it every frame to keep the view.
    /// </summary>
    public void RenderWithShader(Shader shader, string tag)
    {
        _replacement = shader;
        _replacementTag = tag;
        _replacementFrame = Runtime.Time.FrameCount;
    }

    /// <summary>The replacement asked for in this frame, if any.</summary>
    public bool TryGetReplacement(out Shader shader, out string tag)
    {
        if (_replacementFrame == Runtime.Time.FrameCount && _replacement != null)
        {
            shader = _replacement;
            tag = _replacementTag!;
            return true;
        }

        shader = null!;
        tag = null!;
        return false;
    }

    /// <summary>True when the camera draws in this frame: enabled and active, or asked to draw once.</summary>
    public bool RendersThisFrame => (IsActiveAndEnabled || (_replacementFrame == Runtime.Time.FrameCount && Node.ActiveInHierarchy)) && PixelRect.Width > 0 && PixelRect.Height > 0;

    // A switched-off camera stays listed: it may still be asked to draw once with a replacement shader.
    protected override void Awake() => Runtime.Rendering.Add(this);

    protected override void OnDestroy() => Runtime.Rendering.Remove(this);
}
