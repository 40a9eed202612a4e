/*
 * Turns a UserProfile into one line of JSON and lays such a line back over a profile. Write builds
 * the text field by field, while Overwrite parses it and hands each known field to a typed reader
 * that returns null when the form is wrong. A field is assigned only after its whole value has
 * been read, so a bad list never leaves a half-filled one behind. Nothing is kept between calls;
 * the profile passed in is the only thing changed.
 */
using System.Text.Json;
using Vexibeat.Util;

namespace Vexibeat.Profile;

/// <summary>
/// The profile's one-line JSON form, shared by the profile file and the cloud node. Writing is by hand so
/// the line is always the same bytes: fields in declaration order, no whitespace, true/false, arrays.
/// Reading lays the fields found in the text over an existing profile and leaves the others as they are.
/// </summary>
public static class UserProfileJson
{
    /// <summary>
    /// The keys come from nameof, here and in Overwrite, so renaming a field also renames its
    /// stored key, and lines already written then lose that value without a reported problem. A new
    /// field needs a step in both methods. The result has no line end; callers that write a file
    /// add it.
    /// </summary>
    public static string Write(UserProfile profile)
    {
        var w = new CompactJsonWriter().BeginObject()
            .Property(nameof(UserProfile.Version), profile.Version)
            .Array(nameof(UserProfile.SkinUnlockedId), profile.SkinUnlockedId)
            .Array(nameof(UserProfile.AchievementDoneId), profile.AchievementDoneId)
            .Array(nameof(UserProfile.AchievementProgress), profile.AchievementProgress)
            .Array(nameof(UserProfile.GiftReceivedId), profile.GiftReceivedId)
            .Name(nameof(UserProfile.dictSongStatus)).BeginArray();
        foreach (var s in profile.dictSongStatus)
        {
            w.BeginObject()
                .Property(nameof(PlayerSongsInfomation.Order), s.Order)
                .Property(nameof(PlayerSongsInfomation.isUnLock), s.isUnLock)
                .Property(nameof(PlayerSongsInfomation.star), s.star)
                .EndObject();
        }
        // TotalStar is written as it stands, not summed from the songs, so it must be up to date
        // before the call.
        return w.EndArray().Property(nameof(UserProfile.TotalStar), profile.TotalStar).EndObject().ToString();
    }

    /// <summary>
    /// Lays the fields of <paramref name="json"/> over <paramref name="profile"/>. A field that is missing
    /// keeps its value; a field whose value has the wrong form also keeps its value and is named in the
    /// returned problems. Text that is not a JSON object changes nothing.
    /// </summary>
    public static ProfileReadResult Overwrite(UserProfile profile, string? json)
    {
        var problems = new List<string>();
        if (string.IsNullOrWhiteSpace(json)) return new ProfileReadResult(false, new[] { "the line is empty" });
        JsonDocument doc;
        try
        {
            // The default options apply: comments, trailing commas or text after the object make
            // the parse throw, and the profile stays untouched.
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            return new ProfileReadResult(false, new[] { "it is not JSON (" + ex.Message + ")" });
        }
        // The elements are views into the document and are valid only inside this block; the
        // readers copy what they need into new lists.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new ProfileReadResult(false, new[] { "it is not a JSON object" });
            // Names match by exact case, and unknown ones are skipped without a problem. If a name
            // occurs twice, the last well-formed value wins.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(UserProfile.Version):
                        if (ReadInt(p.Value) is int v) profile.Version = v; else problems.Add(Bad(p.Name, "an integer"));
                        break;
                    case nameof(UserProfile.SkinUnlockedId):
                        if (ReadStrings(p.Value) is { } skins) profile.SkinUnlockedId = skins; else problems.Add(Bad(p.Name, "an array of texts"));
                        break;
                    case nameof(UserProfile.AchievementDoneId):
                        if (ReadStrings(p.Value) is { } done) profile.AchievementDoneId = done; else problems.Add(Bad(p.Name, "an array of texts"));
                        break;
                    case nameof(UserProfile.AchievementProgress):
                        if (ReadInts(p.Value) is { } counters) profile.AchievementProgress = counters; else problems.Add(Bad(p.Name, "an array of integers"));
                        break;
                    case nameof(UserProfile.GiftReceivedId):
                        if (ReadStrings(p.Value) is { } gifts) profile.GiftReceivedId = gifts; else problems.Add(Bad(p.Name, "an array of texts"));
                        break;
                    case nameof(UserProfile.dictSongStatus):
                        if (ReadSongs(p.Value) is { } songs) profile.dictSongStatus = songs; else problems.Add(Bad(p.Name, "an array of {Order, isUnLock, star} objects"));
                        break;
                    case nameof(UserProfile.TotalStar):
                        if (ReadInt(p.Value) is int t) profile.TotalStar = t; else problems.Add(Bad(p.Name, "an integer"));
                        break;
                }
            }
        }
        // True says only that the text was an object; the fields that failed are in the list. Star
        // ranges and the total are not checked here but by the callers.
        return new ProfileReadResult(true, problems);
    }

    private static string Bad(string field, string expected) => "field " + field + " is not " + expected;

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. 3000000000 and
    /// 2.5 are numbers that do not fit an int, so they give null.
    /// </summary>
    private static int? ReadInt(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : null;

    private static List<string>? ReadStrings(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) return null;
        var list = new List<string>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray())
        {
            // One null or number among the texts rejects the whole list, so the profile keeps its
            // old one. Duplicates pass through.
            if (item.ValueKind != JsonValueKind.String) return null;
            list.Add(item.GetString()!);
        }
        return list;
    }

    private static List<int>? ReadInts(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) return null;
        var list = new List<int>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray())
        {
            if (ReadInt(item) is not int i) return null;
            list.Add(i);
        }
        return list;
    }

    /// <summary>
    /// A wrong value in any entry rejects all songs, not just that entry.
    /// </summary>
    private static List<PlayerSongsInfomation>? ReadSongs(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) return null;
        var list = new List<PlayerSongsInfomation>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) return null;
            // Fields missing from an entry keep these defaults: {"Order":7,"star":2} reads as
            // order 7 with two stars, locked.
            var song = new PlayerSongsInfomation(0, 0, false);
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(PlayerSongsInfomation.Order):
                        if (ReadInt(p.Value) is not int order) return null;
                        song.Order = order;
                        break;
                    case nameof(PlayerSongsInfomation.isUnLock):
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
                        song.isUnLock = p.Value.GetBoolean();
                        break;
                    case nameof(PlayerSongsInfomation.star):
                        if (ReadInt(p.Value) is not int star) return null;
                        song.star = star;
                        break;
                }
            }
            list.Add(song);
        }
        return list;
    }
}
