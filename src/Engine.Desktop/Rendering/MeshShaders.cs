// MeshShaders: the GPU programs meshes are drawn with: lit (one directional light plus ambient), lit and
// instanced, and unlit. The lit sources are GLSL 330 files in the content (Shaders/); a missing or broken
// file is reported by name and raylib's built-in shader (unlit) stands in, so the window still shows the
// scene. Each program comes with a raylib material whose diffuse map the renderer fills per draw.
using System.Numerics;
using Engine.Desktop.Content;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

public sealed class MeshShaders : IDisposable
{
    public const string LitVertexFile = "Shaders/lit.vs";
    public const string LitInstancedVertexFile = "Shaders/lit_instanced.vs";
    public const string LitFragmentFile = "Shaders/lit.fs";

    readonly List<Shader> owned = new();

    public Material lit;
    public Material litInstanced;
    public Material unlit;

    /// <summary>False when the lit program could not be built and the built-in shader draws meshes.</summary>
    public bool litAvailable { get; }

    /// <summary>False when meshes cannot be drawn instanced (no instancing program); they are drawn one by one.</summary>
    public bool instancingAvailable { get; }

    readonly int litLightDirection, litLightColor, litAmbient;
    readonly int instLightDirection, instLightColor, instAmbient;

    public unsafe MeshShaders(ContentFiles content)
    {
        unlit = Raylib.LoadMaterialDefault();
        var fragment = content.ReadText(LitFragmentFile, "meshes are drawn unlit with the built-in shader");
        var vertex = content.ReadText(LitVertexFile, "meshes are drawn unlit with the built-in shader");
        var instancedVertex = content.ReadText(LitInstancedVertexFile, "repeated meshes are drawn one by one");

        lit = Raylib.LoadMaterialDefault();
        litInstanced = Raylib.LoadMaterialDefault();
        if (vertex is not null && fragment is not null && TryLoad(vertex, fragment, "lit", out var litShader))
        {
            lit.Shader = litShader;
            litAvailable = true;
            (litLightDirection, litLightColor, litAmbient) = LightLocations(litShader);
        }
        if (litAvailable && instancedVertex is not null && TryLoad(instancedVertex, fragment!, "lit instanced", out var instShader))
        {
            // raylib binds each instance's matrix to the attribute in the model-matrix slot.
            instShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instShader, "instanceTransform");
            litInstanced.Shader = instShader;
            instancingAvailable = instShader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
            (instLightDirection, instLightColor, instAmbient) = LightLocations(instShader);
        }
    }

    bool TryLoad(string vertex, string fragment, string what, out Shader shader)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The {what} shader ({LitVertexFile}, {LitFragmentFile}) did not compile; the built-in shader is used instead.");
            return false;
        }
        owned.Add(shader);
        return true;
    }

    static (int, int, int) LightLocations(Shader s) =>
        (Raylib.GetShaderLocation(s, "lightDirection"), Raylib.GetShaderLocation(s, "lightColor"), Raylib.GetShaderLocation(s, "ambientColor"));

    /// <summary>Sets the frame's light on the lit programs.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (litAvailable) SetLight(lit.Shader, litLightDirection, litLightColor, litAmbient, direction, color, ambient);
        if (instancingAvailable) SetLight(litInstanced.Shader, instLightDirection, instLightColor, instAmbient, direction, color, ambient);
    }

    static void SetLight(Shader s, int dirLoc, int colorLoc, int ambientLoc, Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(s, dirLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, colorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public unsafe void Dispose()
    {
        foreach (var s in owned) Raylib.UnloadShader(s);
        owned.Clear();
        // The materials' map arrays were allocated by raylib; their shaders are released above.
        Raylib.MemFree(lit.Maps);
        Raylib.MemFree(litInstanced.Maps);
        Raylib.MemFree(unlit.Maps);
    }
}
