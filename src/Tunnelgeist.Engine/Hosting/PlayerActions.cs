using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Navigation;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist.Engine.Hosting;

/// <summary>An action could not be played: its object is missing or not on screen.</summary>
public sealed class ActionException(string message) : Exception(message);

/// <summary>
/// What a player's hand can do, planned as synthetic input: taps and drags at points of the 1280×720
/// reference frame (origin top left, stretched over the window), taps on scene objects as the main
/// camera shows them, presses of named buttons and typing into named text boxes.
/// </summary>
public sealed class PlayerActions(Runtime runtime, SyntheticInput input)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public SyntheticInput Input => input;

    /// <summary>A point of the reference frame (top left origin) in window pixels with y up.</summary>
    public Vector2 FromReference(float x, float y) =>
        new(x * runtime.Screen.Width / ReferenceWidth, runtime.Screen.Height - (y * runtime.Screen.Height / ReferenceHeight));

    /// <summary>A point of the reference frame, reckoned in double precision, in window pixels with y up: every pixel position has a reference point that comes back to it.</summary>
    public Vector2 FromReference(double x, double y) =>
        new((float)(x * runtime.Screen.Width / ReferenceWidth), (float)(runtime.Screen.Height - (y * runtime.Screen.Height / ReferenceHeight)));

    /// <summary>A tap at a reference point.</summary>
    public void Tap(float x, float y) => input.Tap(FromReference(x, y));

    /// <summary>A finger held still at a reference point for a while.</summary>
    public void Hold(float x, float y, float seconds) => input.Tap(FromReference(x, y), FramesOf(seconds));

    /// <summary>A drag between reference points over <paramref name="seconds"/>.</summary>
    public void Drag(float x1, float y1, float x2, float y2, float seconds) =>
        input.Drag(FromReference(x1, y1), FromReference(x2, y2), FramesOf(seconds));

    /// <summary>A tap where the object appears through the main camera.</summary>
    public void TapObject(string name) => input.Tap(ScreenPointOf(name));

    /// <summary>Where an object appears through the main camera, in window pixels with y up.</summary>
    public Vector2 ScreenPointOf(string name)
    {
        var node = runtime.Scenes.Find(name) ?? throw new ActionException($"There is no object named '{name}'.");
        var camera = runtime.Rendering.MainCamera ?? throw new ActionException("No camera shows the scene.");
        var renderer = node.Get<MeshRenderer>() ?? node.GetInChildren<MeshRenderer>();
        var target = renderer?.Mesh != null ? renderer.WorldBounds.Center : node.Position;
        var p = camera.WorldToScreenPoint(target);
        if (p.Z <= camera.NearClip || p.X < 0 || p.Y < 0 || p.X >= runtime.Screen.Width || p.Y >= runtime.Screen.Height)
        {
            throw new ActionException($"'{name}' is not on the screen (it projects to {p.X:0}, {p.Y:0} at depth {p.Z:0.00}).");
        }

        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tap on the middle of the named button.</summary>
    public void Press(string buttonName)
    {
        var node = runtime.Scenes.Find(buttonName) ?? throw new ActionException($"There is no button named '{buttonName}'.");
        var button = node.Get<Button>() ?? throw new ActionException($"'{buttonName}' is not a button.");
        input.Tap(CentreOf(button));
    }

    /// <summary>Taps the named text box, types the text and presses Enter.</summary>
    public void Type(string boxName, string text)
    {
        var node = runtime.Scenes.Find(boxName) ?? throw new ActionException($"There is no text box named '{boxName}'.");
        var box = node.Get<TextBox>() ?? throw new ActionException($"'{boxName}' is not a text box.");
        input.Tap(CentreOf(box));
        // The tap lands in the next frame and lifts in the one after, which focuses the box.
        input.TypeText(text, delayFrames: 2);
        input.PressKey(Key.Enter, delayFrames: 3);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key) => input.PressKey(key);

    /// <summary>Holds a key down until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key) => input.HoldKey(key);

    /// <summary>Lets a held key go.</summary>
    public void KeyUp(Key key) => input.ReleaseKey(key);

    /// <summary>
    /// One frame of the mouse moving by (<paramref name="dx"/>, <paramref name="dy"/>) pixels of the
    /// reference frame (positive to the right and down) with its right button held, as a look does.
    /// </summary>
    public void MouseMove(float dx, float dy) =>
        input.MoveMouse(new Vector2(dx * runtime.Screen.Width / ReferenceWidth, -dy * runtime.Screen.Height / ReferenceHeight), MouseButtons.Right);

    /// <summary>
    /// Moves an object to another's place and turn at once; a navigation agent on it is warped to the
    /// mesh there, so that it walks on from the new place.
    /// </summary>
    public void Place(string name, string targetName)
    {
        var target = runtime.Scenes.Find(targetName) ?? throw new ActionException($"There is no object named '{targetName}'.");
        Place(name, target.Position, target.Rotation);
    }

    /// <summary>Moves an object to a point and turn at once, warping a navigation agent on it to the mesh there.</summary>
    public void Place(string name, Vector3 position, Quaternion rotation)
    {
        var node = runtime.Scenes.Find(name) ?? throw new ActionException($"There is no object named '{name}'.");
        node.SetPositionAndRotation(position, rotation);
        if (node.Get<NavMeshAgent>() is { } agent && !agent.Warp(position))
        {
            throw new ActionException($"{position} is not near the navigation mesh, so '{name}' cannot walk from there.");
        }
    }

    /// <summary>
    /// Runs an operation on every behaviour of the object that has one of that name taking as many
    /// values as given; each value is read as the parameter's type (a number, true or false, or a word).
    /// </summary>
    public void Call(string name, string operation, IReadOnlyList<string>? values = null)
    {
        values ??= [];
        var node = runtime.Scenes.Find(name) ?? throw new ActionException($"There is no object named '{name}'.");
        var behaviours = new List<Behaviour>();
        node.GetAll(behaviours);
        int called = 0;
        foreach (var behaviour in behaviours)
        {
            if (values.Count == 0 && Operations.Find(behaviour.GetType(), operation) is { } run)
            {
                run(behaviour);
                called++;
                continue;
            }

            var method = behaviour.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(m => m.Name == operation && m.ReturnType == typeof(void) && m.GetParameters().Length == values.Count && values.Count > 0);
            if (method != null)
            {
                var parameters = method.GetParameters();
                var arguments = new object?[values.Count];
                for (int i = 0; i < arguments.Length; i++)
                {
                    arguments[i] = ValueOf(values[i], parameters[i].ParameterType, operation);
                }

                method.Invoke(behaviour, arguments);
                called++;
            }
        }

        if (called == 0)
        {
            throw new ActionException($"No behaviour on '{name}' has an operation '{operation}' taking {values.Count} value(s).");
        }
    }

    /// <summary>
    /// Gives the public field of that name on every behaviour of the object that has one the value; a
    /// field written <c>name[i]</c> is element i of an array field.
    /// </summary>
    public void Set(string name, string field, string value)
    {
        var node = runtime.Scenes.Find(name) ?? throw new ActionException($"There is no object named '{name}'.");
        var (fieldName, element) = ElementOf(field);
        var behaviours = new List<Behaviour>();
        node.GetAll(behaviours);
        int set = 0;
        foreach (var behaviour in behaviours)
        {
            if (behaviour.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.Public) is not { } info)
            {
                continue;
            }

            if (element < 0 && !info.IsInitOnly)
            {
                info.SetValue(behaviour, ValueOf(value, info.FieldType, field));
                set++;
            }
            else if (element >= 0 && info.GetValue(behaviour) is Array array)
            {
                if (element >= array.Length)
                {
                    throw new ActionException($"'{fieldName}' on '{name}' has {array.Length} elements, not {element + 1}.");
                }

                array.SetValue(ValueOf(value, array.GetType().GetElementType()!, field), element);
                set++;
            }
        }

        if (set == 0)
        {
            throw new ActionException($"No behaviour on '{name}' has a public field '{field}'.");
        }
    }

    /// <summary>A field's name and the element it names, or -1 for the whole field: "codes[2]" is (codes, 2).</summary>
    private static (string Name, int Element) ElementOf(string field)
    {
        int open = field.IndexOf('[', StringComparison.Ordinal);
        if (open < 0)
        {
            return (field, -1);
        }

        if (!field.EndsWith(']') || !int.TryParse(field.AsSpan(open + 1, field.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int element))
        {
            throw new ActionException($"'{field}' is neither a field nor an element of one, as in codes[2].");
        }

        return (field[..open], element);
    }

    private static object ValueOf(string text, Type type, string operation)
    {
        try
        {
            return type.IsEnum ? Enum.Parse(type, text, ignoreCase: true) : Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            throw new ActionException($"'{text}' is not a {type.Name} for '{operation}'.");
        }
    }

    private Vector2 CentreOf(UIElement element)
    {
        if (!element.IsActiveAndEnabled)
        {
            throw new ActionException($"'{element.Node.Name}' is hidden.");
        }

        runtime.UI.Layout();
        Rect r = element.ScreenRect;
        var c = r.Center;
        return new Vector2(c.X, runtime.Screen.Height - c.Y);
    }

    private static int FramesOf(float seconds) => Math.Max(1, (int)MathF.Round(seconds / GameTime.FixedStep));
}
