namespace Vexibeat.Services.Cloud;

/// <summary>The outcome of a cloud call without a value. <see cref="Error"/> is already redacted and logged.</summary>
public readonly record struct CloudResult(CloudFailure Failure, string? Error)
{
    public bool Success => Failure == CloudFailure.None;

    public static CloudResult Ok => new(CloudFailure.None, null);

    public static CloudResult Fail(CloudFailure failure, string error) => new(failure, error);
}

/// <summary>The outcome of a cloud call with a value; <see cref="Value"/> is meaningful only on success.</summary>
public readonly record struct CloudResult<T>(CloudFailure Failure, T? Value, string? Error)
{
    public bool Success => Failure == CloudFailure.None;

    public static CloudResult<T> Ok(T? value) => new(CloudFailure.None, value, null);

    public static CloudResult<T> Fail(CloudFailure failure, string error) => new(failure, default, error);

    public static implicit operator CloudResult(CloudResult<T> r) => new(r.Failure, r.Error);
}
