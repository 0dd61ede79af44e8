// PreviewEffectLoop: takes a copy of an effect template from the pool at its spot every interval, so the
// models preview shows effects in mid-flight at whatever frame it is looked at. Preview tool only.
using Engine;
using Engine.Pooling;

namespace Quillmere.Content;

public sealed class PreviewEffectLoop : Behaviour
{
    public GameObject? template;
    public float interval = 0.5f;
    [NonSerialized] float clock;

    protected override void OnUpdate()
    {
        if (template is null) return;
        clock -= Time.deltaTime;
        if (clock > 0f) return;
        clock = interval;
        var copy = ObjectPool.Spawn(template, transform.position, transform.rotation);
        ObjectPool.Despawn(copy, interval * 0.95f);
    }
}
