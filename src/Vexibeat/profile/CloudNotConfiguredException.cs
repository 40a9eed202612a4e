namespace Vexibeat.Profile;

/// <summary>The cloud copy is simply not set up on this machine: not a failure, the profile stays local.</summary>
public sealed class CloudNotConfiguredException : InvalidOperationException
{
    public CloudNotConfiguredException(string message) : base(message) { }
}
