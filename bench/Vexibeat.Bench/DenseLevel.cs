using System.Text;
using Vexibeat.Level;

namespace Vexibeat.Bench;

/// <summary>
/// A generated level as dense as authors ever make them: every lane of every row filled. Rows come in
/// sections of 6–16; each section splits the track into runs of plain floor and relationship families
/// whose borders drift one lane per row (so there are stairs everywhere), and the runs carry jumps,
/// arrows, triggers, walls, hammers, lasers, portals, stars and stomps.
/// </summary>
internal static class DenseLevel
{
    private const int Lanes = GameConstance.NumOfHorizontalLine;

    private static readonly string[] Families = ["FA", "FA", "GA", "GB", "GC", "GD", "HA", "HB", "KE", "KF", "1A", "1B", "2C", "2D"];

    private static readonly string[] Features =
    [
        "JT", "J05", "J17", "AS", "ST", "A4", "A6", "A3", "A5", "A41", "WS", "WR", "XA", "XC", "YB", "ZG",
        "LL", "LR1", "SF", "SC", "PO", "SN", "SB", "SL", "SR", "GS",
    ];

    private static readonly string[] Movements = ["NM", "NM", "NM", "RL", "RR", "TL", "TF", "RU", "IL", "OD"];

    /// <summary>The level text (header and one line per row), made the same way for the same row count.</summary>
    public static string Text(int rows, int seed = 7)
    {
        var random = new Random(seed);
        var text = new StringBuilder(rows * Lanes * 20);
        text.Append("NoteID");
        for (int m = 1; m <= Lanes; m++) text.Append("\tM").Append(m);
        text.Append("\tEffect\n");

        var cuts = new List<int>();
        var codes = new List<string>();
        int sectionLeft = 0;
        for (int r = 0; r < rows; r++)
        {
            if (sectionLeft == 0)
            {
                sectionLeft = random.Next(6, 17);
                cuts.Clear();
                codes.Clear();
                for (int lane = random.Next(2, 5); lane < Lanes; lane += random.Next(2, 7)) cuts.Add(lane);
                for (int i = 0; i <= cuts.Count; i++) codes.Add(Families[random.Next(Families.Length)]);
            }
            sectionLeft--;
            // Borders drift by a lane now and then, which is what makes stair corners.
            for (int i = 0; i < cuts.Count; i++)
                if (random.Next(3) == 0) cuts[i] = Math.Clamp(cuts[i] + (random.Next(2) == 0 ? -1 : 1), 1, Lanes - 1);

            text.Append(r * 2 + 1);
            int run = 0;
            for (int lane = 0; lane < Lanes; lane++)
            {
                while (run < cuts.Count && lane >= cuts[run]) run++;
                string code = codes[run];
                string tile = random.Next(5) == 0 ? Features[random.Next(Features.Length)] : "FL";
                // Triggers carry a digit code of their family, which the relationship pass files as a trigger.
                if (random.Next(40) == 0) { tile = "AF"; code = code[0] == 'F' || char.IsAsciiDigit(code[0]) ? "G1" : code[0] + "1"; }
                string movement = Movements[random.Next(Movements.Length)];
                text.Append('\t').Append(tile).Append(",ST,").Append(movement).Append(",R").Append(random.Next(10)).Append(",NA,").Append(code);
            }
            text.Append("\t0\n");
        }
        return text.ToString();
    }

    public static List<ConfigMapItems> Rows(int rows)
    {
        var table = new GConfigDataTable<ConfigMapItems>("DenseLevel");
        table.LoadFromString(Text(rows));
        return table.records;
    }
}
