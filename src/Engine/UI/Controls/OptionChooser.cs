// OptionChooser: picks one of a list of options with previous / next buttons (a language or quality switch).
// Contract: index stays inside the list (0 for an empty list); onIndexChanged reports every change; stepping
// past either end wraps around when wrap is on, else stops. The optional label shows the current option.
namespace Engine.UI;

public sealed class OptionChooser : Behaviour
{
    public List<string> options = new();
    int indexValue;
    public bool wrap = true;
    public Text? label;
    public Button? previousButton;
    public Button? nextButton;
    public UIEvent<int> onIndexChanged = new();

    [NonSerialized] Button? hookedPrevious;
    [NonSerialized] Button? hookedNext;
    [NonSerialized] Action? previousAction;
    [NonSerialized] Action? nextAction;

    public int index
    {
        get => indexValue;
        set => Set(value, notify: true);
    }

    /// <summary>The current option, or "" for an empty list.</summary>
    public string currentOption => indexValue >= 0 && indexValue < options.Count ? options[indexValue] ?? "" : "";

    public void SetIndexWithoutNotify(int value) => Set(value, notify: false);

    public void Next() => Step(+1);
    public void Previous() => Step(-1);

    /// <summary>Replaces the options, keeping the index inside the new list.</summary>
    public void SetOptions(IEnumerable<string> newOptions)
    {
        options = new List<string>(newOptions ?? []);
        Set(indexValue, notify: true);
        ShowOption();
    }

    protected internal override void OnEnable()
    {
        previousAction ??= Previous;
        nextAction ??= Next;
        hookedPrevious = previousButton;
        hookedNext = nextButton;
        hookedPrevious?.onClick.AddListener(previousAction);
        hookedNext?.onClick.AddListener(nextAction);
        ShowOption();
    }

    protected internal override void OnDisable()
    {
        if (previousAction is not null) hookedPrevious?.onClick.RemoveListener(previousAction);
        if (nextAction is not null) hookedNext?.onClick.RemoveListener(nextAction);
        hookedPrevious = hookedNext = null;
    }

    protected internal override void OnAttached() => onIndexChanged.RemoveAllListeners();

    void Step(int direction)
    {
        var count = options.Count;
        if (count == 0) return;
        var next = indexValue + direction;
        if (wrap) next = ((next % count) + count) % count;
        Set(next, notify: true);
    }

    void Set(int value, bool notify)
    {
        var clamped = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
        if (clamped == indexValue) { ShowOption(); return; }
        indexValue = clamped;
        ShowOption();
        if (notify) onIndexChanged.Invoke(clamped);
    }

    void ShowOption()
    {
        if (label is not null && label.IsAlive()) label.text = currentOption;
    }
}
