using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Draws that can skip blending: a texture whose every texel is fully opaque or fully clear (pixel art, the font,
/// the shapes' white pixel), drawn with an opaque tint. Blending such a texel gives the texel itself or leaves the
/// pixel as it was, so these are drawn with blending off through a shader that discards the clear texels: the same
/// pixels, without the software renderer reading and blending the target under them. The drawing order stays as
/// it is; the mode changes (each a batch flush) only where a blended draw meets a cut-out one. Active only while a
/// frame is drawn (<see cref="Begin"/> to <see cref="End"/>), so drawing into other targets blends as before.
/// </summary>
internal sealed unsafe class CutoutDrawing : IDisposable
{
    // Raylib's default fragment shader, with clear texels discarded.
    private static readonly byte[] FragmentShader = System.Text.Encoding.ASCII.GetBytes("""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (color.a < 0.5) discard;
            finalColor = color;
        }
        """ + "\0");

    private Shader shader;
    private bool loaded;
    private bool active;
    private bool cutting;

    /// <summary>Starts a frame's drawing, blended.</summary>
    public void Begin()
    {
        if (!loaded)
        {
            loaded = true;
            fixed (byte* code = FragmentShader) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)code);
        }
        active = Raylib.IsShaderValid(shader);
        cutting = false;
    }

    /// <summary>
    /// Sets how the next draws go: cut out (blending off, clear texels discarded) when <paramref name="cutout"/>,
    /// else blended. Only say cut out for a texture of opaque and clear texels only, drawn with an opaque tint.
    /// </summary>
    public void Use(bool cutout)
    {
        if (!active || cutout == cutting) return;
        Rlgl.DrawRenderBatchActive();
        if (cutout)
        {
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(shader);
        }
        else
        {
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
        }
        cutting = cutout;
    }

    /// <summary>Ends the frame's drawing, blended again.</summary>
    public void End()
    {
        Use(false);
        active = false;
    }

    /// <summary>True when every pixel of an RGBA picture is fully opaque or fully clear.</summary>
    public static bool OpaqueOrClear(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] is not (0 or 255)) return false;
        return true;
    }

    public void Dispose()
    {
        if (loaded && Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
        loaded = false;
    }
}
