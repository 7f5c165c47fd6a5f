using System.Text;

namespace Twinlink.Engine;

/// <summary>Text that is safe to show on a terminal or keep in a log: control characters (an
/// escape sequence in a file's name or text could recolour or rewrite the terminal) are written
/// as <c>\xNN</c>; line breaks and tabs stay.</summary>
public static class Printable
{
    public static string Escape(string text)
    {
        var i = 0;
        while (i < text.Length && !Unsafe(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (Unsafe(c)) b.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    public static bool Unsafe(char c) => char.IsControl(c) && c is not ('\n' or '\t');
}
