using System.Text;

namespace CityDrive.Engine;

/// <summary>Bad input quoted back in a message: at most 200 characters, control characters shown as escapes.</summary>
public static class Echo
{
    public const int MaxChars = 200;

    public static string Cut(string? text)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxChars) + 8);
        foreach (char c in text.Length > MaxChars ? text.AsSpan(0, MaxChars) : text.AsSpan())
        {
            if (char.IsControl(c)) sb.Append($"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        if (text.Length > MaxChars) sb.Append($"... ({text.Length} characters)");
        return sb.ToString();
    }
}
