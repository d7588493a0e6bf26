/*
 * Names the ad format of an AdCardRequest, which defaults to Interstitial.
 */
namespace Sdk.Ads;

public enum AdCardKind { Interstitial, Rewarded, AppOpen }
