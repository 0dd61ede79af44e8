// MeshShaders: the GPU programs meshes are drawn with: lit (one directional light plus ambient) and
// unlit, the lit ones drawn one by one or instanced, with a texture or without. The lit sources are GLSL
// 330 files in the content (Shaders/); a missing or broken file is reported by name and raylib's
// built-in shader (unlit) stands in, so the window still shows the scene. Each program comes with a
// raylib material whose diffuse map the renderer fills per draw. The blob-shadow program is built in.
// Key decision: lighting is evaluated per vertex and materials without a texture get a program that
// samples none; under software GL the per-pixel work is most of a crowded frame.
using System.Numerics;
using Engine.Desktop.Content;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

public sealed class MeshShaders : IDisposable
{
    public const string LitVertexFile = "Shaders/lit.vs";
    public const string LitInstancedVertexFile = "Shaders/lit_instanced.vs";
    public const string LitFragmentFile = "Shaders/lit.fs";

    // Without a texture the vertex program's colour is the pixel's colour.
    const string UntexturedFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // Blob shadows: one quad per disc, uv from -1 to 1 across it; dark at the centre, clear at the rim.
    const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * max(1.0 - length(fragTexCoord), 0.0)); }
        """;

    readonly List<Shader> owned = new();
    readonly List<(Shader shader, int direction, int color, int ambient)> lightTargets = new();

    public Material lit;
    public Material litInstanced;
    public Material litUntextured;
    public Material litInstancedUntextured;
    public Material unlit;
    public Material shadow;

    /// <summary>False when the lit program could not be built and the built-in shader draws meshes.</summary>
    public bool litAvailable { get; }

    /// <summary>False when meshes cannot be drawn instanced (no instancing program); they are drawn one by one.</summary>
    public bool instancingAvailable { get; }

    /// <summary>False when the blob-shadow program could not be built (reported once); no blob shadows are drawn then.</summary>
    public bool shadowAvailable { get; }

    public unsafe MeshShaders(ContentFiles content)
    {
        unlit = Raylib.LoadMaterialDefault();
        var fragment = content.ReadText(LitFragmentFile, "meshes are drawn unlit with the built-in shader");
        var vertex = content.ReadText(LitVertexFile, "meshes are drawn unlit with the built-in shader");
        var instancedVertex = content.ReadText(LitInstancedVertexFile, "repeated meshes are drawn one by one");

        shadow = Raylib.LoadMaterialDefault();
        if (TryLoad(GpuGraphicsDevice.VertexSource, ShadowFragment, "blob shadow", out var shadowShader))
        {
            shadow.Shader = shadowShader;
            shadowAvailable = true;
        }

        lit = Raylib.LoadMaterialDefault();
        litInstanced = Raylib.LoadMaterialDefault();
        litUntextured = Raylib.LoadMaterialDefault();
        litInstancedUntextured = Raylib.LoadMaterialDefault();
        if (vertex is not null && fragment is not null && TryLoad(vertex, fragment, "lit", out var litShader)
            && TryLoad(vertex, UntexturedFragment, "lit untextured", out var plainShader))
        {
            lit.Shader = litShader;
            litUntextured.Shader = plainShader;
            litAvailable = true;
        }
        if (litAvailable && instancedVertex is not null && TryLoad(instancedVertex, fragment!, "lit instanced", out var instShader)
            && TryLoad(instancedVertex, UntexturedFragment, "lit instanced untextured", out var instPlainShader))
        {
            // raylib binds each instance's matrix to the attribute in the model-matrix slot.
            instShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instShader, "instanceTransform");
            instPlainShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instPlainShader, "instanceTransform");
            litInstanced.Shader = instShader;
            litInstancedUntextured.Shader = instPlainShader;
            instancingAvailable = instShader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0
                                  && instPlainShader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
        }
    }

    /// <summary>The lit program for a draw: instanced or not, sampling the material's texture or not.</summary>
    public Material Lit(bool instanced, bool textured) => instanced
        ? textured ? litInstanced : litInstancedUntextured
        : textured ? lit : litUntextured;

    bool TryLoad(string vertex, string fragment, string what, out Shader shader)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The {what} shader ({LitVertexFile}, {LitFragmentFile}) did not compile; the built-in shader is used instead.");
            return false;
        }
        owned.Add(shader);
        lightTargets.Add((shader, Raylib.GetShaderLocation(shader, "lightDirection"), Raylib.GetShaderLocation(shader, "lightColor"),
            Raylib.GetShaderLocation(shader, "ambientColor")));
        return true;
    }

    /// <summary>Sets the frame's light on the lit programs.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        foreach (var (s, dirLoc, colorLoc, ambientLoc) in lightTargets)
        {
            Raylib.SetShaderValue(s, dirLoc, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, colorLoc, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        }
    }

    public unsafe void Dispose()
    {
        foreach (var s in owned) Raylib.UnloadShader(s);
        owned.Clear();
        lightTargets.Clear();
        // The materials' map arrays were allocated by raylib; their shaders are released above.
        Raylib.MemFree(lit.Maps);
        Raylib.MemFree(litInstanced.Maps);
        Raylib.MemFree(litUntextured.Maps);
        Raylib.MemFree(litInstancedUntextured.Maps);
        Raylib.MemFree(unlit.Maps);
        Raylib.MemFree(shadow.Maps);
    }
}
