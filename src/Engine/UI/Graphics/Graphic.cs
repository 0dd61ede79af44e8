// Graphic: the base of everything a canvas draws (images, labels). It carries a colour and whether pointers
// hit it; the host draws graphics in hierarchy order, the event system hits them in reverse.
// Contract: a graphic's object always has a rect transform (added when the graphic is created or first asked).
// version grows on every visual change, so the host can keep per-graphic caches.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

public abstract class Graphic : Behaviour
{
    Color colorValue = Color.white;

    /// <summary>Whether the event system can hit this graphic.</summary>
    public bool raycastTarget = true;

    [NonSerialized] int versionValue = 1;

    public Color color
    {
        get => colorValue;
        set
        {
            if (!float.IsFinite(value.r) || !float.IsFinite(value.g) || !float.IsFinite(value.b) || !float.IsFinite(value.a))
            {
                Log.Error($"Ignored a non-finite colour for '{name}'.");
                return;
            }
            if (colorValue == value) return;
            colorValue = value;
            SetDirty();
        }
    }

    public RectTransform rectTransform => UI.EnsureRectTransform(gameObject);

    /// <summary>The nearest canvas above (or on) this object, or null outside any canvas.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Grows whenever something the host draws changes.</summary>
    public int version => versionValue;

    protected void SetDirty() => versionValue++;

    internal override void WireCreate() => UI.EnsureRectTransform(gameObject);

    /// <summary>A finer hit test in local space, after the point fell inside the rectangle (all of it by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;
}
