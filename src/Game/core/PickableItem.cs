// PickableItem: an item that reacts to a touch. A touch hands the item to the toucher's PickableAction,
// if it has one; Use() hides the item (it keeps counting for its generator); DestroyItem() raises
// OnDestroy and removes the item for good.
using Engine;
using Engine.Physics;

namespace Quillmere.Core;

public class PickableItem : Behaviour
{
    // Named as the items' designers know it; it hides the engine's destruction callback, which items do not use.
    public new event EventHandler? OnDestroy;

    protected override void OnTriggerEnter(Collider other) => PickItem(other.gameObject);

    public virtual void PickItem(GameObject picker)
    {
        var action = picker.GetComponent<PickableAction>();
        action?.PickItem(this);
    }

    public virtual void Use() => gameObject.SetActive(false);

    public virtual void DestroyItem()
    {
        OnDestroy?.Invoke(this, EventArgs.Empty);
        Object.Destroy(gameObject);
    }
}
