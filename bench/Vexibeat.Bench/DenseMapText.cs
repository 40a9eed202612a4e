using System.Text;
using Vexibeat.Level;

namespace Vexibeat.Bench;

/// <summary>
/// A dense level as the map compiler meets it at its busiest: every lane of every row filled, and every
/// feature recurring every few rows — trigger arrows with their families, numbered parent cells, passive
/// arrow and jump rows, wall columns and rows, hammers, lasers, portal pairs and portal-side columns.
/// Families cycle through the letters as authors reuse them, so a trigger meets its own family's cells and
/// little else.
/// </summary>
public static class DenseMapText
{
    private const string Families = "GHKMNPQRTUVWXYZ";

    public static string Build(int rows)
    {
        var text = new StringBuilder(rows * 20 * 20);
        text.Append("NoteID");
        for (int m = 1; m <= GameConstance.NumOfHorizontalLine; m++) text.Append("\tM").Append(m);
        text.Append("\tEffect\n");
        for (int r = 0; r < rows; r++)
        {
            text.Append(r);
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                text.Append('\t').Append(Cell(r, lane));
            text.Append("\t0\n");
        }
        return text.ToString();
    }

    public static List<ConfigMapItems> Rows(int rows)
    {
        var table = new GConfigDataTable<ConfigMapItems>("ConfigMap");
        table.LoadFromString(Build(rows));
        return table.records;
    }

    private static string Cell(int r, int lane)
    {
        int block = r / 16;
        int phase = r % 16;
        char family = Families[block % Families.Length];
        // Side columns: walls on the left edge, portal sides on the right, six rows on, ten off.
        if (lane == GameConstance.FirstLane) return phase < 6 ? "WR,ST,NM,R0,NA,FA" : "FL,ST,NM,R0,NA,FA";
        if (lane == GameConstance.LastLane) return phase is >= 4 and < 10 ? "SL,ST,NM,R0,NA,FA" : "FL,ST,NM,R0,NA,FA";

        switch (phase)
        {
            // Two triggers of one family, each setting a seven-lane platform moving: its lead row (parent
            // letter) and the row that follows it (child letter).
            case 0 when lane == 0: return $"AF,ST,NM,R0,NA,{family}1";
            case 0 when lane == 1: return $"AL,ST,NM,R0,NA,{family}2";
            case 1 when lane is >= -3 and <= 3: return $"FL,ST,RL,R3,AA,{family}A";
            case 2 when lane is >= -3 and <= 3: return $"FL,ST,RL,R3,AA,{family}B";
            case 3 or 4 when lane is >= -3 and <= 3: return "FL,ST,RR,R3,AB,FA";
            case 5 when lane is >= -6 and <= -2: return "A4,ST,NM,R0,NA,FA";
            case 6 when lane is >= -6 and <= -2: return "A4,ST,NM,R0,NA,FA";
            case 7 when lane is >= -4 and <= 4: return $"JT,ST,NM,R0,NA,{(lane < 0 ? 'G' : 'H')}A";
            case 8 when lane is >= 2 and <= 5: return "WS,ST,NM,R0,NA,FA";
            case 9 when lane is >= -5 and <= -3: return "XA,ST,NM,R0,NA,FA";
            case 9 when lane is >= 3 and <= 4: return "XC,ST,NM,R0,NA,FA";
            case 10 when lane is >= -2 and <= 2: return "LL,ST,NM,R0,NA,FA";
            case 11 when lane is >= -1 and <= 0: return $"PO,ST,NM,R0,NA,{family}C";
            case 14 when lane is >= -1 and <= 0: return $"PO,ST,NM,R0,NA,{family}D";
            case 12 when lane == -7: return $"FL,FC,NM,R0,NA,{block % 10}A";
            case 13 when lane is -7 or -6: return $"FL,FC,NM,R0,NA,{block % 10}B";
        }
        return lane % 7 == 0 ? "AS,ST,NM,R0,NA,FA" : "FL,ST,NM,R0,NA,FA";
    }
}
