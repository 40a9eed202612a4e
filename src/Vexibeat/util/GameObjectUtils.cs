namespace Zorvek.Utils;

/// <summary>
/// Scene-object helpers: loading templates and assets by path, copying templates under a parent, layers,
/// the pointer-over-interface test, and the map-cell helpers (in the other parts of this class).
/// </summary>
public static partial class GameObjectUtils
{
}
