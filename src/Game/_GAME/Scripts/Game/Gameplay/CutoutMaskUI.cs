using Engine.UI;

/// <summary>
/// An image drawn only outside its parent mask (a hole cut in an overlay): it draws with a copy of
/// the plain image's material whose stencil test passes where the mask is not. The copy is made
/// once and again only when the material it copies changes.
/// </summary>
public class CutoutMaskUI : Image
{
    private UiMaterial? _source;
    private UiMaterial? _cutout;

    public override UiMaterial RenderMaterial
    {
        get
        {
            var plain = base.RenderMaterial;
            if (_cutout is null || !ReferenceEquals(plain, _source))
            {
                _source = plain;
                _cutout = new UiMaterial(plain);
                _cutout.SetInt(UiMaterial.StencilCompare, UiMaterial.DrawOutsideMask);
            }
            return _cutout;
        }
    }
}
