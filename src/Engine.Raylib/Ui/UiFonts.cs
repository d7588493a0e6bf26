using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// A layer's hold on the text faces. Every layer that draws text (the UI, the ad overlays) shares
/// one <see cref="FontFaces"/>: the faces are found, drawn and uploaded once, and freed when the last
/// layer lets go.
/// </summary>
internal sealed class UiFonts
{
    private static readonly FontFaces Shared = new();
    private static int s_holders;
    private bool _holding;

    public const int BodySize = FontFaces.BodySize;
    public const int HeadlineSize = FontFaces.HeadlineSize;

    public Font Body => Shared.Body;
    public Font Headline => Shared.Headline;
    /// <summary>Moves each time the faces are (re)loaded, so cached text layouts are redone.</summary>
    public int Generation => Shared.Generation;

    /// <summary>Starts finding and drawing the faces off this thread (see <see cref="FontFaces.BeginLookup"/>).</summary>
    public void BeginLookup() => Shared.BeginLookup();

    public void Load()
    {
        if (_holding) return;
        _holding = true;
        if (s_holders++ == 0) Shared.Load();
    }

    /// <summary>Reloads the faces when a label showed a codepoint they lack (once a frame is enough
    /// for all layers; the others find nothing new).</summary>
    public void Refresh() => Shared.Refresh();

    public void Unload()
    {
        if (!_holding) return;
        _holding = false;
        if (--s_holders == 0) Shared.Unload();
    }
}
