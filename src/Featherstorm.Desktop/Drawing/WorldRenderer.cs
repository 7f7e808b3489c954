using System.Numerics;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Draws the world as the main camera sees it, in view pixels: sprites and trails sorted by sorting order,
/// then creation order. Raylib merges consecutive draws of one texture into one batch, so sprites of a kind
/// that share an order cost little. Nothing here allocates once the lists have grown.
/// </summary>
internal sealed class WorldRenderer(TextureCache textures, FrameShaders shaders)
{
    /// <summary>View pixels an opaque strip must span both ways to be drawn unblended: the software renderer's tile.</summary>
    private const float UnblendedRunMinimum = 64;

    private readonly List<DrawItem> underUI = new();
    private readonly List<DrawItem> overUI = new();
    private Vector2[] strip = new Vector2[64];

    /// <summary>Items of <see cref="underUI"/> already drawn this frame (the opaque backdrop).</summary>
    private int underUIDrawn;

    private static readonly Comparison<DrawItem> DrawOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Sequence != b.Sequence ? a.Sequence.CompareTo(b.Sequence)
        : a.IsTrail == b.IsTrail ? 0 : a.IsTrail ? -1 : 1; // an entity's trail lies under its own sprite

    private readonly record struct DrawItem(int Order, long Sequence, bool IsTrail, Component Component);

    /// <summary>Target pixels per view pixel, and the view's top in the target, this frame.</summary>
    private float zoom = 1, offsetY;

    /// <summary>Gathers what is to be drawn this frame, into a target of <paramref name="zoom"/> pixels per view pixel whose view starts at row <paramref name="offsetY"/>, and sorts it.</summary>
    public void Collect(Engine engine, float zoom, float offsetY)
    {
        this.zoom = zoom;
        this.offsetY = offsetY;
        underUI.Clear();
        overUI.Clear();
        underUIDrawn = 0;
        var sprites = engine.AllOfType<SpriteRenderer>();
        for (var i = 0; i < sprites.Count; i++)
        {
            var sr = (SpriteRenderer)sprites[i];
            if (sr.IsDestroyed || !sr.Enabled || sr.Sprite == null || sr.Scale == 0 || sr.Color.A <= 0 || !sr.Entity.ActiveInHierarchy) continue;
            (sr.DrawOverUI ? overUI : underUI).Add(new DrawItem(sr.SortingOrder, sr.Entity.Sequence, false, sr));
        }
        var trails = engine.AllOfType<TrailRenderer>();
        for (var i = 0; i < trails.Count; i++)
        {
            var tr = (TrailRenderer)trails[i];
            if (tr.IsDestroyed || !tr.Enabled || tr.PointCount < 2 || !tr.Entity.ActiveInHierarchy) continue;
            underUI.Add(new DrawItem(tr.SortingOrder, tr.Entity.Sequence, true, tr));
        }
        underUI.Sort(DrawOrder);
        overUI.Sort(DrawOrder);
    }

    /// <summary>
    /// Draws the first item under the UI without blending when it is an opaque sprite covering the whole view
    /// (the sky): the picture is the same, the blending's reads of the target are saved, and the caller can skip
    /// the clear it hides. Returns false, drawing nothing, for anything else.
    /// </summary>
    public bool DrawOpaqueBackdrop(Camera camera)
    {
        if (underUI.Count == 0 || underUI[0].IsTrail) return false;
        var sr = (SpriteRenderer)underUI[0].Component;
        var ppu = PixelsPerUnit(camera);
        var placement = Place(sr, camera, ppu);
        var tint = Colors.ToRaylib(sr.Color);
        if (tint.A != 255 || !placement.Covers(Letterbox.ViewWidth, Letterbox.ViewHeight) || !textures.IsOpaque(sr.Sprite!)) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var sprite = sr.Sprite!;
        if (textures.RowsOf(sprite).Bands is { } bands && placement.RowsOnWholePixels(sprite.Height, zoom, offsetY, out var top, out var rowHeight))
        {
            // Plain rows (the day's sky): coloured rectangles, no texture to read.
            shaders.Shapes();
            var left = placement.Destination.X - placement.Origin.X;
            foreach (var band in bands)
                Raylib.DrawRectangleRec(new Rectangle(left, top + band.First * rowHeight, placement.Destination.Width, (band.End - band.First) * rowHeight), band.Color);
        }
        else
        {
            shaders.Opaque();
            Raylib.DrawTexturePro(textures.Get(sprite), placement.Source, placement.Destination, placement.Origin, placement.Rotation, tint);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        underUIDrawn = 1;
        return true;
    }

    public void DrawUnderUI(Camera camera) => Draw(underUI, underUIDrawn, camera);

    public void DrawOverUI(Camera camera) => Draw(overUI, 0, camera);

    /// <summary>View pixels per world unit: the camera shows 2 × OrthographicSize units over the view's height.</summary>
    public static float PixelsPerUnit(Camera camera) => Letterbox.ViewHeight / (2f * camera.OrthographicSize);

    private void Draw(List<DrawItem> items, int from, Camera camera)
    {
        var ppu = PixelsPerUnit(camera);
        for (var i = from; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsTrail) DrawTrail((TrailRenderer)item.Component, camera, ppu);
            else DrawSprite((SpriteRenderer)item.Component, camera, ppu);
        }
    }

    private void DrawSprite(SpriteRenderer sr, Camera camera, float ppu)
    {
        var placement = Place(sr, camera, ppu);
        if (placement.IsOutside(Letterbox.ViewWidth, Letterbox.ViewHeight)) return;
        var tint = Colors.ToRaylib(sr.Color);
        var sprite = sr.Sprite!;
        if (IsWhite(tint) && textures.RowsOf(sprite) is { WorthSplitting: true } rows && placement.RowsOnWholePixels(sprite.Height, zoom, offsetY, out var top, out var rowHeight))
        {
            DrawByRows(sprite, rows, placement, top, rowHeight);
            return;
        }
        shaders.Picture(tint);
        Raylib.DrawTexturePro(textures.Get(sprite), placement.Source, placement.Destination, placement.Origin, placement.Rotation, tint);
    }

    private static bool IsWhite(Raylib_cs.Color c) => c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;

    /// <summary>
    /// An unturned white-tinted sprite strip by strip (<see cref="PictureRows"/>): its transparent rows left out, a
    /// large run of opaque rows drawn unblended, the rest blended. The pixels are those of the whole quad.
    /// </summary>
    private void DrawByRows(Sprite sprite, PictureRows rows, SpritePlacement placement, float top, float rowHeight)
    {
        var texture = textures.Get(sprite);
        var left = placement.Destination.X - placement.Origin.X;
        var width = placement.Destination.Width;
        foreach (var run in rows.Runs)
        {
            if (run.Fill == RowFill.Clear) continue;
            var source = new Rectangle(placement.Source.X, run.First, placement.Source.Width, run.End - run.First);
            var destination = new Rectangle(left, top + run.First * rowHeight, width, (run.End - run.First) * rowHeight);
            if (run.Fill == RowFill.Opaque && destination.Height >= UnblendedRunMinimum && width >= UnblendedRunMinimum)
            {
                // Blending switched off and on costs a draw each way; worth it where the strip can hide whole tiles.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                shaders.Opaque();
                Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, FrameShaders.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            else
            {
                shaders.Picture(FrameShaders.White);
                Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, FrameShaders.White);
            }
        }
    }

    private static SpritePlacement Place(SpriteRenderer sr, Camera camera, float ppu)
    {
        var entity = sr.Entity;
        return SpritePlacement.For(sr.Sprite!, UISystem.WorldToScreen(entity.Position, camera), entity.Rotation, sr.Scale, sr.FlipX, ppu);
    }

    /// <summary>A ribbon through the recorded points, narrowing and fading from the newest point to the oldest.</summary>
    private void DrawTrail(TrailRenderer trail, Camera camera, float ppu)
    {
        var count = trail.PointCount;
        if (strip.Length < count * 2) strip = new Vector2[Math.Max(count * 2, strip.Length * 2)];
        var life = MathF.Max(trail.Lifetime, 1e-4f);

        // Each point gets a left and a right edge along the average of its neighbouring segments' normals.
        for (var i = 0; i < count; i++)
        {
            var (position, age) = trail.PointAt(i);
            var here = UISystem.WorldToScreen(new Vector3(position, 0), camera);
            var previous = i > 0 ? UISystem.WorldToScreen(new Vector3(trail.PointAt(i - 1).Position, 0), camera) : here;
            var next = i < count - 1 ? UISystem.WorldToScreen(new Vector3(trail.PointAt(i + 1).Position, 0), camera) : here;
            var direction = next - previous;
            var normal = direction.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-direction.Y, direction.X)) : Vector2.UnitY;
            var t = Math.Clamp(age / life, 0f, 1f);
            var halfWidth = float.Lerp(trail.StartWidth, trail.EndWidth, t) * ppu / 2f;
            strip[i * 2] = here + normal * halfWidth;
            strip[i * 2 + 1] = here - normal * halfWidth;
        }

        shaders.Ribbon();
        Rlgl.CheckRenderBatchLimit((count - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < count - 1; i++)
        {
            var c0 = Colors.ToRaylib(TrailColor(trail, trail.PointAt(i).Age / life));
            var c1 = Colors.ToRaylib(TrailColor(trail, trail.PointAt(i + 1).Age / life));
            Triangle(strip[i * 2], c0, strip[i * 2 + 1], c0, strip[i * 2 + 3], c1);
            Triangle(strip[i * 2], c0, strip[i * 2 + 3], c1, strip[i * 2 + 2], c1);
        }
        Rlgl.End();
    }

    private static Platform.Color TrailColor(TrailRenderer trail, float t) => Platform.Color.Lerp(trail.StartColor, trail.EndColor, Math.Clamp(t, 0f, 1f));

    /// <summary>One triangle, its corners put in the order Raylib's back-face culling keeps (counter-clockwise as seen on screen).</summary>
    private static void Triangle(Vector2 a, Raylib_cs.Color ca, Vector2 b, Raylib_cs.Color cb, Vector2 c, Raylib_cs.Color cc)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, cb, c, cc) = (c, cc, b, cb);
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
