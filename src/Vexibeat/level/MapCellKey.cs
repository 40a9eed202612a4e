using System.Globalization;

namespace Vexibeat.Level;

/// <summary>The text key of a cell in the compiler's tables: row index, "_", lane ("12_-3").</summary>
public static class MapCellKey
{
    public static string Of(int indexNode, int indexBlock)
        => string.Create(CultureInfo.InvariantCulture, $"{indexNode}_{indexBlock}");
}
