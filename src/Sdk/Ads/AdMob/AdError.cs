namespace Sdk.AdMob;

/// <summary>Why a backfill ad failed to load or to show.</summary>
public class AdError(int code, string message)
{
    public int GetCode() => code;
    public string GetMessage() => message;
    public override string ToString() => $"Code: {code}, Message: {message}";
}

/// <summary>Why a backfill load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public const int NoFill = 3;
    public const int NetworkError = 2;
    public const int InvalidRequest = 1;
}
