// The one shader every mesh is drawn with: a soft lambert sun with a sky/ground ambient, texture x
// material colour x vertex colour, emission, and linear fog by view depth. Unlit materials skip
// the light but keep the fog, so signs fade into the distance with everything else.
// Two builds of it: see-through materials skip clear texels; opaque ones never discard, which
// lets software GL keep its early depth test. Merged scenery has a third, lit ahead of time: its
// light is worked out once per vertex on the CPU and carried where the normal was (see
// SceneLight), since software GL runs every vertex stage on the thread that sends the draws.
using System.Numerics;
using Raylib_cs;

namespace Velmo.Platform.Rendering;

internal sealed class SceneShader : IDisposable
{
    // Light is worked out per vertex: exact for the flat faces of low-poly shapes and close enough
    // on round ones, and it keeps the per-pixel work small for software GL.
    /// <summary>The sun and the sky's light on a face turned along n, for every vertex shader of the scene.</summary>
    internal const string Light = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        vec3 sceneLight(vec3 n)
        {
            n = normalize(n);
            float sun = max(dot(n, -sunDirection), 0.0);
            // Faces turned to the ground get less of the sky's light.
            return mix(ambientColor * 0.6, ambientColor, n.y * 0.5 + 0.5) + sunColor * sun;
        }
        """;

    /// <summary>What every vertex stage of the scene takes from Raylib's meshes and hands to <see cref="Fragment"/>.</summary>
    internal const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        out vec2 uv;
        out vec4 tint;
        out float depth;

        """;

    private const string Vertex = VertexInputs + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec4 emission;
        LIGHT
        void main()
        {
            vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec3 light = emission.a > 0.5 ? sceneLight(vec3(matNormal * vec4(vertexNormal, 0.0))) : vec3(1.0);
            // Colour, vertex colour and light are all one factor of the texel: across a triangle
            // either the colour or the light is the same, so their product is as exact per vertex.
            tint = vec4(vertexColor.rgb * colDiffuse.rgb * light, vertexColor.a * colDiffuse.a);
            depth = dot(worldPos - cameraPosition, cameraForward);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// For merged scenery, drawn in world space with a white colour and its texture offset in its
    /// texture coordinates: the normal attribute holds the vertex's light, so this stage only passes it on.
    /// </summary>
    internal const string PrelitVertex = VertexInputs + """
        void main()
        {
            uv = vertexTexCoord;
            tint = vec4(vertexColor.rgb * vertexNormal, vertexColor.a);
            depth = dot(vertexPosition - cameraPosition, cameraForward);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Texel x tint (colour and light, from the vertices), emission and fog; CUTOUT marks where see-through texels are dropped.</summary>
    internal const string Fragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        in float depth;
        uniform sampler2D texture0;
        uniform vec4 emission;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, uv) * tint;
            CUTOUT
            vec3 rgb = base.rgb + emission.rgb;
            float f = fogParams.z * clamp((depth - fogParams.x) * fogParams.w, 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, f), base.a);
        }
        """;

    public Shader Native;
    private readonly int uvTransform, emission, sunDirection, sunColor, ambientColor, cameraPosition, cameraForward, fogParams, fogColor;
    private Vector4 lastUv = new(float.NaN), lastEmission = new(float.NaN);

    public bool Compiled { get; }

    internal static string FragmentFor(bool cutout) => Fragment.Replace("CUTOUT", cutout ? "if (base.a < 0.01) discard;" : "");

    public SceneShader(bool cutout) : this(Vertex, cutout)
    {
        if (!Compiled) Debug.LogError("The scene shader did not compile; drawing with Raylib's default shader (no light, no fog).");
    }

    /// <summary>The scene's light and fog behind another vertex stage; LIGHT in it marks where the light function goes.</summary>
    internal SceneShader(string vertex, bool cutout)
    {
        Native = Raylib.LoadShaderFromMemory(vertex.Replace("LIGHT", Light), FragmentFor(cutout));
        Compiled = Native.Id != 0 && Native.Id != Rlgl.GetShaderIdDefault();
        uvTransform = Raylib.GetShaderLocation(Native, "uvTransform");
        emission = Raylib.GetShaderLocation(Native, "emission");
        sunDirection = Raylib.GetShaderLocation(Native, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Native, "sunColor");
        ambientColor = Raylib.GetShaderLocation(Native, "ambientColor");
        cameraPosition = Raylib.GetShaderLocation(Native, "cameraPosition");
        cameraForward = Raylib.GetShaderLocation(Native, "cameraForward");
        fogParams = Raylib.GetShaderLocation(Native, "fogParams");
        fogColor = Raylib.GetShaderLocation(Native, "fogColor");
    }

    /// <summary>Values shared by every draw of one camera.</summary>
    public void SetFrame(SceneLight light, Vector3 camera, Vector3 forward, bool fog, float fogStart, float fogEnd, Vector3 fogRgb)
    {
        Raylib.SetShaderValue(Native, cameraForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Native, sunDirection, light.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Native, sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Native, ambientColor, light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Native, cameraPosition, camera, ShaderUniformDataType.Vec3);
        // Fog by distance along the view, as most engines do: no square root per pixel.
        Raylib.SetShaderValue(Native, fogParams, new Vector4(fogStart, fogEnd, fog ? 1f : 0f, 1f / MathF.Max(fogEnd - fogStart, 0.001f)), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Native, fogColor, fogRgb, ShaderUniformDataType.Vec3);
    }

    /// <summary>Values of one material; unchanged values are not sent again.</summary>
    public void SetMaterial(Vector2 uvScale, Vector2 uvOffset, Vector3 emissionRgb, bool lit)
    {
        var uv = new Vector4(uvScale.X, uvScale.Y, uvOffset.X, uvOffset.Y);
        if (uv != lastUv) { Raylib.SetShaderValue(Native, uvTransform, uv, ShaderUniformDataType.Vec4); lastUv = uv; }
        var e = new Vector4(emissionRgb, lit ? 1f : 0f);
        if (e != lastEmission) { Raylib.SetShaderValue(Native, emission, e, ShaderUniformDataType.Vec4); lastEmission = e; }
    }

    public void Dispose()
    {
        if (Compiled) Raylib.UnloadShader(Native);
        Native = default;
    }
}
