using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Labels stacked into one picture, such as a title's outline copies and face: drawn once into a texture of
/// their own and then shown as one quad, instead of every copy's every letter each frame (ten copies of a
/// 160 px title cost the software renderer more than the rest of the menu). A stack is a run of labels next to
/// each other in drawing order with the same one-line text, size, alignment and box, each opaque and without a
/// drop shadow, on entities that carry nothing else to draw; only the bottom copy may be translucent (the title's
/// shadow). The letters' texels are fully opaque or fully clear and land on whole target pixels, so the quad gives
/// exactly the pixels the copies would: the bottom copy is written into the texture without blending, so its
/// letters keep their own colour and alpha and blend into the picture exactly as when drawn straight.
/// </summary>
internal sealed class TextStacks(TextPainter text) : IDisposable
{
    /// <summary>Fewer copies than this are drawn as they are: the texture would save little.</summary>
    public const int MinimumCopies = 3;

    /// <summary>Stacks kept at once; a stack whose text keeps changing must not make a texture every frame.</summary>
    private const int MaximumStacks = 16;

    /// <summary>Frames a stack's texture may go unused before it is released (10 s at 60 FPS).</summary>
    private const int UnusedFramesBeforeRelease = 600;

    public readonly record struct Layer(int X, int Y, RColor Color);

    private sealed class Entry(string text, int size, int zoom, Layer[] layers, int width, int height)
    {
        public string Text { get; } = text;
        public int Size { get; } = size;
        public int Zoom { get; } = zoom;

        /// <summary>The copies, bottom first, relative to the stack's top-left corner (view pixels).</summary>
        public Layer[] Layers { get; } = layers;

        public int Width { get; } = width;
        public int Height { get; } = height;
        public RenderTexture2D? Texture { get; set; }
        public long LastUsed { get; set; }
    }

    private readonly List<Entry> entries = new();
    private long frame;

    /// <summary>
    /// Draws a stack's texture with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>) view
    /// pixels, when it has one; otherwise notes the stack to be made by <see cref="MakePending"/> and returns
    /// false, and the caller draws the copies one by one this frame.
    /// </summary>
    public bool TryDraw(string line, int size, int zoom, ReadOnlySpan<Layer> layers, int x, int y)
    {
        var entry = Find(line, size, zoom, layers);
        if (entry == null)
        {
            if (entries.Count >= MaximumStacks) return false;
            var width = 0;
            var height = 0;
            var lineWidth = text.Measure(line, size);
            foreach (var layer in layers)
            {
                width = Math.Max(width, layer.X + lineWidth);
                height = Math.Max(height, layer.Y + size);
            }
            entry = new Entry(line, size, zoom, layers.ToArray(), width, height);
            entries.Add(entry);
        }
        entry.LastUsed = frame;
        if (entry.Texture is not { } texture) return false;
        // A render texture is stored upside down: a negative source height flips it back.
        Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height),
            new Rectangle(x, y, entry.Width, entry.Height), Vector2.Zero, 0, RColor.White);
        return true;
    }

    private Entry? Find(string line, int size, int zoom, ReadOnlySpan<Layer> layers)
    {
        foreach (var entry in entries)
            if (entry.Size == size && entry.Zoom == zoom && string.Equals(entry.Text, line, StringComparison.Ordinal) && layers.SequenceEqual(entry.Layers))
                return entry;
        return null;
    }

    /// <summary>Draws the stacks met since the last call into their textures; call outside any other drawing.</summary>
    public void MakePending()
    {
        foreach (var entry in entries)
        {
            if (entry.Texture != null || entry.LastUsed != frame - 1) continue; // only stacks on the last shown frame
            if (!text.IsDrawnInFull(entry.Text, entry.Size)) continue;            // a borrowed letter's picture is still being made
            var texture = Raylib.LoadRenderTexture(entry.Width * entry.Zoom, entry.Height * entry.Zoom);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, entry.Zoom));
            for (var i = 0; i < entry.Layers.Length; i++)
            {
                var layer = entry.Layers[i];
                var unblended = i == 0 && layer.Color.A != 255;
                if (unblended)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                }
                text.Draw(entry.Text, layer.X, layer.Y, entry.Size, layer.Color);
                if (unblended)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                }
            }
            Raylib.EndMode2D();
            Raylib.EndTextureMode();
            entry.Texture = texture;
        }
    }

    /// <summary>Called once per shown frame; releases stacks nobody drew for a while.</summary>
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
