using Engine;

/// <summary>Placeholder for a daily reward screen; it has no behaviour yet.</summary>
public class PopupDaily : Behaviour { }
