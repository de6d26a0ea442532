/*
 * Keeps a list of calls due at a clock time: Schedule adds to it, Cancel drops a component's
 * entries, and Tick runs what is due, in the order of scheduling rather than of due time.
 */
using System.Reflection;

namespace TollLane.Platform.Scene;

/// Delayed calls of a component's operation by name, in scaled time.
public sealed class Invoker
{
    struct Pending
    {
        public Component Target;
        public MethodInfo Method;
        public double Due;
    }

    readonly GameClock clock;
    readonly List<Pending> pending = new();
    readonly Dictionary<(Type, string), MethodInfo> methods = new();

    public Invoker(GameClock clock) { this.clock = clock; }

    public int Count => pending.Count;

    public void Schedule(Component target, string operation, float seconds)
    {
        var key = (target.GetType(), operation);
        // Reflection runs once per type and name. Only a parameterless operation matches, and a
        // missing one throws here instead of when it falls due.
        if (!methods.TryGetValue(key, out var method))
        {
            method = target.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(target.GetType().Name, operation);
            methods[key] = method;
        }
        pending.Add(new Pending { Target = target, Method = method, Due = clock.Time + seconds });
    }

    public void Cancel(Component target)
    {
        // A loop, not RemoveAll: its predicate would capture the target, an allocation per call.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Target == target) pending.RemoveAt(i);
    }

    public void Tick()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (clock.Time + 1e-6 < p.Due) continue;
            // Removed before the call, so the operation can schedule itself again; i steps back
            // because the next entry moves into this slot.
            pending.RemoveAt(i--);
            if (p.Target.IsAlive) p.Method.Invoke(p.Target, null);
        }
    }
}
