using System.Text;

namespace TollLane.Desktop;

/// The Linux launcher entry: a .desktop file in the user's applications folder and the icon in the
/// user's hicolor theme, both under $XDG_DATA_HOME (~/.local/share by default). Removing them takes
/// out exactly those files.
public static class DesktopEntry
{
    public const string FileName = "tolllane.desktop";
    public const string IconName = "tolllane";
    static readonly int[] IconSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// The entry as shipped, with Exec pointing at the given program (and its arguments).
    public static string Text(IReadOnlyList<string> command)
    {
        var template = Template();
        var sb = new StringBuilder();
        foreach (var line in template.Split('\n'))
        {
            if (line.StartsWith("Exec=", StringComparison.Ordinal)) sb.Append("Exec=").AppendJoin(' ', command.Select(Quote));
            else if (line.StartsWith("TryExec=", StringComparison.Ordinal)) continue;
            else sb.Append(line);
            sb.Append('\n');
        }
        return sb.ToString().TrimEnd('\n') + "\n";
    }

    static string Template()
    {
        using var stream = typeof(DesktopEntry).Assembly.GetManifestResourceStream("linux/" + FileName)
            ?? throw new InvalidOperationException("the launcher entry is not built into this program");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd().Replace("\r", "");
    }

    // An Exec argument in the quoting the desktop entry format asks for: plain when it is safe, else in
    // double quotes with ", `, $ and \ escaped by a backslash, which the string escaping then doubles
    // (so a backslash becomes four); % is doubled as it starts a field code.
    static string Quote(string arg)
    {
        if (arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,:@".Contains(c))) return arg;
        var sb = new StringBuilder("\"");
        foreach (char c in arg)
        {
            if (c == '\\') sb.Append("\\\\\\\\");
            else if (c is '"' or '`' or '$') sb.Append("\\\\").Append(c);
            else if (c == '%') sb.Append("%%");
            else if (c is '\n' or '\r') throw new InvalidOperationException("the program's path holds a line break");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// The command that starts this program as it runs now: its own executable, or dotnet and the program's
    /// file when it runs through dotnet.
    public static List<string> CurrentCommand()
    {
        string process = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is not known");
        var command = new List<string> { process };
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
            command.Add(Path.Combine(AppContext.BaseDirectory, typeof(DesktopEntry).Assembly.GetName().Name + ".dll"));
        return command;
    }

    public static string DataHome()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // XDG ignores a relative value.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("no home folder is known (is HOME set?)");
        return Path.Combine(home, ".local", "share");
    }

    public static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", FileName);

    public static string IconPath(string dataHome, int size) =>
        Path.Combine(dataHome, "icons", "hicolor", size + "x" + size, "apps", IconName + ".png");

    /// Writes the entry and the icons; returns the files written.
    public static List<string> Install(string dataHome, IReadOnlyList<string> command)
    {
        var written = new List<string>();
        foreach (int size in IconSizes)
        {
            var png = Window.WindowIcon.Png(size) ?? throw new InvalidOperationException("the " + size + " px icon is not built into this program");
            written.Add(WriteFile(IconPath(dataHome, size), png));
        }
        written.Add(WriteFile(EntryPath(dataHome), new UTF8Encoding(false).GetBytes(Text(command))));
        return written;
    }

    /// Deletes the entry and the icons that Install wrote; returns the files removed.
    public static List<string> Remove(string dataHome)
    {
        var removed = new List<string>();
        foreach (var path in IconSizes.Select(s => IconPath(dataHome, s)).Append(EntryPath(dataHome)))
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            removed.Add(path);
        }
        return removed;
    }

    static string WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".partial";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return path;
    }

    /// --install-desktop-entry and --remove-desktop-entry.
    public static int Run(bool install)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("The launcher entry is for Linux desktops only.");
            return ExitCodes.Usage;
        }
        try
        {
            string dataHome = DataHome();
            var files = install ? Install(dataHome, CurrentCommand()) : Remove(dataHome);
            Console.WriteLine(install ? "Installed the launcher entry and its icon:" : files.Count == 0 ? "There was no launcher entry to remove." : "Removed:");
            foreach (var f in files) Console.WriteLine("  " + f);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine((install ? "Cannot install the launcher entry: " : "Cannot remove the launcher entry: ") + e.Message);
            return ExitCodes.Usage;
        }
    }
}
