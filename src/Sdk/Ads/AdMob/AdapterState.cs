/*
 * Tells whether an adapter started, as the initialisation status lists it by name.
 */
namespace Sdk.AdMob;

public enum AdapterState { NotReady, Ready }
