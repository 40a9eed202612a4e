using System.Collections.ObjectModel;
using Vexibeat.Level;

namespace Zorvek.Utils;

public static partial class GameObjectUtils
{
    private static ReadOnlyDictionary<string, string>? s_relationShipPairs;

    /// <summary>
    /// The relationship letter pairs, parent letter to child letter (A→B, C→D, … Y→Z), in that order.
    /// Built once; the same read-only instance is handed out every time.
    /// </summary>
    public static IReadOnlyDictionary<string, string> DefineRelationShip()
    {
        if (s_relationShipPairs is null)
        {
            var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
            for (char parent = 'A'; parent < 'Z'; parent += (char)2)
                pairs.Add(parent.ToString(), ((char)(parent + 1)).ToString());
            s_relationShipPairs = new ReadOnlyDictionary<string, string>(pairs);
        }
        return s_relationShipPairs;
    }

    /// <summary>How many rows ahead of the ball a cell with this movement starts moving.</summary>
    public static int GetTriggerNodeMovement(EMovement movement) => movement switch
    {
        EMovement.NM => 12,
        EMovement.RL or EMovement.RR or EMovement.TL or EMovement.TR or EMovement.TB or EMovement.TF => 51,
        EMovement.RF or EMovement.RB => 12,
        EMovement.RU => 27,
        EMovement.RD => 66,
        >= EMovement.IL and <= EMovement.OB => 12,
        EMovement.OU or EMovement.OD => 24,
        _ => 0,
    };

    /// <summary>How many rows ahead of the ball a cell with this status starts its pose.</summary>
    public static int GetTriggerNodeStatus(EStatus status) => status switch
    {
        EStatus.FC or EStatus.FR or EStatus.FF or EStatus.FB or EStatus.RC or EStatus.RR => 16,
        _ => 0,
    };

    /// <summary>How many rows ahead of the ball a cell's tile item wakes up.</summary>
    public static int GetTriggerNodeTile(ETile tile) => tile switch
    {
        ETile.WR => 12,
        >= ETile.LL and <= ETile.LB4 => 18,
        >= ETile.XA and <= ETile.ZH => 50,
        ETile.SF => 22,
        ETile.SC => 16,
        _ => 0,
    };

    /// <summary>The characters of <paramref name="s"/> in reverse order (numbers shown in right-to-left texts).</summary>
    public static string ReverseString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return string.Empty;
        return string.Create(s.Length, s, static (span, src) =>
        {
            src.AsSpan().CopyTo(span);
            span.Reverse();
        });
    }
}
