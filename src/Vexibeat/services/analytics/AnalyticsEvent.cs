using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Vexibeat.Services.Analytics;

/// <summary>One analytics event as it is stored and sent: a name, string parameters, when and in which session.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, DateTimeOffset Time, string SessionId)
{
    /// <summary>
    /// The event as one line of JSON: {"time":"...Z","session":"...","name":"...","params":{"k":"v",...}}.
    /// A parameter given twice keeps its first place and its last value.
    /// </summary>
    public string ToJsonLine()
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("session", SessionId);
            w.WriteString("name", Name);
            w.WriteStartObject("params");
            foreach (var (key, value) in Deduplicated()) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private IEnumerable<KeyValuePair<string, string>> Deduplicated()
    {
        if (Parameters.Count < 2) return Parameters;
        var order = new List<string>(Parameters.Count);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in Parameters)
        {
            if (!values.ContainsKey(key)) order.Add(key);
            values[key] = value;
        }
        return order.Select(k => new KeyValuePair<string, string>(k, values[k]));
    }
}
