// UIPlayerUpgradesPopup: offers the player's upgrades, one unit each, while the game is paused, and takes
// exactly one choice per opening. Contract: Show(storer) while already shown does nothing; the first press
// locks the popup until its object is enabled again by the next opening; hiding removes the units at once
// (at the start of the hide animation). Key decision: the parameterless Show only logs, so the popup is
// never open without upgrades to offer.
using System.Numerics;
using Engine;
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIPlayerUpgradesPopup : UIPopupView
{
    public const string MisuseMessage = "Use Show(UpgradesStorer upgradesStorer) method";

    public UIUpgradeUnit? unitPrefab;
    public Engine.UI.ScrollRect? scrollRect;
    public UIManager? uiManager;
    public UIGameplayCanvas? uiGameplayCanvas;
    public DataStorer? dataStorer;
    public bool isLock;

    [NonSerialized] readonly List<UIUpgradeUnit> uiUpgradesUnits = new();

    public IReadOnlyList<UIUpgradeUnit> Units => uiUpgradesUnits;

    public void Construct(DataStorer dataStorer) => this.dataStorer = dataStorer;

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        uiManager = uiCanvas.BaseManager as UIManager;
        uiGameplayCanvas = uiCanvas as UIGameplayCanvas;
    }

    protected override void OnEnable() => isLock = false;

    public override void Show() => Log.Info(MisuseMessage);

    // The game resumes the moment a choice is made, so the closing popup must let the finger through to
    // the stick at once rather than at the end of its animation.
    protected override void OnStartShowing()
    {
        SetBlocksRaycasts(true);
        base.OnStartShowing();
    }

    protected override void OnStartHiding()
    {
        SetBlocksRaycasts(false);
        base.OnStartHiding();
    }

    void SetBlocksRaycasts(bool blocks)
    {
        var group = GetComponent<Engine.UI.CanvasGroup>() ?? gameObject.AddComponent<Engine.UI.CanvasGroup>();
        group.blocksRaycasts = blocks;
    }

    public void Show(UpgradesStorer upgradesStorer)
    {
        if (Displayed) return;
        base.Show();
        if (unitPrefab is null) return;
        var parent = unitPrefab.transform.parent;
        foreach (var upgrade in upgradesStorer.Upgrades)
        {
            var unit = Object.Instantiate(unitPrefab, Vector3.Zero, Quaternion.Identity);
            unit.transform.SetParent(parent, worldPositionStays: false);
            unit.gameObject.SetActive(true);
            unit.Initialize(this, upgrade);
            uiUpgradesUnits.Add(unit);
        }
        UpdateAll();
    }

    public override void Hide()
    {
        base.Hide();
        if (uiUpgradesUnits.Count == 0) return;
        foreach (var unit in uiUpgradesUnits)
            if (unit.IsAlive()) Object.Destroy(unit.gameObject);
        uiUpgradesUnits.Clear();
    }

    public void OnClickedGetButtonHandler(UIUpgradeUnit uiUpgradeUnit)
    {
        if (isLock) return;
        isLock = true;
        UpgradeChoice.Choose(uiUpgradeUnit.Upgrade);
        UpdateAll();
        uiGameplayCanvas?.HidePlayerUpgradesPopup();
    }

    public UIUpgradeUnit? GetUpgradeUnit(UpgradeType type)
    {
        foreach (var unit in uiUpgradesUnits)
            if (unit.Upgrade is { } u && u.Type == type) return unit;
        return null;
    }

    void UpdateAll()
    {
        foreach (var unit in uiUpgradesUnits) unit.UpdateAll();
    }
}
