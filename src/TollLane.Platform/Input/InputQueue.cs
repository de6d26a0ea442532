using System.Numerics;

namespace TollLane.Platform.Input;

/// One reading of the host's devices: the mouse as finger 0 and the primary pointer, other touch
/// points as fingers 1 and up, and the wheel.
public sealed class InputReading
{
    public const int MaxFingers = 10;

    public Vector2 Pointer;
    public bool Pressed, Held, Released;
    public float Scroll;
    public int FingerCount;
    public readonly int[] FingerIds = new int[MaxFingers];
    public readonly Vector2[] FingerPositions = new Vector2[MaxFingers];

    /// Whether a step must see this reading on its own: a press or a release happened in it.
    public bool HasEdge => Pressed || Released;

    public void Clear()
    {
        Pointer = Vector2.Zero;
        Pressed = Held = Released = false;
        Scroll = 0f;
        FingerCount = 0;
    }

    public void AddFinger(int id, Vector2 position)
    {
        if (FingerCount >= MaxFingers) return;
        FingerIds[FingerCount] = id;
        FingerPositions[FingerCount++] = position;
    }

    public void CopyFrom(InputReading other)
    {
        Pointer = other.Pointer;
        Pressed = other.Pressed;
        Held = other.Held;
        Released = other.Released;
        Scroll = other.Scroll;
        FingerCount = other.FingerCount;
        Array.Copy(other.FingerIds, FingerIds, FingerCount);
        Array.Copy(other.FingerPositions, FingerPositions, FingerCount);
    }

    /// Reports the reading as one frame's input; fingers seen before and missing now end.
    public void Feed(TouchInput input)
    {
        if (Held) input.ReportFinger(0, Pointer, Pressed);
        else if (Released) input.ReportRelease(0, Pointer);
        for (int i = 0; i < FingerCount; i++) input.ReportFinger(FingerIds[i], FingerPositions[i], false);
        input.EndMissingFingers();
        input.SetPointer(Pointer, Pressed, Held, Released);
        if (Scroll != 0f) input.ReportScroll(Scroll);
    }
}

/// Readings waiting for the game's fixed steps. A host that reads its devices once a drawn frame runs
/// as many steps as real time asks for, none or several: each step takes one reading, a step with none
/// left carries the last one on (fingers held where they were, no new press), and a reading that holds
/// no press or release folds into the next one, so a display faster than the step builds no lag and
/// every press and release still reaches a step of its own.
public sealed class InputQueue
{
    readonly InputReading[] ring;
    readonly InputReading last = new();
    int head, count;

    public InputQueue(int capacity = 8)
    {
        ring = new InputReading[Math.Max(2, capacity)];
        for (int i = 0; i < ring.Length; i++) ring[i] = new InputReading();
    }

    public int Count => count;

    public void Push(InputReading reading)
    {
        if (count > 0)
        {
            var tail = ring[(head + count - 1) % ring.Length];
            if (!tail.HasEdge || count == ring.Length)
            {
                // Nothing in the tail that a step must see apart from its wheel turn (or no room left).
                bool pressed = tail.HasEdge && tail.Pressed, released = tail.HasEdge && tail.Released;
                float scroll = tail.Scroll;
                tail.CopyFrom(reading);
                tail.Scroll += scroll;
                tail.Pressed |= pressed;
                tail.Released |= released;
                return;
            }
        }
        ring[(head + count) % ring.Length].CopyFrom(reading);
        count++;
    }

    /// Feeds the next reading to one step's input, or carries the last one on.
    public void FeedNext(TouchInput input)
    {
        if (count > 0)
        {
            last.CopyFrom(ring[head]);
            head = (head + 1) % ring.Length;
            count--;
            last.Feed(input);
            // What carries on into later steps: the fingers, not the press, release or wheel.
            last.Pressed = last.Released = false;
            last.Scroll = 0f;
            return;
        }
        last.Feed(input);
    }
}
