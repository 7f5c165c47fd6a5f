using System.Text;
using Twinlink.Game.Content;

namespace Twinlink.Desktop.Rendering;

/// <summary>The font file fontconfig chose, remembered in the content cache: asking fc-match
/// starts a process, which costs a start more than reading one small file.</summary>
public static class FontLookup
{
    private const string Entry = "font-path";

    public static string? Find(ContentCache cache, Engine.ILog log)
    {
        if (cache.ReadBytes(Entry) is { } known)
        {
            var path = Encoding.UTF8.GetString(known);
            // A font removed since is looked up again.
            if (path.Length > 0 && File.Exists(path)) return path;
        }
        var found = GameFont.FindFile(log);
        if (found != null) cache.Write(Entry, Encoding.UTF8.GetBytes(found));
        return found;
    }
}
