// Resources: the static door to the current resource store, for game code that has no store at hand.
// Contract: Current is the process-wide store (rooted at ResourceStore.DefaultRoot until replaced);
// Use(store) puts another store in front of it for the calling thread only, so tests running in
// parallel each see their own content.
namespace Engine.Content;

public static class Resources
{
    static readonly StoreSlot<ResourceStore> slot = new(() => new ResourceStore(ResourceStore.DefaultRoot));

    /// <summary>The store this thread uses: its override from <see cref="Use"/>, else the process-wide one.</summary>
    public static ResourceStore Current
    {
        get => slot.Current;
        set => slot.Current = value;
    }

    /// <summary>Makes <paramref name="store"/> this thread's store until the returned scope is disposed.</summary>
    public static IDisposable Use(ResourceStore store) => slot.Use(store);

    public static T? Load<T>(string path) where T : class => Current.Load<T>(path);
    public static bool Exists<T>(string path) where T : class => Current.Exists<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => Current.LoadAll<T>(folder);
}
