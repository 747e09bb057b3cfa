namespace CityDrive.Pack;

/// <summary>
/// The release tool behind tools/package.sh:
///   icons DIR               the icon files of the packages (PNG, Windows .ico, macOS .icns)
///   archive FOLDER FILE     FOLDER packed as FILE (.zip or .tar.gz), under FOLDER's own name
///   check FILE...           lists each package and checks it holds what a player's system needs, and no more
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["icons", var dir]:
                    foreach (var file in IconFiles.WriteAll(dir)) Console.WriteLine(file);
                    return 0;
                case ["archive", var folder, var file]:
                    Archive.Write(folder, file);
                    return 0;
                case ["check", .. var files] when files.Length > 0:
                    return Check(files);
                default:
                    Console.Error.WriteLine("usage: CityDrive.Pack icons DIR | archive FOLDER FILE.zip|FILE.tar.gz | check FILE...");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"CityDrive.Pack: {e.Message}");
            return 1;
        }
    }

    private static int Check(string[] files)
    {
        int failed = 0;
        foreach (var file in files)
        {
            Console.WriteLine(Path.GetFileName(file));
            var problems = ArchiveCheck.Problems(file, Console.Out);
            foreach (var p in problems) Console.WriteLine($"  PROBLEM: {p}");
            if (problems.Count > 0) failed++;
        }
        Console.WriteLine(failed == 0 ? $"{files.Length} package(s) checked: all sound." : $"{failed} of {files.Length} package(s) have problems.");
        return failed == 0 ? 0 : 1;
    }
}
