using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop.Rendering;

/// <summary>The text font: a bold sans TrueType font of the system, found through fontconfig and
/// rasterised once at a large size; Raylib's built-in font when there is none.</summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this height and scaled down with bilinear filtering.</summary>
    public const int RasterSize = 64;

    private static readonly string[] Patterns = { "DejaVu Sans:bold", "sans-serif:bold" };

    private GameFont(Font font, bool owned, string source)
    {
        this.font = font;
        this.owned = owned;
        this.source = source;
    }

    public Font font { get; }
    private readonly bool owned;

    /// <summary>Raylib's built-in font: small pixel glyphs drawn unfiltered.</summary>
    public bool isBuiltIn => !owned;

    /// <summary>The font file, or "built-in".</summary>
    public string source { get; }

    /// <summary>Space between letters for a given pixel size: the built-in font needs some, a TrueType font none.</summary>
    public float Spacing(float size) => owned ? 0f : size / 10f;

    public static GameFont Load(ILog log) => Load(log, FindFile(log));

    /// <summary>Loads the font file <see cref="FindFile"/> found (the lookup can run on another thread); null is the built-in font.</summary>
    public static GameFont Load(ILog log, string? path)
    {
        if (path != null)
        {
            var codepoints = Codepoints();
            var f = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(f) && f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return new GameFont(f, owned: true, path);
            }
            log.Log($"font: {path} could not be loaded; using the built-in font");
        }
        return new GameFont(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    /// <summary>Asks fc-match for a bold sans font file; null (with one log line) when fontconfig or the font is missing.</summary>
    public static string? FindFile(ILog log)
    {
        string? why = null;
        foreach (var pattern in Patterns)
        {
            try
            {
                var start = new ProcessStartInfo("fc-match")
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                start.ArgumentList.Add("-f");
                start.ArgumentList.Add("%{file}");
                start.ArgumentList.Add(pattern);
                using var p = Process.Start(start);
                if (p == null) { why = "fc-match did not start"; break; }
                var output = p.StandardOutput.ReadToEnd().Trim();
                p.StandardError.ReadToEnd();
                if (!p.WaitForExit(3000)) { p.Kill(); why = "fc-match did not answer"; break; }
                if (p.ExitCode == 0 && output.Length > 0 && File.Exists(output) && IsTrueType(output)) return output;
                why = $"fc-match found no TrueType font for '{pattern}'";
            }
            catch (Win32Exception)
            {
                why = "fontconfig (fc-match) is not installed";
                break;
            }
        }
        log.Log($"font: {why}; using the built-in font");
        return null;
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Printable ASCII, Latin-1 and a few signs a game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2606, 0x00D7 })
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
