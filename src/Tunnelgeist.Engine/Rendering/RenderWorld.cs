using System.Numerics;
using Tunnelgeist.Engine.Mathematics;

namespace Tunnelgeist.Engine.Rendering;

/// <summary>One thing to draw: a renderer and where it stands.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World, float DistanceSquared);

/// <summary>
/// The cameras, lights and renderers that are switched on, kept for the window to draw and for the
/// visibility test that runs every frame, drawn or not.
/// </summary>
public sealed class RenderWorld
{
    private readonly Runtime _runtime;
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _seeing = [];
    private Frustum[] _frusta = new Frustum[4];

    internal RenderWorld(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The dimmest picture <see cref="Brightness"/> allows.</summary>
    public const float MinBrightness = 0.5f;

    /// <summary>The brightest picture <see cref="Brightness"/> allows.</summary>
    public const float MaxBrightness = 2f;

    private float _brightness = 1f;

    /// <summary>
    /// How bright the drawn world is, 1 as it is made: every surface's final colour c (0 to 1) becomes
    /// c^(1 / brightness), so black stays black and white stays white while the tones between are lifted
    /// (above 1) or lowered (below 1). Held to <see cref="MinBrightness"/>…<see cref="MaxBrightness"/>;
    /// the interface is not touched.
    /// </summary>
    public float Brightness
    {
        get => _brightness;
        set => _brightness = float.IsFinite(value) ? Math.Clamp(value, MinBrightness, MaxBrightness) : 1f;
    }

    /// <summary>The shaders' gamma exponent for <see cref="Brightness"/>, less one (0 changes nothing).</summary>
    public float BrightnessCurve => (1f / _brightness) - 1f;

    /// <summary>Set when a scene asked to free what no object uses; the window clears it once done.</summary>
    public bool ReleaseUnusedRequested { get; private set; }

    internal void RequestReleaseUnused() => ReleaseUnusedRequested = true;

    /// <summary>The window calls this after it has freed unused GPU copies.</summary>
    public void ReleaseUnusedDone() => ReleaseUnusedRequested = false;

    /// <summary>
    /// The camera that the player looks through: the first enabled one tagged "MainCamera", else the
    /// lowest-depth enabled camera that draws to the screen; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled || c.Target != null)
                {
                    continue;
                }

                if (c.Node.Tag == "MainCamera")
                {
                    return c;
                }

                if (fallback == null || c.Depth < fallback.Depth)
                {
                    fallback = c;
                }
            }

            return fallback;
        }
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l))
        {
            _lights.Add(l);
        }
    }

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(MeshRenderer r)
    {
        if (r.ListIndex >= 0)
        {
            return;
        }

        r.ListIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.ListIndex;
        if (i < 0)
        {
            return;
        }

        // Swap with the last so removal stays cheap; draw order is sorted later anyway.
        var last = _renderers[^1];
        _renderers[i] = last;
        last.ListIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.ListIndex = -1;
        if (r.IsVisible)
        {
            r.IsVisible = false;
            Notify(r, visible: false);
        }
    }

    /// <summary>The cameras that draw this frame, render-texture cameras first, then by depth.</summary>
    public void CollectRenderingCameras(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].RendersThisFrame)
            {
                into.Add(_cameras[i]);
            }
        }

        // Insertion sort: a handful of cameras, and no comparer allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && Before(c, into[j]))
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }
    }

    private static bool Before(Camera a, Camera b)
    {
        bool at = a.Target != null, bt = b.Target != null;
        if (at != bt)
        {
            return at;
        }

        return a.Depth < b.Depth;
    }

    /// <summary>Tests every renderer against every camera that draws this frame and tells objects what changed.</summary>
    internal void UpdateVisibility()
    {
        CollectRenderingCameras(_seeing);
        if (_frusta.Length < _seeing.Count)
        {
            _frusta = new Frustum[_seeing.Count * 2];
        }

        for (int c = 0; c < _seeing.Count; c++)
        {
            _frusta[c] = _seeing[c].Frustum;
        }

        // Iterate backwards: a notification may switch a renderer off, which swaps the list.
        for (int i = _renderers.Count - 1; i >= 0; i--)
        {
            if (i >= _renderers.Count)
            {
                continue;
            }

            var r = _renderers[i];
            bool visible = false;
            if (r.Mesh != null && r.IsActiveAndEnabled)
            {
                var bounds = r.WorldBounds;
                int layer = r.Node.Layer;
                for (int c = 0; c < _seeing.Count; c++)
                {
                    if (_seeing[c].DrawsLayer(layer) && _frusta[c].Intersects(bounds))
                    {
                        visible = true;
                        break;
                    }
                }
            }

            if (visible != r.IsVisible)
            {
                r.IsVisible = visible;
                Notify(r, visible);
            }
        }
    }

    /// <summary>
    /// Gathers what <paramref name="camera"/> draws: opaque items by their order and then near to far, so
    /// that what stands in front hides what lies behind before it is shaded (pixels cost more than state
    /// changes at the few dozen draws of a level), then transparent ones from far to near.
    /// </summary>
    public void CollectDraws(Camera camera, List<DrawItem> opaque, List<DrawItem> transparent, string? onlyRenderType = null)
    {
        opaque.Clear();
        transparent.Clear();
        var frustum = camera.Frustum;
        var eye = camera.Node.Position;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh;
            var material = r.Material;
            if (mesh == null || material == null || !r.IsActiveAndEnabled || !camera.DrawsLayer(r.Node.Layer))
            {
                continue;
            }

            if (onlyRenderType != null && material.Shader.RenderType != onlyRenderType)
            {
                continue;
            }

            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            var item = new DrawItem(r, r.Node.LocalToWorld, Vector3.DistanceSquared(bounds.Center, eye));
            (material.Blend == BlendMode.Opaque ? opaque : transparent).Add(item);
        }

        opaque.Sort(OpaqueOrder);
        transparent.Sort(TransparentOrder);
    }

    private static readonly Comparison<DrawItem> OpaqueOrder = (a, b) =>
    {
        int c = a.Renderer.Order.CompareTo(b.Renderer.Order);
        if (c != 0)
        {
            return c;
        }

        c = a.DistanceSquared.CompareTo(b.DistanceSquared);
        if (c != 0)
        {
            return c;
        }

        // Equally far: keep a shader's and a material's draws together.
        var ma = a.Renderer.Material!;
        var mb = b.Renderer.Material!;
        c = string.CompareOrdinal(ma.Shader.Name, mb.Shader.Name);
        return c != 0 ? c : RuntimeHelpersHash(ma).CompareTo(RuntimeHelpersHash(mb));
    };

    private static readonly Comparison<DrawItem> TransparentOrder = (a, b) =>
    {
        int c = a.Renderer.Order.CompareTo(b.Renderer.Order);
        return c != 0 ? c : b.DistanceSquared.CompareTo(a.DistanceSquared);
    };

    private static int RuntimeHelpersHash(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    /// <summary>
    /// Picks up to <paramref name="into"/>.Length lights for something occupying <paramref name="bounds"/>:
    /// directional lights first, then the point and spot lights whose reach touches the box, nearest
    /// first. Returns how many were written.
    /// </summary>
    public int SelectLights(in Bounds bounds, Span<Light> into)
    {
        int n = 0;
        Span<float> score = stackalloc float[into.Length];
        var center = bounds.Center;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f)
            {
                continue;
            }

            float s;
            if (l.Type == LightType.Directional)
            {
                s = -1f;
            }
            else
            {
                var p = l.Node.Position;
                var closest = Vector3.Clamp(p, bounds.Min, bounds.Max);
                float d2 = Vector3.DistanceSquared(p, closest);
                if (d2 > l.Range * l.Range)
                {
                    continue;
                }

                // Nearer and stronger lights matter more.
                s = Vector3.DistanceSquared(p, center) / Math.Max(0.01f, l.Intensity * l.Range * l.Range);
            }

            if (n < into.Length)
            {
                into[n] = l;
                score[n] = s;
                n++;
                continue;
            }

            int worst = 0;
            for (int k = 1; k < n; k++)
            {
                if (score[k] > score[worst])
                {
                    worst = k;
                }
            }

            if (s < score[worst])
            {
                into[worst] = l;
                score[worst] = s;
            }
        }

        return n;
    }

    private void Notify(MeshRenderer r, bool visible)
    {
        var components = r.Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && !b.IsDestroying)
            {
                try
                {
                    if (visible)
                    {
                        b.RaiseBecameVisible();
                    }
                    else
                    {
                        b.RaiseBecameInvisible();
                    }
                }
                catch (Exception e) when (_runtime.Log.Fault(e, b, visible ? "OnBecameVisible" : "OnBecameInvisible"))
                {
                }
            }
        }
    }
}
