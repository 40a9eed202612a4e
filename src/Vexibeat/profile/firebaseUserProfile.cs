namespace Vexibeat.Profile;

/// <summary>The cloud node of a profile: one child, "data", holding the profile's JSON line.</summary>
public class firebaseUserProfile
{
    public const string DataKey = "data";

    public string data = string.Empty;

    public Dictionary<string, string> ToDictionary() => new(StringComparer.Ordinal) { [DataKey] = data };
}
