namespace Vexibeat.Profile;

/// <summary>
/// The player's progress as kept in the profile file and its cloud copy. The field order here is the field
/// order of the stored JSON line (<see cref="UserProfileJson"/>).
/// </summary>
public class UserProfile
{
    /// <summary>Format version; never changed.</summary>
    public int Version;

    /// <summary>Unlocked skins in unlock order, no duplicates.</summary>
    public List<string> SkinUnlockedId = new();

    /// <summary>Finished achievements, no duplicates.</summary>
    public List<string> AchievementDoneId = new();

    /// <summary>One progress counter per tracked achievement.</summary>
    public List<int> AchievementProgress = NewAchievementProgress();

    /// <summary>Received gifts, no duplicates.</summary>
    public List<string> GiftReceivedId = new();

    /// <summary>One entry per song order.</summary>
    public List<PlayerSongsInfomation> dictSongStatus = new();

    /// <summary>Sum of the stars of <see cref="dictSongStatus"/>; whoever changes a star calls <see cref="UpdateTotalStar"/>.</summary>
    public int TotalStar;

    /// <summary>How many achievement counters a profile keeps.</summary>
    public const int AchievementCounterCount = 3;

    public static List<int> NewAchievementProgress() => new(new int[AchievementCounterCount]);

    public void UpdateTotalStar()
    {
        int sum = 0;
        foreach (var s in dictSongStatus) sum += s.star;
        TotalStar = sum;
    }

    /// <summary>
    /// Brings every song's stars into 0 to <see cref="PlayerSongsInfomation.MaxStar"/> (older builds booked a
    /// replay's extra star as a fourth) and, when one changed, recomputes <see cref="TotalStar"/>.
    /// Returns the songs that changed, as "order N: S stars".
    /// </summary>
    public List<string> CapStars()
    {
        var changed = new List<string>();
        foreach (var s in dictSongStatus)
        {
            int capped = Math.Clamp(s.star, 0, PlayerSongsInfomation.MaxStar);
            if (capped == s.star) continue;
            changed.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"order {s.Order}: {s.star} stars"));
            s.star = capped;
        }
        if (changed.Count > 0) UpdateTotalStar();
        return changed;
    }

    /// <summary>The sum of the songs' stars as stored, whatever <see cref="TotalStar"/> says.</summary>
    public long SongStarSum()
    {
        long sum = 0;
        foreach (var s in dictSongStatus) sum += s.star;
        return sum;
    }

    /// <summary>The status of song order <paramref name="order"/>, or null when the profile has none.</summary>
    public PlayerSongsInfomation? FindSong(int order)
    {
        foreach (var s in dictSongStatus)
            if (s.Order == order) return s;
        return null;
    }
}
