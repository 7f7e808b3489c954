using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// The fragment shaders a frame is drawn with, each giving exactly the pixels Raylib's own shader gives for the
/// draws it takes. Raylib's multiplies every texel by a uniform colour (always white here) and by the vertex
/// colour. Under a software renderer every pixel pays for that work, and Mesa's llvmpipe draws a screen-aligned
/// quad whose colour is the texel alone through a much faster path of its own (its "linear" rasterizer), so
/// each draw leaves out the work it does not need:
/// <list type="bullet">
/// <item>Texture only (<see cref="Opaque"/>, <see cref="Picture"/> in white): the texel, for white-tinted
/// pictures (the sky, the world's sprites, icons, a title's stack).</item>
/// <item>Tinted (<see cref="Text"/>, <see cref="Picture"/>): the texel times the vertex colour.</item>
/// <item>Colour only (<see cref="Shapes"/>): the vertex colour, for shapes, whose texel is Raylib's white
/// pixel.</item>
/// <item>Blended colour (<see cref="Ribbon"/>): the vertex colour blended across the triangle, for a trail.</item>
/// </list>
/// Every draw but a trail has one colour at all its corners, so the tinted and colour-only shaders take the
/// colour of the triangle's last corner as it is ("flat") instead of blending it across every pixel.
/// Raylib changes shader only between batches, so a change costs a draw call; a frame changes a few dozen
/// times. A shader that does not compile is Raylib's default, which draws the same pixels.
/// </summary>
internal sealed class FrameShaders : IDisposable
{
    private const string TextureOnlySource = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>Raylib's vertex shader, but for the vertex colour, which is one per triangle ("flat").</summary>
    private const string FlatColourVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TintedSource = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    private const string ColourOnlySource = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string BlendedColourSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader textureOnly, tinted, colourOnly, blendedColour;
    private bool loaded;

    /// <summary>Whether white-tinted pictures may take texture only while blending (see <see cref="Begin"/>).</summary>
    private bool blendedTextureOnly;

    public static readonly RColor White = new(255, 255, 255, 255);

    /// <summary>
    /// Starts a frame's drawing; needs the window's GL context. Blended pictures may take the texture-only shader
    /// only where the frame blends with Raylib's usual factors (into the window): under the separate alpha factors
    /// a render texture needs, llvmpipe's fast path mixes the colours wrongly (soft cloud edges came out white),
    /// so pictures drawn into textures keep the vertex colour's shader.
    /// </summary>
    public void Begin(bool blendedTextureOnly)
    {
        if (!loaded)
        {
            textureOnly = Raylib.LoadShaderFromMemory(null, TextureOnlySource);
            tinted = Raylib.LoadShaderFromMemory(FlatColourVertexSource, TintedSource);
            colourOnly = Raylib.LoadShaderFromMemory(FlatColourVertexSource, ColourOnlySource);
            blendedColour = Raylib.LoadShaderFromMemory(null, BlendedColourSource);
            loaded = true;
        }
        this.blendedTextureOnly = blendedTextureOnly;
        Raylib.BeginShaderMode(tinted);
    }

    /// <summary>Back to Raylib's own shader, for whatever is drawn after the frame.</summary>
    public static void End() => Raylib.EndShaderMode();

    /// <summary>A picture drawn with blending off: its texels as they are.</summary>
    public void Opaque() => Raylib.BeginShaderMode(textureOnly);

    /// <summary>A picture drawn with <paramref name="tint"/>, blended.</summary>
    public void Picture(RColor tint) =>
        Raylib.BeginShaderMode(blendedTextureOnly && tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255 ? textureOnly : tinted);

    /// <summary>Text: the font's texels times the text's colour.</summary>
    public void Text() => Raylib.BeginShaderMode(tinted);

    /// <summary>Rectangles, rounded boxes, rings: one colour each, the vertex colour alone.</summary>
    public void Shapes() => Raylib.BeginShaderMode(colourOnly);

    /// <summary>Shapes whose colour changes from one corner to the next (a trail's ribbon): the vertex colour, blended across.</summary>
    public void Ribbon() => Raylib.BeginShaderMode(blendedColour);

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadShader(textureOnly);
        Raylib.UnloadShader(tinted);
        Raylib.UnloadShader(colourOnly);
        Raylib.UnloadShader(blendedColour);
        loaded = false;
    }
}
