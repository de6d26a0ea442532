/*
 * Turns the command line into one run (version, launcher entry, export, import, headless script or
 * window) and answers its exit code. Main parses the options, checks the named files, the display
 * and the size, takes the save's lock, applies a backup or new-game choice and only then hands
 * over to the chosen run. The SaveHost it took is shared by the helpers and released by Main when
 * they return. Helpers that can fail report on stderr and return a code, which Main passes on
 * unchanged.
 */
using TollLane.Platform.Services;
using System.Globalization;
using System.Text;
using TollLane.Scripting;
using TollLane.Game.Core;
using TollLane.Platform.Storage;

namespace TollLane.Desktop;

public static class Program
{
    const string Usage = "usage: TollLane [--data-dir DIR] [--seed N] [--size WxH] [--msaa auto|off|on] [--verbose] [--restore-backup | --new-game]"
        + " | --screenshot FILE [--frames N] [--script FILE] [--size WxH] [--msaa auto|off|on] | --headless --script FILE [--data-dir DIR] [--seed N] [--fps N] [--record-audio FILE.wav]"
        + " | --export FILE [--data-dir DIR] | --import FILE [--data-dir DIR]"
        + " | --version | --install-desktop-entry | --remove-desktop-entry";

    /// The largest window --size asks for where the screen's own size is not known (and the most even where it is).
    const int MaxWindowWidth = 7680, MaxWindowHeight = 4320;

    /// <summary>
    /// The order of the checks matters: refusals that need only the arguments, the files or the
    /// display come before the lock is taken.
    /// </summary>
    public static int Main(string[] args)
    {
        // These patterns match only when the option is the sole argument. "--version --verbose"
        // falls through to Options.Parse, which refuses --version as unknown.
        switch (args)
        {
            case ["--version"]: Console.WriteLine(GameVersion.Text); return ExitCodes.Ok;
            case ["--install-desktop-entry"]: return DesktopEntry.Run(install: true);
            case ["--remove-desktop-entry"]: return DesktopEntry.Run(install: false);
        }
        Options o;
        // Path.GetFullPath also throws ArgumentException, for an empty path, so an empty --export
        // name ends here with the usage text too.
        try { o = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return ExitCodes.Usage;
        }
        if (o.Script != null && !File.Exists(o.Script)) { Console.Error.WriteLine("script not found: " + o.Script); return ExitCodes.Usage; }
        if (o.Headless && o.Script == null) { Console.Error.WriteLine("--headless needs --script FILE"); return ExitCodes.Usage; }
        // Stays null only without --script. Headless runs were refused above in that case, which
        // is why RunHeadless can be given the lines as not null. Reading them here means an
        // unreadable script ends the run before the save is locked.
        string[]? scriptLines = null;
        if (o.Script != null)
        {
            try { scriptLines = ScriptFile.ReadLines(o.Script); }
            catch (ScriptError e) { Console.Error.WriteLine(e.Message); return ExitCodes.Usage; }
        }

        // A script or screenshot run must not touch the player's save unless a folder is given.
        string? savePath;
        try
        {
            // Three cases: --data-dir DIR puts the save in DIR; a headless or screenshot run
            // without it gets null, meaning no save file; everything else uses the default folder.
            savePath = o.DataDir != null ? Path.Combine(o.DataDir, SaveLocation.FileName)
                : o.Headless || o.Screenshot != null ? null
                : Path.Combine(SaveLocation.DefaultDirectory(), SaveLocation.FileName);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Usage;
        }
        if (o.Import != null && !File.Exists(o.Import)) { Console.Error.WriteLine("file to import not found: " + o.Import); return ExitCodes.Usage; }
        if (o.Export != null && savePath != null && !File.Exists(savePath)) { Console.Error.WriteLine("there is no save to export at " + savePath); return ExitCodes.Usage; }

        // Without a display the window cannot open; say so before anything touches the save folder.
        bool windowed = !o.Headless && o.Export == null && o.Import == null;
        // Held open until the program ends, so the window's own connection finds the server as it is.
        using var display = windowed ? Window.DisplayCheck.Connect() : null;
        // The display is also null for runs that need no window, so windowed has to be tested with
        // it. Past this point a windowed run has a display, which the size check below relies on.
        if (windowed && display == null)
        {
            Console.Error.WriteLine(Window.DesktopWindow.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        // The longest step of a window's start needs neither the save nor the window: it begins now.
        var highway = windowed ? new TollLane.Game.Scene.HighwayDataReader() : null;
        if (windowed && o.SizeGiven)
        {
            // Past the screen the window system refuses the window outright (a raw X error, not a message).
            var (maxW, maxH) = display!.ScreenSize ?? (MaxWindowWidth, MaxWindowHeight);
            // Each side is capped separately: a known 1920x1080 screen stays as it is, while a
            // screen reported as 10000 wide counts as 7680.
            maxW = Math.Min(maxW, MaxWindowWidth);
            maxH = Math.Min(maxH, MaxWindowHeight);
            if (o.Width > maxW || o.Height > maxH)
            {
                Console.Error.WriteLine("--size " + o.Width + "x" + o.Height + " is larger than the screen (" + maxW + "x" + maxH + ")");
                return ExitCodes.Usage;
            }
        }

        // The game's own folder holds the player's progress only: others on the computer need not read it.
        // A folder named with --data-dir is the player's to set.
        if (o.DataDir == null && savePath != null)
        {
            // Best effort: a folder whose rights cannot be changed does not stop the game. The
            // path was combined from a folder and a file name, so it has a folder part.
            try { PrivateFiles.RestrictFolder(Path.GetDirectoryName(savePath)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        // The lock comes before anything else touches the save, so a second instance changes nothing.
        SaveHost? save;
        // Three outcomes: a host that holds the lock, null when another instance has the save, or
        // a disk error, which is reported with its cause.
        try { save = SaveHost.Take(savePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The first cause found wins: what the exception itself tells, then what probing the
            // save's folder shows, then the bare exception message.
            string why = DiskProblem.Of(e) ?? DiskProblem.Probe(Path.GetDirectoryName(Path.GetFullPath(savePath!))!) ?? e.Message;
            Console.Error.WriteLine(why + ": cannot lock the save " + savePath + " (" + e.Message + ")");
            return ExitCodes.Usage;
        }
        if (save == null)
        {
            Console.Error.WriteLine(SaveHost.InUseMessage + " (" + savePath + ").");
            // Started from a launcher, the terminal is nowhere: the player sees the refusal in a window.
            if (windowed && o.Screenshot == null)
                Window.RefusalWindow.Show("TollLane is already running", SaveHost.InUseMessage + ". Switch to its window, or close it first.\n\n" + savePath);
            return ExitCodes.InUse;
        }
        // Every return below, the window's included, passes through this using, so the save is
        // released only after the run has ended and its exit code is known.
        using (save)
        {
            // Applied ahead of every kind of run, so --restore-backup with --export first restores
            // the backup and then exports the restored save.
            int chosen = ApplyChoice(save, o);
            if (chosen != ExitCodes.Ok) return chosen;
            if (o.Export != null) return Export(save, o.Export);
            if (o.Import != null) return Import(save, o.Import);
            if (o.Headless) return RunHeadless(save, o, scriptLines!);
            // Raylib's start-up report (about forty lines) only when asked for; its warnings always.
            Raylib_cs.Raylib.SetTraceLogLevel(o.Verbose ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.Warning);
            // The window's place lives beside the save, for play only: screenshots keep their fixed size.
            string? windowFile = savePath != null && o.Screenshot == null ? Path.Combine(Path.GetDirectoryName(savePath)!, WindowSettings.FileName) : null;
            // The session is made through a callback, because the store and the highway data are
            // handed over only when the window run calls it.
            return Window.DesktopWindow.Run(save, (store, data) => MakeSession(store, data, o, scriptLines), o.Screenshot, o.Frames, o.Width, o.Height, o.Msaa, windowFile, o.SizeGiven, highway);
        }
    }

    /// --restore-backup and --new-game: the ways forward from a save that cannot be opened, taken before opening it.
    static int ApplyChoice(SaveHost save, Options o)
    {
        // Ok here means carry on, not finished: Main goes on to the run itself.
        if (!o.RestoreBackup && !o.NewGame) return ExitCodes.Ok;
        if (save.SavePath == null) { Console.Error.WriteLine("--restore-backup and --new-game need a save (--data-dir DIR)"); return ExitCodes.Usage; }
        try
        {
            if (o.RestoreBackup)
            {
                var used = save.RestoreBackup();
                Console.Error.WriteLine("Restored the backup of " + SaveHost.Describe(used) + " (" + used.FilePath + ")");
            }
            else
            {
                var moved = save.StartNewGame();
                Console.Error.WriteLine(moved == null ? "Starting a new game." : "Starting a new game; the old file is now " + moved);
            }
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine((o.RestoreBackup ? "Cannot restore a backup: " : "Cannot start a new game: ") + e.Message);
            return ExitCodes.Usage;
        }
    }

    /// The save cannot be opened: what happened and the ways forward, on stderr.
    static int Unreadable(SaveHost save)
    {
        // Call this only after ReadCopy or TryOpen has failed, as it counts on OpenError being
        // set.
        Console.Error.WriteLine(save.OpenError!.Message);
        Console.Error.WriteLine(save.ChoicesText());
        return ExitCodes.Usage;
    }

    static int Export(SaveHost save, string file)
    {
        // Read only: exporting never creates, stamps or writes into the save.
        var copy = save.ReadCopy();
        if (copy == null) return Unreadable(save);
        using (copy)
        {
            try
            {
                SaveTransfer.ExportToFile(copy, file, GameVersion.Text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Options.Parse made the path absolute, so the folder is null only when the path
                // names a root; the probe is then skipped.
                string? folder = Path.GetDirectoryName(file);
                Console.Error.WriteLine("Cannot write " + file + ": " + (DiskProblem.Of(e) ?? (folder != null ? DiskProblem.Probe(folder) : null) ?? e.Message));
                return ExitCodes.Usage;
            }
            Console.WriteLine("Exported " + copy.Count + " keys to " + file);
        }
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The steps run from harmless to final: parse the whole file, open the save, back it up,
    /// replace its contents. A file that fails to parse is therefore refused before the save is
    /// even opened.
    /// </summary>
    static int Import(SaveHost save, string file)
    {
        List<KeyValuePair<string, StoredValue>> entries;
        string? writtenBy;
        try
        {
            // Only what this game keeps: a checksum shows a file is whole, not that it came from the game.
            entries = SaveTransfer.Parse(SaveTransfer.ReadImportFile(file), SavedKeyTable.For(TollLane.Game.Scene.HighwayData.LoadEmbedded()), out writtenBy);
        }
        catch (Exception e) when (e is SaveImportException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Console.Error.WriteLine("Cannot import " + file + ": " + e.Message + ". The save was not changed.");
            return ExitCodes.Usage;
        }
        if (!save.TryOpen()) return Unreadable(save);
        var store = save.Store!;
        if (save.SavePath != null)
        {
            // No backup, no import: a null answer returns before ReplaceAll, so a save on disk is
            // not overwritten without a copy of it.
            var backup = store.Backup();
            if (backup == null)
            {
                Console.Error.WriteLine("Cannot import: the current save could not be backed up first (" + store.BackupError + "). The save was not changed.");
                return ExitCodes.NotSaved;
            }
            Console.Error.WriteLine("The current save is backed up as " + backup.FilePath);
        }
        // False means the new entries were not written, so the run ends with NotSaved rather than
        // reporting an import.
        if (!store.ReplaceAll(entries))
        {
            Console.Error.WriteLine(save.UnsavedReport());
            return ExitCodes.NotSaved;
        }
        Console.WriteLine("Imported " + entries.Count + " keys from " + file + (writtenBy != null ? " (written by " + writtenBy + ")" : ""));
        return ExitCodes.Ok;
    }

    /// <summary>
    /// A script failure takes precedence over a failed save: if both happen, only the script's
    /// failure is printed and the code is Failed.
    /// </summary>
    static int RunHeadless(SaveHost save, Options o, string[] scriptLines)
    {
        if (!save.TryOpen()) return Unreadable(save);
        var runner = new ScriptRunner(save.Store!, Console.Out, o.Seed, o.Fps);
        var recorder = o.RecordAudio != null ? new AudioRecorder() : null;
        // Set before Run, so that sessions created while the script runs get their log echoed to
        // stderr and, with --record-audio, their sounds recorded against their own clock.
        runner.OnSessionCreated = s =>
        {
            s.World.Log.Echo = Console.Error;
            recorder?.Attach(s.World.Audio, () => s.World.Clock.UnscaledTime);
        };
        var failure = runner.Run(scriptLines!);
        if (recorder != null) WriteRecording(recorder, o.RecordAudio!);
        // Runs whether or not the script failed, so what was reached before a failing line is
        // still saved.
        var unsaved = save.SaveAtQuit();
        if (failure != null)
        {
            Console.Error.WriteLine(failure);
            return ExitCodes.Failed;
        }
        if (unsaved != null)
        {
            Console.Error.WriteLine(unsaved);
            return ExitCodes.NotSaved;
        }
        return ExitCodes.Ok;
    }

    // The mixed track, and when each sound was played, for listening to a run and measuring it.
    static void WriteRecording(AudioRecorder recorder, string file)
    {
        recorder.WriteWav(file);
        foreach (var (time, name) in recorder.Played)
            Console.WriteLine("sound " + time.ToString("0.000", CultureInfo.InvariantCulture) + " " + name);
        // The invariant culture keeps the decimal point, so 12.34 seconds prints as 12.3 even
        // where the system writes a comma.
        Console.WriteLine("audio " + file + " seconds " + recorder.Seconds.ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Used as the window's session factory. Both routes build on the same store, seed and highway
    /// data.
    /// </summary>
    static GameSession MakeSession(KeyValueStore store, TollLane.Game.Scene.HighwayData data, Options o, string[]? scriptLines)
    {
        if (scriptLines != null)
        {
            // Screenshots of a given moment: the script sets up the state, the window carries on from there.
            var set = SetupScript.Run(store, scriptLines, o.Seed, data: data);
            // A session from the script is returned as the script left it, without a Load here,
            // which would come on top of its state. With null, a new session is made below.
            if (set != null) return WithOpener(set, o);
        }
        var session = new GameSession(store, o.Seed, data: data);
        session.World.Log.Echo = Console.Error;
        // The opener goes in before Load, so whatever runs during loading already finds it.
        WithOpener(session, o);
        session.Load();
        return session;
    }

    // Screenshots never hand anything to the system; a played window does.
    static GameSession WithOpener(GameSession session, Options o)
    {
        if (o.Screenshot == null) session.World.Services.Use(new SystemUrlOpener());
        return session;
    }

    /// <summary>
    /// The initial values are what a run gets when an option is absent; Parse overwrites them and
    /// then checks the combinations.
    /// </summary>
    sealed class Options
    {
        public bool Headless;
        public string? Script, DataDir, Screenshot, Export, Import;
        public bool RestoreBackup, NewGame;
        /// <summary>
        /// The tick count turns negative after about 25 days of uptime. The mask clears the sign
        /// bit, so -1 becomes 2147483647 and the seed keeps to the range --seed accepts.
        /// </summary>
        public int Seed = Environment.TickCount & 0x7fffffff;
        public int Fps = 60;
        public int Frames = 120;
        public int Width = 1280, Height = 720;
        /// <summary>
        /// Tells a typed --size from the default one: only a typed size is checked against the
        /// screen in Main.
        /// </summary>
        public bool SizeGiven;
        public bool Verbose;
        public string? RecordAudio;
        public Window.MsaaMode Msaa = Window.MsaaMode.Auto;

        /// <summary>
        /// Throws ArgumentException for anything it cannot accept. Options may come in any order,
        /// and a repeated one that takes a value keeps the last.
        /// </summary>
        public static Options Parse(string[] args)
        {
            var o = new Options();
            // Needed because the default seed comes from the clock, so its value cannot show
            // whether the player chose it.
            bool seedGiven = false;
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index, so the value is not read again as an option: for
                // "--seed 7" it goes from 0 to 1 and answers "7". When nothing follows, the index
                // has not moved and the message names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
                int NextInt(int min)
                {
                    // Kept before Next moves the index, or the message would name the value
                    // instead of the option.
                    var name = args[i];
                    var s = Next();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
                        throw new ArgumentException(name + " needs a whole number of at least " + min + ", not '" + s + "'");
                    return v;
                }
                switch (args[i])
                {
                    case "--headless": o.Headless = true; break;
                    case "--verbose": o.Verbose = true; break;
                    // Made absolute at once, against the folder the program was started in.
                    case "--record-audio": o.RecordAudio = Path.GetFullPath(Next()); break;
                    case "--restore-backup": o.RestoreBackup = true; break;
                    case "--new-game": o.NewGame = true; break;
                    case "--export": o.Export = Path.GetFullPath(Next()); break;
                    case "--import": o.Import = Path.GetFullPath(Next()); break;
                    case "--script": o.Script = Next(); break;
                    case "--data-dir":
                        o.DataDir = Next();
                        // An empty name would quietly mean the current folder.
                        if (o.DataDir.Trim().Length == 0) throw new ArgumentException("--data-dir needs a folder, not an empty name");
                        break;
                    case "--screenshot": o.Screenshot = Path.GetFullPath(Next()); break;
                    case "--seed": o.Seed = NextInt(0); seedGiven = true; break;
                    case "--fps": o.Fps = NextInt(1); break;
                    case "--frames": o.Frames = NextInt(1); break;
                    case "--msaa":
                        o.Msaa = Next() switch
                        {
                            "auto" => Window.MsaaMode.Auto,
                            "off" => Window.MsaaMode.Off,
                            "on" => Window.MsaaMode.On,
                            "filter" => Window.MsaaMode.Filter,
                            var m => throw new ArgumentException("--msaa needs auto, off or on, not '" + m + "'"),
                        };
                        break;
                    case "--size":
                        o.SizeGiven = true;
                        // Only a small x separates the numbers: "1280x720" gives two parts,
                        // "1280X720" one, which is refused.
                        var size = Next().Split('x');
                        // TryParse writes straight into the fields and leaves 0 on failure, but
                        // the exception then discards the whole object.
                        if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Width)
                            || !int.TryParse(size[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Height) || o.Width < 320 || o.Height < 240)
                            throw new ArgumentException("--size needs WIDTHxHEIGHT of at least 320x240");
                        break;
                    default: throw new ArgumentException("unknown option '" + args[i] + "'");
                }
            }
            // Combinations are checked after the loop, once all options are known, so their order
            // on the command line makes no difference.
            if (o.Headless && o.Screenshot != null) throw new ArgumentException("--headless and --screenshot do not go together");
            if (o.RecordAudio != null && !o.Headless) throw new ArgumentException("--record-audio goes with --headless");
            if (o.RestoreBackup && o.NewGame) throw new ArgumentException("--restore-backup and --new-game do not go together");
            if (o.Export != null && o.Import != null) throw new ArgumentException("--export and --import do not go together");
            if ((o.Export != null || o.Import != null) && (o.Headless || o.Screenshot != null || o.Script != null))
                throw new ArgumentException("--export and --import run on their own, without --headless, --screenshot or --script");
            // Scripts are replayable: without a seed they use the same one every time.
            if ((o.Headless || o.Screenshot != null) && !seedGiven) o.Seed = 1;
            return o;
        }
    }
}
