namespace Engine;

/// <summary>
/// A panel drawn above every canvas of the game: a full-screen ad, a bottom banner, a dialog of a
/// service. Its place is given in fractions of the window from the top left, so it follows resizes.
/// A panel that captures input swallows every touch and key while it is up.
/// </summary>
public sealed class OverlayPanel
{
    /// <summary>Higher draws on top and gets the touch first.</summary>
    public int Order;
    public float X, Y, Width = 1f, Height = 1f;
    public Color Background = new(0.06f, 0.07f, 0.1f, 0.96f);
    public Color Foreground = Color.White;
    public Color Accent = new(0.98f, 0.75f, 0.18f);
    /// <summary>A small label at the top left (the network's name).</summary>
    public string Badge = "";
    public string Title = "";
    public string Body = "";
    /// <summary>A line near the bottom (the countdown).</summary>
    public string Footer = "";
    public OverlayButton? Button;
    public bool CapturesInput;
    /// <summary>A tap on the panel outside its button.</summary>
    public Action? OnTap;

    public bool Contains(float fx, float fy) => fx >= X && fx <= X + Width && fy >= Y && fy <= Y + Height;
}

/// <summary>A button of a panel; its place is in fractions of the panel from the panel's top left.</summary>
public sealed class OverlayButton
{
    public string Label = "";
    public float X, Y, Width, Height;
    public bool Visible = true;
    public Action? OnClick;
}
