using System.Globalization;
using Vexibeat.Engine;

namespace Vexibeat.Content;

/// <summary>The song list, indexed on ID. A song ID appears once: a later line that repeats one is dropped.</summary>
public class ConfigSongs : KeyedConfigTable<ConfigSongItems, string>
{
    public ConfigSongs() : base("Attribute_Config", nameof(ConfigSongItems.ID))
    {
    }

    /// <summary>The song type: the last character of <paramref name="id"/>, or the empty text for an empty ID.</summary>
    public string GetSongType(string? id) => string.IsNullOrEmpty(id) ? string.Empty : id[^1].ToString();

    protected override void OnDataLoaded()
    {
        DropRepeatedIds();
        base.OnDataLoaded();
    }

    // The catalogue keys levels, progress and the level map by song ID, so two songs with one ID cannot
    // both be played; the first keeps it and the repeat is named in the log so the author can fix the list.
    private void DropRepeatedIds()
    {
        var firstById = new Dictionary<string, ConfigSongItems>(StringComparer.Ordinal);
        records.RemoveAll(song =>
        {
            if (firstById.TryAdd(song.ID, song)) return false;
            var kept = firstById[song.ID];
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0}: two songs with ID \"{1}\": keeping \"{2}\" (Order {3}, Path {4}), skipping \"{5}\" (Order {6}, Path {7})",
                name, song.ID, kept.Name, kept.Order, kept.Path, song.Name, song.Order, song.Path));
            return true;
        });
    }
}
