/*
 * Turns script text into calls on a real game session, so a run can be replayed without a window.
 * Run strips and splits each line, looks its first word up in a command table and hands the other
 * words to the handler. Handlers that let time pass go through Advance, which steps the session
 * with one queued input a frame. Session and quit together say whether a scene is running:
 * Running() is the gate for handlers that need one, while set demands the opposite. A ScriptError
 * ends the script with its line number, and other exceptions pass up to the caller.
 */
using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Scripting;

/// Runs a text script against the real game at a fixed time step: one command a line, '#' starts a comment.
public sealed class ScriptRunner
{
    readonly KeyValueStore store;
    readonly int seed;
    readonly TextWriter output;
    /// <summary>
    /// Names match exactly, case included, so "Load" is an unknown command.
    /// </summary>
    readonly Dictionary<string, Action<string[]>> commands = new(StringComparer.Ordinal);
    /// <summary>
    /// Session stays set after a quit, so this flag is what tells a finished session from a running
    /// one; load clears it.
    /// </summary>
    bool quit;
    /// <summary>
    /// Held by the runner and passed to each session it makes, so shifts outlast a quit and a new
    /// load.
    /// </summary>
    readonly LocalClock deviceClock;

    /// <summary>
    /// Seconds of game time in one frame, fixed for the runner's life: 1/60 at the default fps.
    /// </summary>
    public readonly float Step;
    /// The most frames one wait or frames command may run (over 4 hours of play at 60 fps, about a minute headless).
    public const int MaxFrames = 1_000_000;
    /// <summary>
    /// 3,155,760,000 seconds. It bounds a single clock command, not the sum of several, which is
    /// why Clock also checks the resulting date.
    /// </summary>
    public const double MaxClockShiftSeconds = 100 * 365.25 * 86400;
    public GameSession? Session { get; private set; }
    /// <summary>
    /// Made once in the constructor, so stepping up to a million frames does not create a delegate
    /// for each.
    /// </summary>
    readonly Action<TollLane.Platform.Input.TouchInput> feed;
    /// <summary>
    /// Called after the session is made but before its scene loads, and again for each later load
    /// command.
    /// </summary>
    public Action<GameSession>? OnSessionCreated;
    /// The highway every load plays on; null reads the embedded one at each load.
    public HighwayData? Data;

    public ScriptRunner(KeyValueStore store, TextWriter output, int seed = 1, int fps = 60, LocalClock? clock = null)
    {
        deviceClock = clock ?? new LocalClock();
        if (fps <= 0) throw new ArgumentOutOfRangeException(nameof(fps));
        this.store = store;
        this.output = output;
        this.seed = seed;
        Step = 1f / fps;
        // The command table is filled before the two Register calls at the end, which receive this
        // runner and add to it. AddCommand overwrites, so a name registered later replaces an
        // earlier handler.
        feed = Feed;
        commands["set"] = Set;
        commands["load"] = Load;
        commands["reload"] = a => { Expect(a, 0, "reload"); Running().Reload(); };
        commands["wait"] = Wait;
        commands["frames"] = Frames;
        commands["until"] = Until;
        commands["call"] = Call;
        commands["print"] = Print;
        commands["pause"] = a => { Expect(a, 0, "pause"); Running().Pause(true); };
        commands["resume"] = a => { Expect(a, 0, "resume"); Running().Pause(false); };
        commands["clock"] = Clock;
        commands["quit"] = a => { Expect(a, 0, "quit"); Quit(); };
        commands["dump"] = a => { Expect(a, 0, "dump"); output.WriteLine("STORE " + DumpStore(store)); };
        ScriptInput.Register(this);
        ScriptVideo.Register(this);
    }

    /// Adds a command; later features register theirs here.
    public void AddCommand(string name, Action<string[]> handler) => commands[name] = handler;

    /// <summary>
    /// Throws both before the first load and after a quit. Handlers call this instead of reading
    /// Session, so a script mistake gives a message with a line number rather than a null
    /// reference.
    /// </summary>
    public GameSession Running()
    {
        if (Session == null || quit) throw new ScriptError("the scene is not loaded (use load first)");
        return Session;
    }

    /// Runs every line; returns null when the script ran to its end, else "line N: reason".
    public string? Run(IEnumerable<string> lines, bool quitAtEnd = true)
    {
        // Blank and comment lines are counted too, so the number in a message is the line's place
        // in the script.
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw;
            // The cut is made wherever the first '#' stands, so a value given to set cannot
            // contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits at white space, and empty entries are dropped, so indents
            // and runs of blanks do not matter.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                if (!commands.TryGetValue(words[0], out var handler)) throw new ScriptError("unknown command '" + words[0] + "'");
                handler(words[1..]);
            }
            catch (ScriptError e)
            {
                // Returning here skips the quit below: a failed script leaves its session as it
                // was, for the caller to deal with.
                return "line " + number + ": " + e.Message;
            }
        }
        // SetupScript passes false, since the window goes on with the session; the quit flag keeps
        // a script that has already quit from quitting twice.
        if (quitAtEnd && Session != null && !quit) Quit();
        return null;
    }

    /// Input for the coming frames, one entry a frame; the frames run with no input once it is used up.
    public readonly Queue<Action<TollLane.Platform.Input.TouchInput>> PendingInput = new();

    /// <summary>
    /// The session is fetched once for the whole run. Zero frames step nothing but still need a
    /// loaded scene.
    /// </summary>
    public void Advance(int frames)
    {
        var s = Running();
        for (int i = 0; i < frames; i++) s.Step(feed);
    }

    // One queued input a step; with none left, the fingers of the last one lift.
    void Feed(TollLane.Platform.Input.TouchInput input)
    {
        // The entry leaves the queue before it runs, so an input that throws is not met again on a
        // later frame.
        if (PendingInput.Count > 0) PendingInput.Dequeue()(input);
        else input.EndMissingFingers();
    }

    /// <summary>
    /// A string value is the remaining words joined by single blanks: "set string k a  b" stores "a
    /// b".
    /// </summary>
    void Set(string[] a)
    {
        if (a.Length < 3) throw new ScriptError("set needs a type, a key and a value");
        if (Session != null && !quit) throw new ScriptError("set writes the store only before load or after quit");
        var key = a[1];
        switch (a[0])
        {
            case "int": store.SetInt(key, ScriptValues.ParseInt(a[2], "value")); break;
            case "float": store.SetFloat(key, ScriptValues.ParseFloat(a[2])); break;
            case "string": store.SetString(key, string.Join(' ', a[2..])); break;
            default: throw new ScriptError("set type must be int, float or string, not '" + a[0] + "'");
        }
        // Flushed at each command, so a script that fails on a later line has still saved what it
        // set.
        store.Flush();
    }

    void Load(string[] a)
    {
        Expect(a, 0, "load");
        if (Session != null && !quit) throw new ScriptError("the scene is already loaded (use reload, or quit first)");
        // Uses the same store and clock as any session before it, so saved values and clock shifts
        // carry over a quit, while the seed starts again from its first value.
        Session = new GameSession(store, seed, deviceClock, Data, Step);
        quit = false;
        // Must come before Load, or the subscriber would miss what happens while the scene loads.
        OnSessionCreated?.Invoke(Session);
        Session.Load();
    }

    void Wait(string[] a)
    {
        Expect(a, 1, "wait");
        float seconds = ScriptValues.ParseFloat(a[0]);
        if (seconds < 0) throw new ScriptError("wait needs a duration of zero or more seconds");
        Advance(FramesFor(seconds, "wait " + a[0]));
    }

    /// The frames a command of this many seconds runs, within the bound every command shares.
    public int FramesFor(float seconds, string command)
    {
        // Step as a float is a hair over 1/60, so 0.5 seconds divides to just under 30. Rounding
        // gives 30 frames, where a plain cast would give 29. Negative seconds are not checked
        // here; wait and until refuse them first.
        double frames = Math.Round(seconds / (double)Step, MidpointRounding.AwayFromZero);
        // Written as a negation so that NaN is refused too. The check comes before the cast
        // because a double too large for an int has no useful int value.
        if (!(frames <= MaxFrames))
            throw new ScriptError(command + " is " + frames.ToString("0", CultureInfo.InvariantCulture) + " frames; a command may run at most " + MaxFrames + " (" + (MaxFrames * (double)Step).ToString("0.#", CultureInfo.InvariantCulture) + " s)");
        return (int)frames;
    }

    void Frames(string[] a)
    {
        Expect(a, 1, "frames");
        int n = ScriptValues.ParseInt(a[0], "frames");
        if (n < 0) throw new ScriptError("frames needs a count of zero or more");
        if (n > MaxFrames) throw new ScriptError("frames " + n + " is too many; a command may run at most " + MaxFrames);
        Advance(n);
    }

    /// <summary>
    /// Seconds of game time, not real time, used when until is given no sixth word.
    /// </summary>
    const float DefaultUntilSeconds = 60f;

    /// Steps frame by frame until the member compares true with the value, for at most the given game time.
    void Until(string[] a)
    {
        // All words are checked before the first frame, so a mistyped operator fails at once and
        // not after a minute of game time. Compare relies on this check.
        if (a.Length != 5 && a.Length != 6) throw new ScriptError("until takes TYPE INDEX MEMBER OP VALUE [SECONDS]");
        var op = a[3];
        if (op is not ("==" or "!=" or "<" or "<=" or ">" or ">="))
            throw new ScriptError("until needs one of == != < <= > >=, not '" + op + "'");
        float seconds = a.Length == 6 ? ScriptValues.ParseFloat(a[5]) : DefaultUntilSeconds;
        if (seconds < 0) throw new ScriptError("until needs a time limit of zero or more seconds");
        int limit = FramesFor(seconds, "until " + string.Join(' ', a));
        var target = ScriptValues.Find(Running().World, a[0], a[1]);
        // The test comes before the step, so a limit of N frames gives N + 1 looks. A limit of
        // zero looks once and steps nothing.
        for (int frame = 0; ; frame++)
        {
            // A reload makes new objects: look the component up again.
            if (!target.IsAlive) target = ScriptValues.Find(Running().World, a[0], a[1]);
            // Compares the same text that print would show, so a value can be copied from print's
            // output into an until line.
            var shown = ScriptValues.Format(ScriptValues.Read(target, a[2]));
            if (Compare(shown, op, a[4])) return;
            if (frame >= limit)
                throw new ScriptError("until timed out after " + (a.Length == 6 ? a[5] : DefaultUntilSeconds.ToString(CultureInfo.InvariantCulture)) + " s: " + a[2] + " is " + shown);
            Advance(1);
        }
    }

    /// Numbers compare as numbers; anything else (true/false, texts) as text.
    public static bool Compare(string actual, string op, string expected)
    {
        const NumberStyles style = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        int c;
        // Both sides must parse, or both are compared as text. As numbers 9 < 10 and 1.0 == 1
        // hold, where as text neither would. CompareTo also treats NaN as equal to NaN, unlike the
        // == operator.
        if (double.TryParse(actual, style, inv, out var x) && double.TryParse(expected, style, inv, out var y)) c = x.CompareTo(y);
        else c = string.CompareOrdinal(actual, expected);
        // The last arm stands for ">=" but takes any other operator as well, so callers must check
        // the operator first.
        return op switch
        {
            "==" => c == 0,
            "!=" => c != 0,
            "<" => c < 0,
            "<=" => c <= 0,
            ">" => c > 0,
            _ => c >= 0,
        };
    }

    void Call(string[] a)
    {
        if (a.Length < 3) throw new ScriptError("call needs a class, an index and an operation");
        var target = ScriptValues.Find(Running().World, a[0], a[1]);
        var result = ScriptValues.Call(target, a[2], a[3..]);
        // An operation that returns nothing, or null, prints no VALUE line; print writes "none"
        // for a null.
        if (result != null) output.WriteLine("VALUE " + ScriptValues.Format(result));
        // The operation may have changed saved values, so they are written out before the next
        // command.
        Running().World.Store.Flush();
    }

    void Print(string[] a)
    {
        Expect(a, 3, "print");
        var target = ScriptValues.Find(Running().World, a[0], a[1]);
        output.WriteLine("VALUE " + ScriptValues.Format(ScriptValues.Read(target, a[2])));
    }

    void Clock(string[] a)
    {
        Expect(a, 1, "clock");
        var text = a[0];
        // The sign is required, which makes it plain that the number is a shift and not a time to
        // set.
        if (text.Length < 2 || (text[0] != '+' && text[0] != '-')) throw new ScriptError("clock needs +SECONDS or -SECONDS");
        // A number too large for a double, such as +1e999, parses as infinity, so a finite result
        // is checked for separately.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
            throw new ScriptError("'" + text + "' is not a number of seconds");
        if (Math.Abs(seconds) > MaxClockShiftSeconds)
            throw new ScriptError("clock " + text + " is too far; a shift may be at most " + MaxClockShiftSeconds.ToString(CultureInfo.InvariantCulture) + " seconds (about 100 years)");
        // The clock belongs to the device, so it moves for this scene and for later loads alike.
        try { deviceClock.Shift(TimeSpan.FromSeconds(seconds)); _ = deviceClock.Now; }
        catch (ArgumentOutOfRangeException)
        {
            // When reading Now fails, the shift is already in place; the same span the other way
            // takes it back before the script stops.
            deviceClock.Shift(-TimeSpan.FromSeconds(seconds));
            throw new ScriptError("clock " + text + " moves the date out of the calendar's range");
        }
    }

    void Quit()
    {
        Running().Quit();
        // Set only once the session's own Quit has returned. From here Running() throws, so a
        // second quit is a script error.
        quit = true;
    }

    static void Expect(string[] a, int count, string name)
    {
        if (a.Length != count) throw new ScriptError(name + " takes " + count + " argument(s), got " + a.Length);
    }

    /// <summary>
    /// Needs no session, so the dump command also works before load and after quit.
    /// </summary>
    public static string DumpStore(KeyValueStore store) => SaveTransfer.ToJson(store);
}
