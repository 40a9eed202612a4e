using Vexibeat.Level;

namespace Vexibeat.Content;

/// <summary>A level table (a song's map, or the start, end and checkpoint rows), indexed on NoteID.</summary>
public class ConfigMap : KeyedConfigTable<ConfigMapItems, int>
{
    public ConfigMap() : base("ConfigMap", nameof(ConfigMapItems.NoteID))
    {
    }
}
