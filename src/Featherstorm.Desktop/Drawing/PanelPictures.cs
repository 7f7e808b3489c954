using System.Numerics;
using Featherstorm.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Panels (a rounded box, filled, maybe with a border) drawn once into a texture of their own and then shown as one
/// white-tinted quad, which the software renderer draws through its fast path, several times quicker than the
/// shapes' triangles. Only where the quad gives exactly the pixels the shapes would: the box on whole pixels of a
/// 1:1 view, and either a fill alone (written into the texture as it is, alpha and all) or an opaque fill under a
/// border (the border blends over the fill in the texture as it would in the window, and the result is opaque).
/// Corners outside the box stay fully clear. A panel's picture is made before the frame after the one that first
/// met it; until then, and for anything else, the caller draws the shapes.
/// </summary>
internal sealed class PanelPictures : IDisposable
{
    /// <summary>Pictures kept at once: a menu has a dozen or two.</summary>
    private const int MaximumPictures = 48;

    /// <summary>Frames a picture may go unused before it is released (2 s at 60 FPS).</summary>
    private const int UnusedFramesBeforeRelease = 120;

    // The texture's colour blends as usual and its alpha accumulates towards 1, so a border over an opaque fill stays opaque.
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private readonly record struct Look(int Width, int Height, float Radius, RColor Fill, float BorderWidth, RColor Border);

    private sealed class Entry(Look look)
    {
        public Look Look { get; } = look;
        public RenderTexture2D? Texture { get; set; }
        public long LastUsed { get; set; }
    }

    private readonly List<Entry> entries = new();
    private long frame;

    /// <summary>Whether a panel of these colours can be shown from a picture pixel for pixel (see the class).</summary>
    public static bool Exact(RColor fill, float borderWidth, RColor border)
    {
        var bordered = borderWidth > 0 && border.A > 0;
        return bordered ? fill.A == 255 : fill.A > 0;
    }

    /// <summary>
    /// Draws the panel's picture at <paramref name="box"/> (whole view pixels, a 1:1 view) when it has one;
    /// otherwise notes it for <see cref="MakePending"/> and returns false, and the caller draws the shapes.
    /// </summary>
    public bool TryDraw(UIRectangle box, float radius, RColor fill, float borderWidth, RColor border)
    {
        var look = new Look((int)box.Width, (int)box.Height, radius, fill, borderWidth > 0 && border.A > 0 ? borderWidth : 0, border);
        var entry = Find(look);
        if (entry == null)
        {
            if (entries.Count >= MaximumPictures) return false;
            entry = new Entry(look);
            entries.Add(entry);
        }
        entry.LastUsed = frame;
        if (entry.Texture is not { } texture) return false;
        // A render texture is stored upside down: a negative source height flips it back.
        Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, look.Width, -look.Height),
            new Rectangle(box.X, box.Y, look.Width, look.Height), Vector2.Zero, 0, FrameShaders.White);
        return true;
    }

    private Entry? Find(Look look)
    {
        foreach (var entry in entries)
            if (entry.Look == look) return entry;
        return null;
    }

    /// <summary>Draws the panels met on the last shown frame into their pictures; call outside any other drawing.</summary>
    public void MakePending()
    {
        foreach (var entry in entries)
        {
            if (entry.Texture != null || entry.LastUsed != frame - 1) continue;
            var look = entry.Look;
            var texture = Raylib.LoadRenderTexture(look.Width, look.Height);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            var box = new UIRectangle(0, 0, look.Width, look.Height);
            // The fill is written as it is, its alpha kept, for the picture to blend as the shapes would.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            RoundedBox.Fill(box, look.Radius, look.Fill);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (look.BorderWidth > 0)
            {
                Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                RoundedBox.Stroke(box, look.Radius, look.BorderWidth, look.Border);
                Raylib.EndBlendMode();
            }
            Raylib.EndTextureMode();
            entry.Texture = texture;
        }
    }

    /// <summary>Called once per shown frame; releases pictures nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % UnusedFramesBeforeRelease != 0) return;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (frame - entries[i].LastUsed <= UnusedFramesBeforeRelease) continue;
            if (entries[i].Texture is { } texture) Raylib.UnloadRenderTexture(texture);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries)
            if (entry.Texture is { } texture) Raylib.UnloadRenderTexture(texture);
        entries.Clear();
    }
}
