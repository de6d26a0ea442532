using System.Globalization;
using TollLane.Desktop.Headless;
using TollLane.Game.Core;
using TollLane.Platform.Storage;

namespace TollLane.Desktop;

public static class Program
{
    const string Usage = "usage: TollLane [--data-dir DIR] [--seed N] [--size WxH] | --screenshot FILE [--frames N] [--script FILE] | --headless --script FILE [--data-dir DIR] [--seed N] [--fps N]";

    public static int Main(string[] args)
    {
        Options o;
        try { o = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (o.Headless) return RunHeadless(o);
        return RunWindow(o);
    }

    static int RunHeadless(Options o)
    {
        if (o.Script == null) { Console.Error.WriteLine("--headless needs --script FILE"); return 2; }
        if (!File.Exists(o.Script)) { Console.Error.WriteLine("script not found: " + o.Script); return 2; }
        KeyValueStore store;
        try { store = o.DataDir != null ? KeyValueStore.Open(Path.Combine(o.DataDir, SaveLocation.FileName)) : KeyValueStore.InMemory(); }
        catch (StoreOpenException e) { Console.Error.WriteLine(e.Message); return 2; }
        using (store)
        {
            var runner = new ScriptRunner(store, Console.Out, o.Seed, o.Fps);
            runner.OnSessionCreated = s => s.World.Log.Echo = Console.Error;
            var failure = runner.Run(File.ReadLines(o.Script));
            if (failure == null) return 0;
            Console.Error.WriteLine(failure);
            return 1;
        }
    }

    static int RunWindow(Options o)
    {
        // A screenshot run must not touch the player's save unless a folder is given.
        string? error = null;
        KeyValueStore? store = null;
        try
        {
            if (o.DataDir != null) store = KeyValueStore.Open(Path.Combine(o.DataDir, SaveLocation.FileName));
            else if (o.Screenshot != null) store = KeyValueStore.InMemory();
            else store = KeyValueStore.Open(Path.Combine(SaveLocation.DefaultDirectory(), SaveLocation.FileName));
        }
        catch (StoreOpenException e)
        {
            error = e.Message;
            Console.Error.WriteLine(e.Message);
        }
        if (o.Script != null && !File.Exists(o.Script)) { Console.Error.WriteLine("script not found: " + o.Script); return 2; }
        try
        {
            // A setup script runs before the window opens, so a bad line is reported like in headless mode.
            GameSession? prepared = null;
            if (store != null && o.Script != null)
            {
                try { prepared = MakeSession(store, o); }
                catch (InvalidOperationException e)
                {
                    Console.Error.WriteLine(e.Message);
                    return 1;
                }
            }
            return Window.DesktopWindow.Run(() => prepared ?? MakeSession(store!, o), o.Screenshot, o.Frames, error, o.Width, o.Height);
        }
        finally
        {
            store?.Dispose();
        }
    }

    static GameSession MakeSession(KeyValueStore store, Options o)
    {
        if (o.Script != null)
        {
            // Screenshots of a given moment: the script sets up the state, the window carries on from there.
            var runner = new ScriptRunner(store, Console.Out, o.Seed);
            var failure = runner.Run(File.ReadLines(o.Script), quitAtEnd: false);
            if (failure != null) throw new InvalidOperationException(failure);
            if (runner.Session != null && runner.Session.Loaded) return runner.Session;
        }
        var session = new GameSession(store, o.Seed);
        session.World.Log.Echo = Console.Error;
        session.Load();
        return session;
    }

    sealed class Options
    {
        public bool Headless;
        public string? Script, DataDir, Screenshot;
        public int Seed = Environment.TickCount & 0x7fffffff;
        public int Fps = 60;
        public int Frames = 120;
        public int Width = 1280, Height = 720;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            bool seedGiven = false;
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
                int NextInt(int min)
                {
                    var name = args[i];
                    var s = Next();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
                        throw new ArgumentException(name + " needs a whole number of at least " + min + ", not '" + s + "'");
                    return v;
                }
                switch (args[i])
                {
                    case "--headless": o.Headless = true; break;
                    case "--script": o.Script = Next(); break;
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--screenshot": o.Screenshot = Path.GetFullPath(Next()); break;
                    case "--seed": o.Seed = NextInt(0); seedGiven = true; break;
                    case "--fps": o.Fps = NextInt(1); break;
                    case "--frames": o.Frames = NextInt(1); break;
                    case "--size":
                        var size = Next().Split('x');
                        if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Width)
                            || !int.TryParse(size[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Height) || o.Width < 320 || o.Height < 240)
                            throw new ArgumentException("--size needs WIDTHxHEIGHT of at least 320x240");
                        break;
                    default: throw new ArgumentException("unknown option '" + args[i] + "'");
                }
            }
            if (o.Headless && o.Screenshot != null) throw new ArgumentException("--headless and --screenshot do not go together");
            // Scripts are replayable: without a seed they use the same one every time.
            if ((o.Headless || o.Screenshot != null) && !seedGiven) o.Seed = 1;
            return o;
        }
    }
}
