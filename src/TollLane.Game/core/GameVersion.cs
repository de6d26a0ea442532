using System.Reflection;

namespace TollLane.Game.Core;

/// The game's version as the build stamped it (Version in Directory.Build.props): shown in the
/// options, printed by --version, written with exports and kept by the rating prompt.
public static class GameVersion
{
    public static readonly string Number = Read(typeof(GameVersion).Assembly);

    /// "TollLane 1.2.3": what --version prints and the options show.
    public static string Text => "TollLane " + Number;

    static string Read(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // A build may append "+commit"; the version a player sees is the part before it.
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "unknown";
    }
}
