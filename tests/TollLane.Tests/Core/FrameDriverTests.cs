using System.Numerics;
using TollLane.Game.Core;
using TollLane.Platform.Input;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Core;

/// The window's driver (real time into fixed steps, one device reading a drawn frame) against the
/// headless one (one reading a step): the same readings give the same game, frame for frame.
public class FrameDriverTests
{
    static GameSession NewGame()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        for (int i = 0; i < 3; i++) store.SetInt(SaveKeys.Toll(i), 1);
        store.SetFloat(SaveKeys.CameraPos, 20f);
        // The device clock is an outside input too: both games read the same one.
        var s = new GameSession(store, seed: 7, clock: new TollLane.Platform.Services.LocalClock(() => new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Local)));
        s.Load();
        return s;
    }

    // A player's session: a drag along the highway, a wheel turn, a click on booth 0's road, a wait.
    static List<InputReading> Readings(GameSession s)
    {
        var list = new List<InputReading>();
        void Add(Vector2 at, bool pressed = false, bool held = false, bool released = false, float scroll = 0f)
        {
            var r = new InputReading { Pointer = at, Pressed = pressed, Held = held, Released = released, Scroll = scroll };
            list.Add(r);
        }
        Add(new Vector2(900, 360), pressed: true, held: true);
        for (int i = 1; i <= 30; i++) Add(new Vector2(900 - i * 12, 360), held: true);
        Add(new Vector2(540, 360), released: true);
        for (int i = 0; i < 40; i++) Add(new Vector2(540, 360));
        Add(new Vector2(540, 360), scroll: 2f);
        for (int i = 0; i < 60; i++) Add(new Vector2(540, 360));
        var road = s.Refs.Camera.WorldToScreenPoint(s.Refs.Booths.TollBoothes[0].roadTrigger!.Transform.Position);
        var at = new Vector2(road.X, road.Y);
        Add(at, pressed: true, held: true);
        Add(at, released: true);
        for (int i = 0; i < 200; i++) Add(at);
        return list;
    }

    static string State(GameSession s) =>
        SaveTransfer.ToJson(s.World.Store) + " cam " + s.Refs.MoveCamera.Transform.Position.X.ToString("R")
        + " cars " + string.Join(",", s.Refs.Booths.TollBoothes.Select(b => b.road!.VehicleOnMeCount))
        + " cash " + s.Refs.Wallet.PlayerCashAmount.ToString("R");

    static InputReading Seen(TouchInput input) => new()
    {
        Pointer = input.PointerPosition, Pressed = input.PointerDown, Held = input.PointerHeld, Released = input.PointerUp, Scroll = input.Scroll,
    };

    [Theory]
    [InlineData(new[] { 1f / 60f })]                       // a display in step with the game
    [InlineData(new[] { 1f / 144f })]                      // a fast display: most drawn frames run no step
    [InlineData(new[] { 0.010f, 0.030f, 0.0166f, 0.001f, 0.05f, 0.0f })]  // a jittery, hitching one
    public void What_the_window_played_replays_headless_step_for_step(float[] frameTimes)
    {
        // The window: one device reading a drawn frame, as many fixed steps as real time asks for.
        var windowed = NewGame();
        var readings = Readings(windowed);
        var clock = new StepAccumulator(windowed.Host.Step);
        var pending = new InputQueue();
        var played = new List<InputReading>();
        Action<TouchInput> feed = input => { pending.FeedNext(input); played.Add(Seen(input)); };
        int frame = 0;
        for (; frame < readings.Count; frame++)
        {
            pending.Push(readings[frame]);
            windowed.Host.RunSteps(clock.Take(frameTimes[frame % frameTimes.Length]), feed);
        }
        windowed.Host.RunSteps(120, feed);

        // Every press, release and wheel turn reached exactly one step.
        Assert.Equal(readings.Count(r => r.Pressed), played.Count(r => r.Pressed));
        Assert.Equal(readings.Count(r => r.Released), played.Count(r => r.Released));
        Assert.Equal(readings.Sum(r => r.Scroll), played.Sum(r => r.Scroll));

        // A script of what each step saw plays the same game.
        var headless = NewGame();
        var queue = new InputQueue();
        foreach (var r in played)
        {
            queue.Push(r);
            headless.Step(queue.FeedNext);
        }
        Assert.True(headless.Refs.MoveCamera.Transform.Position.X > 25f, "the drag and the wheel moved the camera");
        Assert.Equal(State(headless), State(windowed));
    }

    [Fact]
    public void Readings_with_nothing_new_fold_together_but_every_press_and_release_gets_a_step()
    {
        var q = new InputQueue();
        var input = new TouchInput();
        void Push(float x, bool pressed = false, bool held = false, bool released = false, float scroll = 0f) =>
            q.Push(new InputReading { Pointer = new Vector2(x, 0), Pressed = pressed, Held = held, Released = released, Scroll = scroll });
        // Five drawn frames before the next step: a move, a wheel turn, a click (press, release), a move.
        Push(1);
        Push(2, scroll: 1f);
        Push(3, pressed: true, held: true);
        Push(4, released: true);
        Push(5, scroll: 0.5f);
        Assert.Equal(3, q.Count);

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            input.BeginFrame();
            q.FeedNext(input);
            seen.Add(input.PointerPosition.X + (input.PointerDown ? " down" : "") + (input.PointerUp ? " up" : "")
                + (input.Scroll != 0 ? " scroll " + input.Scroll : "") + " touches " + input.TouchCount);
        }
        // The press carries the wheel turn before it; the last step carries the last reading on, without its wheel.
        Assert.Equal(new[] { "3 down scroll 1 touches 1", "4 up touches 1", "5 scroll 0.5 touches 0", "5 touches 0" }, seen);
    }

    [Fact]
    public void A_key_press_gets_one_step_of_its_own_and_a_held_key_stays_held_until_let_go()
    {
        var q = new InputQueue();
        var input = new TouchInput();
        InputReading Reading(bool escape = false, bool rightHeld = false, bool rightPressed = false)
        {
            var r = new InputReading();
            if (escape) r.SetKey(Key.Escape, held: false, pressed: true);
            if (rightHeld || rightPressed) r.SetKey(Key.Right, held: rightHeld, pressed: rightPressed);
            return r;
        }
        // Four drawn frames before the next step: nothing, Esc tapped, Right pressed, Right still held.
        q.Push(Reading());
        q.Push(Reading(escape: true));
        q.Push(Reading(rightPressed: true));
        q.Push(Reading(rightHeld: true));
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            input.BeginFrame();
            q.FeedNext(input);
            seen.Add((input.KeyPressed(Key.Escape) ? "esc " : "") + (input.KeyPressed(Key.Right) ? "right pressed " : "")
                + (input.KeyHeld(Key.Right) ? "right held" : "") + (input.AnyKeyPressed ? "" : "-"));
        }
        // The last reading carries on: Right stays held, but pressed only once.
        Assert.Equal(new[] { "esc ", "right pressed right held", "right held-", "right held-" }, seen);
        q.Push(Reading());
        input.BeginFrame();
        q.FeedNext(input);
        Assert.False(input.KeyHeld(Key.Right));
    }

    [Theory]
    [InlineData(new[] { 1f / 60f }, 60, 60)]
    [InlineData(new[] { 1f / 120f }, 120, 60)]
    [InlineData(new[] { 1f / 30f }, 30, 60)]
    [InlineData(new[] { 10f }, 1, 15)]  // a stall is not made up beyond a quarter second
    public void Real_time_becomes_whole_steps(float[] frameTimes, int frames, int expectedSteps)
    {
        var clock = new StepAccumulator();
        int steps = 0;
        for (int i = 0; i < frames; i++) steps += clock.Take(frameTimes[i % frameTimes.Length]);
        Assert.Equal(expectedSteps, steps);
    }
}
