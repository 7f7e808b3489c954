using Featherstorm.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Opaque panel fills drawn with blending off from a one-texel texture of their colour, lent to Raylib as its
/// shapes' texture, through the texture-only shader: the same triangles Raylib draws for the box, the same pixels
/// (the colour is opaque, so blending changes nothing), and the box's rectangles go through llvmpipe's fast path,
/// which takes only quads drawn unblended from a texture alone. The textures are kept per colour.
/// </summary>
internal sealed class OpaqueFills(FrameShaders shaders) : IDisposable
{
    /// <summary>Colours kept at once; a menu has a handful.</summary>
    private const int MaximumColours = 64;

    private readonly Dictionary<RColor, Texture2D> textures = new();

    /// <summary>Fills the box when <paramref name="color"/> is opaque; false, drawing nothing, otherwise.</summary>
    public bool TryFill(UIRectangle box, float radius, RColor color)
    {
        if (color.A != 255 || !TextureOf(color, out var texture)) return false;
        var shapes = Raylib.GetShapesTexture();
        var shapesSource = Raylib.GetShapesTextureRectangle();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.SetShapesTexture(texture, new Rectangle(0, 0, 1, 1));
        shaders.Opaque();
        // White corners: the texel is the colour under any shader, Raylib's own too (before the frame's are loaded).
        RoundedBox.Fill(box, radius, FrameShaders.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.SetShapesTexture(shapes, shapesSource);
        return true;
    }

    private bool TextureOf(RColor color, out Texture2D texture)
    {
        if (textures.TryGetValue(color, out texture)) return true;
        if (textures.Count >= MaximumColours) return false;
        var image = Raylib.GenImageColor(1, 1, color);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        textures[color] = texture;
        return true;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
