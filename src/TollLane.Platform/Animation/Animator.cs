using System.Reflection;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Animation;

/// One animated property: a setter driven by keyframes over the clip's time.
public sealed class AnimationTrack
{
    public readonly Action<float> Apply;
    readonly float[] times;
    readonly float[] values;

    public AnimationTrack(Action<float> apply, params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs keys");
        Apply = apply;
        times = keys.Select(k => k.time).ToArray();
        values = keys.Select(k => k.value).ToArray();
    }

    /// Smoothstep between keys, holding the ends.
    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        for (int i = 1; i < times.Length; i++)
        {
            if (t > times[i]) continue;
            float u = (t - times[i - 1]) / (times[i] - times[i - 1]);
            u = u * u * (3f - 2f * u);
            return values[i - 1] + (values[i] - values[i - 1]) * u;
        }
        return values[^1];
    }
}

/// A named clip: tracks, events that call an operation by name at a time, and what follows it.
public sealed class AnimationClip
{
    public readonly string Name;
    public float Length;
    public bool Loop;
    /// State entered when a non-looping clip ends; null holds the last frame.
    public string? Next;
    public readonly List<AnimationTrack> Tracks = new();
    public readonly List<(float time, string operation)> Events = new();

    public AnimationClip(string name, float length) { Name = name; Length = length; }

    public AnimationClip Track(Action<float> apply, params (float time, float value)[] keys)
    {
        Tracks.Add(new AnimationTrack(apply, keys));
        return this;
    }

    public AnimationClip Event(float time, string operation)
    {
        Events.Add((time, operation));
        return this;
    }
}

/// A small animation controller: named states with clips, triggers that jump to a state, a reset to the
/// default state, and events that call operations on the components of the animated object.
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimationClip> states = new();
    readonly Dictionary<string, string> triggers = new();
    readonly Dictionary<(Type, string), MethodInfo?> eventMethods = new();
    public string DefaultState = "idle";
    public string? LastTrigger;
    public int TriggerCount;

    public string State { get; private set; } = "idle";
    bool holding;
    public float StateTime { get; private set; }
    /// A clip that does not loop has played to its end and holds its last frame.
    public bool Settled => holding;

    public Animator AddState(AnimationClip clip)
    {
        states[clip.Name] = clip;
        return this;
    }

    public Animator AddTrigger(string trigger, string state)
    {
        triggers[trigger] = state;
        return this;
    }

    public bool HasTrigger(string trigger) => triggers.ContainsKey(trigger);

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        TriggerCount++;
        if (!Enabled) return;
        if (triggers.TryGetValue(trigger, out var state)) Enter(state);
    }

    /// Back to the default state, its first frame applied.
    public void ResetToDefault()
    {
        Enter(DefaultState);
    }

    void Enter(string state)
    {
        holding = false;
        State = state;
        StateTime = 0f;
        if (states.TryGetValue(state, out var clip)) ApplyClip(clip, 0f);
    }

    protected internal override void Update()
    {
        // A finished clip that holds its last frame has nothing left to do.
        if (holding) return;
        if (!states.TryGetValue(State, out var clip)) return;
        float before = StateTime;
        StateTime += Time.DeltaTime;
        foreach (var (time, op) in clip.Events)
            if (time > before && time <= StateTime || (before == 0f && time == 0f)) Fire(op);
        if (StateTime >= clip.Length)
        {
            if (clip.Loop && clip.Length > 0f) StateTime %= clip.Length;
            else if (clip.Next != null)
            {
                ApplyClip(clip, clip.Length);
                Enter(clip.Next);
                return;
            }
            else
            {
                StateTime = clip.Length;
                holding = true;
            }
        }
        ApplyClip(clip, StateTime);
    }

    static void ApplyClip(AnimationClip clip, float t)
    {
        foreach (var track in clip.Tracks) track.Apply(track.Evaluate(t));
    }

    void Fire(string operation)
    {
        foreach (var c in GameObject.Components)
        {
            var key = (c.GetType(), operation);
            if (!eventMethods.TryGetValue(key, out var m))
            {
                m = c.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                eventMethods[key] = m;
            }
            m?.Invoke(c, null);
        }
    }
}
