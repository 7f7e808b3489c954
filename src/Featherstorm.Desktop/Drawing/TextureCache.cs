using Featherstorm.Desktop.Hosting;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// GPU textures for sprites, made on first use from <see cref="Sprite.Rgba"/> and keyed by <see cref="Sprite.Id"/>.
/// Point filtering keeps the pixel art crisp. Textures unused for a while are released, so sprites the game
/// makes and drops at run time do not pile up on the GPU.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go unused before a sweep may release it (10 s at 60 FPS).</summary>
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> stale = new();
    private readonly MadeSince order = new();
    private long frame;

    /// <summary>Textures loaded now.</summary>
    public int Count => entries.Count;

    /// <summary>A point to free back to with <see cref="ReleaseMadeSince"/>.</summary>
    public long Mark() => order.Mark();

    /// <summary>Frees every texture made after <paramref name="mark"/> (a watched replay's, when it ends); returns how many.</summary>
    public int ReleaseMadeSince(long mark)
    {
        var ids = order.Since(mark);
        foreach (var id in ids)
        {
            Raylib.UnloadTexture(entries[id].Texture);
            entries.Remove(id);
        }
        return ids.Count;
    }

    private sealed class Entry(Texture2D texture, PictureRows rows)
    {
        public Texture2D Texture { get; } = texture;

        public PictureRows Rows { get; } = rows;

        /// <summary>Every pixel has full alpha, so the sprite can be drawn without blending.</summary>
        public bool Opaque { get; } = rows.Runs is [{ Fill: RowFill.Opaque }];

        public long LastUsed { get; set; }
    }

    public Texture2D Get(Sprite sprite) => Find(sprite).Texture;

    /// <summary>True when every pixel of the sprite is fully opaque.</summary>
    public bool IsOpaque(Sprite sprite) => Find(sprite).Opaque;

    /// <summary>The sprite's picture read row by row (see <see cref="PictureRows"/>).</summary>
    public PictureRows RowsOf(Sprite sprite) => Find(sprite).Rows;

    private Entry Find(Sprite sprite)
    {
        if (entries.TryGetValue(sprite.Id, out var entry))
        {
            entry.LastUsed = frame;
            return entry;
        }
        entry = new Entry(Upload(sprite), PictureRows.Of(sprite.Rgba, sprite.Width, sprite.Height)) { LastUsed = frame };
        entries[sprite.Id] = entry;
        order.Made(sprite.Id);
        return entry;
    }

    private static unsafe Texture2D Upload(Sprite sprite)
    {
        Texture2D texture;
        fixed (byte* pixels = sprite.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Called once per drawn frame; now and then releases textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % UnusedFramesBeforeRelease != 0) return;
        stale.Clear();
        foreach (var (id, entry) in entries)
            if (frame - entry.LastUsed > UnusedFramesBeforeRelease) stale.Add(id);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(entries[id].Texture);
            entries.Remove(id);
            order.Freed(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Texture);
        entries.Clear();
    }
}
