namespace Engine.Injection;

/// <summary>A wiring mistake: a missing registration, a cycle, or a type the container cannot construct.</summary>
public sealed class InjectionException(string message, Exception? inner = null) : Exception(message, inner);
