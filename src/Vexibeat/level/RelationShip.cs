namespace Vexibeat.Level;

/// <summary>
/// A cell's relationship code: the whole code, its family character and its second character (which places
/// it in a letter pair). "FA" means no relationship.
/// </summary>
public class RelationShip
{
    /// <summary>The code meaning "no relationship".</summary>
    public const string None = "FA";

    /// <summary>The relationship of an empty cell (shared; never written to).</summary>
    public static readonly RelationShip Empty = new();

    public string full = string.Empty;
    public string fistChar = string.Empty;
    public string lastChar = string.Empty;

    public RelationShip()
    {
    }

    /// <summary>Splits a code of at least two characters into family and pair characters.</summary>
    public RelationShip(string code)
    {
        full = code;
        fistChar = code.Length > 0 ? code[..1] : string.Empty;
        lastChar = code.Length > 1 ? code.Substring(1, 1) : string.Empty;
    }

    public override string ToString() => full;
}
