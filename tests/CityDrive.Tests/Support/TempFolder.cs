namespace CityDrive.Tests.Support;

/// <summary>Fresh folders under the system's temporary folder for a test's files, removed when it is done.</summary>
public static class TempFolder
{
    /// <summary>Makes a new, empty folder named after <paramref name="name"/> and a unique suffix.</summary>
    public static string Make(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"citydrive-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Removes the folder and all in it; a folder that cannot be removed is left to the system.</summary>
    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
