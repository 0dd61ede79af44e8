namespace Engine.Injection;

/// <summary>One entry of a scope: what it offers (the service type), how it is made and how often.</summary>
internal sealed class Registration
{
    public required Type ServiceType { get; init; }
    public required Lifetime Lifetime { get; init; }
    public Type? ImplementationType { get; init; }
    public Func<IObjectResolver, object?>? Factory { get; init; }
    public bool HasInstance { get; init; }
    public object? Instance { get; init; }

    public string Describe() =>
        HasInstance ? $"instance of {ServiceType.Name}"
        : Factory is not null ? $"factory of {ServiceType.Name} ({Lifetime})"
        : $"{ImplementationType?.Name ?? ServiceType.Name} ({Lifetime})";
}
