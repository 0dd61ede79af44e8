// GpuShaderLibrary: the GLSL fragment sources of named shaders, the GPU twin of the engine's
// ShaderLibrary (which holds the CPU fragment functions under the same names). Code that registers a
// CPU fragment function for a tool registers its GLSL here, so the window's device draws it alike.
// Source contract (GLSL 330): inputs `fragTexCoord` (vec2, our uv) and `fragColor` (vec4, the draw
// colour); uniforms `texture0` (the drawn texture, white without one), `_Color` (the material colour,
// white without a material), `_TexelSize` (1/width, 1/height of texture0) and any `uniform float _Name`,
// `uniform vec4 _Name` or `uniform sampler2D _Name` filled from the material's property of that name;
// output `finalColor`.
using System.Collections.Concurrent;

namespace Engine.Desktop.Rendering;

public static class GpuShaderLibrary
{
    const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec2 _TexelSize;
        out vec4 finalColor;

        """;

    static readonly ConcurrentDictionary<string, string> sources = new(StringComparer.Ordinal);

    static GpuShaderLibrary()
    {
        var textured = Header + "void main() { finalColor = texture(texture0, fragTexCoord) * _Color * fragColor; }\n";
        Register(Engine.Rendering.ShaderLibrary.DefaultShaderName, textured);
        Register("Sprites/Default", textured);
        Register("UI/Default", textured);
        Register("Standard", textured);
        Register("Unlit/Texture", Header + "void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }\n");
        Register("Unlit/Color", Header + "void main() { finalColor = _Color * fragColor; }\n");
    }

    /// <summary>The header every fragment source may start from (the inputs and standard uniforms above).</summary>
    public static string StandardHeader => Header;

    /// <summary>Registers (or replaces) the GLSL fragment source of a named shader; devices rebuild a replaced one on next use.</summary>
    public static void Register(string shaderName, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        sources[shaderName] = fragmentSource;
    }

    public static bool TryGet(string shaderName, out string source) => sources.TryGetValue(shaderName, out source!);

    /// <summary>
    /// Registers the named shaders shipped as files in the content's Shaders folder: a file
    /// "Group_Name.fs" holds the fragment source of the shader "Group/Name". Files without the
    /// separator (the mesh programs) are not named shaders. Returns how many were registered.
    /// </summary>
    public static int RegisterContentShaders(string shadersFolder)
    {
        if (!Directory.Exists(shadersFolder)) return 0;
        var count = 0;
        foreach (var path in Directory.EnumerateFiles(shadersFolder, "*_*.fs"))
        {
            var name = Path.GetFileNameWithoutExtension(path).Replace('_', '/');
            try
            {
                Register(name, File.ReadAllText(path));
                count++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error($"Shader file '{Path.GetFileName(path)}' could not be read: {e.Message}; '{name}' draws with the default.");
            }
        }
        return count;
    }
}
