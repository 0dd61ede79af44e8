// IPoolCallbacks: components of a pooled copy that want to hear of its uses. OnSpawn runs after the copy is
// placed and activated (after its OnEnable), on every take; OnDespawn runs before it is deactivated, on every
// return. Components anywhere in the copy's hierarchy are told, inactive ones included.
namespace Engine.Pooling;

public interface IPoolCallbacks
{
    void OnSpawn();
    void OnDespawn();
}
