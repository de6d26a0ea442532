/*
 * Holds a value that code can watch: a write through Value that differs from the current one is
 * stored and raises OnValueChanged. ScriptableDataListener subscribes on enable and unsubscribes
 * on disable, passing each new value to its response. The sealed bool, float and int classes only
 * fix the type argument.
 */
using TollLane.Platform.Scene;

namespace TollLane.Game.Core;

/// A data asset holding one observable value; a change notifies listeners.
public abstract class ScriptableData<T> where T : IEquatable<T>
{
    public T initialValue;
    T currentValue;
    public event Action<T>? OnValueChanged;

    protected ScriptableData(T initial)
    {
        initialValue = initial;
        currentValue = initial;
    }

    public T Value
    {
        get => currentValue;
        set
        {
            // Equals treats NaN as NaN and 0.0 as -0.0, which is what listeners expect.
            if (currentValue.Equals(value)) return;
            // Stored before the event, so a handler that reads Value already sees the new one.
            currentValue = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Writes the field, not the property, so no listener hears of the reset.
    /// </summary>
    public void ResetToInitialValue() => currentValue = initialValue;
}

public sealed class BoolScriptableData : ScriptableData<bool> { public BoolScriptableData(bool initial = false) : base(initial) { } }
public sealed class FloatScriptableData : ScriptableData<float> { public FloatScriptableData(float initial = 0f) : base(initial) { } }
public sealed class IntScriptableData : ScriptableData<int> { public IntScriptableData(int initial = 0) : base(initial) { } }

/// While enabled, forwards every change of one asset to a response.
public class ScriptableDataListener<T> : Component where T : IEquatable<T>
{
    public ScriptableData<T>? scriptableData;
    public Action<T>? response;

    protected override void OnEnable()
    {
        if (scriptableData != null) scriptableData.OnValueChanged += Forward;
    }

    protected override void OnDisable()
    {
        // Reads the same field as OnEnable, so the asset must stay the same while enabled or the
        // old subscription remains.
        if (scriptableData != null) scriptableData.OnValueChanged -= Forward;
    }

    void Forward(T value) => response?.Invoke(value);
}

public sealed class BoolScriptableDataListener : ScriptableDataListener<bool> { }
public sealed class FloatScriptableDataListener : ScriptableDataListener<float> { }
public sealed class IntScriptableDataListener : ScriptableDataListener<int> { }
