// The map's picture of the static city, laid over the map's cleared texture each frame. It covers
// the whole texture, so the blend that would lay it over the clear colour is done here against
// that colour, and the GL blends nothing: on software GL the blend's read of the target is paid
// on every pixel of the map.
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmo.Platform.Rendering;

internal sealed class MapPictureShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What alpha blending (source alpha, one minus source alpha, for colour and alpha alike) makes
    // of the texel over the clear colour. The picture is lit and fogged already.
    private const string Fragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 background;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, uv);
            finalColor = vec4(mix(background.rgb, t.rgb, t.a), t.a * t.a + background.a * (1.0 - t.a));
        }
        """;

    public Shader Native;
    private readonly int background;
    private Vector4 lastBackground = new(float.NaN);

    public bool Compiled { get; }

    public MapPictureShader()
    {
        Native = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Compiled = Native.Id != 0 && Native.Id != Rlgl.GetShaderIdDefault();
        background = Raylib.GetShaderLocation(Native, "background");
    }

    /// <summary>The colour the map's texture was cleared to, 0 to 255 a channel.</summary>
    public void SetBackground(RlColor c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A) / 255f;
        if (v == lastBackground) return;
        Raylib.SetShaderValue(Native, background, v, ShaderUniformDataType.Vec4);
        lastBackground = v;
    }

    public void Dispose()
    {
        if (Compiled) Raylib.UnloadShader(Native);
        Native = default;
    }
}
