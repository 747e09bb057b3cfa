using System.Buffers.Binary;
using System.Text;
using CityDrive.Game.Assets;

namespace CityDrive.Pack;

/// <summary>
/// The packages' icons, drawn by the game's own window icon: a 256 px PNG (Linux), an .ico (the Windows
/// executable) and an .icns (the macOS bundle). Both icon formats hold PNG pictures, as Windows Vista and
/// macOS 10.7 onwards read them.
/// </summary>
public static class IconFiles
{
    public const string Png = "citydrive.png", Ico = "CityDrive.ico", Icns = "CityDrive.icns";

    public static IReadOnlyList<string> WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var files = new[] { Path.Combine(dir, Png), Path.Combine(dir, Ico), Path.Combine(dir, Icns) };
        File.WriteAllBytes(files[0], Picture(256));
        File.WriteAllBytes(files[1], IcoFile(16, 24, 32, 48, 64, 256));
        File.WriteAllBytes(files[2], IcnsFile(("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)));
        return files;
    }

    public static byte[] Picture(int size) => PngFile.Encode(WindowIcon.Paint(size));

    /// <summary>An icon directory (reserved, type 1, count), one 16-byte entry per size, then the pictures.</summary>
    public static byte[] IcoFile(params int[] sizes)
    {
        var pictures = sizes.Select(Picture).ToArray();
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i])); // 0 stands for 256
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);   // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32);
            w.Write(pictures[i].Length);
            w.Write(offset);
            offset += pictures[i].Length;
        }
        foreach (var p in pictures) w.Write(p);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>"icns" and the file's length, then per picture its type, its length with the 8-byte head, and the PNG (big-endian throughout).</summary>
    public static byte[] IcnsFile(params (string type, int size)[] entries)
    {
        var pictures = entries.Select(e => (e.type, png: Picture(e.size))).ToArray();
        var file = new byte[8 + pictures.Sum(p => 8 + p.png.Length)];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        int at = 8;
        foreach (var (type, png) in pictures)
        {
            Encoding.ASCII.GetBytes(type, file.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
