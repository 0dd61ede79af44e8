// UIButton: a pointer-driven button. Contract: click raises onClick, pointer down onEnter, pointer up onExit,
// each only while IsEnable; no check of which pointer or mouse button. Press feedback lives in a
// UIButtonTransition on the same object, which hears the pointer itself and so also moves a disabled button.
// Key decision: Initialize runs once, from whichever comes first of the UI root's discovery and the
// button's own creation.
using Engine;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public ButtonEvent onClick = new();
    public ButtonEvent onEnter = new();
    public ButtonEvent onExit = new();

    protected bool isInit;
    protected RectTransform? rectTr;
    protected UIButtonTransition? buttonTransition;

    public bool IsEnable { get; private set; } = true;
    public RectTransform? RectTr => rectTr;

    protected override void OnCreate() => Initialize();

    public void Initialize()
    {
        if (isInit) return;
        buttonTransition = GetComponent<UIButtonTransition>();
        buttonTransition?.Initialize(this);
        rectTr = transform as RectTransform;
        isInit = true;
    }

    public void SetEnable(bool isEnable) => IsEnable = isEnable;

    /// <summary>Raised for every click of an enabled button, before its own listeners (the game's click sound).</summary>
    public static event EventHandler? OnAnyClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsEnable) return;
        OnAnyClick?.Invoke(this, EventArgs.Empty);
        onClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsEnable) onEnter.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsEnable) onExit.Invoke();
    }

    /// <summary>
    /// An event without arguments. Content binds it to public methods of its views (persistent listeners,
    /// copied with templates); code may add delegates too.
    /// </summary>
    [Serializable]
    public sealed class ButtonEvent : UIEventBase
    {
        [NonSerialized] Action[] listeners = [];

        protected override Type? argumentType => null;

        public int listenerCount => listeners.Length;

        public void AddListener(Action listener)
        {
            if (listener is null) return;
            listeners = [.. listeners, listener];
        }

        public void RemoveListener(Action listener)
        {
            var i = Array.LastIndexOf(listeners, listener);
            if (i < 0) return;
            var list = new List<Action>(listeners);
            list.RemoveAt(i);
            listeners = list.ToArray();
        }

        public override void RemoveAllListeners() => listeners = [];

        public void Invoke()
        {
            InvokePersistent(null);
            var current = listeners;
            for (var i = 0; i < current.Length; i++)
            {
                try { current[i](); }
                catch (Exception e) { World.ReportException(e, current[i].Target as Engine.Object, "UIButton event listener"); }
            }
        }
    }
}
