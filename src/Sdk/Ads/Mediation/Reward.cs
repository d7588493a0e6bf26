namespace Sdk.Mediation;

/// <summary>What a watched rewarded ad grants, as the network configured it.</summary>
public sealed record Reward(string Label, int Amount);
