using System.Globalization;
using Twinlink.Game.Board;

namespace Twinlink.Balance;

/// <summary>A level table as plain text, one row a line, so a candidate can be tried without
/// rebuilding the game: row col time pictures findCount background direction rockets find time.</summary>
public static class TableFile
{
    public static string Write(IEnumerable<LevelS> rows) =>
        string.Join('\n', rows.Select(r => string.Join(' ',
            r.row, r.col, r.time.ToString("R", CultureInfo.InvariantCulture), r.maxItem, r.findCount, r.indexBG,
            r.direction, r.sumRocketPair, r.findCountItemBonus, r.timeItemBonus))) + "\n";

    /// <summary>The rows as the shipped table writes them.</summary>
    public static string WriteCode(IEnumerable<LevelS> rows) =>
        string.Join('\n', rows.Select((r, i) =>
            $"        new({r.row}, {r.col}, {r.time.ToString("0.#", CultureInfo.InvariantCulture)}f, {r.maxItem}, {r.findCount}, {r.indexBG}, {r.direction}, {r.sumRocketPair}, {r.findCountItemBonus}, {r.timeItemBonus}), // {i + 1}")) + "\n";

    public static LevelS[] Read(string text)
    {
        var rows = new List<LevelS>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 10) throw new FormatException($"a table row has 10 fields: {raw}");
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            rows.Add(new LevelS(I(0), I(1), float.Parse(f[2], CultureInfo.InvariantCulture), I(3), I(4), I(5),
                Enum.Parse<DIRECTION_GP>(f[6]), I(7), I(8), I(9)));
        }
        return rows.ToArray();
    }
}
