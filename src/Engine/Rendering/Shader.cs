// Shader: a named way of drawing. The GPU host knows shaders by name; the CPU device runs the C# fragment
// function registered under the same name in ShaderLibrary.
namespace Engine.Rendering;

public sealed class Shader
{
    readonly HashSet<string> properties;

    internal Shader(string name, FragmentFunction fragment, IEnumerable<string> propertyNames)
    {
        this.name = name;
        cpuFragment = fragment;
        properties = new HashSet<string>(StringComparer.Ordinal) { Material.ColorProperty, Material.MainTextureProperty };
        foreach (var p in propertyNames) properties.Add(p);
    }

    public string name { get; }

    /// <summary>The function the CPU device runs for every covered pixel.</summary>
    public FragmentFunction cpuFragment { get; internal set; }

    /// <summary>Whether the shader declares a property of this name ("_Color" and "_MainTex" always).</summary>
    public bool HasProperty(string propertyName) => properties.Contains(propertyName);

    internal void AddProperties(IEnumerable<string> names)
    {
        foreach (var p in names) properties.Add(p);
    }

    /// <summary>The shader registered under name, or null (logged once per name) when there is none.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Find(name);

    public override string ToString() => name;
}
