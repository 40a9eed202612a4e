namespace Vexibeat.Services.Cloud;

/// <summary>Why a cloud call did not succeed; every kind leaves the local profile as it was.</summary>
public enum CloudFailure
{
    None,
    /// <summary>No usable cloud.json: the cloud copy is off for this run.</summary>
    NotConfigured,
    /// <summary>Not signed in, or the session could not be renewed.</summary>
    NotSignedIn,
    /// <summary>The player id or node path was refused before any address was built.</summary>
    InvalidPath,
    /// <summary>No connection (refused, unreachable, name not found, broken off).</summary>
    Network,
    Timeout,
    /// <summary>The service refused the token even after one renewal.</summary>
    Unauthorized,
    /// <summary>Any other error answer of the service.</summary>
    Http,
    /// <summary>The answer or the stored node is not in the expected form.</summary>
    Malformed,
    Cancelled,
}
