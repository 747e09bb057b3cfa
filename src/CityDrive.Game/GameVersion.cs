using System.Reflection;

namespace CityDrive.Game;

/// <summary>The game's version, set in one place (Directory.Build.props) and stamped into every assembly at build.</summary>
public static class GameVersion
{
    /// <summary>The version with the commit it was built from when the build knew it: "1.0.0+24beeb68…".</summary>
    public static readonly string full =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version alone, "1.0.0", as the options menu shows it.</summary>
    public static string number => full.Split('+')[0];
}
