using Engine;

/// <summary>Marks the bullet counter's art; it has no behaviour of its own.</summary>
public class BulletUI : Behaviour { }
