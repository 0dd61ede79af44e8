// Material: a shader by name plus named colour, float, vector and texture properties.
// Contract: `color` is the "_Color" property and `mainTexture` the "_MainTex" one. Reading a property that
// was never set gives the default (white for "_Color", transparent black for other colours, 0, null).
// Key decision: an unknown shader name is logged once and the default shader used, so content with a
// wrong name still draws; a null Shader is a programming error and throws.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    Shader shaderValue;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaderValue = shader;
        name = shader.name;
    }

    /// <summary>A material drawn by the shader of that name (the default one, after a one-time warning, if unknown).</summary>
    public Material(string shaderName) : this(ShaderLibrary.FindOrDefault(shaderName)) { }

    /// <summary>A copy: same shader, same property values (textures shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderValue = source.shaderValue;
        name = source.name;
        renderQueue = source.renderQueue;
        CopyPropertiesFromMaterial(source);
    }

    public string name { get; set; }

    public Shader shader
    {
        get => shaderValue;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shaderValue = value;
            version++;
        }
    }

    /// <summary>Draw order hint for the host (lower first); 2000 is opaque geometry, 3000 transparent.</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Grows on every change, so a host can cache what it derived from the material.</summary>
    public int version { get; private set; }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public void SetColor(string property, Color value) { colors[Checked(property)] = value; version++; }

    public Color GetColor(string property) =>
        colors.TryGetValue(property, out var c) ? c : property == ColorProperty ? Color.white : default;

    public void SetFloat(string property, float value) { floats[Checked(property)] = value; version++; }

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetInt(string property, int value) => SetFloat(property, value);

    public int GetInt(string property) => (int)GetFloat(property);

    public void SetVector(string property, Vector4 value) { vectors[Checked(property)] = value; version++; }

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : default;

    public void SetTexture(string property, Texture? value) { textures[Checked(property)] = value; version++; }

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    /// <summary>True when the shader declares the property or a value was set on this material.</summary>
    public bool HasProperty(string property) =>
        property is not null && (shaderValue.HasProperty(property) || colors.ContainsKey(property) || floats.ContainsKey(property)
                                 || vectors.ContainsKey(property) || textures.ContainsKey(property));

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        colors.Clear(); floats.Clear(); vectors.Clear(); textures.Clear();
        foreach (var p in source.colors) colors[p.Key] = p.Value;
        foreach (var p in source.floats) floats[p.Key] = p.Value;
        foreach (var p in source.vectors) vectors[p.Key] = p.Value;
        foreach (var p in source.textures) textures[p.Key] = p.Value;
        version++;
    }

    static string Checked(string property)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        return property;
    }

    public override string ToString() => $"{name} ({shaderValue.name})";
}
