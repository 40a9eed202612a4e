using System.Security.Cryptography;
using System.Text;

namespace Vexibeat.Services;

/// <summary>
/// A stable identifier of this installation's machine and user for analytics: a hash of the machine and
/// user names, so it stays the same across launches without storing anything and reveals neither name.
/// </summary>
public static class DeviceIdentity
{
    private static string? s_id;

    public static string UniqueIdentifier => s_id ??= Compute();

    /// <summary>Fixes the identifier (tests); null goes back to the computed one.</summary>
    public static void Override(string? id) => s_id = id;

    private static string Compute()
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes("vexibeat|" + Environment.MachineName + "|" + Environment.UserName));
        return Convert.ToHexStringLower(bytes.AsSpan(0, 16));
    }
}
