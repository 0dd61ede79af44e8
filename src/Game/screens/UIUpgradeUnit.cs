// UIUpgradeUnit: one entry of the upgrades popup: the upgrade's localised name, its level and its icon;
// pressing its button offers the choice to the popup.
using System.Globalization;
using Engine;
using Engine.UI;
using Quillmere.Core;
using Quillmere.Lang;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIUpgradeUnit : Behaviour
{
    public const string LevelKey = "upgrade_level";

    public RichText? title;
    public RichText? levelLabel;
    public UIButton? getButton;
    public Image? icon;
    public UIPlayerUpgradesPopup? view;

    public Upgrade? Upgrade { get; private set; }

    public void Initialize(UIPlayerUpgradesPopup view, Upgrade upgrade)
    {
        this.view = view;
        Upgrade = upgrade;
    }

    public void UpdateAll()
    {
        var settings = Upgrade?.Settings;
        if (settings is null) return;
        if (title is not null) title.text = Localizer.GetText(settings.Name);
        if (icon is not null) icon.sprite = settings.Icon;
        // The level the next pick reaches, so the player sees what a choice buys.
        if (levelLabel is not null)
            levelLabel.text = Localizer.GetText(LevelKey) + " " + (UpgradeLevel.Of(Upgrade!) + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void ClickedGetButtonHandler() => view?.OnClickedGetButtonHandler(this);
}
