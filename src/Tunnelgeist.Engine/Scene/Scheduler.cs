namespace Tunnelgeist.Engine;

/// <summary>
/// Delayed calls by operation name. A call comes due when the scaled clock reaches its time; the calls
/// due in a frame run in the order they were scheduled. Two pending calls of one name both run. Calls
/// end with their behaviour's object, so an unloaded scene takes its calls with it.
/// </summary>
public sealed class Scheduler
{
    private readonly Runtime _runtime;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private long _sequence;
    private bool _running;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>How many calls are pending.</summary>
    public int PendingCount => _count;

    internal void Schedule(Behaviour target, string operation, float seconds, float repeat)
    {
        var op = Operations.Find(target.GetType(), operation);
        if (op == null)
        {
            _runtime.ContentError($"{target.GetType().Name} on '{target.Node.Path}' has no operation '{operation}' to call later.");
            return;
        }

        if (target.IsDestroyed)
        {
            return;
        }

        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[_count++] = new Entry
        {
            Target = target,
            Operation = operation,
            Call = op,
            Due = _runtime.Time.TimeAsDouble + Math.Max(0f, seconds),
            Repeat = repeat,
            Sequence = _sequence++,
        };
    }

    internal void Cancel(Behaviour target, string? operation)
    {
        if (_running)
        {
            // A call is cancelling calls: leave the list in place and let the pass sweep them up.
            for (int i = 0; i < _count; i++)
            {
                if (_entries[i].Target == target && (operation == null || _entries[i].Operation == operation))
                {
                    _entries[i].Target = null;
                }
            }

            return;
        }

        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var e = ref _entries[r];
            bool drop = e.Target == target && (operation == null || e.Operation == operation);
            if (!drop)
            {
                _entries[w++] = e;
            }
        }

        Array.Clear(_entries, w, _count - w);
        _count = w;
    }

    internal bool IsPending(Behaviour target, string operation)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Target == target && _entries[i].Operation == operation)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the calls that are due, in scheduling order. Calls scheduled meanwhile wait for the next frame.</summary>
    internal void RunDue()
    {
        double now = _runtime.Time.TimeAsDouble + 1e-9;
        long last = _sequence;
        _running = true;
        try
        {
            // Entries are in scheduling order: new ones are appended, and a repeating call keeps its place.
            for (int i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                if (e.Sequence >= last || e.Due > now || e.Target == null)
                {
                    continue;
                }

                var target = e.Target;
                var call = e.Call!;
                var operation = e.Operation!;
                if (e.Repeat > 0f)
                {
                    e.Due += e.Repeat;
                }
                else
                {
                    e.Target = null;
                }

                // The call may grow the list; the reference above is not used past this point.
                // A behaviour or object on its way out takes no more calls, as it takes no more steps.
                if (target.IsDestroyed || target.IsDestroying || target.Node.IsDestroying)
                {
                    continue;
                }

                try
                {
                    call(target);
                }
                catch (Exception ex) when (_runtime.Log.Fault(ex, target, operation))
                {
                }
            }
        }
        finally
        {
            _running = false;
        }

        // Drop the calls that ran (and any cancelled during the pass).
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_entries[r].Target != null)
            {
                _entries[w++] = _entries[r];
            }
        }

        Array.Clear(_entries, w, _count - w);
        _count = w;
    }

    private struct Entry
    {
        public Behaviour? Target;
        public string? Operation;
        public Action<Behaviour>? Call;
        public double Due;
        public float Repeat;
        public long Sequence;
    }
}
