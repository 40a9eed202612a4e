namespace Vexibeat.Level;

/// <summary>
/// A filled cell whose relationship code was shorter than two characters and was read as "FA". Kept so
/// the level tool can point authors at it.
/// </summary>
public readonly record struct ShortRelationShipCell(int indexNode, int indexOfBlock, int nodeNUmber, string code);
