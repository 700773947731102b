using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Physics;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist.Content.Props;

/// <summary>The things that can be picked up or taken off a shop shelf.</summary>
public enum PickupItem
{
    /// <summary>Round reading glasses with a cracked lens.</summary>
    Glasses,

    /// <summary>A small red toy car.</summary>
    ToyCar,

    /// <summary>A worn book with a cloth cover.</summary>
    Book,

    /// <summary>An old wooden tennis racket.</summary>
    TennisRacket,

    /// <summary>A hand-held EMF reader with its five lights.</summary>
    EmfReader,

    /// <summary>A spirit box: a small radio with an aerial and a speaker grille.</summary>
    SpiritBox,

    /// <summary>A heavy black flashlight.</summary>
    Flashlight,
}

/// <summary>
/// Items the player can take: an object "pickup" on the prop layer, tagged "clickable", with a box
/// collider round its model and a <see cref="pickup"/>. The builder's origin is where the item rests
/// (the bottom of its model), so that it can be set on a floor or a shelf.
/// </summary>
public static class PickupProp
{
    public const string PickupName = pickup.objectName;

    /// <summary>Builds one of the game's items at <paramref name="position"/>.</summary>
    public static pickup Build(Scene scene, PickupItem item, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Build(scene, ModelOf(item), PropLook.For(scene).Painted, position, rotation, parent);

    /// <summary>Builds an item of any <paramref name="model"/>; its collider is the model's bounds.</summary>
    public static pickup Build(Scene scene, Mesh model, Material material, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var node = scene.Create(PickupName, position, rotation, parent);
        PropLook.MakeClickable(node);
        node.Add(new MeshRenderer(model, material));
        var bounds = model.Bounds;
        node.Add(new BoxCollider { Size = Vector3.Max(bounds.Size, new Vector3(0.06f)), Center = bounds.Center });
        return node.Add(new pickup());
    }

    /// <summary>The model of <paramref name="item"/>, in vertex colours, resting on its origin.</summary>
    public static Mesh ModelOf(PickupItem item)
    {
        var mesh = new MeshBuilder();
        switch (item)
        {
            case PickupItem.Glasses:
                Glasses(mesh);
                break;
            case PickupItem.ToyCar:
                ToyCar(mesh);
                break;
            case PickupItem.Book:
                Book(mesh);
                break;
            case PickupItem.TennisRacket:
                TennisRacket(mesh);
                break;
            case PickupItem.EmfReader:
                EmfReader(mesh);
                break;
            case PickupItem.SpiritBox:
                SpiritBox(mesh);
                break;
            case PickupItem.Flashlight:
                Flashlight(mesh);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(item), item, "no model for this item");
        }

        return mesh.Build(item.ToString());
    }

    // A ring of square section standing upright, facing along Z: its front, back, outer and inner
    // faces each one band of quads round it, so that no piece of it lies in another's face.
    private static void Ring(MeshBuilder mesh, Vector3 center, float radius, float thickness, int segments = 20)
    {
        float inner = radius - (thickness / 2f), outer = radius + (thickness / 2f);
        var front = new Vector3(0f, 0f, thickness / 2f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments, b = (i + 1) * MathF.Tau / segments;
            var from = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var to = new Vector3(MathF.Cos(b), MathF.Sin(b), 0f);
            mesh.AddQuad(center + (from * inner) + front, center + (from * outer) + front, center + (to * outer) + front, center + (to * inner) + front);
            mesh.AddQuad(center + (to * inner) - front, center + (to * outer) - front, center + (from * outer) - front, center + (from * inner) - front);
            mesh.AddQuad(center + (from * outer) + front, center + (from * outer) - front, center + (to * outer) - front, center + (to * outer) + front);
            mesh.AddQuad(center + (to * inner) + front, center + (to * inner) - front, center + (from * inner) - front, center + (from * inner) + front);
        }
    }

    private static void Glasses(MeshBuilder mesh)
    {
        mesh.VertexColor = new Color(0.18f, 0.12f, 0.07f);
        Ring(mesh, new Vector3(-0.035f, 0.028f, 0f), 0.025f, 0.005f);
        Ring(mesh, new Vector3(0.035f, 0.028f, 0f), 0.025f, 0.005f);
        mesh.AddBox(new Vector3(0f, 0.035f, 0f), new Vector3(0.022f, 0.004f, 0.004f));
        mesh.AddBox(new Vector3(-0.062f, 0.035f, 0.05f), new Vector3(0.004f, 0.004f, 0.1f));
        mesh.AddBox(new Vector3(0.062f, 0.035f, 0.05f), new Vector3(0.004f, 0.004f, 0.1f));
        mesh.VertexColor = new Color(0.75f, 0.85f, 0.88f);
        mesh.AddMesh(Primitives.Cylinder(0.022f, 0.002f, 16), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.035f, 0.028f, 0f));
        mesh.AddMesh(Primitives.Cylinder(0.022f, 0.002f, 16), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.035f, 0.028f, 0f));
    }

    // A box with its corners at min and max.
    private static void Block(MeshBuilder mesh, Vector3 min, Vector3 max) => mesh.AddBox((min + max) / 2f, max - min);

    private static void ToyCar(MeshBuilder mesh)
    {
        var cabin = new Vector3(0f, 0.056f, 0.01f);
        var cabinSize = new Vector3(0.06f, 0.026f, 0.07f);
        mesh.VertexColor = new Color(0.7f, 0.1f, 0.08f);
        mesh.AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(0.07f, 0.03f, 0.15f));
        mesh.AddBox(cabin, cabinSize);

        // The windscreen stands out of the cabin's front.
        mesh.VertexColor = new Color(0.6f, 0.75f, 0.85f);
        float cabinFront = cabin.Z - (cabinSize.Z / 2f);
        mesh.AddBox(new Vector3(0f, 0.057f, cabinFront - (PropLook.Proud / 2f)), new Vector3(0.056f, 0.02f, PropLook.Proud));
        mesh.VertexColor = new Color(0.06f, 0.06f, 0.06f);
        foreach (float x in (ReadOnlySpan<float>)[-0.037f, 0.037f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-0.045f, 0.045f])
            {
                mesh.AddMesh(Primitives.Cylinder(0.015f, 0.012f, 12), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.015f, z));
            }
        }
    }

    // The covers run from the spine's inner face; the title label is set into the spine, flush with
    // it, the spine built round it.
    private static void Book(MeshBuilder mesh)
    {
        const float SpineOut = -0.078f, SpineIn = -0.069f, Edge = 0.075f, End = 0.105f, Top = 0.04f, Cover = 0.005f;
        const float LabelFrom = 0.02f, LabelTo = 0.08f;
        mesh.VertexColor = new Color(0.2f, 0.26f, 0.4f);
        Block(mesh, new Vector3(SpineIn, 0f, -End), new Vector3(Edge, Cover, End));
        Block(mesh, new Vector3(SpineIn, Top - Cover, -End), new Vector3(Edge, Top, End));
        Block(mesh, new Vector3(SpineOut, 0f, -End), new Vector3(SpineIn, Top, LabelFrom));
        Block(mesh, new Vector3(SpineOut, 0f, LabelTo), new Vector3(SpineIn, Top, End));
        Block(mesh, new Vector3(SpineOut, 0f, LabelFrom), new Vector3(SpineIn, Cover, LabelTo));
        Block(mesh, new Vector3(SpineOut, Top - Cover, LabelFrom), new Vector3(SpineIn, Top, LabelTo));
        mesh.VertexColor = new Color(0.85f, 0.8f, 0.66f);
        mesh.AddBox(new Vector3(0.003f, 0.02f, 0f), new Vector3(0.14f, 0.03f, 0.2f));
        mesh.VertexColor = new Color(0.7f, 0.6f, 0.25f);
        Block(mesh, new Vector3(SpineOut, Cover, LabelFrom), new Vector3(SpineIn, Top - Cover, LabelTo));
    }

    private static void TennisRacket(MeshBuilder mesh)
    {
        // Lying on its face: the head toward −Z, the grip toward +Z.
        var wood = new Color(0.55f, 0.38f, 0.2f);
        mesh.VertexColor = wood;
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        const float HeadRadius = 0.12f, Frame = 0.016f, Stretch = 1.25f;
        var headAt = new Vector3(0f, 0.01f, -0.1f);
        var head = new MeshBuilder { VertexColor = wood };
        Ring(head, Vector3.Zero, HeadRadius, Frame, 28);
        head.VertexColor = new Color(0.88f, 0.86f, 0.78f);
        for (int i = -4; i <= 4; i++)
        {
            float w = MathF.Sqrt(MathF.Max(0f, (HeadRadius * HeadRadius) - (i * 0.025f * i * 0.025f)));
            head.AddBox(new Vector3(i * 0.025f, 0f, 0f), new Vector3(0.002f, 2f * w, 0.002f));
            head.AddBox(new Vector3(0f, i * 0.025f, 0f), new Vector3(2f * w, 0.002f, 0.002f));
        }

        mesh.AddMesh(head.Build("racket head"), Matrix4x4.CreateScale(1f, Stretch, 1f) * Matrix4x4.CreateFromQuaternion(flat) * Matrix4x4.CreateTranslation(headAt));

        // The throat runs from the frame's outer edge to the grip: inside either it would stand a
        // millimetre out of their faces.
        const float GripFrom = 0.18f, GripTo = 0.3f;
        mesh.VertexColor = wood;
        float throatFrom = headAt.Z + ((HeadRadius + (Frame / 2f)) * Stretch) - 0.002f;
        mesh.AddBox(new Vector3(0f, headAt.Y, (throatFrom + GripFrom) / 2f), new Vector3(0.02f, 0.018f, GripFrom - throatFrom));
        mesh.VertexColor = new Color(0.15f, 0.1f, 0.07f);
        mesh.AddBox(new Vector3(0f, 0.012f, (GripFrom + GripTo) / 2f), new Vector3(0.03f, 0.024f, GripTo - GripFrom));
    }

    // The display and the lights stand out of the body's top.
    private static void EmfReader(MeshBuilder mesh)
    {
        const float Body = 0.023f;
        float standing = Body + (PropLook.Proud / 2f);
        mesh.VertexColor = new Color(0.12f, 0.12f, 0.13f);
        mesh.AddBox(new Vector3(0f, Body / 2f, 0f), new Vector3(0.07f, Body, 0.16f));
        mesh.VertexColor = new Color(0.85f, 0.75f, 0.1f);
        mesh.AddBox(new Vector3(0f, standing, 0.04f), new Vector3(0.05f, PropLook.Proud, 0.05f));
        Color[] lights = [new(0.1f, 0.8f, 0.2f), new(0.5f, 0.85f, 0.1f), new(0.9f, 0.85f, 0.1f), new(0.95f, 0.5f, 0.1f), new(0.95f, 0.15f, 0.1f)];
        for (int i = 0; i < lights.Length; i++)
        {
            mesh.VertexColor = lights[i];
            mesh.AddBox(new Vector3(-0.024f + (i * 0.012f), standing, -0.045f), new Vector3(0.008f, PropLook.Proud, 0.008f));
        }
    }

    // The grille's slats and the dial's window stand out of the case's front.
    private static void SpiritBox(MeshBuilder mesh)
    {
        const float Depth = 0.05f;
        float standing = (-Depth / 2f) - (PropLook.Proud / 2f);
        mesh.VertexColor = new Color(0.3f, 0.24f, 0.18f);
        mesh.AddBox(new Vector3(0f, 0.045f, 0f), new Vector3(0.16f, 0.09f, Depth));
        mesh.VertexColor = new Color(0.08f, 0.08f, 0.08f);
        for (int i = 0; i < 6; i++)
        {
            mesh.AddBox(new Vector3(-0.035f, 0.02f + (i * 0.01f), standing), new Vector3(0.06f, 0.004f, PropLook.Proud));
        }

        mesh.VertexColor = new Color(0.9f, 0.6f, 0.2f);
        mesh.AddBox(new Vector3(0.045f, 0.06f, standing), new Vector3(0.05f, 0.02f, PropLook.Proud));
        mesh.VertexColor = new Color(0.7f, 0.7f, 0.72f);
        mesh.AddMesh(Primitives.Cylinder(0.003f, 0.2f, 6), Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(0.09f, 0.18f, 0f));
        mesh.AddMesh(Primitives.Cylinder(0.012f, 0.012f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.045f, 0.03f, -0.028f));
    }

    private static void Flashlight(MeshBuilder mesh)
    {
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        mesh.VertexColor = new Color(0.1f, 0.1f, 0.11f);
        mesh.AddMesh(Primitives.Cylinder(0.02f, 0.2f, 14), along * Matrix4x4.CreateTranslation(0f, 0.03f, 0.03f));
        // The lens stands out of the head's face.
        const float HeadBack = -0.065f, LensFront = -0.137f;
        float headFront = LensFront + PropLook.Proud;
        mesh.AddMesh(Primitives.Cylinder(0.03f, HeadBack - headFront, 16), along * Matrix4x4.CreateTranslation(0f, 0.03f, (HeadBack + headFront) / 2f));
        mesh.VertexColor = new Color(0.95f, 0.92f, 0.75f);
        mesh.AddMesh(Primitives.Cylinder(0.026f, PropLook.Proud, 16), along * Matrix4x4.CreateTranslation(0f, 0.03f, LensFront + (PropLook.Proud / 2f)));
        mesh.VertexColor = new Color(0.6f, 0.1f, 0.08f);
        mesh.AddBox(new Vector3(0f, 0.052f, 0.0f), new Vector3(0.012f, 0.006f, 0.02f));
    }
}
