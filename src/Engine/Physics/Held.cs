namespace Engine.Physics;

/// <summary>
/// A reference kept in an array of structs: a store into it is a plain write, where a store into an array of an
/// unsealed class or an interface checks the element's type first.
/// </summary>
internal struct Held<T> where T : class
{
    public T? Item;
}
