using System.Globalization;
using System.Text;

namespace Twinlink.Game.Services.Online;

/// <summary>What a player's name may be, on the game and the server alike (the game refuses a name
/// before it is used, with the same reason the server would give): 1 to 24 printable characters once trimmed; no control,
/// format (bidi overrides, zero-width) or unassigned characters, which could disguise a name or
/// reorder the text around it on a page.</summary>
public static class PlayerNames
{
    public const int MaxLength = 24;

    public static bool TryClean(string? raw, out string name, out string why)
    {
        name = "";
        why = "";
        var text = (raw ?? "").Trim();
        if (text.Length == 0)
        {
            why = "the name is empty";
            return false;
        }
        var count = 0;
        foreach (var (rune, ok) in Runes(text))
        {
            if (!ok)
            {
                why = "the name holds a broken character";
                return false;
            }
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
                or UnicodeCategory.Surrogate)
            {
                why = $"the name holds a character that cannot be shown (U+{rune.Value:X4})";
                return false;
            }
            count++;
        }
        if (count > MaxLength)
        {
            why = $"the name is longer than {MaxLength} characters";
            return false;
        }
        name = text.Normalize(NormalizationForm.FormC);
        return true;
    }

    private static IEnumerable<(Rune rune, bool ok)> Runes(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out var used) != System.Buffers.OperationStatus.Done)
            {
                yield return (default, false);
                yield break;
            }
            yield return (r, true);
            i += used;
        }
    }
}
