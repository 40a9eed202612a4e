namespace Vexibeat.Level;

/// <summary>
/// Marks the last column of a record as one a line may leave out (a trailing note column). The field then
/// keeps the value the record was created with.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class OptionalColumnAttribute : Attribute
{
}
