/*
 * Pairs a mediation error code with its message, names the known codes, and prints both as in
 * "204: No fill".
 */
namespace Sdk.Mediation;

/// <summary>Why a mediation load or show failed.</summary>
public sealed record ErrorInfo(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NetworkError = -1009;
    public const int NotInitialized = -5;
    public const int AdNotReady = -24;
    public const int DisplayFailed = -4205;

    public override string ToString() => $"{Code}: {Message}";
}
