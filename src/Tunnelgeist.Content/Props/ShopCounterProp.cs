using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>
/// The gun shop's counter: a long counter of old planks under a glass display top, with a cash register
/// and a brass bell. It is the object "shopCounter", on the prop layer and tagged "clickable", with its
/// collider and the <see cref="shopCounter"/>. The builder's origin is the floor at the counter's middle,
/// the customer's side at its front (−Z).
/// </summary>
public static class ShopCounterProp
{
    public const string CounterName = shopCounter.objectName;

    /// <summary>Length, height and depth of the counter.</summary>
    public static readonly Vector3 Size = new(2.4f, 1.0f, 0.7f);

    /// <summary>The till's place on the counter's top (the middle of its foot) and its size.</summary>
    public static readonly Vector3 TillAt = new(0.7f, Size.Y, 0.1f);

    public static readonly Vector3 TillSize = new(0.42f, 0.38f, 0.4f);

    public static shopCounter Build(Scene scene, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var look = PropLook.For(scene);
        var counter = scene.Create(CounterName, position, rotation, parent);
        PropLook.MakeClickable(counter);
        counter.Add(new BoxCollider { Size = Size, Center = new Vector3(0f, Size.Y / 2f, 0f) });

        // The till on top answers a tap as the counter does: it is what a customer standing at the
        // counter sees of it.
        counter.Add(new BoxCollider { Size = TillSize, Center = TillAt + new Vector3(0f, TillSize.Y / 2f, 0f) });

        var body = scene.Create("body", new Vector3(0f, (Size.Y - 0.1f) / 2f, 0f), parent: counter);
        body.Layer = Layers.Props;
        body.Add(new MeshRenderer(Primitives.Box(new Vector3(Size.X, Size.Y - 0.1f, Size.Z)), look.Wood));

        var glass = scene.Create("displayGlass", new Vector3(0f, Size.Y - 0.05f, 0f), parent: counter);
        glass.Layer = Layers.Props;
        glass.Add(new MeshRenderer(Primitives.Box(new Vector3(Size.X - 0.04f, 0.1f, Size.Z - 0.04f)), look.Glass));

        var fittings = scene.Create("fittings", parent: counter);
        fittings.Layer = Layers.Props;
        fittings.Add(new MeshRenderer(FittingsMesh(), look.Painted));
        return counter.Add(new shopCounter());
    }

    // The brass-edged top frame, a kick rail, the register at the right and the bell at the left. The
    // top frame's ends run between its front and back, and the register's label stands out of it.
    private static Mesh FittingsMesh()
    {
        var mesh = new MeshBuilder();
        var brass = new Color(0.55f, 0.42f, 0.2f);
        float top = Size.Y;
        const float Edge = 0.025f;
        mesh.VertexColor = brass;
        foreach (float z in (ReadOnlySpan<float>)[-Size.Z / 2f, Size.Z / 2f])
        {
            mesh.AddBox(new Vector3(0f, top - 0.005f, z), new Vector3(Size.X + 0.02f, 0.01f, Edge));
            mesh.AddBox(new Vector3(0f, top - 0.1f, z), new Vector3(Size.X + 0.02f, 0.02f, Edge));
        }

        foreach (float x in (ReadOnlySpan<float>)[-Size.X / 2f, Size.X / 2f])
        {
            mesh.AddBox(new Vector3(x, top - 0.005f, 0f), new Vector3(Edge, 0.01f, Size.Z - Edge));
        }

        mesh.VertexColor = new Color(0.12f, 0.09f, 0.06f);
        mesh.AddBox(new Vector3(0f, 0.06f, (-Size.Z / 2f) - 0.01f), new Vector3(Size.X, 0.12f, 0.02f));

        // The register: a dark iron body with a sloped key bed and a drawer.
        mesh.VertexColor = new Color(0.18f, 0.17f, 0.16f);
        mesh.AddBox(new Vector3(0.7f, top + 0.12f, 0.08f), new Vector3(0.4f, 0.24f, 0.34f));
        var display = new Vector3(0.7f, top + 0.3f, 0.16f);
        var displaySize = new Vector3(0.36f, 0.14f, 0.06f);
        mesh.AddBox(display, displaySize);
        mesh.VertexColor = new Color(0.8f, 0.75f, 0.6f);
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                mesh.AddBox(new Vector3(0.58f + (i * 0.08f), top + 0.245f, -0.02f + (j * 0.06f)), new Vector3(0.04f, 0.012f, 0.04f));
            }
        }

        mesh.VertexColor = new Color(0.9f, 0.85f, 0.7f);
        float displayFront = display.Z - (displaySize.Z / 2f);
        mesh.AddBox(new Vector3(display.X, top + 0.32f, displayFront - (PropLook.Proud / 2f)), new Vector3(0.2f, 0.05f, PropLook.Proud));

        // The bell.
        mesh.VertexColor = brass * 1.3f;
        mesh.AddMesh(Primitives.Sphere(0.05f, 14, 8), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(-0.8f, top + 0.04f, -0.1f));
        mesh.AddMesh(Primitives.Cylinder(0.008f, 0.03f, 8), Matrix4x4.CreateTranslation(-0.8f, top + 0.085f, -0.1f));
        return mesh.Build("counter fittings");
    }
}
