using System.Numerics;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Draws one picture of what the engine holds: the camera's background, the world, the UI, then the
/// effects that belong over the UI. Everything is laid out in 1920×1080 view pixels; <c>zoom</c> renders the
/// same picture into a larger target (the 3840×2160 screenshot).
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    // OpenGL blend factors: colour blends as usual, but alpha accumulates towards 1, so translucent UI keeps
    // the picture opaque instead of punching see-through holes into the render texture.
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private readonly TextureCache textures = new();
    private readonly WorldRenderer world;
    private readonly UIRenderer ui;

    public FrameRenderer()
    {
        world = new WorldRenderer(textures);
        ui = new UIRenderer(textures, new TextPainter());
    }

    /// <summary>Draws into the current target (a render texture of 1920·zoom × 1080·zoom).</summary>
    public void Draw(Engine engine, float zoom = 1f)
    {
        var camera = engine.MainCamera;
        Raylib.ClearBackground(camera != null ? Colors.ToRaylib(camera.Background with { A = 1 }) : Raylib_cs.Color.Black);
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, zoom));
        world.Collect(engine);
        if (camera != null) world.DrawUnderUI(camera);
        ui.Draw(engine);
        if (camera != null) world.DrawOverUI(camera);
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
    }

    /// <summary>Called once per shown frame.</summary>
    public void EndFrame() => textures.EndFrame();

    public void Dispose() => textures.Dispose();
}
