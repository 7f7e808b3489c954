using System.Numerics;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Draws one picture of what the engine holds: the camera's background, the world, the UI, then the
/// effects that belong over the UI. Everything is laid out in 1920×1080 view pixels; <c>zoom</c> and
/// <c>offset</c> place that picture in the target: at the size a window shows it, or at twice the view's size
/// for the 3840×2160 screenshot.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    // OpenGL blend factors: colour blends as usual, but alpha accumulates towards 1, so translucent UI keeps
    // the picture opaque instead of punching see-through holes into the render texture.
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private readonly TextureCache textures = new();
    private readonly FrameShaders shaders = new();
    private long framesShown;
    private readonly TextPainter text = new();
    private readonly TextStacks stacks;
    private readonly WorldRenderer world;
    private readonly UIRenderer ui;

    /// <summary>The painter the interface's texts are drawn with, for the host's own lines over the picture.</summary>
    public TextPainter Text => text;

    public FrameRenderer()
    {
        stacks = new TextStacks(text);
        world = new WorldRenderer(textures, shaders);
        ui = new UIRenderer(textures, text, stacks, shaders);
    }

    /// <summary>
    /// Draws what the last frames asked to keep in textures of their own (stacked labels), and from the second frame
    /// on has the frame's shaders (the first frame, drawn with Raylib's, is not held up by compiling them); call
    /// before the frame's drawing begins.
    /// </summary>
    public void Prepare()
    {
        if (framesShown > 0) shaders.Load();
        stacks.MakePending();
    }

    /// <summary>
    /// Draws into the current target, the view's top-left corner at <paramref name="offset"/> and
    /// <paramref name="zoom"/> target pixels per view pixel. The caller limits drawing to the view's box (a
    /// scissor, or a target of exactly that size): the clear and the sprites reaching past the edge are not cut here.
    /// When <paramref name="intoWindow"/>, the target is the window, whose alpha nobody sees: it blends with Raylib's
    /// usual factors, which let white-tinted pictures take the software renderer's fast path; a render texture
    /// keeps its alpha opaque.
    /// </summary>
    public void Draw(Engine engine, float zoom = 1f, Vector2 offset = default, bool intoWindow = false)
    {
        var camera = engine.MainCamera;
        world.Collect(engine, zoom, offset.Y);
        Raylib.BeginMode2D(new Camera2D(offset, Vector2.Zero, 0f, zoom));
        shaders.Begin(blendedTextureOnly: intoWindow);
        // An opaque sky over the whole view hides the clear, so the clear is skipped.
        if (camera == null || !world.DrawOpaqueBackdrop(camera))
            Raylib.ClearBackground(camera != null ? Colors.ToRaylib(camera.Background with { A = 1 }) : Raylib_cs.Color.Black);
        if (intoWindow)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
        }
        else
        {
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        if (camera != null) world.DrawUnderUI(camera);
        // Stacked labels are drawn from their textures only where those land on whole target pixels.
        var wholeZoom = zoom >= 1 && zoom == MathF.Round(zoom) && offset.X == MathF.Round(offset.X) && offset.Y == MathF.Round(offset.Y) ? (int)zoom : 0;
        ui.Draw(engine, wholeZoom);
        if (camera != null) world.DrawOverUI(camera);
        Raylib.EndBlendMode();
        FrameShaders.End();
        Raylib.EndMode2D();
    }

    /// <summary>The sprite textures loaded now.</summary>
    public int TextureCount => textures.Count;

    /// <summary>A point to free the textures back to (<see cref="ReleaseTexturesMadeSince"/>).</summary>
    public long MarkTextures() => textures.Mark();

    /// <summary>Frees the sprite textures made after <paramref name="mark"/>; returns how many.</summary>
    public int ReleaseTexturesMadeSince(long mark) => textures.ReleaseMadeSince(mark);

    /// <summary>Called once per shown frame.</summary>
    public void EndFrame()
    {
        framesShown++;
        textures.EndFrame();
        stacks.EndFrame();
        text.EndFrame();
    }

    public void Dispose()
    {
        stacks.Dispose();
        text.Dispose();
        textures.Dispose();
        shaders.Dispose();
    }
}
