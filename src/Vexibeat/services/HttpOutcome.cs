using System.Net;

namespace Vexibeat.Services;

/// <summary>How one HTTP exchange ended, as the services tell it apart.</summary>
internal enum HttpOutcomeKind { Ok, HttpError, Timeout, NetworkError, Cancelled }

/// <summary>The end of one HTTP exchange. <see cref="Error"/> is a short, already redacted description.</summary>
internal readonly record struct HttpOutcome(HttpOutcomeKind Kind, HttpStatusCode Status, string Body, string? Error)
{
    public bool IsOk => Kind == HttpOutcomeKind.Ok;
}
