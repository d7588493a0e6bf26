namespace Sdk.AdMob;

/// <summary>An error of the network: a code and a message.</summary>
public class AdError(int code, string message)
{
    public int GetCode() => code;
    public string GetMessage() => message;
    public override string ToString() => $"Code: {code}, Message: {message}";
}

/// <summary>Why a load failed, with the response of the failed request when there was one.</summary>
public sealed class LoadAdError(int code, string message, ResponseInfo? responseInfo = null) : AdError(code, message)
{
    public ResponseInfo? GetResponseInfo() => responseInfo;
}
