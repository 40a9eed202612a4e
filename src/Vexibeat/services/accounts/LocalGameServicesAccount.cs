using System.Text.Json;
using System.Text.Json.Nodes;
using Vexibeat.Engine;

namespace Vexibeat.Services.Accounts;

/// <summary>
/// The game-services account of the desktop build: the player id lives in "player-id.txt" in the data folder,
/// made up once at the first sign-in and kept from then on. That id keys the cloud copy of the profile, so
/// putting another machine's id into the file shares that machine's progress. The best star total is kept in
/// "leaderboard.json" for each id. A file the player broke is reported and left untouched; the game then runs
/// signed out, from the local profile only.
/// </summary>
public sealed class LocalGameServicesAccount
{
    public const string PlayerIdFileName = "player-id.txt";
    public const string LeaderboardFileName = "leaderboard.json";

    private const string FileHeader =
        "# Vexibeat player id: your progress in the cloud copy is kept under this id.\n" +
        "# To share progress with another machine, replace the id below with the one in that machine's file\n" +
        "# (letters, digits, '-' and '_', 8 to 128 characters) and start the game again.\n" +
        "# Lines starting with # are notes.\n";

    private readonly string _dataFolder;
    private Dictionary<string, int>? _best;

    public LocalGameServicesAccount(string dataFolder)
    {
        _dataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
    }

    public string PlayerIdPath => Path.Combine(_dataFolder, PlayerIdFileName);
    public string LeaderboardPath => Path.Combine(_dataFolder, LeaderboardFileName);

    /// <summary>The signed-in player's id; "" when not signed in.</summary>
    public string UserId { get; private set; } = "";

    public bool IsAuthenticated { get; private set; }

    /// <summary>The first sign-in attempt has finished, successfully or not.</summary>
    public bool DoneInit { get; private set; }

    /// <summary>
    /// Signs in with the id of player-id.txt, creating the file with a fresh id when there is none. Repeated
    /// calls read the file again, so an id the player changed takes effect at the next sign-in.
    /// </summary>
    public bool Activate()
    {
        try
        {
            var id = File.Exists(PlayerIdPath) ? ReadId() : CreateId();
            UserId = id ?? "";
            IsAuthenticated = id is not null;
        }
        finally
        {
            DoneInit = true;
        }
        if (IsAuthenticated)
        {
            // The id is the key to the cloud copy: logs show its fingerprint, wherever it would turn up.
            Log.Mask(UserId, PlayerIds.Fingerprint(UserId));
            Log.Info($"Game services: signed in as player {PlayerIds.Fingerprint(UserId)} (the id in {PlayerIdPath}).");
        }
        return IsAuthenticated;
    }

    /// <summary>The best star total reported for the signed-in player (0 when none, or when signed out).</summary>
    public int BestStarTotal => IsAuthenticated && Best.TryGetValue(UserId, out var s) ? s : 0;

    /// <summary>
    /// Reports a star total to the local leaderboard; never while signed out. The best total is kept; a lower
    /// one changes nothing. Returns whether the report was taken.
    /// </summary>
    public bool PostLeaderboard(int score)
    {
        if (!IsAuthenticated) return false;
        if (score < 0)
        {
            Log.Warning($"Game services: a negative star total ({score}) was not reported.");
            return false;
        }
        if (score <= BestStarTotal) return true;
        Best[UserId] = score;
        SaveBest();
        return true;
    }

    private string? ReadId()
    {
        string[] lines;
        try { lines = File.ReadAllLines(PlayerIdPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{PlayerIdPath}: could not be read ({ex.Message}); not signed in.");
            return null;
        }
        string? id = null;
        int idLine = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (id is not null)
            {
                Log.Warning($"{PlayerIdPath} line {i + 1}: a second id (the first is on line {idLine}); keep exactly one. Not signed in.");
                return null;
            }
            id = line;
            idLine = i + 1;
        }
        if (id is null)
        {
            Log.Warning($"{PlayerIdPath}: holds no id; write one on a line of its own, or delete the file to get a new one. Not signed in.");
            return null;
        }
        return PlayerIds.Validate(id, $"{PlayerIdPath} line {idLine}") ? id : null;
    }

    private string? CreateId()
    {
        var id = PlayerIds.NewId();
        try
        {
            AtomicFile.WriteAllText(PlayerIdPath, FileHeader + id + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Signing in with an id that is not on disk would tie the cloud copy to an id lost at quit.
            Log.Error($"{PlayerIdPath}: could not be written ({ex.Message}); not signed in.");
            return null;
        }
        Log.Info($"Game services: made a new player id in {PlayerIdPath}.");
        return id;
    }

    private Dictionary<string, int> Best => _best ??= LoadBest();

    private Dictionary<string, int> LoadBest()
    {
        var best = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(LeaderboardPath)) return best;
        try
        {
            if (StrictJson.Parse(File.ReadAllText(LeaderboardPath)) is not JsonObject { } root || root["best"] is not JsonObject table)
                throw new JsonException("expected {\"best\": {\"<player id>\": <stars>, ...}}");
            foreach (var (id, value) in table)
            {
                if (value is JsonValue v && v.TryGetValue<int>(out var stars) && stars >= 0) best[id] = stars;
                else Log.Warning($"{LeaderboardPath}: the entry \"{id}\" is not a star count and is ignored.");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"{LeaderboardPath}: could not be read ({ex.Message}); it is kept as {LeaderboardFileName}.bad and the best totals start again.");
            try { File.Copy(LeaderboardPath, LeaderboardPath + ".bad", overwrite: true); } catch (IOException) { }
        }
        return best;
    }

    private void SaveBest()
    {
        var table = new JsonObject();
        foreach (var (id, stars) in Best.OrderBy(kv => kv.Key, StringComparer.Ordinal)) table[id] = stars;
        var text = new JsonObject { ["best"] = table }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try { AtomicFile.WriteAllText(LeaderboardPath, text + "\n"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{LeaderboardPath}: could not be written ({ex.Message}); the best total is kept for this run only.");
        }
    }
}
