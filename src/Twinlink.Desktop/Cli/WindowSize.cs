/*
 * Parses and prints the --window size, keeping each parsed side within fixed bounds and explaining
 * a refusal in a line that names the option.
 */
using System.Globalization;

namespace Twinlink.Desktop.Cli;

/// <summary>A window size given as WxH, e.g. 540x960.</summary>
public readonly record struct WindowSize(int width, int height)
{
    public static readonly WindowSize Default = new(540, 960);

    public const int Min = 100;
    public const int Max = 16384;

    public static bool TryParse(string text, out WindowSize size, out string why)
    {
        size = default;
        why = "";
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so a sign or space fails, as does a number too big
        // for int; "540x" fails on its empty second part.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            why = $"--window takes WIDTHxHEIGHT in pixels, e.g. 540x960, not '{text}'";
            return false;
        }
        // Both bounds are allowed: 100x16384 passes, 99x960 does not.
        if (w < Min || h < Min || w > Max || h > Max)
        {
            why = $"--window {text}: each side must be between {Min} and {Max} pixels";
            return false;
        }
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{width}x{height}";
}
