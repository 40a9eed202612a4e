namespace Vexibeat.Level;

/// <summary>The value kinds a table column can hold.</summary>
internal enum ConfigColumnKind
{
    Text,
    Int,
    Float,
}
