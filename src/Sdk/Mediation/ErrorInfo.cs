namespace Sdk.Mediation
{
    /// <summary>Why the mediation network could not load or show an ad.</summary>
    public sealed record ErrorInfo(int Code, string Message)
    {
        public override string ToString() => $"Code: {Code}, Message: {Message}";
    }
}
