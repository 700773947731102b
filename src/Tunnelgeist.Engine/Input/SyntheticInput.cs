using System.Numerics;

namespace Tunnelgeist.Engine.Input;

/// <summary>
/// Fingers and keys that a test or an input script plays, frame by frame. A gesture is a list of
/// positions, one per frame; the finger goes down at the first and is reported ended in the frame after
/// the last. A pressed key is held for one frame, a key held down stays down until it is let go; text
/// arrives in one frame; a mouse movement or click is one frame of the mouse.
/// </summary>
public sealed class SyntheticInput
{
    private readonly List<Gesture> _gestures = [];
    private readonly List<(int Frame, Key Key)> _keys = [];
    private readonly List<(int Frame, string Text)> _texts = [];
    private readonly List<(int Frame, Vector2 Delta, MouseButtons Buttons)> _mouse = [];
    private readonly List<Key> _held = [];
    private readonly HashSet<int> _usedIds = [];
    private int _frame;

    /// <summary>The lowest finger id to give out (the window keeps 0 for the mouse).</summary>
    public int FirstFingerId { get; init; }

    /// <summary>True when nothing is planned any more.</summary>
    public bool IsIdle => _gestures.Count == 0 && _keys.Count == 0 && _texts.Count == 0 && _mouse.Count == 0;

    /// <summary>Where the mouse is (pixels, y up), once a click has put it somewhere.</summary>
    public Vector2? MousePosition { get; set; }

    /// <summary>The keys held down until they are let go.</summary>
    public IReadOnlyList<Key> HeldKeys => _held;

    /// <summary>
    /// Plans a finger that starts <paramref name="delayFrames"/> frames from now and visits these
    /// positions (pixels, y up), one per frame. Returns its finger id.
    /// </summary>
    public int AddGesture(IReadOnlyList<Vector2> positions, int delayFrames = 0)
    {
        if (positions.Count == 0)
        {
            throw new ArgumentException("A gesture needs at least one position.", nameof(positions));
        }

        int id = FirstFingerId;
        while (_usedIds.Contains(id))
        {
            id++;
        }

        _usedIds.Add(id);
        _gestures.Add(new Gesture(id, [.. positions], _frame + Math.Max(0, delayFrames)));
        return id;
    }

    /// <summary>A tap: down for <paramref name="holdFrames"/> frames at one point, then up.</summary>
    public int Tap(Vector2 position, int holdFrames = 1, int delayFrames = 0)
    {
        var positions = new Vector2[Math.Max(1, holdFrames)];
        Array.Fill(positions, position);
        return AddGesture(positions, delayFrames);
    }

    /// <summary>A drag from one point to another over <paramref name="frames"/> frames of movement.</summary>
    public int Drag(Vector2 from, Vector2 to, int frames, int delayFrames = 0)
    {
        frames = Math.Max(1, frames);
        var positions = new Vector2[frames + 1];
        for (int i = 0; i <= frames; i++)
        {
            positions[i] = Vector2.Lerp(from, to, i / (float)frames);
        }

        return AddGesture(positions, delayFrames);
    }

    /// <summary>A key held for one frame, <paramref name="delayFrames"/> frames from now.</summary>
    public void PressKey(Key key, int delayFrames = 0) => _keys.Add((_frame + Math.Max(0, delayFrames), key));

    /// <summary>Holds a key down from the next frame on until <see cref="ReleaseKey"/>; holding a held key changes nothing.</summary>
    public void HoldKey(Key key)
    {
        if (!_held.Contains(key))
        {
            _held.Add(key);
        }
    }

    /// <summary>Lets a held key go from the next frame on; a key not held changes nothing.</summary>
    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>One frame of the mouse, <paramref name="delayFrames"/> frames from now: moved by <paramref name="delta"/> (pixels, y up) with <paramref name="buttons"/> held.</summary>
    public void MoveMouse(Vector2 delta, MouseButtons buttons, int delayFrames = 0) => _mouse.Add((_frame + Math.Max(0, delayFrames), delta, buttons));

    /// <summary>A click of the left button at <paramref name="position"/> (pixels, y up): down for one frame, then up.</summary>
    public void Click(Vector2 position, int delayFrames = 0)
    {
        MousePosition = position;
        MoveMouse(Vector2.Zero, MouseButtons.Left, delayFrames);
        MoveMouse(Vector2.Zero, MouseButtons.None, delayFrames + 1);
    }

    /// <summary>Text typed in one frame, <paramref name="delayFrames"/> frames from now.</summary>
    public void TypeText(string text, int delayFrames = 0) => _texts.Add((_frame + Math.Max(0, delayFrames), text));

    /// <summary>Adds this frame's planned fingers, keys and text to <paramref name="frame"/> and moves on.</summary>
    public void Contribute(InputFrame frame)
    {
        for (int i = _gestures.Count - 1; i >= 0; i--)
        {
            var g = _gestures[i];
            int step = _frame - g.StartFrame;
            if (step < 0)
            {
                continue;
            }

            if (step < g.Positions.Length)
            {
                frame.Pointers.Add(new PointerSample(g.Id, g.Positions[step]));
            }
            else
            {
                // This frame the finger is gone, so the runtime reports it ended; its id is free after.
                _usedIds.Remove(g.Id);
                _gestures.RemoveAt(i);
            }
        }

        frame.Pointers.Sort(static (a, b) => a.Id.CompareTo(b.Id));

        for (int i = _keys.Count - 1; i >= 0; i--)
        {
            if (_keys[i].Frame == _frame)
            {
                frame.KeysDown.Add(_keys[i].Key);
            }

            if (_keys[i].Frame <= _frame)
            {
                _keys.RemoveAt(i);
            }
        }

        for (int i = 0; i < _held.Count; i++)
        {
            if (!frame.KeysDown.Contains(_held[i]))
            {
                frame.KeysDown.Add(_held[i]);
            }
        }

        for (int i = _mouse.Count - 1; i >= 0; i--)
        {
            var m = _mouse[i];
            if (m.Frame == _frame)
            {
                frame.MouseDelta += m.Delta;
                frame.MouseButtons |= m.Buttons;
            }

            if (m.Frame <= _frame)
            {
                _mouse.RemoveAt(i);
            }
        }

        if (frame.Hover == null && MousePosition is { } mouse)
        {
            frame.Hover = mouse;
        }

        for (int i = 0; i < _texts.Count; i++)
        {
            if (_texts[i].Frame == _frame)
            {
                frame.Text.Append(_texts[i].Text);
            }
        }

        for (int i = _texts.Count - 1; i >= 0; i--)
        {
            if (_texts[i].Frame <= _frame)
            {
                _texts.RemoveAt(i);
            }
        }

        _frame++;
    }

    private sealed record Gesture(int Id, Vector2[] Positions, int StartFrame);
}
