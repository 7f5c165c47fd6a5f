namespace Twinlink.Game.Content;

/// <summary>A chord on the page: root, quality and where it sits in the bar.</summary>
internal readonly record struct Chord(int Root, bool Minor, float StartBeat, float Beats)
{
    /// <summary>The triad, each note placed in the octave from <paramref name="low"/> up.</summary>
    public int[] Voicing(int low)
    {
        int[] tones = [Root, Root + (Minor ? 3 : 4), Root + 7];
        for (int i = 0; i < tones.Length; i++)
        {
            while (tones[i] < low) tones[i] += 12;
            while (tones[i] >= low + 12) tones[i] -= 12;
        }
        Array.Sort(tones);
        return tones;
    }

    /// <summary>The root in the octave from <paramref name="low"/> up.</summary>
    public int RootFrom(int low)
    {
        int r = Root;
        while (r < low) r += 12;
        while (r >= low + 12) r -= 12;
        return r;
    }
}

/// <summary>A note of a written line: midi number (or -1 for a rest), start and length in beats.</summary>
internal readonly record struct Step(int Midi, float StartBeat, float Beats);

/// <summary>Reads the compact notation the songs are written in.</summary>
internal static class Score
{
    /// <summary>Bars separated by '|', each holding one or more chord names ("Am", "F", "C")
    /// that share the bar equally.</summary>
    public static List<Chord> Chords(string text, int beatsPerBar = 4)
    {
        var list = new List<Chord>();
        var bars = text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int b = 0; b < bars.Length; b++)
        {
            var names = bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float each = beatsPerBar / (float)names.Length;
            for (int i = 0; i < names.Length; i++)
            {
                var name = names[i];
                bool minor = name.EndsWith('m');
                var root = minor ? name[..^1] : name;
                list.Add(new Chord(Synth.MidiOf(root + "4"), minor, b * beatsPerBar + i * each, each));
            }
        }
        return list;
    }

    /// <summary>Notes as "E5:2" (name and length in eighths) or "r:2" for a rest, in order.</summary>
    public static List<Step> Line(string text, float beatsPerUnit = 0.5f)
    {
        var list = new List<Step>();
        float at = 0;
        foreach (var token in text.Split((char[])[' ', '|', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            float len = float.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture) * beatsPerUnit;
            var name = token[..colon];
            if (name != "r") list.Add(new Step(Synth.MidiOf(name), at, len));
            at += len;
        }
        return list;
    }
}
