// ShaderLibrary: the process-wide table of shaders by name, with the C# fragment functions the CPU device
// runs for them. Contract: a name that is not registered is logged once and the default shader is used
// instead, so a missing shader never stops a frame. Key decision: the table is process-wide (shaders are
// code, like a build's compiled shaders); re-registering a name replaces its fragment function in place.
using System.Collections.Concurrent;
using Engine.Mathematics;

namespace Engine.Rendering;

public static class ShaderLibrary
{
    /// <summary>texture × material colour × draw colour, unlit: what unknown names fall back to.</summary>
    public const string DefaultShaderName = "Engine/Default";

    static readonly ConcurrentDictionary<string, Shader> shaders = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, byte> reportedMissing = new(StringComparer.Ordinal);

    static ShaderLibrary()
    {
        RegisterCpu(DefaultShaderName, Default);
        RegisterCpu("Unlit/Texture", static (in FragmentInput f) => f.sample * f.tint);
        RegisterCpu("Unlit/Color", static (in FragmentInput f) => f.GetColor(Material.ColorProperty) * f.tint);
        RegisterCpu("Sprites/Default", Default);
        RegisterCpu("UI/Default", Default);
        // Lit on the GPU (one directional light, ambient); the CPU device draws it unlit.
        RegisterCpu("Standard", Default);
    }

    public static Shader DefaultShader => shaders[DefaultShaderName];

    static Color Default(in FragmentInput f) => f.sample * f.GetColor(Material.ColorProperty) * f.tint;

    /// <summary>Registers (or replaces) the fragment function of a named shader and the properties it declares.</summary>
    public static Shader RegisterCpu(string shaderName, FragmentFunction fragment, params string[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentNullException.ThrowIfNull(fragment);
        ArgumentNullException.ThrowIfNull(properties);
        var shader = shaders.GetOrAdd(shaderName, n => new Shader(n, fragment, properties));
        shader.cpuFragment = fragment;
        shader.AddProperties(properties);
        return shader;
    }

    public static bool IsRegistered(string shaderName) => shaderName is not null && shaders.ContainsKey(shaderName);

    /// <summary>The shader of that name, or null after a one-time warning.</summary>
    public static Shader? Find(string? shaderName)
    {
        if (shaderName is not null && shaders.TryGetValue(shaderName, out var shader)) return shader;
        ReportMissing(shaderName);
        return null;
    }

    /// <summary>The shader of that name, or the default one after a one-time warning.</summary>
    public static Shader FindOrDefault(string? shaderName) => Find(shaderName) ?? DefaultShader;

    static void ReportMissing(string? shaderName)
    {
        var key = shaderName ?? "";
        if (reportedMissing.TryAdd(key, 0))
            Log.Warning($"Shader '{key}' is not registered; materials asking for it draw with '{DefaultShaderName}'.");
    }
}
