using System.Reflection;
using System.Text.Json;
using Vexibeat.Util;

namespace Vexibeat.Services;

/// <summary>The journey record as one JSON object whose keys are the record's field names, in field order.</summary>
public static class UserJourneyJson
{
    // Declaration order (metadata order), so the line keeps the record's field order.
    private static readonly FieldInfo[] Fields = typeof(UserJourneySum)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    public static string Write(UserJourneySum journey)
    {
        var w = new CompactJsonWriter().BeginObject();
        foreach (var f in Fields)
        {
            if (f.FieldType == typeof(float)) w.Property(f.Name, (float)f.GetValue(journey)!);
            else w.Property(f.Name, (int)f.GetValue(journey)!);
        }
        return w.EndObject().ToString();
    }

    /// <summary>
    /// Lays the fields of <paramref name="json"/> over <paramref name="journey"/>; missing fields keep their
    /// values. Returns false (and changes nothing) when the text is not a JSON object or a field has the wrong form.
    /// </summary>
    public static bool TryOverwrite(UserJourneySum journey, string? json, out string problem)
    {
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "the line is empty";
            return false;
        }
        var values = new List<(FieldInfo Field, object Value)>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var f = Array.Find(Fields, x => x.Name == p.Name);
                if (f is null) continue;
                if (p.Value.ValueKind != JsonValueKind.Number)
                {
                    problem = "field " + p.Name + " is not a number";
                    return false;
                }
                if (f.FieldType == typeof(float))
                {
                    if (!p.Value.TryGetSingle(out float v) || !float.IsFinite(v))
                    {
                        problem = "field " + p.Name + " is not a finite number";
                        return false;
                    }
                    values.Add((f, v));
                }
                else if (p.Value.TryGetInt32(out int i)) values.Add((f, i));
                else
                {
                    problem = "field " + p.Name + " is not a 32-bit integer";
                    return false;
                }
            }
        }
        catch (JsonException ex)
        {
            problem = "it is not JSON (" + ex.Message + ")";
            return false;
        }
        foreach (var (field, value) in values) field.SetValue(journey, value);
        return true;
    }
}
