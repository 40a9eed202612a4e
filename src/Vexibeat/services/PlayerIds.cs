using System.Security.Cryptography;
using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>
/// Player ids key the cloud copy ("up/" + id) and come from a file the player may edit, so they are checked
/// against a fixed safe alphabet before any address is built from them.
/// </summary>
public static class PlayerIds
{
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
    public const int MinLength = 8;
    public const int MaxLength = 128;

    /// <summary>Length of the ids this machine makes up for itself.</summary>
    public const int GeneratedLength = 20;

    public static bool IsValid(string? id) => Problem(id) is null;

    /// <summary>Why <paramref name="id"/> is not usable, or null when it is. The id itself is not repeated.</summary>
    public static string? Problem(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "it is empty";
        if (id.Length < MinLength) return $"it has {id.Length} characters, at least {MinLength} are needed";
        if (id.Length > MaxLength) return $"it has {id.Length} characters, at most {MaxLength} are allowed";
        for (int i = 0; i < id.Length; i++)
        {
            if (!IsAllowed(id[i]))
                return $"character {i + 1} ({Describe(id[i])}) is not allowed; use only letters A-Z and a-z, digits, '-' and '_'";
        }
        return null;
    }

    /// <summary>True when usable; otherwise logs a warning naming <paramref name="where"/> and the reason.</summary>
    public static bool Validate(string? id, string where)
    {
        var problem = Problem(id);
        if (problem is null) return true;
        Log.Warning($"{where}: player id rejected: {problem}.");
        return false;
    }

    /// <summary>A fresh random id from the safe alphabet (about 119 bits for the usual length).</summary>
    public static string NewId(int length = GeneratedLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, MinLength);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, MaxLength);
        return RandomNumberGenerator.GetString(Alphabet, length);
    }

    /// <summary>
    /// What logs show instead of <paramref name="id"/>: the id is the key to the player's cloud copy, so a
    /// log that gets shared must not hand it out, yet two runs must still be told apart ("#1a2b3c4d").
    /// </summary>
    public static string Fingerprint(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "#none";
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(id));
        return "#" + Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }

    private static bool IsAllowed(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_';

    private static string Describe(char c)
        => c is >= ' ' and < (char)0x7F ? $"'{c}'" : $"U+{(int)c:X4}";
}
