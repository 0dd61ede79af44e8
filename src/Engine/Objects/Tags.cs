// Tags: free-form strings on game objects; only the default one is built in.
namespace Engine;

public static class Tags
{
    public const string Untagged = "Untagged";
}
