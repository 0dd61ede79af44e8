namespace Engine.Injection;

/// <summary>How often a registration makes its object.</summary>
public enum Lifetime
{
    /// <summary>One object for the registering scope and all its child scopes, made on first resolution.</summary>
    Singleton,
    /// <summary>One object per scope that resolves it.</summary>
    Scoped,
    /// <summary>A new object on every resolution.</summary>
    Transient,
}
